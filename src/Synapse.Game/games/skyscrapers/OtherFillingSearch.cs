namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// Looks for a filling of a board other than its stored square: every row and column holding each
/// height once, every clue seen, every given digit kept. None means the board has exactly one answer.
///
/// Rows are whole permutations, chosen row by row from those that meet the row's left and right clues
/// and its givens; a permutation is the bit mask of its (column, height) pairs, so two rows clash
/// exactly when their masks share a bit. Going down, each column's count seen from the top is kept:
/// a branch ends once a column sees more than its clue, or can no longer reach it (one more tower per
/// row at most, and none once its tallest stands). The bottom clues are checked on a full filling.
/// What does not depend on the board (the permutations, their masks and counts) is worked out once per size.
///
/// Speed: on 6 x 6 boards without givens (level 35 on) a search takes a median 0.13 ms, a whole board
/// with one-answer givens 0.40 ms against 0.07 ms for the rules' board alone (SkyscrapersOneAnswerBenchmarks).
/// </summary>
public sealed class OtherFillingSearch
{
    private readonly int m_n;
    private readonly Rows m_rows;
    private readonly int[] m_top;
    private readonly int[] m_bottom;
    private readonly int[] m_except;
    /// <summary>Row r's candidates: indices into the size's permutations.</summary>
    private readonly int[][] m_candidates;
    private readonly int[] m_chosen;
    /// <summary>[depth · n + c]: the tallest tower of column c in rows 0 … depth − 1, and how many the top sees.</summary>
    private readonly int[] m_max;
    private readonly int[] m_seen;
    private int[]? m_found;

    private OtherFillingSearch(SkyscrapersBoard board)
    {
        var n = m_n = board.m_size;
        m_rows = Rows.For(n);
        m_top = board.m_topNumbers;
        m_bottom = board.m_bottomNumbers;
        m_except = new int[n * n];
        for (var cell = 0; cell < n * n; cell++) m_except[cell] = board.SolutionAt(cell);
        m_candidates = new int[n][];
        var list = new List<int>();
        for (var r = 0; r < n; r++)
        {
            list.Clear();
            for (var p = 0; p < m_rows.Count; p++)
                if (m_rows.Left[p] == board.m_leftNumbers[r] && m_rows.Right[p] == board.m_rightNumbers[r] && KeepsGivens(board, r, p))
                    list.Add(p);
            m_candidates[r] = list.ToArray();
        }
        m_chosen = new int[n];
        m_max = new int[(n + 1) * n];
        m_seen = new int[(n + 1) * n];
    }

    /// <summary>A filling of the board's clues and givens that is not its stored square, row 0 first (cell r · n + c); null when there is none.</summary>
    public static int[]? Find(SkyscrapersBoard board)
    {
        var search = new OtherFillingSearch(board);
        search.Place(0, 0UL);
        return search.m_found;
    }

    private bool KeepsGivens(SkyscrapersBoard board, int r, int p)
    {
        for (var c = 0; c < m_n; c++)
        {
            var cell = r * m_n + c;
            if (board.IsHint(cell) && m_rows.Height(p, c) != board.ValueAt(cell)) return false;
        }
        return true;
    }

    private bool Place(int r, ulong used)
    {
        var n = m_n;
        foreach (var p in m_candidates[r])
        {
            if ((m_rows.Masks[p] & used) != 0 || !TopStillPossible(r, p)) continue;
            m_chosen[r] = p;
            if (r < n - 1)
            {
                if (Place(r + 1, used | m_rows.Masks[p])) return true;
                continue;
            }
            if (BottomMet() && !IsStoredSquare())
            {
                m_found = Filling();
                return true;
            }
        }
        return false;
    }

    // Sets the counts below row r for row p; false when a column can no longer see its clue from the top.
    private bool TopStillPossible(int r, int p)
    {
        var n = m_n;
        var rowsLeft = n - 1 - r;
        for (var c = 0; c < n; c++)
        {
            var height = m_rows.Height(p, c);
            var max = m_max[r * n + c];
            var seen = m_seen[r * n + c];
            if (height > max)
            {
                max = height;
                seen++;
            }
            if (seen > m_top[c] || seen + Math.Min(rowsLeft, n - max) < m_top[c]) return false;
            m_max[(r + 1) * n + c] = max;
            m_seen[(r + 1) * n + c] = seen;
        }
        return true;
    }

    private bool BottomMet()
    {
        var n = m_n;
        for (var c = 0; c < n; c++)
        {
            var seen = 0;
            var max = 0;
            for (var r = n - 1; r >= 0 && max < n; r--)
            {
                var height = m_rows.Height(m_chosen[r], c);
                if (height <= max) continue;
                seen++;
                max = height;
            }
            if (seen != m_bottom[c]) return false;
        }
        return true;
    }

    private bool IsStoredSquare()
    {
        for (var r = 0; r < m_n; r++)
            for (var c = 0; c < m_n; c++)
                if (m_rows.Height(m_chosen[r], c) != m_except[r * m_n + c]) return false;
        return true;
    }

    private int[] Filling()
    {
        var filling = new int[m_n * m_n];
        for (var r = 0; r < m_n; r++)
            for (var c = 0; c < m_n; c++) filling[r * m_n + c] = m_rows.Height(m_chosen[r], c);
        return filling;
    }

    /// <summary>Every permutation of 1 … n as a row: its heights, its (column, height) mask, what it shows from each end.</summary>
    private sealed class Rows
    {
        private static readonly Lazy<Rows>[] s_bySize = Enumerable.Range(0, GridTree.MaxSize + 1)
            .Select(n => new Lazy<Rows>(() => new Rows(n))).ToArray();

        private readonly int m_n;
        private readonly byte[] m_heights;
        public readonly ulong[] Masks;
        public readonly int[] Left;
        public readonly int[] Right;

        public static Rows For(int n) => s_bySize[n].Value;

        public int Count => Masks.Length;

        public int Height(int p, int c) => m_heights[p * m_n + c];

        private Rows(int n)
        {
            m_n = n;
            var generator = new UniqueGridGenerator(n);
            if (n > 0) generator.HeapPermutation(generator.GenerateListN(), n, n);
            var count = generator.m_permutations.Count;
            m_heights = new byte[count * n];
            Masks = new ulong[count];
            Left = new int[count];
            Right = new int[count];
            var row = new int[n];
            for (var p = 0; p < count; p++)
            {
                for (var c = 0; c < n; c++)
                {
                    row[c] = generator.m_permutations[p][c];
                    m_heights[p * n + c] = (byte)row[c];
                    Masks[p] |= 1UL << (c * n + row[c] - 1);
                }
                if (n == 0) continue;
                Left[p] = SkyscrapersBoard.CountSeen(row, 0, 1, n);
                Right[p] = SkyscrapersBoard.CountSeen(row, n - 1, -1, n);
            }
        }
    }
}
