using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Menu;

/// <summary>The sound switch: flips the profile's sounds on or off and shows which it is.</summary>
public sealed class SoundSwitch : Behaviour
{
    public const string OnCaption = "ON";
    public const string OffCaption = "OFF";

    public string m_onButtonImg = "sound-on";
    public string m_offButtonImg = "sound-off";
    /// <summary>The picture that shows the state.</summary>
    public Image? m_image;
    /// <summary>"ON" or "OFF" beside the picture, so the state reads in words too.</summary>
    public Text? m_stateText;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Show(SoundsOn);

    public void SoundSwitched()
    {
        var saves = World.Shared.Require<SaveManager>();
        var on = !saves.m_savedData.m_playSounds;
        saves.m_savedData.m_playSounds = on;
        Show(on);
        saves.Save();
    }

    private bool SoundsOn => World.Shared.Get<SaveManager>()?.m_savedData.m_playSounds ?? true;

    private void Show(bool on)
    {
        if (m_image is not null) m_image.Picture = on ? m_onButtonImg : m_offButtonImg;
        if (m_stateText is not null) m_stateText.Value = on ? OnCaption : OffCaption;
    }
}
