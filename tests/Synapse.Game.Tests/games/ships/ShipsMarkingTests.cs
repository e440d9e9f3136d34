using Synapse.Engine;
using Synapse.Game.Games.Ships;

namespace Synapse.Game.Tests.Games.Ships;

public class ShipsMarkingTests
{
    private static ShipsMarking Tapped(int n, string taps) => ShipsOracle.Tapped(n, taps);

    [Theory]
    // right, left, middle: the ends form round the middle
    [InlineData("0,2 0,0 0,1", "<-> ... ...")]
    [InlineData("2,1 0,1 1,1", ".^. .|. .v.")]
    // crossing the middle of three leaves two singles
    [InlineData("0,0 0,1 0,2 0,1", "oxo ... ...")]
    [InlineData("0,0 1,0 2,0 1,0", "o.. x.. o..")]
    // clearing the cross keeps the singles apart; marking the cell again joins them
    [InlineData("0,0 0,1 0,2 0,1 0,1", "o.o ... ...")]
    [InlineData("0,0 0,1 0,2 0,1 0,1 0,1", "<-> ... ...")]
    // a mark beside a vertical ship stays single
    [InlineData("0,0 1,0 0,1", "^o. v.. ...")]
    [InlineData("0,1 1,1 1,0", ".^. ov. ...")]
    // a mark touching marks both beside and above stays single
    [InlineData("0,0 1,1 0,1", "<>. .o. ...")]
    // crossing a vertical pair's lower cell frees a single, which joins the single on its right
    [InlineData("0,0 1,0 0,1 1,0", "<>. x.. ...")]
    // filling the gap between two vertical ships makes one
    [InlineData("0,1 2,1 1,1", ".^. .|. .v.")]
    public void Marks_take_the_shape_of_their_ship(string taps, string drawn) =>
        Assert.Equal(drawn, ShipsOracle.Draw(Tapped(3, taps)));

    [Theory]
    // crossing the second of four leaves a single on the left and a pair on the right
    [InlineData("0,0 0,1 0,2 0,3 0,1", "ox<>. ..... ..... ..... .....")]
    [InlineData("0,0 0,1 0,2 0,3 0,4 0,2", "<>x<> ..... ..... ..... .....")]
    [InlineData("0,0 1,0 2,0 3,0 4,0 1,0", "o.... x.... ^.... |.... v....")]
    [InlineData("0,4 0,3 0,1 0,0 0,2", "<---> ..... ..... ..... .....")]
    [InlineData("0,0 2,0 4,0 1,0 3,0", "^.... |.... |.... |.... v....")]
    // the end of a full-width ship crossed and marked again
    [InlineData("4,0 4,1 4,2 4,3 4,4 4,4 4,4 4,4", "..... ..... ..... ..... <--->")]
    public void Long_ships_split_and_join(string taps, string drawn) =>
        Assert.Equal(drawn, ShipsOracle.Draw(Tapped(5, taps)));

    [Theory]
    // a single beside a vertical pair: the two cells side by side are marked, the pair's lower cell is not
    [InlineData("0,0 1,0 0,1", "^o. v.. ...", "##. ... ...")]
    // touching at a corner only is allowed
    [InlineData("0,0 1,1", "o.. .o. ...", "... ... ...")]
    // one straight ship touches nothing
    [InlineData("0,0 0,1 0,2", "<-> ... ...", "... ... ...")]
    // an L of three: the pair's end and the single below it
    [InlineData("0,0 1,1 0,1", "<>. .o. ...", ".#. .#. ...")]
    public void Ships_touching_side_by_side_are_marked(string taps, string drawn, string touching)
    {
        var marking = Tapped(3, taps);

        var shown = string.Join(" ", Enumerable.Range(0, 3).Select(r =>
            new string(Enumerable.Range(0, 3).Select(c => marking.IsTouching(r, c) ? '#' : '.').ToArray())));

        Assert.Equal(drawn, ShipsOracle.Draw(marking));
        Assert.Equal(touching, shown);
    }

    [Theory]
    // column 2's count of 1 is met: the rest of it is water
    [InlineData("#.#/#../...", "m0,2", true, "..o ..x ..x")]
    // the pair meets row 1 and column 0; with its lower end closed its side fills too
    [InlineData("#.#/#../...", "m0,0 m1,0", true, "^x. vxx x..")]
    // an automatic water cell the player empties stays empty
    [InlineData("#.#/#../...", "m0,2 m1,2", true, "..o ... ..x")]
    [InlineData("#.#/#../...", "m0,0 m1,0", false, "^.. v.. ...")]
    // no count met: water on the second end finishes the ship, and both its sides fill
    [InlineData(".#.#/.#.#/..../....", "m2,1 m2,2 w2,0", true, ".... .... x<>. ....")]
    [InlineData(".#.#/.#.#/..../....", "m2,1 m2,2 w2,0 w2,3", true, ".... .xx. x<>x .xx.")]
    // a ship touching another is not finished
    [InlineData(".#.#/.#.#/..../....", "m2,1 m2,2 m1,2 w2,0 w2,3", true, ".... ..o. x<>x ....")]
    public void Water_comes_by_itself_beside_finished_ships_and_on_lines_whose_count_is_met(string fleet, string moves, bool autoWater, string drawn)
    {
        var board = ShipsBoard.FromRows(fleet.Split('/'));
        var marking = new ShipsMarking(board.m_gridSize);
        marking.UseAutoWater(board, autoWater);

        foreach (var move in moves.Split(' '))
        {
            var (r, c) = (move[1] - '0', move[3] - '0');
            marking.Apply(move[0] == 'm' ? ShipsMove.Mark(r, c) : ShipsMove.Water(r, c));
        }

        Assert.Equal(drawn, ShipsOracle.Draw(marking));
    }

    [Fact]
    public void A_ship_touching_another_is_not_counted_in_the_legend()
    {
        // A single mark beside a vertical pair: neither is a ship of the fleet yet.
        var board = ShipsBoard.FromRows("#..", "#..", "...");
        var marking = Tapped(3, "0,0 1,0 0,1");

        Assert.Equal(("0 / 1", CountState.Under), marking.LegendCount(board, 2));
        Assert.Empty(marking.m_playerShipSizes);
    }

    [Fact]
    public void Three_taps_bring_a_cell_and_its_counts_back()
    {
        var marking = Tapped(4, "1,2");
        Assert.Equal((1, 1), (marking.m_rowPlayerSums[1], marking.m_colPlayerSums[2]));

        marking.Tap(1, 2);
        Assert.Equal(MarkedCell.Crossed, marking.Cell(1, 2).m_state);
        Assert.Equal((0, 0), (marking.m_rowPlayerSums[1], marking.m_colPlayerSums[2]));

        marking.Tap(1, 2);
        Assert.Equal(MarkedCell.Empty, marking.Cell(1, 2).m_state);
        Assert.All(marking.m_rowPlayerSums.Concat(marking.m_colPlayerSums), sum => Assert.Equal(0, sum));
    }

    [Fact]
    public void Every_shape_carries_its_whole_row_of_the_table()
    {
        var marking = Tapped(3, "0,0 1,0 2,0 0,2 0,1");

        Assert.Equal((PieceShape.TopEnd, PieceImage.End, -90, 1), Look(marking.Cell(0, 0)));
        Assert.Equal((PieceShape.VerticalMiddle, PieceImage.Middle, 90, 1), Look(marking.Cell(1, 0)));
        Assert.Equal((PieceShape.BottomEnd, PieceImage.End, 90, 1), Look(marking.Cell(2, 0)));
        Assert.Equal((PieceShape.LeftEnd, PieceImage.End, -180, 0), Look(marking.Cell(0, 1)));
        Assert.Equal((PieceShape.RightEnd, PieceImage.End, 0, 0), Look(marking.Cell(0, 2)));

        static (PieceShape, PieceImage, int, int) Look(MarkedCell cell) => (cell.m_shape, cell.Image, cell.m_currentRotation, cell.m_isVertical);
    }

    /// <summary>
    /// Random tap sequences on every size: no tap fails, every drawn ship runs from its top or left
    /// end through middles of its own direction to its other end, and wherever the marks are straight
    /// ships the legend counts exactly the ships the marks make, and no mark shows touching; marks
    /// meeting at an angle always show it.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Random_taps_keep_every_drawn_ship_whole(int n)
    {
        var random = new SeededRandom(n);
        var straight = 0;
        for (var sequence = 0; sequence < 400; sequence++)
        {
            var marking = new ShipsMarking(n);
            var taps = random.Range(1, 4 * n * n);
            for (var t = 0; t < taps; t++)
            {
                // Taps cluster in a band so ships form, split and meet often.
                var r = random.Range(0, n);
                var c = random.Range(0, Math.Min(n, 3 + random.Range(0, n)));
                marking.Tap(r, c);
                AssertShipsWhole(marking, sequence);
                var touching = Enumerable.Range(0, n * n).Any(i => marking.IsTouching(i / n, i % n));
                if (ShipsOracle.Fleet(ShipsOracle.Marks(marking)) is { } fleet)
                {
                    straight++;
                    Assert.Equal(fleet, marking.m_playerShipSizes);
                    Assert.False(touching, $"sequence {sequence}: straight ships shown touching: {ShipsOracle.Draw(marking)}");
                }
                else Assert.True(touching, $"sequence {sequence}: ships at an angle not shown touching: {ShipsOracle.Draw(marking)}");
            }
        }
        Assert.True(straight > 1000);
    }

    [Fact]
    public void A_snapshot_puts_back_the_marking_its_shapes_and_its_counts()
    {
        var random = new SeededRandom(9);
        for (var sequence = 0; sequence < 200; sequence++)
        {
            var marking = new ShipsMarking(5);
            void TapSome()
            {
                for (var t = random.Range(0, 30); t > 0; t--)
                {
                    var move = random.Range(0, 4) == 0 ? ShipsMove.Water(random.Range(0, 5), random.Range(0, 5)) : ShipsMove.Mark(random.Range(0, 5), random.Range(0, 5));
                    marking.Apply(move);
                }
            }
            TapSome();
            var (drawn, rows, cols, fleet) = (ShipsOracle.Draw(marking), marking.m_rowPlayerSums.ToArray(), marking.m_colPlayerSums.ToArray(), marking.m_playerShipSizes.ToArray());
            var snapshot = marking.Snapshot();
            TapSome();

            marking.Apply(ShipsMove.Restore(snapshot));

            Assert.Equal(drawn, ShipsOracle.Draw(marking));
            Assert.Equal(rows, marking.m_rowPlayerSums);
            Assert.Equal(cols, marking.m_colPlayerSums);
            Assert.Equal(fleet, marking.m_playerShipSizes.ToArray());
        }
    }

    private static void AssertShipsWhole(ShipsMarking marking, int sequence)
    {
        var n = marking.m_gridSize;
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var cell = marking.Cell(r, c);
                if (!cell.m_isShip) continue;
                var (dr, dc, middle) = cell.m_shape switch
                {
                    PieceShape.TopEnd => (1, 0, PieceShape.VerticalMiddle),
                    PieceShape.LeftEnd => (0, 1, PieceShape.HorizontalMiddle),
                    _ => (0, 0, PieceShape.Single),
                };
                if (dr + dc == 0) continue;
                var closing = dr == 1 ? PieceShape.BottomEnd : PieceShape.RightEnd;
                var (i, j) = (r + dr, c + dc);
                while (i < n && j < n && marking.Cell(i, j) is { m_isShip: true } next && next.m_shape == middle) (i, j) = (i + dr, j + dc);
                Assert.True(i < n && j < n && marking.Cell(i, j) is { m_isShip: true } end && end.m_shape == closing,
                    $"sequence {sequence}: the ship from ({r}, {c}) does not close: {ShipsOracle.Draw(marking)}");
            }
        }
    }
}
