using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Menu;

/// <summary>
/// The PLAYER tab's "One-answer boards": ON or OFF in words, switched for the next Skyscrapers board
/// and kept in the settings file (the profile's stored form stays as it is).
/// </summary>
public sealed class OneAnswerSwitch : Behaviour
{
    public GameSettings? m_settings;
    public Text? m_stateText;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Show();

    public void Switched()
    {
        if (m_settings is null) return;
        var on = !m_settings.OneAnswerBoards;
        GameSettingsFile.SavePlayerChange(m_settings, s => s.OneAnswerBoards = on, World.Log);
        Show();
    }

    private void Show()
    {
        if (m_stateText is not null) m_stateText.Value = m_settings?.OneAnswerBoards == true ? SoundSwitch.OnCaption : SoundSwitch.OffCaption;
    }
}
