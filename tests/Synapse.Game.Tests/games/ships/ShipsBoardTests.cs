/*
 * Checks the fleets ShipsBoard.Generate lays out, in two ways. Seeded boards are searched for
 * broken rules by rebuilding ships, sizes and sums from the cell ids, where 0 is water and a
 * positive id is a ship. Scripted draws pin exact boards, so a change in the number, order or
 * range of the draws fails those tests even if the new fleets are valid. ShipsOracle gives a
 * second count of the fleet that uses only which cells are ships, not their ids.
 */
using Synapse.Engine;
using Synapse.Game.Games.Ships;

namespace Synapse.Game.Tests.Games.Ships;

public class ShipsBoardTests
{
    public static TheoryData<int> Sizes => new() { 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Over_many_seeds_every_fleet_is_straight_apart_and_counted(int n)
    {
        for (var seed = 0; seed < 400; seed++)
        {
            var board = ShipsBoard.Generate(n, new SeededRandom(seed));
            var cells = new Dictionary<int, List<(int R, int C)>>();
            for (var r = 0; r < n; r++)
            {
                for (var c = 0; c < n; c++)
                {
                    var id = board.m_shipGrid[r][c].id;
                    Assert.True(id >= 0, $"seed {seed}: a reserved cell left at ({r}, {c})");
                    if (id == 0) continue;
                    if (!cells.TryGetValue(id, out var list)) cells[id] = list = new();
                    list.Add((r, c));
                    // Neighbours along an edge are water or the same ship.
                    if (r + 1 < n) Assert.True(board.m_shipGrid[r + 1][c].id is 0 || board.m_shipGrid[r + 1][c].id == id, $"seed {seed}: ships meet below ({r}, {c})");
                    // Looking only down and right is enough: a pair of edge neighbours is met
                    // once, from its upper or left cell.
                    if (c + 1 < n) Assert.True(board.m_shipGrid[r][c + 1].id is 0 || board.m_shipGrid[r][c + 1].id == id, $"seed {seed}: ships meet right of ({r}, {c})");
                }
            }
            Assert.NotEmpty(cells);
            foreach (var (id, list) in cells)
            {
                // One unbroken horizontal or vertical run (cells come in row-major order).
                var horizontal = list.All(p => p.R == list[0].R) && list.Select((p, i) => p.C - i).Distinct().Count() == 1;
                // Rows 1, 2, 3 less their positions 0, 1, 2 give 1, 1, 1, a single value, so the
                // run is unbroken. Rows 0 and 2 give 0 and 1, which reveals the gap. A single cell
                // passes both ways.
                var vertical = list.All(p => p.C == list[0].C) && list.Select((p, i) => p.R - i).Distinct().Count() == 1;
                Assert.True(horizontal || vertical, $"seed {seed}: ship {id} is not one straight run");
                // Ids start at 1 and index the size list from 0.
                Assert.Equal(list.Count, board.m_shipSizes[id - 1]);
            }
            // A ship that lost its cells has no entry in cells, so the loop above passes it by.
            // This total fails if such a ship still has a size.
            Assert.Equal(cells.Values.Sum(l => l.Count), board.m_shipSizes.Sum());
            Assert.Equal(ShipsOracle.Fleet(ShipsOracle.Solution(board)), board.m_shipSizesDict);
            for (var i = 0; i < n; i++)
            {
                Assert.Equal(Enumerable.Range(0, n).Count(c => board.IsShip(i, c)), board.m_rowSums[i]);
                Assert.Equal(Enumerable.Range(0, n).Count(r => board.IsShip(r, i)), board.m_colSums[i]);
            }
        }
    }

    [Fact]
    public void Seeds_reach_the_shapes_the_rules_allow()
    {
        // Ships meeting at a corner, a full-length ship, and a ship whose only cells were taken back.
        bool corner = false, fullLength = false, emptiedShip = false;
        // The 2000 seeds are only a ceiling; the search stops once the three shapes have turned
        // up.
        for (var seed = 0; seed < 2000 && !(corner && fullLength && emptiedShip); seed++)
        {
            var board = ShipsBoard.Generate(4, new SeededRandom(seed));
            var g = board.m_shipGrid;
            // Looks at both diagonals of each 2 x 2 block for two different ships.
            for (var r = 0; r + 1 < 4; r++)
                for (var c = 0; c + 1 < 4; c++)
                    corner |= g[r][c].id > 0 && g[r + 1][c + 1].id > 0 && g[r][c].id != g[r + 1][c + 1].id
                        || g[r][c + 1].id > 0 && g[r + 1][c].id > 0 && g[r][c + 1].id != g[r + 1][c].id;
            fullLength |= board.m_shipSizesDict.ContainsKey(4);
            emptiedShip |= board.m_shipSizes.Contains(0);
            Assert.DoesNotContain(0, board.m_shipSizesDict.Keys);
        }
        Assert.True(corner);
        Assert.True(fullLength);
        Assert.True(emptiedShip);
    }

    [Fact]
    public void With_every_draw_at_seven_or_more_the_last_cell_alone_is_a_ship()
    {
        // Nine free cells draw for a part; the last takes one anyway and draws its orientation.
        var draws = new ScriptedDraws([.. Enumerable.Repeat(9, 8), 7, 0]);

        var board = ShipsBoard.Generate(3, draws);

        Assert.Equal(0, draws.Left);
        Assert.Equal([(0, 10), .. Enumerable.Repeat((0, 10), 8), (0, 2)], draws.m_asked);
        Assert.Equal([1], board.m_shipSizes);
        Assert.True(board.IsShip(2, 2));
        Assert.Equal([0, 0, 1], board.m_rowSums);
        Assert.Equal([0, 0, 1], board.m_colSums);
        Assert.Equal(new SortedDictionary<int, int> { [1] = 1 }, board.m_shipSizesDict);
    }

    /// <summary>
    /// A ship that loses its cells keeps its place in the sizes with 0, and the others are not
    /// renumbered: in the third case ship 1 is empty and the row still reads 222. The fleet leaves
    /// the empty ship out.
    /// </summary>
    [Theory]
    // Row 0 grows to the right; row 1 lies under horizontal parts and is never drawn for.
    [InlineData(new[] { 0, 0, 0, 1, 0, 0, 9, 9, 9, 1 }, "111 000 002", new[] { 3, 1 }, "1:1 3:1")]
    // A vertical single at (0, 1) and a horizontal one at (1, 0) meet at (1, 1); on 1 the left one gives up its cell.
    [InlineData(new[] { 9, 0, 1, 0, 0, 0, 0, 1, 0, 0 }, "010 010 010", new[] { 3, 0 }, "3:1")]
    // On 0 the cell goes to the left ship and the ship above loses both cells.
    [InlineData(new[] { 9, 0, 1, 0, 0, 0, 0, 0, 0, 1 }, "000 222 000", new[] { 0, 3 }, "3:1")]
    public void The_draws_replay_one_fleet(int[] draws, string ids, int[] sizes, string fleet)
    {
        var script = new ScriptedDraws(draws);

        var board = ShipsBoard.Generate(3, script);

        // Leftover draws fail here, while one draw too many throws inside the script, so the count
        // has to match exactly.
        Assert.Equal(0, script.Left);
        Assert.Equal(ids, string.Join(" ", board.m_shipGrid.Select(row => string.Concat(row.Select(s => s.id)))));
        Assert.Equal(sizes, board.m_shipSizes);
        Assert.Equal(fleet, string.Join(" ", board.m_shipSizesDict.Select(p => p.Key + ":" + p.Value)));
    }

    [Fact]
    public void The_log_shows_each_row_with_orientation_and_id()
    {
        var board = ShipsBoard.Generate(3, new ScriptedDraws(9, 0, 1, 0, 0, 0, 0, 1, 0, 0));

        // The draws are those of the second replayed fleet, a vertical ship in the middle column.
        // Water cells print an orientation mark too, here "-".
        Assert.Equal(["-0\t|1\t-0\t", "-0\t|1\t-0\t", "-0\t|1\t-0\t"], board.PrintGrid());
    }

    [Fact]
    public void The_same_seed_gives_the_same_fleet()
    {
        static string Ids(int seed) => string.Join(" ", ShipsBoard.Generate(6, new SeededRandom(seed)).m_shipGrid.Select(row => string.Concat(row.Select(s => s.id))));

        Assert.Equal(Ids(11), Ids(11));
        // Holds for this pair of seeds; two seeds may in principle give the same fleet.
        Assert.NotEqual(Ids(11), Ids(12));
    }

    /// <summary>
    /// The nearest sizes on either side of the range, whose accepted values are covered by Sizes.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Sizes_outside_three_to_six_are_refused(int n) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ShipsBoard.Generate(n, new SeededRandom(1)));
}
