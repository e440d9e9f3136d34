/*
 * Checks the rules of a board apart from any screen: the clues it derives from its solution, what
 * counts as solved, how cells change, and how hints lock them. Boards and fillings are written as
 * rows of digits split by slashes; Board turns such a text into a solution, and Fill enters one
 * cell by cell. A win depends on a full Latin square that meets every clue, not on equality with
 * the stored solution, so several cases are chosen to tell those two apart.
 */
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

public class SkyscrapersBoardTests
{
    /// <summary>The tutorial's square: every side reads differently.</summary>
    private const string Tutorial = "123/312/231";

    /// <summary>Two squares with the same four clue sets: 4 2 2 1 from the top and the left, 1 2 2 4 from the other sides.</summary>
    private const string Twin = "1234/2143/3412/4321";
    private const string OtherTwin = "1234/2413/3142/4321";

    private static SkyscrapersBoard Board(string rows) => new(rows.Split('/'));

    /// <summary>
    /// Cells are numbered row by row from 0, so once the slashes are gone a digit's position in the
    /// text is its cell. A 0 stands for an empty cell.
    /// </summary>
    private static void Fill(SkyscrapersBoard board, string rows)
    {
        var digits = rows.Replace("/", "");
        for (var cell = 0; cell < digits.Length; cell++) board.SetValue(cell, digits[cell] - '0');
    }

    /// <summary>
    /// Top and bottom clues are listed from left to right, left and right ones from top to bottom,
    /// whichever way the line itself is viewed.
    /// </summary>
    private static string Clues(SkyscrapersBoard board, ClueSide side) =>
        string.Join(" ", Enumerable.Range(0, board.m_size).Select(i => board.Clue(side, i)));

    [Theory]
    [InlineData(Tutorial, "2 2 1", "1 2 2", "2 1 3", "3 1 2")]
    [InlineData("1243/2134/4312/3421", "3 3 1 2", "2 1 3 3", "2 1 3 3", "3 3 1 2")]
    [InlineData("21/12", "1 2", "2 1", "2 1", "1 2")]
    public void Clues_count_the_buildings_seen_from_each_side(string solution, string top, string right, string bottom, string left)
    {
        var board = Board(solution);

        Assert.Equal(top, Clues(board, ClueSide.Top));
        Assert.Equal(right, Clues(board, ClueSide.Right));
        Assert.Equal(bottom, Clues(board, ClueSide.Bottom));
        Assert.Equal(left, Clues(board, ClueSide.Left));
    }

    [Theory]
    [InlineData("1234", 4)]
    [InlineData("4321", 1)]
    [InlineData("2143", 2)]
    [InlineData("3142", 2)]
    [InlineData("1324", 3)]
    public void A_building_is_seen_when_taller_than_all_before_it(string heights, int seen)
    {
        // In 3142 the 3 and the 4 are seen; the 1 hides behind the 3 and the 2 behind the 4, which
        // gives 2.
        var line = heights.Select(ch => ch - '0').ToArray();

        Assert.Equal(seen, SkyscrapersBoard.CountSeen(line, 0, 1, line.Length));
    }

    [Theory]
    [InlineData(Twin, true)]
    // another square with the very same clues
    [InlineData(OtherTwin, true)]
    // a square with other clues
    [InlineData("1234/3412/2143/4321", false)]
    // two cells of a row swapped: columns repeat
    [InlineData("2134/2143/3412/4321", false)]
    public void Any_full_square_that_meets_the_clues_wins(string filling, bool wins)
    {
        // The third filling only swaps the middle rows, so the left counts stay 4 2 2 1, but
        // column 1 then reads 1 3 2 4 and shows 3 from the top where the clue is 4.
        var board = Board(Twin);

        Fill(board, filling);

        Assert.Equal(wins, board.IsSolved());
        Assert.Equal(wins, board.CheckManually());
        Assert.Equal(filling == Twin, board.CheckWithPattern());
    }

    [Fact]
    public void A_column_that_repeats_a_digit_loses_even_when_every_count_is_met()
    {
        // Column 1 of the solution is 1 2 4 3 and the filling makes it 1 2 4 2: both show 3 from
        // the top and 2 from the bottom, so only the check for repeats can refuse it.
        var board = Board("1234/2143/4312/3421");

        // rows are fine and all sixteen counts agree, but column 1 holds 2 twice
        Fill(board, "1234/2143/4312/2431");

        Assert.False(board.IsSolved());
        Assert.True(board.ColumnHasRepeat(0));
        Assert.False(board.RowHasRepeat(3));
    }

    [Fact]
    public void A_board_with_an_empty_cell_is_not_won()
    {
        var board = Board(Twin);
        Fill(board, Twin);

        board.SetValue(15, 0);

        Assert.False(board.IsBoardFull());
        Assert.False(board.IsSolved());
    }

    [Theory]
    [InlineData(3, 0, 1, 1)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(3, 0, 4, 1)]
    [InlineData(4, 4, 1, 1)]
    [InlineData(4, 2, 2, 4)]
    public void Tapping_the_selected_cell_cycles_through_the_digits(int size, int start, int taps, int shown)
    {
        var board = Board(size == 3 ? Tutorial : Twin);
        board.SetValue(0, start);

        // Empty is not part of the cycle: four taps on an empty 3 x 3 cell give 1, 2, 3, 1, and on
        // a 4 x 4 board a 4 goes straight to 1.
        for (var k = 0; k < taps; k++) Assert.True(board.Cycle(0));

        Assert.Equal(shown, board.ValueAt(0));
    }

    [Fact]
    public void Hints_are_distinct_cells_with_the_solution_digit_and_refuse_changes()
    {
        var board = Board(Tutorial);
        // cell 4 twice: drawn again
        var draws = new DrawLog(new SeededRandom(1), [4, 4, 2]);

        var given = board.PrintHints(2, draws);

        Assert.Equal([4, 2], given);
        Assert.Equal(3, draws.Draws.Count);
        Assert.All(draws.Draws, d => Assert.Equal((0, 9), (d.Min, d.Max)));
        Assert.Equal([1, 3], given.Select(board.ValueAt));
        Assert.False(board.Cycle(4));
        Assert.False(board.SetValue(2, 0));
        // An ordinary entry in a free cell, so that Clear has something to remove while the hints
        // 3 and 1 stay.
        board.SetValue(0, 2);
        Assert.True(board.Clear());
        Assert.Equal([0, 0, 3, 0, 1, 0, 0, 0, 0], Enumerable.Range(0, 9).Select(board.ValueAt));
    }

    [Theory]
    [InlineData(9, 9)]
    [InlineData(20, 9)]
    [InlineData(-1, 0)]
    public void Asking_for_more_hints_than_cells_gives_every_cell(int asked, int given)
    {
        var board = Board(Tutorial);

        // The number asked for is held between 0 and the 9 cells; without the upper limit, 20
        // would keep drawing for a tenth distinct cell that does not exist.
        var cells = board.PrintHints(asked, new SeededRandom(5));

        Assert.Equal(given, cells.Distinct().Count());
        Assert.Equal(given, Enumerable.Range(0, 9).Count(board.IsHint));
        Assert.Equal(given == 9, board.CheckWithPattern());
    }

    [Theory]
    // row 0 full and showing 3 from the left, 1 from the right
    [InlineData("123/000/000", ClueSide.Left, 0, true)]
    [InlineData("123/000/000", ClueSide.Right, 0, true)]
    // column 0 is not full yet
    [InlineData("123/000/000", ClueSide.Top, 0, false)]
    // full but showing 2 from the left, where the clue is 3
    [InlineData("213/000/000", ClueSide.Left, 0, false)]
    // the right count would be met, but the row repeats a digit
    [InlineData("113/000/000", ClueSide.Right, 0, false)]
    [InlineData("100/300/200", ClueSide.Top, 0, true)]
    [InlineData("100/300/200", ClueSide.Bottom, 0, true)]
    public void A_clue_is_met_once_its_line_is_full_repeats_nothing_and_counts_right(
        string filling, ClueSide side, int index, bool met)
    {
        var board = Board(Tutorial);

        // In the two column cases the line is 1 3 2, which shows 2 from the top and, read as 2 3
        // 1, also 2 from the bottom; both clues are 2.
        Fill(board, filling);

        Assert.Equal(met, board.IsClueMet(side, index));
    }

    [Fact]
    public void A_repeat_is_found_in_a_line_that_is_not_full()
    {
        var board = Board(Twin);

        // The zeros repeat as well, but they are empty cells and must not count: row 0 fails
        // through its two 1s alone, and the empty row 1 has no repeat.
        Fill(board, "1010/0000/0000/0000");

        Assert.True(board.RowHasRepeat(0));
        Assert.False(board.ColumnHasRepeat(0));
        Assert.False(board.RowHasRepeat(1));
    }

    [Theory]
    [InlineData("12/12")]
    [InlineData("123/231")]
    [InlineData("1")]
    [InlineData("13/31")]
    public void A_solution_that_is_not_a_latin_square_is_refused(string rows)
    {
        // The cases fail in turn through repeated columns, too few rows, a size below 2, and a
        // digit above the size.
        Assert.Throws<ArgumentException>(() => Board(rows));
    }
}
