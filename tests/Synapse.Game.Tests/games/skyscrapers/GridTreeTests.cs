/*
 * Checks that the fast square generator finds the right Latin squares in a fixed order, picks one
 * by shuffling a copy, and refuses sizes or random sources it cannot work with. A GridTree is
 * built mostly for its side effect: the constructor fills static members, which the assertions and
 * PickSquare then read, so a build on the same thread has to come first. Small sizes are held
 * against squares written out by hand, all sizes against GridTreeReference fed the same seed.
 * Where the draws themselves matter, a DrawLog hands out scripted numbers and records the range
 * asked for each time.
 */
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

public class GridTreeTests
{
    private static string Joined(IEnumerable<string> rows) => string.Join("/", rows);

    [Fact]
    public void Permutations_come_in_heap_order()
    {
        var generator = new UniqueGridGenerator(3);
        generator.HeapPermutation(generator.GenerateListN(), 3, 3);

        Assert.Equal(["123", "213", "312", "132", "231", "321"], generator.m_permutations.Select(p => string.Concat(p)));
        // The build sorts rows into lists by first digit and keeps heap order inside a list: 123
        // and 132 stand first and fourth above, and both land in list 0.
        new GridTree(3, new SeededRandom(1));
        Assert.Equal(["123", "132"], GridTree.m_sortedPermutationsStr[0]);
    }

    [Theory]
    [InlineData(2, "12/21")]
    [InlineData(3, "123/231/312 132/213/321")]
    public void Small_sizes_give_their_squares_in_search_order(int size, string squares)
    {
        // With the first column fixed as 1, 2, 3, the top row can be 123 or 132, and either leaves
        // one way to finish, so size 3 has two squares.
        new GridTree(size, new SeededRandom(1));

        Assert.Equal(squares.Split(' '), GridTree.m_nodesStr.Select(node => Joined(node.m_grid)));
    }

    /// <summary>
    /// A square count of -1 is not compared, because from size 6 on it depends on which rows the
    /// random thinning keeps. The other counts are all Latin squares divided by the n! orders of
    /// their rows: 576 / 24 = 24 for size 4 and 161280 / 120 = 1344 for size 5.
    /// </summary>
    [Theory]
    // n!/n rows per list before thinning; 25 and 45 after
    [InlineData(2, 1, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 6, 24)]
    [InlineData(5, 24, 1344)]
    [InlineData(6, 25, -1)]
    [InlineData(7, 45, -1)]
    public void Every_square_found_is_latin_with_first_column_in_order(int size, int rowsPerList, int squares)
    {
        var tree = new GridTree(size, new SeededRandom(size));

        Assert.Equal(size, GridTree.m_sortedPermutationsStr.Count);
        Assert.All(GridTree.m_sortedPermutationsStr, list => Assert.Equal(rowsPerList, list.Count));
        for (var d = 0; d < size; d++)
            Assert.All(GridTree.m_sortedPermutationsStr[d], row => Assert.Equal((char)('1' + d), row[0]));
        // The unsorted list keeps all n! rows even where the sorted lists were thinned: 5040 for
        // size 7, against 7 x 45 = 315.
        Assert.Equal(Enumerable.Range(1, size).Aggregate(1, (f, k) => f * k), tree.m_permutationsStr.Count);
        if (squares >= 0) Assert.Equal(squares, GridTree.m_count);
        Assert.NotEmpty(GridTree.m_nodesStr);
        Assert.Equal(GridTree.m_nodesStr.Count, GridTree.m_count);
        Assert.Equal(GridTree.m_count, GridTree.m_nodesStr.Select(node => Joined(node.m_grid)).Distinct().Count());
        for (var k = 0; k < GridTree.m_nodesStr.Count; k++)
        {
            var node = GridTree.m_nodesStr[k];
            Assert.Equal(k, node.m_idx);
            Assert.Equal(size - 1, node.m_level);
            Assert.Equal(node.m_grid[size - 1], node.m_row);
            AssertLatin(node.m_grid, size);
            for (var r = 0; r < size; r++) Assert.Equal((char)('1' + r), node.m_grid[r][0]);
        }
    }

    public static TheoryData<int, int> SizesAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (var size = GridTree.MinSize; size <= GridTree.MaxSize; size++)
            foreach (var seed in new[] { 1, 7, 42, 2026 })
                data.Add(size, seed);
        return data;
    }

    /// <summary>The fast build and the plain one find the same squares in the same order, pick the same and draw the same.</summary>
    [Theory]
    [MemberData(nameof(SizesAndSeeds))]
    public void Builds_and_picks_like_the_plain_generator(int size, int seed)
    {
        // The two builds get separate logs with the same seed, because a build uses up draws and a
        // shared source would start the second one further along.
        var plainDraws = DrawLog.Seeded(seed);
        var plain = new GridTreeReference(size, plainDraws);
        var plainPick = plain.Pick();
        var fastDraws = DrawLog.Seeded(seed);

        new GridTree(size, fastDraws);
        var fastPick = GridTree.PickSquare(fastDraws);

        Assert.Equal(plain.m_sortedPermutationsStr, GridTree.m_sortedPermutationsStr);
        Assert.Equal(plain.m_nodesStr.Select(n => Joined(n.m_grid)), GridTree.m_nodesStr.Select(n => Joined(n.m_grid)));
        Assert.Equal(plain.m_nodesStr.Select(n => n.m_idx), GridTree.m_nodesStr.Select(n => n.m_idx));
        Assert.Equal(plain.m_count, GridTree.m_count);
        Assert.Equal(plainPick, fastPick);
        // Equal draws mean both asked for the same ranges in the same order, so the source is left
        // in the same state for whatever is drawn next.
        Assert.Equal(plainDraws.Draws, fastDraws.Draws);
    }

    [Fact]
    public void A_pick_shuffles_a_copy_of_the_drawn_square()
    {
        new GridTree(4, new SeededRandom(1));
        // Copied before the pick, so that the last assertion would notice if the stored rows had
        // been shuffled in place.
        var square = GridTree.m_nodesStr[5].m_grid.ToArray();
        // square 5; then the row shuffle swaps 0 with 3, keeps 1, swaps 2 with 3, and the last draw is forced
        var draws = new DrawLog(new SeededRandom(1), [5, 3, 1, 3, 3]);

        var solution = GridTree.PickSquare(draws);

        Assert.Equal([square[3], square[1], square[0], square[2]], solution);
        Assert.Equal([(0, 24), (0, 4), (1, 4), (2, 4), (3, 4)], draws.Draws.Select(d => (d.Min, d.Max)));
        Assert.Equal(square, GridTree.m_nodesStr[5].m_grid);
    }

    [Fact]
    public void A_second_build_replaces_the_first_on_its_thread_only()
    {
        new GridTree(7, new SeededRandom(3));
        var sevens = GridTree.m_nodesStr;
        var fromOtherThread = -1;

        var other = new Thread(() =>
        {
            new GridTree(2, new SeededRandom(3));
            fromOtherThread = GridTree.m_count;
        });
        other.Start();
        other.Join();

        Assert.Equal(1, fromOtherThread);
        Assert.Same(sevens, GridTree.m_nodesStr);
        // A smaller build after the 7 x 7 one has to count from 0 again, giving 2, and leave no
        // node of size 7 in the list.
        new GridTree(3, new SeededRandom(3));
        Assert.Equal(2, GridTree.m_count);
        Assert.All(GridTree.m_nodesStr, node => Assert.Equal(3, node.m_size));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void Sizes_outside_two_to_seven_are_refused(int size)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new GridTree(size, new SeededRandom(1)));

        Assert.Contains("2 to 7", error.Message);
    }

    /// <summary>
    /// Draws that thin the 6 x 6 lists so that no square can exist: every kept row has its second
    /// digit in {1, 2, 3}, yet a square's second column needs all six digits.
    /// </summary>
    private static List<int> ThinningWithoutSquare()
    {
        var generator = new UniqueGridGenerator(6);
        generator.HeapPermutation(generator.GenerateListN(), 6, 6);
        var script = new List<int>();
        for (var first = 1; first <= 6; first++)
        {
            var list = generator.m_permutations.Where(p => p[0] == first).ToList();
            // A list has 120 rows, 24 for each second digit, so 48 or 72 of them qualify and the
            // 25 places can be filled.
            var wanted = Enumerable.Range(0, list.Count).Where(k => list[k][1] <= 3).Take(25).ToList();
            var order = Enumerable.Range(0, list.Count).ToList();
            // Replays the generator's shuffle on plain indices. At step i the wanted row is looked
            // up where earlier swaps left it, and that position becomes the draw; places before i
            // hold other wanted rows, so it is i or later, as the shuffle's range demands. From
            // step 25 on, j = i swaps nothing but still uses up a draw.
            for (var i = 0; i < list.Count; i++)
            {
                var j = i < wanted.Count ? order.IndexOf(wanted[i]) : i;
                script.Add(j);
                (order[i], order[j]) = (order[j], order[i]);
            }
        }
        return script;
    }

    [Fact]
    public void A_thinning_without_a_square_is_drawn_again()
    {
        var script = ThinningWithoutSquare();
        var draws = new DrawLog(new SeededRandom(9), script);

        new GridTree(6, draws);

        // The second thinning drew from the seeded source as a fresh build on it would have.
        var fresh = new GridTreeReference(6, new SeededRandom(9));
        Assert.Equal(fresh.m_nodesStr.Select(n => Joined(n.m_grid)), GridTree.m_nodesStr.Select(n => Joined(n.m_grid)));
        // One script is 6 lists of 120 draws, 720 in all, so 1440 draws mean exactly two
        // thinnings.
        Assert.Equal(2 * script.Count, draws.Draws.Count);
    }

    [Fact]
    public void A_source_that_never_allows_a_square_is_reported()
    {
        var script = ThinningWithoutSquare();
        var draws = new DrawLog(new SeededRandom(9), Enumerable.Repeat(script, GridTree.MaxThinnings).SelectMany(s => s));

        var error = Assert.Throws<InvalidOperationException>(() => new GridTree(6, draws));

        Assert.Contains("No 6 x 6 square", error.Message);
        // The count shows that the build gives up after the last allowed thinning and draws
        // nothing beyond the script.
        Assert.Equal(GridTree.MaxThinnings * script.Count, draws.Draws.Count);
    }

    [Fact]
    public void Shuffle_draws_from_each_index_to_the_end()
    {
        var draws = new DrawLog(new SeededRandom(1), [2, 1, 2]);

        // Draw 2 swaps 10 with 30, then 1 and 2 leave 20 and 10 in place. The last index has a
        // single choice but is drawn all the same.
        var list = GridTree.ShuffleList(new List<int> { 10, 20, 30 }, draws);

        Assert.Equal([30, 20, 10], list);
        Assert.Equal([(0, 3), (1, 3), (2, 3)], draws.Draws.Select(d => (d.Min, d.Max)));
    }

    private static void AssertLatin(IReadOnlyList<string> grid, int size)
    {
        Assert.Equal(size, grid.Count);
        var digits = string.Concat(Enumerable.Range(1, size));
        // A sorted line that equals the digits 1 to size holds each of them exactly once.
        foreach (var row in grid) Assert.Equal(digits, string.Concat(row.Order()));
        for (var c = 0; c < size; c++) Assert.Equal(digits, string.Concat(grid.Select(row => row[c]).Order()));
    }
}
