using System.Collections.ObjectModel;
using Synapse.Engine;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// The Latin-square generator that Skyscrapers and Neighbours build a board on. For a size n it finds
/// every square whose first column reads 1, 2, …, n, taking row r from the permutations that begin
/// with digit r + 1; for n = 6 and 7 each of those candidate lists is first thinned to a random 25 or
/// 45 rows, which also puts them in random order. A board then takes one square and shuffles its rows
/// (<see cref="PickSquare"/>).
///
/// The result is read from the static <see cref="m_nodesStr"/> right after construction; a second
/// build replaces the first one's result. It is kept per thread, so builds on different threads (the
/// game has one, tests run several) never see each other's squares.
///
/// Speed: what needs no draw is worked out once per size (the permutations, their row strings and bit
/// masks, and for n ≤ 5 the whole result, since nothing there is random). A build of n = 6 or 7 makes
/// exactly the draws of a plain build in the same order: for each candidate list a full shuffle of its
/// indices, the last step included, whose first 25 or 45 entries are kept.
/// </summary>
public sealed class GridTree
{
    public const int MinSize = 2;
    public const int MaxSize = 7;
    /// <summary>From this size on the candidate lists are thinned.</summary>
    public const int ThinnedFromSize = 6;

    /// <summary>
    /// Builds of n = 6 or 7 tried before giving up on finding a square. A thinning without a square was
    /// never seen in 20,000 seeded builds of each size (they found 35 to 163 squares for n = 6, 17 to 88
    /// for n = 7), so only a source that repeats the same draws gets this far.
    /// </summary>
    public const int MaxThinnings = 32;

    [ThreadStatic] private static BuildResult? t_result;

    public readonly int m_sizeTooBigForAllPermutations = ThinnedFromSize;
    /// <summary>How many rows each candidate list keeps for n = 6 (entry 0) and n = 7 (entry 1).</summary>
    public static readonly IReadOnlyList<int> m_permutationsToBeLeft = Array.AsReadOnly(new[] { 25, 45 });
    public readonly int m_size;
    /// <summary>All n! permutations as row strings, in generation order.</summary>
    public readonly IReadOnlyList<string> m_permutationsStr;

    /// <summary>The squares of the latest build on this thread, in the order found.</summary>
    public static IReadOnlyList<GridTreeNodeString> m_nodesStr => t_result?.Squares ?? [];

    /// <summary>The latest build's candidate rows: entry d − 1 holds the rows that row d − 1 is taken from.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> m_sortedPermutationsStr => t_result?.Candidates ?? [];

    /// <summary>How many squares the latest build numbered.</summary>
    public static int m_count => m_nodesStr.Count;

    public GridTree(int size, IRandomSource random)
    {
        if (size is < MinSize or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), size,
                $"A Latin-square board is {MinSize} to {MaxSize} cells wide.");
        m_size = size;
        var tables = SizeTables.For(size);
        m_permutationsStr = tables.Rows;
        t_result = null;
        t_result = tables.Complete ?? BuildThinned(tables, random);
    }

    /// <summary>
    /// Takes a random square of the latest build and shuffles its rows: one draw in [0, count) for the
    /// square, then the row shuffle. Columns and digits stay as they are. Returns a fresh copy.
    /// </summary>
    public static List<string> PickSquare(IRandomSource random)
    {
        var squares = m_nodesStr;
        if (squares.Count == 0) throw new InvalidOperationException("No square has been built on this thread.");
        var solution = new List<string>(squares[random.Range(0, squares.Count)].m_grid);
        ShuffleList(solution, random);
        return solution;
    }

    /// <summary>For i from 0 to count − 1 swaps entry i with entry j, j drawn in [i, count). Shuffles in place.</summary>
    public static IList<T> ShuffleList<T>(IList<T> list, IRandomSource random)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    private BuildResult BuildThinned(SizeTables tables, IRandomSource random)
    {
        var keep = m_permutationsToBeLeft[m_size - m_sizeTooBigForAllPermutations];
        var order = new int[tables.ByFirstDigit[0].Length];
        for (var attempt = 0; attempt < MaxThinnings; attempt++)
        {
            var rows = new IReadOnlyList<string>[m_size];
            var masks = new ulong[m_size][];
            for (var p = 0; p < m_size; p++)
            {
                RemoveRandomPermutations(order, keep, random);
                var list = tables.ByFirstDigit[p];
                var kept = new string[keep];
                masks[p] = new ulong[keep];
                for (var t = 0; t < keep; t++)
                {
                    kept[t] = tables.Rows[list[order[t]]];
                    masks[p][t] = tables.Masks[list[order[t]]];
                }
                rows[p] = Array.AsReadOnly(kept);
            }
            var squares = LatinSquareSearch.Run(rows, masks);
            if (squares.Count > 0) return new BuildResult(squares.AsReadOnly(), Array.AsReadOnly(rows));
        }
        throw new InvalidOperationException(
            $"No {m_size} x {m_size} square after {MaxThinnings} thinnings; the random source repeats itself.");
    }

    /// <summary>
    /// Shuffles the index list 0 … count − 1 of a candidate list into <paramref name="order"/>; its first
    /// <paramref name="keep"/> entries are the rows kept, in that order. Every draw of the shuffle is made,
    /// but swaps past <paramref name="keep"/> are skipped: they only move entries that are not kept.
    /// </summary>
    private static void RemoveRandomPermutations(int[] order, int keep, IRandomSource random)
    {
        for (var i = 0; i < order.Length; i++) order[i] = i;
        for (var i = 0; i < order.Length; i++)
        {
            var j = random.Range(i, order.Length);
            if (i < keep) (order[i], order[j]) = (order[j], order[i]);
        }
    }

    private sealed record BuildResult(
        ReadOnlyCollection<GridTreeNodeString> Squares, ReadOnlyCollection<IReadOnlyList<string>> Candidates);

    /// <summary>What a size needs that does not depend on a draw, worked out once per size.</summary>
    private sealed class SizeTables
    {
        private static readonly Lazy<SizeTables>[] s_bySize = Enumerable.Range(0, MaxSize + 1)
            .Select(n => new Lazy<SizeTables>(() => new SizeTables(n))).ToArray();

        /// <summary>All permutations as row strings, in generation order.</summary>
        public readonly ReadOnlyCollection<string> Rows;
        /// <summary>Each permutation as the set of its (column, digit) pairs: bit column · n + digit − 1.</summary>
        public readonly ulong[] Masks;
        /// <summary>Entry d − 1: the indices of the permutations that begin with digit d, in generation order.</summary>
        public readonly int[][] ByFirstDigit;
        /// <summary>For the sizes below the thinning, the one result every build has.</summary>
        public readonly BuildResult? Complete;

        public static SizeTables For(int size) => s_bySize[size].Value;

        private SizeTables(int n)
        {
            var generator = new UniqueGridGenerator(n);
            generator.HeapPermutation(generator.GenerateListN(), n, n);
            var count = generator.m_permutations.Count;
            var rows = new string[count];
            Masks = new ulong[count];
            var byFirst = new List<int>[n];
            for (var d = 0; d < n; d++) byFirst[d] = new List<int>();
            for (var k = 0; k < count; k++)
            {
                var permutation = generator.m_permutations[k];
                rows[k] = string.Concat(permutation);
                for (var c = 0; c < n; c++) Masks[k] |= 1UL << (c * n + permutation[c] - 1);
                byFirst[permutation[0] - 1].Add(k);
            }
            Rows = Array.AsReadOnly(rows);
            ByFirstDigit = byFirst.Select(list => list.ToArray()).ToArray();
            if (n >= ThinnedFromSize) return;
            var candidates = ByFirstDigit.Select(list => (IReadOnlyList<string>)Array.AsReadOnly(list.Select(k => rows[k]).ToArray())).ToArray();
            var masks = ByFirstDigit.Select(list => list.Select(k => Masks[k]).ToArray()).ToArray();
            Complete = new BuildResult(LatinSquareSearch.Run(candidates, masks).AsReadOnly(), Array.AsReadOnly(candidates));
        }
    }
}
