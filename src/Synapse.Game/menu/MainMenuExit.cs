using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// The back key (Escape on the desktop): on every screen it first closes the card or panel on top
/// (by pressing its close control); with none open it quits the game from the main menu and presses
/// the first reachable of the screen's back, resume or pause buttons elsewhere. One per process, so
/// every screen has it whichever opened first.
/// </summary>
public sealed class MainMenuExit : Behaviour
{
    /// <summary>Looked for in this order; the first one shown is pressed.</summary>
    public static readonly IReadOnlyList<string> BackButtonNames = ["BackToMainMenuButton", "ResumeButton", "PauseButton"];

    private readonly List<Element> m_closeControls = [];

    protected override void Awake() => World.RegisterProcessWide(this);

    // The back key brings the frame that reads it.
    protected override bool NeedsFrames => false;

    protected override void Update(float deltaTime)
    {
        if (!World.BackPressed) return;
        // Typing a name: back cancels it, even with its card scrolled out of view.
        if (World.Shared.Get<NameField>() is { IsEditing: true } typing)
        {
            typing.CancelEditing();
            return;
        }
        if (CloseTopmost()) return;
        if (World.ActiveScreen == SceneLoader.MainMenuScreen)
        {
            World.Quit();
            return;
        }
        foreach (var name in BackButtonNames)
            if (World.Find(name) is { } element && PressIfReachable(element)) return;
    }

    /// <summary>Presses the close control of the card in front; false when none is open (the bare menu).</summary>
    private bool CloseTopmost()
    {
        m_closeControls.Clear();
        World.FindAllWithTag(Widgets.CloseControlTag, m_closeControls);
        // Drawing order: the last one drawn is in front. A control under another card is out of
        // reach, so only the front card's control passes the hit test.
        for (var i = m_closeControls.Count - 1; i >= 0; i--)
        {
            if (!PressIfReachable(m_closeControls[i])) continue;
            m_closeControls.Clear();
            return true;
        }
        m_closeControls.Clear();
        return false;
    }

    // As a tap would: a button under a popup, the countdown or the loading screen is out of reach,
    // and one that cannot be pressed right now (a panel still moving) does nothing.
    private bool PressIfReachable(Element element)
    {
        // A panel slid off the canvas still has its controls, where no finger reaches.
        var at = element.WorldCenter;
        if (at.X < 0 || at.Y < 0 || at.X > World.CanvasSize.X || at.Y > World.CanvasSize.Y) return false;
        if (World.HitTest(at) != element) return false;
        element.Get<Button>()?.Click();
        return true;
    }
}
