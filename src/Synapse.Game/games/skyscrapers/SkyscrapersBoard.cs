using Synapse.Engine;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>The four sides of a board, in the order their clue labels are written.</summary>
public enum ClueSide
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}

/// <summary>What the player has put on a board: each cell's digit (0 when empty) and its pencil marks (bit d for digit d).</summary>
public sealed record BoardFilling(int[] Values, int[] Marks);

/// <summary>
/// One Skyscrapers board as plain rules: the hidden Latin square, the four sets of clues seen from
/// its sides, the given cells and the digits entered. Cells are numbered row by row from the top
/// left, cell (r, c) being r · n + c. A board is won by any full filling in which no row or column
/// repeats a digit and every clue is met: late boards often have several such fillings, and the
/// stored square is only one of them.
/// </summary>
public sealed class SkyscrapersBoard
{
    public readonly int m_size;
    /// <summary>The hidden solution, row 0 first.</summary>
    public readonly IReadOnlyList<string> m_currentGrid;
    public readonly int[] m_topNumbers;
    public readonly int[] m_bottomNumbers;
    public readonly int[] m_leftNumbers;
    public readonly int[] m_rightNumbers;
    private readonly int[] m_solution;
    private readonly int[] m_values;
    private readonly bool[] m_isHint;
    /// <summary>The pencil marks of each cell: bit d set when the player noted d as a candidate.</summary>
    private readonly int[] m_marks;
    /// <summary>Scratch for the repeat check: which digits a line has shown so far.</summary>
    private readonly bool[] m_seenDigit;

    public SkyscrapersBoard(IReadOnlyList<string> solution)
    {
        m_size = solution.Count;
        if (m_size is < GridTree.MinSize or > GridTree.MaxSize)
            throw new ArgumentException($"A board is {GridTree.MinSize} to {GridTree.MaxSize} rows high.", nameof(solution));
        m_currentGrid = solution.ToArray();
        var n = m_size;
        m_solution = new int[n * n];
        for (var r = 0; r < n; r++)
        {
            if (solution[r].Length != n) throw new ArgumentException($"Row {r} is not {n} digits long.", nameof(solution));
            for (var c = 0; c < n; c++) m_solution[r * n + c] = solution[r][c] - '0';
        }
        m_values = new int[n * n];
        m_isHint = new bool[n * n];
        m_marks = new int[n * n];
        m_seenDigit = new bool[n + 1];
        if (!IsLatin(m_solution))
            throw new ArgumentException("The solution must hold each digit 1 … n once in every row and column.", nameof(solution));
        m_topNumbers = new int[n];
        m_bottomNumbers = new int[n];
        m_leftNumbers = new int[n];
        m_rightNumbers = new int[n];
        CalculateNumbers();
    }

    public int CellCount => m_size * m_size;

    /// <summary>0 for an empty cell, else the digit.</summary>
    public int ValueAt(int cell) => m_values[cell];

    public bool IsHint(int cell) => m_isHint[cell];

    /// <summary>The digit of the hidden solution at a cell.</summary>
    public int SolutionAt(int cell) => m_solution[cell];

    public int Clue(ClueSide side, int index) => side switch
    {
        ClueSide.Top => m_topNumbers[index],
        ClueSide.Right => m_rightNumbers[index],
        ClueSide.Bottom => m_bottomNumbers[index],
        _ => m_leftNumbers[index],
    };

    /// <summary>
    /// How many buildings are seen along n cells from <paramref name="start"/>, <paramref name="step"/>
    /// apart: the first one, and each later one taller than every one before it.
    /// </summary>
    public static int CountSeen(ReadOnlySpan<int> heights, int start, int step, int n)
    {
        var count = 1;
        var max = heights[start];
        for (var k = 1; k < n; k++)
        {
            var height = heights[start + k * step];
            if (height <= max) continue;
            count++;
            max = height;
        }
        return count;
    }

    /// <summary>Rows from the left and the right, then columns from the top and the bottom.</summary>
    private void CalculateNumbers()
    {
        for (var i = 0; i < m_size; i++)
        {
            m_leftNumbers[i] = Seen(m_solution, ClueSide.Left, i);
            m_rightNumbers[i] = Seen(m_solution, ClueSide.Right, i);
        }
        for (var i = 0; i < m_size; i++)
        {
            m_topNumbers[i] = Seen(m_solution, ClueSide.Top, i);
            m_bottomNumbers[i] = Seen(m_solution, ClueSide.Bottom, i);
        }
    }

    /// <summary>The count seen from one side along row or column <paramref name="index"/>.</summary>
    private int Seen(int[] heights, ClueSide side, int index)
    {
        var n = m_size;
        return side switch
        {
            ClueSide.Left => CountSeen(heights, index * n, 1, n),
            ClueSide.Right => CountSeen(heights, index * n + n - 1, -1, n),
            ClueSide.Top => CountSeen(heights, index, n, n),
            _ => CountSeen(heights, (n - 1) * n + index, -n, n),
        };
    }

    /// <summary>
    /// Gives <paramref name="hintNumber"/> more cells their solution digit: each one drawn in [0, n²)
    /// and drawn again while it is given already. Asking for more cells than are left gives them all
    /// instead of drawing for ever. Returns the cells given, in the order drawn.
    /// </summary>
    public List<int> PrintHints(int hintNumber, IRandomSource random)
    {
        var left = 0;
        foreach (var given in m_isHint)
            if (!given) left++;
        var count = Math.Clamp(hintNumber, 0, left);
        var cells = new List<int>(count);
        for (var k = 0; k < count; k++)
        {
            int a;
            do a = random.Range(0, CellCount);
            while (m_isHint[a]);
            m_isHint[a] = true;
            m_values[a] = m_solution[a];
            cells.Add(a);
        }
        return cells;
    }

    /// <summary>
    /// Gives more cells their stored digit until the clues and the givens leave exactly one filling, the
    /// stored square. The cells come in one fixed order for this square (a shuffle seeded by its digits,
    /// so the run's own draws are untouched): while another filling is left, the first cell of the order
    /// where it differs from the square is given. Returns the cells given, in that order.
    /// </summary>
    public List<int> GiveUntilOneAnswer()
    {
        var order = new int[CellCount];
        for (var cell = 0; cell < order.Length; cell++) order[cell] = cell;
        GridTree.ShuffleList(order, new SeededRandom(SquareSeed()));
        var given = new List<int>();
        while (OtherFillingSearch.Find(this) is { } other)
        {
            var cell = Array.Find(order, c => !m_isHint[c] && other[c] != m_solution[c]);
            m_isHint[cell] = true;
            m_values[cell] = m_solution[cell];
            given.Add(cell);
        }
        return given;
    }

    // FNV-1a over the square's digits: the same square always gives the same order.
    private int SquareSeed()
    {
        var hash = 2166136261u;
        foreach (var digit in m_solution) hash = (hash ^ (uint)digit) * 16777619u;
        return (int)hash;
    }

    /// <summary>A tap on the selected cell: empty becomes 1, n becomes 1, anything else one more. Given cells refuse.</summary>
    public bool Cycle(int cell)
    {
        if (m_isHint[cell]) return false;
        m_values[cell] = m_values[cell] % m_size + 1;
        return true;
    }

    /// <summary>
    /// Enters a digit, or empties the cell with 0 (an empty cell then loses its pencil marks). Given cells
    /// and digits outside 0 … n are refused. A digit keeps the cell's marks, hidden until it is erased.
    /// </summary>
    public bool SetValue(int cell, int value)
    {
        if (m_isHint[cell] || value < 0 || value > m_size) return false;
        if (value == 0 && m_values[cell] == 0) m_marks[cell] = 0;
        m_values[cell] = value;
        return true;
    }

    /// <summary>The pencil marks of a cell: bit d set for each candidate d.</summary>
    public int MarksAt(int cell) => m_marks[cell];

    public bool HasMark(int cell, int digit) => (m_marks[cell] & (1 << digit)) != 0;

    /// <summary>Notes candidate <paramref name="digit"/> in an empty cell, or takes the note away. Given and filled cells refuse.</summary>
    public bool ToggleMark(int cell, int digit)
    {
        if (m_isHint[cell] || m_values[cell] != 0 || digit < 1 || digit > m_size) return false;
        m_marks[cell] ^= 1 << digit;
        return true;
    }

    /// <summary>Empties every cell that is not given and takes every pencil mark away; says whether anything was there.</summary>
    public bool Clear()
    {
        var changed = false;
        for (var cell = 0; cell < m_values.Length; cell++)
        {
            if (m_isHint[cell] || (m_values[cell] == 0 && m_marks[cell] == 0)) continue;
            m_values[cell] = 0;
            m_marks[cell] = 0;
            changed = true;
        }
        return changed;
    }

    /// <summary>Whether the player has put a digit or a mark in any cell.</summary>
    public bool HasEntries()
    {
        for (var cell = 0; cell < m_values.Length; cell++)
            if (!m_isHint[cell] && (m_values[cell] != 0 || m_marks[cell] != 0)) return true;
        return false;
    }

    /// <summary>A copy of what the player has put on the board, to put back with <see cref="Restore"/>.</summary>
    public BoardFilling Filling() => new((int[])m_values.Clone(), (int[])m_marks.Clone());

    /// <summary>Puts back a filling of this board; the given cells keep their digits.</summary>
    public void Restore(BoardFilling filling)
    {
        for (var cell = 0; cell < m_values.Length; cell++)
        {
            if (m_isHint[cell]) continue;
            m_values[cell] = filling.Values[cell];
            m_marks[cell] = filling.Marks[cell];
        }
    }

    public bool IsBoardFull()
    {
        foreach (var value in m_values)
            if (value == 0) return false;
        return true;
    }

    /// <summary>The board equals the stored solution.</summary>
    public bool CheckWithPattern() => m_values.AsSpan().SequenceEqual(m_solution);

    /// <summary>A full board whose rows and columns repeat no digit and meet every clue, whatever the stored solution.</summary>
    public bool CheckManually()
    {
        if (!IsBoardFull()) return false;
        for (var i = 0; i < m_size; i++)
            if (!IsLineMet(ClueSide.Left, i) || !IsLineMet(ClueSide.Right, i)) return false;
        for (var i = 0; i < m_size; i++)
            if (!IsLineMet(ClueSide.Top, i) || !IsLineMet(ClueSide.Bottom, i)) return false;
        return true;
    }

    /// <summary>The board is won: full, and either the stored solution or another filling that meets every rule.</summary>
    public bool IsSolved() => IsBoardFull() && (CheckWithPattern() || CheckManually());

    /// <summary>
    /// A clue is met once its row or column is full, repeats no digit and shows exactly the clue's
    /// count of buildings from that side. Shown beside the clue while the board is played.
    /// </summary>
    public bool IsClueMet(ClueSide side, int index) => IsLineMet(side, index);

    /// <summary>The cell's digit stands elsewhere in its row or its column too: marked on the board, so a wrong board says where.</summary>
    public bool IsRepeated(int cell)
    {
        var value = m_values[cell];
        if (value == 0) return false;
        var n = m_size;
        var row = cell / n;
        var column = cell % n;
        for (var k = 0; k < n; k++)
        {
            if (k != column && m_values[row * n + k] == value) return true;
            if (k != row && m_values[k * n + column] == value) return true;
        }
        return false;
    }

    public bool RowHasRepeat(int row) => HasRepeat(m_values, row * m_size, 1);

    public bool ColumnHasRepeat(int column) => HasRepeat(m_values, column, m_size);

    private bool IsLineMet(ClueSide side, int index)
    {
        var vertical = side is ClueSide.Top or ClueSide.Bottom;
        var start = vertical ? index : index * m_size;
        var step = vertical ? m_size : 1;
        for (var k = 0; k < m_size; k++)
            if (m_values[start + k * step] == 0) return false;
        return !HasRepeat(m_values, start, step) && Seen(m_values, side, index) == Clue(side, index);
    }

    /// <summary>Two cells of the line hold the same digit; empty cells never count.</summary>
    private bool HasRepeat(int[] cells, int start, int step)
    {
        Array.Clear(m_seenDigit);
        for (var k = 0; k < m_size; k++)
        {
            var value = cells[start + k * step];
            if (value == 0) continue;
            if (m_seenDigit[value]) return true;
            m_seenDigit[value] = true;
        }
        return false;
    }

    private bool IsLatin(int[] cells)
    {
        foreach (var value in cells)
            if (value < 1 || value > m_size) return false;
        for (var i = 0; i < m_size; i++)
            if (HasRepeat(cells, i * m_size, 1) || HasRepeat(cells, i, m_size)) return false;
        return true;
    }
}
