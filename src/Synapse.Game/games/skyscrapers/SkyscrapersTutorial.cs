using Synapse.Game.Run;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>The moves a tutorial step can wait for.</summary>
public enum TutorialInput
{
    /// <summary>A tap on a cell that is not selected: it becomes selected.</summary>
    SelectCell = 0,
    /// <summary>A tap on the selected cell: its digit goes up by one.</summary>
    CycleSelected = 1,
    /// <summary>A number button with a digit.</summary>
    Digit = 2,
    /// <summary>The eraser.</summary>
    Eraser = 3,
    Clear = 4,
    Check = 5,
}

/// <summary>Cells the tutorial fills when a step begins, and whether they are shown selected to point at them.</summary>
public sealed record TutorialFill(int[] Cells, int[] Values, bool ShowSelected = false);

/// <summary>
/// The tutorial on the fixed 3 x 3 board 123 / 312 / 231 (clues: left 3 1 2, right 1 2 2, top 2 2 1,
/// bottom 2 1 3). Cells are numbered 0 … 8 row by row. The first steps teach the controls; then the
/// board is solved with the player, tallest towers first.
/// </summary>
public static class SkyscrapersTutorial
{
    /// <summary>The tutorial board's solution, row 0 first; never shuffled.</summary>
    public static readonly IReadOnlyList<string> Solution = ["123", "312", "231"];

    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Skyscrapers! Each cell holds a tower 1 to 3 floors high. Every row and every column gets each height once.", true), // 0
        new("Tap any empty cell to select it.", false),                                                                   // 1
        new("Tap the selected cell again: its tower grows by one floor.", false),                                         // 2
        new("Or type a height straight in: tap a number button below the board.", false),                                 // 3
        new("The eraser button empties the selected cell. Try it.", false),                                              // 4
        new("The numbers around the board are the clues: how many towers you can see from that side.", true),            // 5
        new("A tower hides every lower tower behind it. Let us put a few towers on the board.", true),                   // 6
        new("Changed your mind about a whole board? CLEAR empties every cell you filled. Tap it.", false),                // 7
        new("A row of 1, 2, 3 shows all 3 towers from the left; from the right the 3 hides the rest, so it shows 1.", true), // 8
        new("A clue turns green with a check once its line is full and shows the right count. A height used twice in a line gets a red cross.", true), // 9
        new("Now let us solve this board together, tallest towers first.", true),                                        // 10
        new("Where a side sees just 1 tower, the tallest one stands right in front of it: these three 3s.", true),      // 11
        new("Where a side sees all 3 towers, they must rise 1, 2, 3 from that side.", true),                             // 12
        new("Row 1 from the left and column 3 from the bottom see 3: that places these 1s and 2s.", true),               // 13
        new("Two cells were left, and each row and column was missing one height. Every clue is met: tap CHECK.", false), // 14
        new("Solved! In a run the boards grow up to 6 x 6, heights 1 to 6. Fill as many as you can before the clock runs out.", false), // 15
    ];

    /// <summary>The one move each waiting step takes; at every other step the board ignores cells and buttons.</summary>
    public static readonly IReadOnlyDictionary<int, TutorialInput> AwaitedInput = new Dictionary<int, TutorialInput>
    {
        [1] = TutorialInput.SelectCell,
        [2] = TutorialInput.CycleSelected,
        [3] = TutorialInput.Digit,
        [4] = TutorialInput.Eraser,
        [7] = TutorialInput.Clear,
        [14] = TutorialInput.Check,
    };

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

    /// <summary>The step that waits for the check button on the finished board.</summary>
    public const int CheckStep = 14;
}
