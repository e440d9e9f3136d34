using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// The player's choice whether water comes by itself (see <see cref="ShipsMarking.AddWater"/>): on
/// unless the player turned it off. Kept under its own key of the preference store, beside the
/// profile, whose stored form stays as it is.
/// </summary>
public static class AutoWaterSetting
{
    public const string Key = "shipsAutoWater";
    private const string Off = "off";

    public static bool Read(IPreferenceStore store) => store.GetString(Key) != Off;

    public static void Write(IPreferenceStore store, bool on) => store.SetString(Key, on ? "on" : Off);
}

/// <summary>The switch on Ships' start menu: flips auto water and shows which it is, in words as well as by its picture.</summary>
public sealed class AutoWaterSwitch : Behaviour, ITapHandler
{
    public const string Name = "AutoWaterSwitch";
    public const string StateName = "AutoWaterState";

    public GameManager? m_game;
    public IPreferenceStore? m_store;
    public Text? m_stateText;
    public Image? m_mark;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Show();

    public void OnTap()
    {
        if (m_game is null) return;
        m_game.m_autoWater = !m_game.m_autoWater;
        if (m_store is not null) AutoWaterSetting.Write(m_store, m_game.m_autoWater);
        m_game.ButtonClickAudio();
        Show();
    }

    private void Show()
    {
        var on = m_game?.m_autoWater ?? true;
        if (m_stateText is not null) m_stateText.Value = on ? "ON" : "OFF";
        if (m_mark is not null) m_mark.Picture = on ? Ui.Pictures.Check : Ui.Pictures.Cross;
    }
}
