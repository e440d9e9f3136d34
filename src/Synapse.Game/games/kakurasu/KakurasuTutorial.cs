/*
 * Supplies the fixed script of the Kakurasu tutorial as plain data, with no logic of its own.
 * KakurasuScreen.Build hands the array to the shared run screen through RunScreenLook.Tutorial,
 * and a panel's position in the array is its step number, so adding, removing or reordering panels
 * shifts every later step that the controller's tap table refers to.
 */
using Synapse.Game.Run;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// The tutorial's panels, step 0 first. Steps without a NEXT button move on by the tap the controller
/// waits for (its tap table): they lead the player through row 1 and cell (1, 3), then let them finish.
/// </summary>
public static class KakurasuTutorial
{
    /// <summary>
    /// The flag is true for panels with a NEXT button. The texts quote the tutorial board's clues,
    /// so they must change together with its template: row 1 needs 6, met by columns 1 + 2 + 3, and
    /// column 1 needs 4, met by rows 1 + 3. Steps 1 and 2 shade a cell and clear it again, because
    /// the running sums from step 6 on (1, then 1 + 2 = 3, then 6) count from an empty board.
    /// </summary>
    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Kakurasu! Shade cells until every row and every column adds up to its target.", true),   // 0
        new("Tap any cell to shade it.", false),                                                                 // 1
        new("Tap a shaded cell again to clear it.", false),                                                      // 2
        new("In its row, a shaded cell counts its column number: the small numbers above the board.", true),     // 3
        new("In its column, it counts its row number: the small numbers left of the board.", true),              // 4
        new("Row 1 needs 6. Shade the cell in column 1 of row 1.", false),                                       // 5
        new("Row 1 now has 1 of its 6, and column 1 has 1 of its 4. Each clue reads sum / target.", true),       // 6
        new("Shade column 2 of row 1.", false),                                                                  // 7
        new("Row 1 has 1 + 2 = 3. Three more to go.", true),                                                     // 8
        new("A clue turns red when its line goes over the target, and green with a check when it is met.", true),// 9
        new("Column 3 is worth exactly 3 in row 1.", true),                                                      // 10
        new("So one more cell completes row 1.", true),                                                          // 11
        new("Shade column 3 of row 1.", false),                                                                  // 12
        new("Row 1 is met: 1 + 2 + 3 = 6. Its clue is green.", true),                                            // 13
        new("Column 1 needs 4: row 1 gives 1, so row 3 must give the other 3.", true),                           // 14
        new("Shade column 1 of row 3.", false),                                                                  // 15
        new("Now finish the board on your own: make every clue green.", false),                                  // 16
        new("Well done! In a run, solve as many boards as you can before the clock runs out. Every board adds points and a little time.", false), // 17
    ];
}
