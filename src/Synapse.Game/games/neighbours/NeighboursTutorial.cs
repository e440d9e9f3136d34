using Synapse.Game.Run;
using Synapse.Game.Ui;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.Neighbours.NeighboursMove>;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// The tutorial on the fixed 3 x 3 board 123 / 312 / 231. Its popups first teach the controls on the
/// cell in row 0, column 1; then three explain the rules and move on with a tap anywhere on the board;
/// then the player solves the board alone and checks it. The index after the last popup (12) is free
/// play: no popup, every control but the right click works, and only CHECK says the board is solved.
/// A popup takes only the move it waits for, and moves on before the move is applied.
/// </summary>
public static class NeighboursTutorial
{
    /// <summary>The tutorial board's solution, row 0 first; never shuffled.</summary>
    public static readonly IReadOnlyList<string> Solution = ["123", "312", "231"];

    /// <summary>
    /// The cells given, in order; the first <see cref="m_tutorialClearedIndicesNum"/> are given. With no
    /// given cell the board has a second filling (every digit d turned into 4 − d keeps every difference);
    /// a given 1 rules it out, and two make the start friendlier. Cell (0, 1) stays free: the first popup
    /// asks for it.
    /// </summary>
    public static readonly IReadOnlyList<int> m_tutorialClearedIndices = Array.AsReadOnly([0, 8, 1, 2, 3, 4, 5, 6, 7]);
    public const int m_tutorialClearedIndicesNum = 2;

    /// <summary>The cell the first popups work on: row 0, column 1.</summary>
    public const int TaughtCell = 1;

    public const int SelectPopup = 0;
    public const int CyclePopup = 1;
    public const int RubberPopup = 2;
    public const int DigitPopup = 3;
    public const int ClearPopup = 4;
    /// <summary>Popups 5 … 9 move on with a tap on the transparent panel over the board.</summary>
    public const int FirstTapPopup = 5;
    public const int LastRulePopup = 7;
    /// <summary>"Solve it, then check": a tap starts free play.</summary>
    public const int SolvePopup = 8;
    /// <summary>A failed check: a tap goes back to free play.</summary>
    public const int FailedPopup = 9;
    public const int SolvedPopup = 10;
    public const int FreePlay = 12;

    public static readonly TutorialStep[] Steps =
    [
        new Step("Welcome to Neighbours! Tap the empty cell in the middle of the top row to select it.", false,                 // 0
            m => m is { Action: DigitAction.Select, Cell: TaughtCell } ? Advance : Blocked),
        new Step("Tap the selected cell again: its digit goes up by one, and after the highest it starts again at 1.", false, Awaits(DigitAction.Cycle)), // 1
        new Step("The eraser button below the board empties the selected cell. Tap it.", false,                                 // 2
            m => m is { Action: DigitAction.Enter, Digit: 0 } ? Advance : Blocked),
        new Step("Now tap a digit button: it writes that digit into the selected cell.", false,                                 // 3
            m => m is { Action: DigitAction.Enter, Digit: > 0 } ? Advance : Blocked),
        new Step("CLEAR empties every cell you filled; the given ones stay. Tap CLEAR.", false, Awaits(DigitAction.Clear)),     // 4
        // 5 to 9: the panel over the board takes the taps, and the keys get nowhere either.
        new Step("Every row and every column holds each digit once. Tap the board to go on.", false, Covered),                  // 5
        new Step("A diamond between two cells means their digits are one apart, like 2 and 3. Tap the board.", false, Covered), // 6
        new Step("No diamond means they are not one apart: 1 and 3 may touch there, 1 and 2 may not. Tap the board.", false, Covered), // 7
        new Step("Your turn: fill the board, then tap CHECK. Tap the board to start.", false, Covered),                          // 8
        new Step(BrokenRuleText, false, Covered),                                                                               // 9
        new("Solved! Every diamond sits between digits one apart, and no line repeats a digit.", true),                          // 10
        new Step("In a run, solve as many boards as you can before the clock runs out. Each one adds points and time.", false, Covered), // 11
    ];

    /// <summary>Popup 9 after a check of a full board; on a board with empty cells it says so instead.</summary>
    public const string BrokenRuleText = "Not yet: the marked cells break a rule. Tap the board and try again.";
    public const string NotFullText = "Not yet: some cells are still empty. Fill every cell, then tap CHECK. Tap the board to go on.";

    private const TutorialVerdict Blocked = TutorialVerdict.Blocked;
    private const TutorialVerdict Advance = TutorialVerdict.AcceptAndAdvance;

    /// <summary>Waits for a move of <paramref name="action"/>; every other move is ignored.</summary>
    private static Func<NeighboursMove, TutorialVerdict> Awaits(DigitAction action) => m => m.Action == action ? Advance : Blocked;

    private static TutorialVerdict Covered(NeighboursMove move) => Blocked;

    /// <summary>Where a tap on the board's panel leads from <paramref name="popup"/>: the next rules popup, free play, or nowhere.</summary>
    public static int AfterBoardTap(int popup) => popup switch
    {
        >= FirstTapPopup and <= LastRulePopup => popup + 1,
        SolvePopup or FailedPopup => FreePlay,
        _ => popup,
    };

    /// <summary>Popups the transparent panel moves on.</summary>
    public static bool TakesPanelTap(int popup) => popup is >= FirstTapPopup and <= FailedPopup;

    /// <summary>The clear button works at popup 4 and from popup 8 on.</summary>
    public static bool ClearEnabled(int popup) => popup == ClearPopup || popup >= SolvePopup;

    /// <summary>The check button works from popup 8 on.</summary>
    public static bool CheckEnabled(int popup) => popup >= SolvePopup;
}
