/*
 * Holds the wording of the Ships tutorial as one static table with no logic of its own. A panel's
 * position in the array is its step number, so inserting, removing or reordering an entry
 * renumbers the ones after it.
 */
using Synapse.Game.Run;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// The tutorial's panels, step 0 first. Steps 1 to 3 move on by the player's taps on one cell; at
/// steps 10 and 11 the player solves the board alone and presses CHECK, which leads to step 11 (not
/// yet) or 12 (solved).
/// </summary>
public static class ShipsTutorial
{
    /// <summary>
    /// The flag is true on the panels that only explain (0 and 4 to 9) and false where the player
    /// has to act on the board (1 to 3, 10 and 11) and on the closing panel 12. The order is not
    /// strictly one after another: a board solved at the first CHECK goes from 10 straight to 12,
    /// and 11 is shown only after a failed one. The trailing numbers are hand-written indices, so
    /// keep them in step with the entries.
    /// </summary>
    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Ships! A fleet of straight ships hides on the grid. Your task: find where they lie.", true),          // 0
        new("Tap any cell to mark it as part of a ship.", false),                                                            // 1
        new("Tap the same cell again: now it is marked as water.", false),                                                   // 2
        new("A third tap clears it. (A right click marks water at once.)", false),                                           // 3
        new("Each number above a column or left of a row says how many ship cells that line holds.", true),                 // 4
        new("A number gets a green check when its line has just enough ship marks, and a red cross when it has too many.", true), // 5
        new("Ships lie across or down, one cell wide. They never touch side by side, but they may touch at a corner.", true), // 6
        new("The legend below lists the fleet: how many ships of each length. Marks side by side join into one ship.", true), // 7
        new("Any fleet that fits every number and the legend is right, even if it is not the one we hid.", true),            // 8
        new("Here is a solution of this board. See how it fits the numbers and the legend.", true),                          // 9
        new("Your turn: the board is cleared. Mark the fleet again, then press CHECK.", false),                              // 10
        new("Not yet. Compare your marks with each number and the legend, fix them and press CHECK.", false),                // 11
        new("Well done! In a run, solve as many boards as you can before the clock runs out.", false),                       // 12
    ];
}
