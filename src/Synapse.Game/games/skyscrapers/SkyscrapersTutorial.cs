using Synapse.Game.Run;
using Synapse.Game.Ui;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.Skyscrapers.SkyscrapersMove>;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>Cells the tutorial fills when a step begins, and whether they are shown selected to point at them.</summary>
public sealed record TutorialFill(int[] Cells, int[] Values, bool ShowSelected = false);

/// <summary>
/// The tutorial on the fixed 3 x 3 board 123 / 312 / 231 (clues: left 3 1 2, right 1 2 2, top 2 2 1,
/// bottom 2 1 3). Cells are numbered 0 … 8 row by row. The first steps teach the controls; then the
/// board is solved with the player, tallest towers first. A step without a NEXT button takes only the
/// move it awaits, and moves on before the move is applied; the right click is never one of them.
/// </summary>
public static class SkyscrapersTutorial
{
    /// <summary>The tutorial board's solution, row 0 first; never shuffled.</summary>
    public static readonly IReadOnlyList<string> Solution = ["123", "312", "231"];

    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Skyscrapers! Each cell holds a tower 1 to 3 floors high. Every row and every column gets each height once.", true), // 0
        new Step("Tap any empty cell to select it.", false, Awaits(DigitAction.Select)),                                          // 1
        new Step("Tap the selected cell again: its tower grows by one floor.", false, Awaits(DigitAction.Cycle)),                 // 2
        new Step("Or type a height straight in: tap a number button below the board.", false, m => m is { Action: DigitAction.Enter, Digit: > 0 } ? Advance : Blocked), // 3
        new Step("The eraser button empties the selected cell. Try it.", false, m => m is { Action: DigitAction.Enter, Digit: 0 } ? Advance : Blocked), // 4
        new("The numbers around the board are the clues: how many towers you can see from that side.", true),            // 5
        new("A tower hides every lower tower behind it. Let us put a few towers on the board.", true),                   // 6
        new Step("Changed your mind about a whole board? CLEAR empties every cell you filled. Tap it.", false, Awaits(DigitAction.Clear)), // 7
        new("A row of 1, 2, 3 shows all 3 towers from the left; from the right the 3 hides the rest, so it shows 1.", true), // 8
        new("A clue turns green with a check once its line is full and shows the right count. A height used twice in a line gets a red cross.", true), // 9
        new("Now let us solve this board together, tallest towers first.", true),                                        // 10
        new("Where a side sees just 1 tower, the tallest one stands right in front of it: these three 3s.", true),      // 11
        new("Where a side sees all 3 towers, they must rise 1, 2, 3 from that side.", true),                             // 12
        new("Row 1 from the left and column 3 from the bottom see 3: that places these 1s and 2s.", true),               // 13
        new Step("Two cells were left, and each row and column was missing one height. Every clue is met: tap CHECK.", false, Awaits(DigitAction.Check)), // 14
        new Step("Solved! In a run the boards grow up to 6 x 6, heights 1 to 6. Fill as many as you can before the clock runs out.", false, _ => Blocked), // 15
    ];

    private const TutorialVerdict Blocked = TutorialVerdict.Blocked;
    private const TutorialVerdict Advance = TutorialVerdict.AcceptAndAdvance;

    /// <summary>Waits for a move of <paramref name="action"/>; every other move is ignored.</summary>
    private static Func<SkyscrapersMove, TutorialVerdict> Awaits(DigitAction action) => m => m.Action == action ? Advance : Blocked;

    /// <summary>What the board shows when a step begins.</summary>
    public static readonly IReadOnlyDictionary<int, TutorialFill> Fills = new Dictionary<int, TutorialFill>
    {
        [7] = new([0, 1, 3, 5, 8], [1, 2, 3, 2, 1]),
        [11] = new([2, 3, 7], [3, 3, 3], ShowSelected: true),
        [13] = new([0, 1, 5, 8], [1, 2, 2, 1]),
        // The board now equals the solution.
        [14] = new([4, 6], [1, 2]),
    };

    /// <summary>Steps on entering which no cell is selected any more.</summary>
    public static bool DeselectsAll(int step) => step is 7 or 13 or 14;

    /// <summary>The step whose start places the tutorial board.</summary>
    public const int BoardStep = 1;
}
