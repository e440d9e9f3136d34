using Synapse.Engine;

namespace Synapse.Game.Menu;

/// <summary>
/// The back key (Escape on the desktop): on the main menu it quits the game; on any other screen it
/// presses the first of the screen's back, resume or pause buttons. One per process, so every
/// screen has it whichever opened first.
/// </summary>
public sealed class MainMenuExit : Behaviour
{
    /// <summary>Looked for in this order; the first one shown is pressed.</summary>
    public static readonly IReadOnlyList<string> BackButtonNames = ["BackToMainMenuButton", "ResumeButton", "PauseButton"];

    protected override void Awake() => World.RegisterProcessWide(this);

    protected override void Update(float deltaTime)
    {
        if (!World.BackPressed) return;
        if (World.ActiveScreen == SceneLoader.MainMenuScreen)
        {
            World.Quit();
            return;
        }
        foreach (var name in BackButtonNames)
        {
            if (World.Find(name) is not { } element) continue;
            // As a tap would: a button under a popup, the countdown or the loading screen is out of
            // reach, and one that cannot be pressed right now (a panel still moving) does nothing.
            if (World.HitTest(element.WorldCenter) == element) element.Get<Button>()?.Click();
            return;
        }
    }
}
