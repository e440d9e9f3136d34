namespace Synapse.Game.Games.NumbersTab;

/// <summary>A board input the tutorial may let through.</summary>
public enum TutorialInput
{
    /// <summary>A tap on a loose panel that is not selected.</summary>
    SelectPanel,
    /// <summary>A tap on the selected panel: a quarter turn.</summary>
    TurnPanel,
    /// <summary>A tap on a free cell with a panel selected.</summary>
    PlaceOnCell,
    /// <summary>A tap on the tray.</summary>
    ReturnToTray,
}

/// <summary>What the tutorial does with an input.</summary>
public enum TutorialVerdict
{
    /// <summary>Ignored.</summary>
    Blocked,
    /// <summary>Ignored, but the click sound plays.</summary>
    ClickOnly,
    /// <summary>Applied; the popup stays.</summary>
    Accept,
    /// <summary>Applied, and the next popup is shown.</summary>
    AcceptAndAdvance,
    /// <summary>Applied; the next popup follows a moment later and turning is blocked meanwhile.</summary>
    AcceptAndAdvanceLater,
}

/// <summary>
/// The tutorial's script as a table: popups 0 to 6 each wait for one move on the 2 x 2 board (select,
/// turn, place, take back, place, turn to fit); popup 6 and those after it carry their own buttons.
/// From popup 7 on every input counts and each turn shows the next popup, up to the last one.
/// </summary>
public static class TutorialGate
{
    /// <summary>The popup whose turn fits the panel; turning is blocked once it was done.</summary>
    public const int FittingTurnPopup = 5;
    /// <summary>The popup that explains the solved board; the board ignores turns and the tray.</summary>
    public const int ExplainPopup = 6;
    /// <summary>From this popup on the board plays freely.</summary>
    public const int FreePlayPopup = 7;

    /// <param name="popup">The popup shown.</param>
    /// <param name="input">The input.</param>
    /// <param name="blockSixthStep">The fitting turn was already taken.</param>
    /// <param name="lastPopup">Index of the last popup: turns there no longer move on.</param>
    public static TutorialVerdict Decide(int popup, TutorialInput input, bool blockSixthStep, int lastPopup) => (popup, input) switch
    {
        (0, TutorialInput.SelectPanel) => TutorialVerdict.AcceptAndAdvance,
        (1, TutorialInput.TurnPanel) => TutorialVerdict.AcceptAndAdvance,
        (2, TutorialInput.PlaceOnCell) => TutorialVerdict.AcceptAndAdvance,
        (3, TutorialInput.ReturnToTray) => TutorialVerdict.AcceptAndAdvance,
        (4, TutorialInput.PlaceOnCell) => TutorialVerdict.AcceptAndAdvance,
        (FittingTurnPopup, TutorialInput.TurnPanel) => blockSixthStep ? TutorialVerdict.Blocked : TutorialVerdict.AcceptAndAdvanceLater,
        (FittingTurnPopup, TutorialInput.ReturnToTray) => TutorialVerdict.ClickOnly,
        // Selecting again is harmless on the way: the board has a single loose panel.
        ( > 0 and < ExplainPopup, TutorialInput.SelectPanel) => TutorialVerdict.Accept,
        ( < FreePlayPopup, _) => TutorialVerdict.Blocked,
        (_, TutorialInput.TurnPanel) when popup < lastPopup => TutorialVerdict.AcceptAndAdvance,
        _ => TutorialVerdict.Accept,
    };
}
