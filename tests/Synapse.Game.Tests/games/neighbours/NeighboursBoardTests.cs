using Synapse.Game.Games.Neighbours;
using Synapse.Game.Tests.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Neighbours;

public class NeighboursBoardTests
{
    private static NeighboursBoard Board(string rows) => new(rows.Split('/'));

    /// <summary>Writes a filling ("123/312/231", 0 for empty) into every cell that is not given.</summary>
    private static void Fill(NeighboursBoard board, string rows)
    {
        // Without the slashes, a digit's position in the string is its cell number.
        var digits = rows.Replace("/", "");
        for (var cell = 0; cell < digits.Length; cell++)
            if (!board.IsGiven(cell)) board.SetValue(cell, digits[cell] - '0');
    }

    private static List<string> Diamonds(NeighboursBoard board)
    {
        var n = board.m_size;
        var found = new List<string>();
        for (var i = 0; i < board.CellCount; i++)
        {
            // The last column and last row are asked too, so the board must answer false there;
            // otherwise a pair like (0,2)-(0,3) would appear.
            if (board.HasDiamondRight(i)) found.Add($"({i / n},{i % n})-({i / n},{i % n + 1})");
            if (board.HasDiamondDown(i)) found.Add($"({i / n},{i % n})|({i / n + 1},{i % n})");
        }
        return found;
    }

    [Fact]
    public void The_tutorial_square_has_eight_diamonds_between_neighbours_one_apart()
    {
        // Of the 12 touching pairs, the other four hold 1 and 3, which differ by two and get no
        // diamond.
        var diamonds = Diamonds(Board("123/312/231"));

        Assert.Equal(
            ["(0,0)-(0,1)", "(0,1)-(0,2)", "(0,1)|(1,1)", "(0,2)|(1,2)", "(1,0)|(2,0)", "(1,1)-(1,2)", "(1,2)|(2,2)", "(2,0)-(2,1)"],
            diamonds.Order());
    }

    /// <summary>
    /// Columns are checked before rows. In the last case row 0 already repeats 1, yet the reported
    /// pair is in column 1. That column also holds 3 twice, at cells 1 and 9, but the diamond
    /// conflict between 5 and 9 is the one returned.
    /// </summary>
    [Theory]
    [InlineData("123/312/231", "123/312/231", null, -1, -1)]
    // the stored square's mirror (d into 4 − d) keeps every difference: also solved
    [InlineData("123/312/231", "321/132/213", null, -1, -1)]
    // column 0 reads 1, 2, 3: 1 and 2 touch where no diamond sits
    [InlineData("123/312/231", "123/231/312", ViolationKind.Diamond, 0, 3)]
    // every diamond agrees, but column 1 holds 1 twice
    [InlineData("123/312/231", "123/312/213", ViolationKind.Repeat, 4, 7)]
    // 2 and 4 across a diamond
    [InlineData("1234/2143/3412/4321", "2111/4111/1111/1111", ViolationKind.Diamond, 0, 4)]
    // column 0 agrees; in column 1, 2 and 3 touch where no diamond sits
    [InlineData("1234/2143/3412/4321", "1311/2211/3311/4111", ViolationKind.Diamond, 5, 9)]
    public void A_full_board_is_checked_column_by_column_then_row_by_row(string solution, string filling, ViolationKind? kind, int a, int b)
    {
        var board = Board(solution);
        Fill(board, filling);

        var violation = board.FirstViolation();

        // IsSolved and FirstViolation must agree: a full board is solved exactly when no violation
        // is found.
        Assert.Equal(kind is null, board.IsSolved());
        if (kind is { } k) Assert.Equal(new Violation(k, a, b), violation);
        else Assert.Null(violation);
    }

    [Fact]
    public void Every_broken_rule_is_found_not_only_the_first()
    {
        // Row 2 reads 2 1 2 and column 1 reads 1 2 2: two repeats of 2, and three diamonds wrong.
        var board = Board("123/312/231");
        Fill(board, "123/212/231");

        Assert.Equal(
            [
                new Violation(ViolationKind.Diamond, 0, 3), // 1 and 2 one apart with no diamond
                new Violation(ViolationKind.Diamond, 3, 6), // 2 and 2 across a diamond
                new Violation(ViolationKind.Repeat, 3, 6),
                new Violation(ViolationKind.Diamond, 3, 4),
                new Violation(ViolationKind.Repeat, 3, 5),
            ],
            board.Violations());
        Assert.Equal(board.Violations()[0], board.FirstViolation());
    }

    [Theory]
    // 2 stands twice in row 0: both marked, an empty cell never
    [InlineData("200/000/000", "")]
    [InlineData("202/000/000", "0,2")]
    // 3 twice in column 1 and twice in row 2
    [InlineData("030/000/330", "1,6,7")]
    public void A_repeat_is_marked_while_the_board_is_filled(string filling, string repeated)
    {
        var board = Board("123/312/231");
        Fill(board, filling);

        var marked = Enumerable.Range(0, 9).Where(board.IsRepeated);

        Assert.Equal(repeated, string.Join(",", marked));
    }

    [Fact]
    public void Cycling_counts_up_from_empty_and_wraps_after_n()
    {
        var board = Board("1234/2143/3412/4321");

        var shown = new List<int>();
        for (var k = 0; k < 5; k++)
        {
            // Five steps on a 4 x 4 board go once past the end: after 4 comes 1, so cycling does
            // not pass through empty again.
            board.Cycle(5);
            shown.Add(board.ValueAt(5));
        }

        Assert.Equal([1, 2, 3, 4, 1], shown);
    }

    [Fact]
    public void Given_cells_take_no_entry_and_clear_leaves_them()
    {
        var board = Board("123/312/231");
        // Only the first two entries of the order, cells 4 and 0, become given, and both hold 1 in
        // the solution.
        board.GiveCells([4, 0, 1, 2, 3, 5, 6, 7, 8], 2);
        Fill(board, "333/333/333");

        // Fill skips given cells, so this direct call is what tests the refusal.
        Assert.False(board.SetValue(4, 2));
        Assert.True(board.Clear());

        Assert.Equal([1, 0, 0, 0, 1, 0, 0, 0, 0], Enumerable.Range(0, 9).Select(board.ValueAt));
        Assert.False(board.IsBoardFull());
    }

    [Fact]
    public void The_given_cells_are_the_first_of_one_shuffle_of_all_cells()
    {
        var board = Board("1234/2143/3412/4321");
        // The shuffle swaps cell i with the drawn j: 15, then i for ever after, puts cell 15 first and 0 last.
        var random = new DrawLog(new FixedDraws(), [15]);

        board.ClearSomeCells(0.7f, random);

        Assert.Equal(16, random.Draws.Count);
        // Draw i picks from i up to 15, the upper bound being exclusive. All 16 positions are
        // drawn for although only 11 cells are given.
        Assert.All(random.Draws.Select((d, i) => (d, i)), x => Assert.Equal((x.i, 16), (x.d.Min, x.d.Max)));
        // ⌊16 × 0.7⌋ = 11 given: cells 15 and 1 … 10 in shuffled order; cells 0 and 11 … 14 stay empty.
        var given = Enumerable.Range(0, 16).Where(board.IsGiven).ToArray();
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 15], given);
        Assert.All(given, i => Assert.Equal(board.SolutionAt(i), board.ValueAt(i)));
    }

    [Fact]
    public void The_tutorial_board_has_one_filling_with_its_given_cells_and_two_without()
    {
        var solution = NeighboursTutorial.Solution;
        // An empty board allows the solution and its mirror, where each d becomes 4 − d, because
        // both have the same differences.
        Assert.Equal(2, NeighboursSolver.Count(Board(string.Join("/", solution)), new int[9]));

        var board = Board(string.Join("/", solution));
        board.GiveCells(NeighboursTutorial.m_tutorialClearedIndices, NeighboursTutorial.m_tutorialClearedIndicesNum);
        // Zero marks a free cell for the solver. A given 2 would not tell the two fillings apart,
        // since its mirror is 2 again; a given 1 or 3 does.
        var givens = Enumerable.Range(0, 9).Select(i => board.IsGiven(i) ? board.ValueAt(i) : 0).ToArray();

        Assert.Equal(1, NeighboursSolver.Count(board, givens));
        // The taught cell must stay free, as a given cell takes no entry.
        Assert.False(board.IsGiven(NeighboursTutorial.TaughtCell));
    }

    /// <summary>Draws the lower bound every time.</summary>
    private sealed class FixedDraws : Synapse.Engine.IRandomSource
    {
        /// <summary>
        /// In the shuffle the lower bound is i itself, so each swap after the scripted first one
        /// leaves its cell in place.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
    }
}
