using Synapse.Engine;
using Synapse.Game.Games.Ships;

namespace Synapse.Game.Tests.Games.Ships;

public class ShipsCheckTests
{
    /// <summary>Two horizontal pairs: rows need 2, 0, 2, 0 and every column 1; the fleet is two ships of 2.</summary>
    private static ShipsBoard TwoPairs() => ShipsBoard.FromRows("##..", "....", "..##", "....");

    private static ShipsMarking Marked(int n, string rows)
    {
        var marking = new ShipsMarking(n);
        var cells = rows.Replace(" ", "");
        for (var i = 0; i < cells.Length; i++)
            if (cells[i] == '#') marking.Tap(i / n, i % n);
        return marking;
    }

    [Theory]
    [InlineData("##.. .... ..## ....", true)]
    // another place for the same two pairs
    [InlineData("..## .... ##.. ....", true)]
    // the clues' counts with four singles: not the fleet
    [InlineData("#.#. .... .#.# ....", false)]
    [InlineData("##.. .... .##. ....", false)]
    [InlineData("##.. .... ..#. ....", false)]
    [InlineData(".... .... .... ....", false)]
    public void A_marking_is_judged_by_its_counts_and_its_ships(string rows, bool solved) =>
        Assert.Equal(solved, Marked(4, rows).CheckBoard(TwoPairs()));

    /// <summary>
    /// On generated boards, every marking that meets the clues, tapped in a random order with some
    /// crossings on the way, is accepted exactly when its straight ships make up the fleet; so
    /// another fleet than the generated one wins, and ships meeting at an angle never do.
    /// </summary>
    [Theory]
    [InlineData(3, 300)]
    [InlineData(4, 200)]
    [InlineData(5, 20)]
    public void Any_marking_with_the_clues_and_the_fleet_wins(int n, int boards)
    {
        var random = new SeededRandom(100 + n);
        int alternatives = 0, wrongFleets = 0, angles = 0;
        for (var seed = 0; seed < boards; seed++)
        {
            var board = ShipsBoard.Generate(n, new SeededRandom(seed));
            var solution = ShipsOracle.Solution(board);
            foreach (var marks in ShipsOracle.MarkingsMeetingClues(board))
            {
                var marking = TapInRandomOrder(n, marks, random);
                var expected = ShipsOracle.Solves(board, marks);
                Assert.True(expected == marking.CheckBoard(board), $"seed {seed}: {ShipsOracle.Draw(marking)} should be {(expected ? "" : "not ")}solved");
                var isSolution = ShipsOracle.Fleet(marks) is not null && marks.Cast<bool>().SequenceEqual(solution.Cast<bool>());
                if (expected && !isSolution) alternatives++;
                if (!expected && ShipsOracle.Fleet(marks) is null) angles++;
                else if (!expected) wrongFleets++;
            }
        }
        Assert.True(alternatives > 0 && wrongFleets > 0 && angles > 0, $"{alternatives} alternatives, {wrongFleets} wrong fleets, {angles} angles");
    }

    private static ShipsMarking TapInRandomOrder(int n, bool[,] marks, IRandomSource random)
    {
        var marking = new ShipsMarking(n);
        var order = Enumerable.Range(0, n * n).Where(i => marks[i / n, i % n]).ToList();
        for (var i = 0; i < order.Count; i++)
        {
            var j = random.Range(i, order.Count);
            (order[i], order[j]) = (order[j], order[i]);
        }
        foreach (var i in order)
        {
            // Now and then a detour: marked, crossed and cleared before the mark that stays.
            if (random.Range(0, 4) == 0)
            {
                marking.Tap(i / n, i % n);
                marking.Tap(i / n, i % n);
                marking.Tap(i / n, i % n);
            }
            marking.Tap(i / n, i % n);
        }
        return marking;
    }

    [Theory]
    [InlineData("", "Under Met Under Met", "Under Under Under Under")]
    [InlineData("0,0 0,1", "Met Met Under Met", "Met Met Under Under")]
    [InlineData("0,0 0,1 0,2", "Over Met Under Met", "Met Met Met Under")]
    [InlineData("0,0 1,0", "Under Over Under Met", "Over Under Under Under")]
    public void Clues_show_whether_their_count_is_under_met_or_over(string taps, string rows, string cols)
    {
        var board = TwoPairs();
        var marking = ShipsOracle.Tapped(4, taps);

        Assert.Equal(rows, string.Join(" ", Enumerable.Range(0, 4).Select(i => marking.RowState(board, i))));
        Assert.Equal(cols, string.Join(" ", Enumerable.Range(0, 4).Select(i => marking.ColState(board, i))));
    }

    [Theory]
    [InlineData("", "0 / 1 Under", "0 / 2 Under")]
    [InlineData("0,0", "1 / 1 Met", "0 / 2 Under")]
    [InlineData("0,0 2,2", "2 / 1 Over", "0 / 2 Under")]
    [InlineData("0,0 0,1 2,2", "1 / 1 Met", "1 / 2 Under")]
    [InlineData("0,0 0,1 3,0 3,1 1,3 2,3", "0 / 1 Under", "3 / 2 Over")]
    // a three-cell ship is not in the fleet and shows nowhere
    [InlineData("0,0 0,1 0,2", "0 / 1 Under", "0 / 2 Under")]
    public void The_legend_counts_the_players_ships_of_each_length(string taps, string singles, string pairs)
    {
        var board = ShipsBoard.FromRows("##..", "....", "..##", "#...");
        var marking = ShipsOracle.Tapped(4, taps);

        Assert.Equal([1, 2], board.m_shipSizesDict.Keys);
        Assert.Equal(singles, Shown(marking.LegendCount(board, 1)));
        Assert.Equal(pairs, Shown(marking.LegendCount(board, 2)));

        static string Shown((string Text, CountState State) count) => count.Text + " " + count.State;
    }

    [Fact]
    public void Showing_the_solution_over_a_half_marked_board_marks_it_exactly()
    {
        var board = ShipsBoard.FromRows("###.", "....", "#..#", "...#");
        // Marks where the solution has water, a pair cut out of its ship, a crossed ship cell.
        var marking = new ShipsMarking(4);
        foreach (var (r, c) in new[] { (0, 0), (0, 1), (1, 1), (1, 2), (2, 0), (2, 0), (3, 3), (0, 3) }) marking.Tap(r, c);

        marking.ColorFields(board);

        Assert.Equal("<->. .... o..^ ...v", ShipsOracle.Draw(marking));
        Assert.Equal(board.m_rowSums, marking.m_rowPlayerSums);
        Assert.Equal(board.m_colSums, marking.m_colPlayerSums);
        Assert.Equal(board.m_shipSizesDict, marking.m_playerShipSizes);
        Assert.True(marking.CheckBoard(board));
    }

    [Fact]
    public void Marking_a_ship_cell_as_ship_again_counts_it_once()
    {
        var marking = new ShipsMarking(3);
        marking.Tap(1, 1);

        marking.SelectBox(marking.Cell(1, 1));

        Assert.Equal([0, 1, 0], marking.m_rowPlayerSums);
        Assert.Equal([0, 1, 0], marking.m_colPlayerSums);
        Assert.Equal(MarkedCell.ShipMark, marking.Cell(1, 1).m_state);
    }

    [Fact]
    public void Clearing_the_board_empties_every_cell_and_count()
    {
        var board = TwoPairs();
        var marking = Marked(4, "##.. .... ..## ....");
        marking.Tap(1, 1);
        marking.Tap(1, 1);

        marking.DeselectFields();

        Assert.Equal(".... .... .... ....", ShipsOracle.Draw(marking));
        Assert.All(marking.m_rowPlayerSums.Concat(marking.m_colPlayerSums), sum => Assert.Equal(0, sum));
        Assert.Equal("0 / 2", marking.LegendCount(board, 2).Text);
        // A cleared cell starts its cycle again: the next tap marks it as ship.
        marking.Tap(0, 0);
        Assert.Equal(MarkedCell.ShipMark, marking.Cell(0, 0).m_state);
    }
}
