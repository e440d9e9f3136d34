using Synapse.Engine;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>
/// The Latin-square generator written the plain way, as the rules describe it: row strings
/// everywhere, a node object with its own grid copy for every candidate tried, the whole tree kept.
/// Slow (about 0.1 s and a few hundred MB of garbage for 7 x 7) but easy to check by reading; the
/// fast <c>GridTree</c> is held against it. Its results are per instance, not static, so tests that
/// run side by side do not share them. Also compiled into the benchmarks, to compare the two.
/// </summary>
internal sealed class GridTreeReference
{
    private readonly IRandomSource m_random;
    private readonly int m_size;
    private readonly List<string> m_permutationsStr = new();

    public readonly List<Node> m_nodesStr = new();
    public readonly List<List<string>> m_sortedPermutationsStr = new();
    public int m_count;

    public GridTreeReference(int size, IRandomSource random)
    {
        m_random = random;
        m_size = size;
        var permutations = new List<List<int>>();
        var a = new List<int>();
        for (var i = 1; i <= size; i++) a.Add(i);
        HeapPermutation(permutations, a, size);
        for (var i = 0; i < size; i++) m_sortedPermutationsStr.Add(new List<string>());
        foreach (var permutation in permutations)
        {
            var row = "";
            foreach (var digit in permutation) row += digit.ToString();
            m_permutationsStr.Add(row);
            m_sortedPermutationsStr[permutation[0] - 1].Add(row);
        }
        if (size >= 6)
            for (var p = 0; p < size; p++) RemoveRandomPermutations(p, size == 6 ? 25 : 45);
        InitializeLevel1Str();
    }

    /// <summary>The pick both boards make: a random square, its rows shuffled.</summary>
    public List<string> Pick()
    {
        var k = m_random.Range(0, m_nodesStr.Count);
        var copy = new List<string>(m_nodesStr[k].m_grid);
        Shuffle(copy);
        return copy;
    }

    private static void HeapPermutation(List<List<int>> into, List<int> a, int size)
    {
        if (size == 1)
        {
            into.Add(new List<int>(a));
            return;
        }
        for (var i = 0; i < size; i++)
        {
            HeapPermutation(into, a, size - 1);
            if (size % 2 == 1) (a[0], a[size - 1]) = (a[size - 1], a[0]);
            else (a[i], a[size - 1]) = (a[size - 1], a[i]);
        }
    }

    private void Shuffle<T>(List<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = m_random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void RemoveRandomPermutations(int permIdx, int permutationsToBeLeft)
    {
        var indices = new List<int>();
        for (var i = 0; i < m_sortedPermutationsStr[permIdx].Count; i++) indices.Add(i);
        Shuffle(indices);
        var kept = new List<string>();
        for (var i = 0; i < permutationsToBeLeft; i++) kept.Add(m_sortedPermutationsStr[permIdx][indices[i]]);
        m_sortedPermutationsStr[permIdx] = kept;
    }

    private void InitializeLevel1Str()
    {
        var empty = new List<string>();
        for (var i = 0; i < m_size; i++) empty.Add(new string('0', m_size));
        foreach (var row in m_sortedPermutationsStr[0])
        {
            var node = new Node(this, 0, empty, row);
            node.IsCorrect();
            node.CreateChildren();
        }
    }

    internal sealed class Node(GridTreeReference tree, int level, List<string> grid, string row)
    {
        public readonly List<string> m_grid = new(grid);
        public readonly List<Node> m_children = new();
        public int m_idx;
        public readonly int m_level = level;
        public readonly string m_row = row;

        public bool IsCorrect()
        {
            for (var c = 0; c < tree.m_size; c++)
                for (var i = 0; i < m_level; i++)
                    if (m_grid[i][c] == m_row[c]) return false;
            AssignIdxAndGridRow();
            return true;
        }

        private void AssignIdxAndGridRow()
        {
            m_grid[m_level] = m_row;
            if (m_level + 1 == tree.m_size) m_idx = tree.m_count++;
        }

        public void CreateChildren()
        {
            foreach (var row in tree.m_sortedPermutationsStr[m_level + 1])
            {
                var child = new Node(tree, m_level + 1, m_grid, row);
                if (!child.IsCorrect()) continue;
                m_children.Add(child);
                if (m_level < tree.m_size - 2) child.CreateChildren();
                else tree.m_nodesStr.Add(child);
            }
        }
    }
}
