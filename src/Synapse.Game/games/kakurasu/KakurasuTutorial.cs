using Synapse.Game.Run;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.Kakurasu.KakurasuMove>;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// The tutorial's panels, step 0 first. Steps without a NEXT button move on by the move each awaits:
/// they lead the player through row 1 and cell (1, 3), then let them finish. The step moves on before
/// its move is applied; while a NEXT button shows, the board takes no move.
/// </summary>
public static class KakurasuTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Kakurasu! Shade cells until every row and every column adds up to its target.", true),   // 0
        new Step("Tap any cell to shade it.", false, m => m.Shades ? Advance : Accept),                                                                 // 1
        new Step("Tap a shaded cell again to clear it.", false, m => m.Shades || m.Dots ? Blocked : Advance),                                                      // 2
        new("In its row, a shaded cell counts its column number: the small numbers above the board.", true),     // 3
        new("In its column, it counts its row number: the small numbers left of the board.", true),              // 4
        new Step("Row 1 needs 6. Shade the cell in column 1 of row 1.", false, On(1, 1)),                                       // 5
        new("Row 1 now has 1 of its 6, and column 1 has 1 of its 4. Each clue reads sum / target.", true),       // 6
        new Step("Shade column 2 of row 1.", false, On(2, 1)),                                                                  // 7
        new("Row 1 has 1 + 2 = 3. Three more to go.", true),                                                     // 8
        new("A clue turns red when its line goes over the target, and green with a check when it is met.", true),// 9
        new("Column 3 is worth exactly 3 in row 1.", true),                                                      // 10
        new("So one more cell completes row 1.", true),                                                          // 11
        new Step("Shade column 3 of row 1.", false, On(3, 1)),                                                                  // 12
        new("Row 1 is met: 1 + 2 + 3 = 6. Its clue is green.", true),                                            // 13
        new("Column 1 needs 4: row 1 gives 1, so row 3 must give the other 3.", true),                           // 14
        new Step("Shade column 1 of row 3.", false, On(1, 3)),                                                                  // 15
        new("Now finish the board on your own: make every clue green.", false),                                  // 16
        new("Well done! In a run, solve as many boards as you can before the clock runs out. Every board adds points and a little time.", false), // 17
    ];

    private const TutorialVerdict Blocked = TutorialVerdict.Blocked;
    private const TutorialVerdict Accept = TutorialVerdict.Accept;
    private const TutorialVerdict Advance = TutorialVerdict.AcceptAndAdvance;

    /// <summary>Waits for the shading of cell (<paramref name="column"/>, <paramref name="row"/>); every other move is ignored.</summary>
    private static Func<KakurasuMove, TutorialVerdict> On(int column, int row) =>
        m => m.Column == column && m.Row == row && m.Shades ? Advance : Blocked;
}
