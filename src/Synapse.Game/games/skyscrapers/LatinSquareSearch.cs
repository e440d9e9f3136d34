using System.Numerics;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// Finds every square that takes row r from candidate list r (r = 0 … n − 1), in depth-first order:
/// by the position of row 0 in its list, then of row 1, and so on. A row is a bit mask of its
/// (column, digit) pairs, so two rows clash exactly when their masks share a bit. For each level the
/// search keeps the set of candidates still compatible with every placed row (one bit per list
/// entry, at most 45 entries) and stops going down as soon as a later level has none left; that cuts
/// only branches without a square, so the order of what is found is that of a plain search.
/// Nothing is allocated per visited node, only per square found.
/// </summary>
internal sealed class LatinSquareSearch
{
    private readonly int m_n;
    private readonly int m_width;
    private readonly IReadOnlyList<string>[] m_rows;
    /// <summary>[(level · width + candidate) · n + later]: the candidates of list `later` that do not clash with this one.</summary>
    private readonly ulong[] m_compatible;
    /// <summary>[depth · n + level]: the candidates of `level` still open after placing rows 0 … depth − 1.</summary>
    private readonly ulong[] m_open;
    private readonly int[] m_path;
    private readonly List<GridTreeNodeString> m_found = new();

    private LatinSquareSearch(IReadOnlyList<string>[] rows, ulong[][] masks)
    {
        m_n = rows.Length;
        m_rows = rows;
        foreach (var list in masks) m_width = Math.Max(m_width, list.Length);
        if (m_width > 64) throw new ArgumentException("A candidate list holds at most 64 rows.", nameof(masks));
        m_compatible = new ulong[m_n * m_width * m_n];
        m_open = new ulong[m_n * m_n];
        m_path = new int[m_n];
        for (var level = 0; level < m_n; level++)
        {
            m_open[level] = masks[level].Length == 64 ? ulong.MaxValue : (1UL << masks[level].Length) - 1;
            for (var i = 0; i < masks[level].Length; i++)
                for (var later = level + 1; later < m_n; later++)
                {
                    var set = 0UL;
                    var laterMasks = masks[later];
                    for (var j = 0; j < laterMasks.Length; j++)
                        if ((masks[level][i] & laterMasks[j]) == 0) set |= 1UL << j;
                    m_compatible[(level * m_width + i) * m_n + later] = set;
                }
        }
    }

    /// <summary>Every square, numbered in the order found.</summary>
    public static List<GridTreeNodeString> Run(IReadOnlyList<string>[] rows, ulong[][] masks)
    {
        var search = new LatinSquareSearch(rows, masks);
        search.Place(0);
        return search.m_found;
    }

    private void Place(int depth)
    {
        var n = m_n;
        var open = m_open[depth * n + depth];
        while (open != 0)
        {
            var i = BitOperations.TrailingZeroCount(open);
            open &= open - 1;
            m_path[depth] = i;
            if (depth == n - 1)
            {
                Record();
                continue;
            }
            var compatible = (depth * m_width + i) * n;
            var stillOpen = true;
            for (var later = depth + 1; later < n && stillOpen; later++)
            {
                var left = m_open[depth * n + later] & m_compatible[compatible + later];
                m_open[(depth + 1) * n + later] = left;
                stillOpen = left != 0;
            }
            if (stillOpen) Place(depth + 1);
        }
    }

    private void Record()
    {
        var grid = new string[m_n];
        for (var r = 0; r < m_n; r++) grid[r] = m_rows[r][m_path[r]];
        m_found.Add(new GridTreeNodeString(m_n - 1, m_n, grid, grid[m_n - 1], m_found.Count));
    }
}
