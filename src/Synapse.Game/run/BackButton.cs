using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>
/// The game screen's back button with its menu depth: from a run or the tutorial it returns to the
/// start menu (showing one interstitial after a finished run); from the start menu it leaves for the main menu.
/// </summary>
public sealed class BackButton : Behaviour
{
    public const string MainMenuScreen = "MainMenu";
    public const string StartGameMenuName = "StartGameMenu";

    /// <summary>1 on the start menu; each deeper level (a run, the tutorial) adds one.</summary>
    public int m_currentMenuLevel = 1;
    /// <summary>Set by the score screen: the next return to the start menu shows an interstitial.</summary>
    public bool m_playAd;
    /// <summary>Removes the current board (the controller's board removal).</summary>
    public ActionList m_destroyBoardCallback = new();
    public SoundClip? m_btnClickSFX;
    /// <summary>
    /// Asked before the back button leaves a run: it may ask the player first and then return true,
    /// running the action it is given if the player still wants to leave.
    /// </summary>
    public Func<Action, bool>? m_askBeforeLeaving;
    /// <summary>Shows one interstitial ad, then runs the action given (at once when none shows); the ad service is plugged in here when the screen is built.</summary>
    public Action<Action?>? m_playInterstitialAd;

    /// <summary>The back button of the open screen, shown or not.</summary>
    public static BackButton? FindOnScreen(Runtime runtime) => runtime.ScreenRoot.GetInChildren<BackButton>();

    public void IncreaseMenuLevel() => m_currentMenuLevel++;

    public void GoBack() => GoBack(null);

    /// <summary>Goes back one level; <paramref name="then"/> runs once back on the start menu and past its one ad.</summary>
    public void GoBack(Action? then)
    {
        if (m_askBeforeLeaving?.Invoke(() => GoBack(then)) == true)
        {
            ButtonClickAudio();
            return;
        }
        ButtonClickAudio();
        m_currentMenuLevel--;
        if (m_currentMenuLevel <= 0)
        {
            LeaveScreen();
            return;
        }
        World.FindAnywhere(StartGameMenuName)?.Get<MenuPanelMove>()?.StartMoveIn();
        m_destroyBoardCallback.Invoke();
        if (!m_playAd)
        {
            then?.Invoke();
            return;
        }
        m_playAd = false;
        if (m_playInterstitialAd is not null)
        {
            m_playInterstitialAd(then);
            return;
        }
        World.Log.Write("No ad service is set up for the back button; the interstitial is skipped.");
        then?.Invoke();
    }

    public void ButtonClickAudio() => GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);

    private void LeaveScreen()
    {
        if (World.HasScreen(MainMenuScreen))
        {
            World.LoadScreen(MainMenuScreen);
            return;
        }
        // Staying on the start menu: keep the depth there so the next press tries again.
        m_currentMenuLevel = 1;
        World.Log.Write($"The screen \"{MainMenuScreen}\" does not exist; the back button stays on '{World.ActiveScreen}'.");
    }

    protected override bool WantsUpdate => false;

    protected override void OnCopied(CloneMap map) => m_destroyBoardCallback = m_destroyBoardCallback.CopyWith(map);
}
