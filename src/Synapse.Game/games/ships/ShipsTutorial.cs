using Synapse.Game.Run;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.Ships.ShipsMove>;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// The tutorial's panels, step 0 first. Steps 1 to 3 move on by taps on one cell: the first tap picks
/// it, and only that cell takes the next two; right clicks and the controls wait. At steps 10 and 11
/// the player solves the board alone and presses CHECK, which leads to step 11 (not yet) or 12
/// (solved); step 12 takes no move. While a NEXT button shows, the board takes none.
/// </summary>
public static class ShipsTutorial
{
    /// <summary>The steps of <paramref name="game"/>'s tutorial: steps 2 and 3 look at its board for the cell step 1 marked.</summary>
    public static TutorialStep[] Steps(GameManager game) =>
    [
        new("Welcome to Ships! A fleet of straight ships hides on the grid. Your task: find where they lie.", true),          // 0
        new Step("Tap any cell to mark it as part of a ship.", false, m => m.Action == ShipsAction.Mark ? Advance : Blocked), // 1
        new Step("Tap the same cell again: now it is marked as water.", false, TapOnTheCell(game, MarkedCell.ShipMark)),    // 2
        new Step("A third tap clears it. (A right click marks water at once.)", false, TapOnTheCell(game, MarkedCell.Crossed)), // 3
        new("Each number above a column or left of a row says how many ship cells that line holds.", true),                 // 4
        new("A number gets a green check when its line has just enough ship marks, and a red cross when it has too many.", true), // 5
        new("Ships lie across or down, one cell wide. They never touch side by side, but they may touch at a corner.", true), // 6
        new("The legend below lists the fleet: how many ships of each length. Marks side by side join into one ship.", true), // 7
        new("Any fleet that fits every number and the legend is right, even if it is not the one we hid.", true),            // 8
        new("Here is a solution of this board. See how it fits the numbers and the legend.", true),                          // 9
        new("Your turn: the board is cleared. Mark the fleet again, then press CHECK.", false),                              // 10
        new("Not yet. Compare your marks with each number and the legend, fix them and press CHECK.", false),                // 11
        new Step("Well done! In a run, solve as many boards as you can before the clock runs out.", false, _ => Blocked),    // 12
    ];

    private const TutorialVerdict Blocked = TutorialVerdict.Blocked;
    private const TutorialVerdict Advance = TutorialVerdict.AcceptAndAdvance;

    /// <summary>
    /// Waits for a tap on the cell step 1 marked, which is the only cell in <paramref name="state"/>:
    /// the board took no other move since it was placed.
    /// </summary>
    private static Func<ShipsMove, TutorialVerdict> TapOnTheCell(GameManager game, int state) =>
        m => m.Action == ShipsAction.Mark && game.m_boardCreator?.m_marking?.Cell(m.Row, m.Col).m_state == state ? Advance : Blocked;
}
