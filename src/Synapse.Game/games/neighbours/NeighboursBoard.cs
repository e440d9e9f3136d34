using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Games.Neighbours;

/// <summary>Which rule a full board breaks, and where.</summary>
public enum ViolationKind
{
    /// <summary>Two neighbours one apart without a diamond between them, or apart by more with one.</summary>
    Diamond = 0,
    /// <summary>A digit twice in one column or row.</summary>
    Repeat = 1,
}

/// <summary>A broken rule of a full board: cells <see cref="A"/> and <see cref="B"/> (row-major indices).</summary>
public readonly record struct Violation(ViolationKind Kind, int A, int B);

/// <summary>
/// One Neighbours board: the hidden Latin square, the diamonds between neighbours whose digits differ
/// by one, which cells are given, and what the player has entered. Cells are numbered row by row from
/// the top left: cell (r, c) is r · n + c. A full board is solved when no column or row repeats a
/// digit and every pair of neighbours is one apart exactly where a diamond sits, whether or not it is
/// the stored square.
/// </summary>
public sealed class NeighboursBoard
{
    public readonly int m_size;
    /// <summary>The solution, row 0 first.</summary>
    public readonly IReadOnlyList<string> m_currentGrid;
    /// <summary>A diamond between cell i and its right neighbour.</summary>
    private readonly bool[] m_hasDiff1Right;
    /// <summary>A diamond between cell i and the cell below it.</summary>
    private readonly bool[] m_hasDiff1Down;
    private readonly bool[] m_given;
    private readonly int[] m_values;
    /// <summary>The pencil marks of each cell: bit d set when the player noted d as a candidate.</summary>
    private readonly int[] m_marks;

    public NeighboursBoard(IReadOnlyList<string> solution)
    {
        var n = solution.Count;
        if (n is < NeighboursLevels.m_minGridSize or > NeighboursLevels.m_maxGridSize)
            throw new ArgumentException($"A Neighbours board is 3 to 7 cells wide, not {n}.", nameof(solution));
        foreach (var row in solution)
            if (row.Length != n) throw new ArgumentException("Every row of the square has n digits.", nameof(solution));
        m_size = n;
        m_currentGrid = solution;
        m_hasDiff1Right = new bool[n * n];
        m_hasDiff1Down = new bool[n * n];
        m_given = new bool[n * n];
        m_values = new int[n * n];
        m_marks = new int[n * n];
        AddDiamonds();
    }

    public int CellCount => m_size * m_size;

    /// <summary>The solution's digit at cell <paramref name="index"/>.</summary>
    public int SolutionAt(int index) => m_currentGrid[index / m_size][index % m_size] - '0';

    public int ValueAt(int index) => m_values[index];
    public bool IsGiven(int index) => m_given[index];
    public bool HasDiamondRight(int index) => m_hasDiff1Right[index];
    public bool HasDiamondDown(int index) => m_hasDiff1Down[index];

    /// <summary>Diamonds between side-by-side and stacked neighbours of the solution that are one apart.</summary>
    private void AddDiamonds()
    {
        var n = m_size;
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++)
            {
                var i = r * n + c;
                if (r < n - 1) m_hasDiff1Down[i] = Math.Abs(SolutionAt(i) - SolutionAt(i + n)) == 1;
                if (c < n - 1) m_hasDiff1Right[i] = Math.Abs(SolutionAt(i) - SolutionAt(i + 1)) == 1;
            }
    }

    /// <summary>
    /// Gives ⌊n² × ratio⌋ cells their solution digits: the cell indices are shuffled (n² draws, the
    /// generator's shuffle) and the first ones in that order are given. Every other cell is emptied.
    /// </summary>
    public void ClearSomeCells(float ratio, IRandomSource random)
    {
        var order = new List<int>(CellCount);
        for (var i = 0; i < CellCount; i++) order.Add(i);
        GridTree.ShuffleList(order, random);
        GiveCells(order, NeighboursLevels.GivenCount(m_size, ratio));
    }

    /// <summary>The first <paramref name="count"/> cells of <paramref name="order"/> are given, the rest emptied.</summary>
    public void GiveCells(IReadOnlyList<int> order, int count)
    {
        if (order.Count != CellCount) throw new ArgumentException("The order lists every cell once.", nameof(order));
        for (var k = 0; k < order.Count; k++)
        {
            var a = order[k];
            m_given[a] = k < count;
            m_values[a] = k < count ? SolutionAt(a) : 0;
            m_marks[a] = 0;
        }
    }

    // ----- moves ---------------------------------------------------------------------------

    /// <summary>
    /// Writes a digit (0 empties) into a cell that is not given; 0 on an empty cell takes its pencil marks
    /// away. A digit keeps the cell's marks, hidden until it is erased. False when nothing changed.
    /// </summary>
    public bool SetValue(int index, int value)
    {
        if (value < 0 || value > m_size) throw new ArgumentOutOfRangeException(nameof(value), value, "A cell holds 0 (empty) or 1 … n.");
        if (m_given[index]) return false;
        if (value == 0 && m_values[index] == 0)
        {
            if (m_marks[index] == 0) return false;
            m_marks[index] = 0;
            return true;
        }
        if (m_values[index] == value) return false;
        m_values[index] = value;
        return true;
    }

    /// <summary>The pencil marks of a cell: bit d set for each candidate d.</summary>
    public int MarksAt(int index) => m_marks[index];

    /// <summary>Whether <see cref="ToggleMark"/> would change the cell: an empty cell that is not given, a digit 1 … n.</summary>
    public bool TakesMark(int index, int digit) => !m_given[index] && m_values[index] == 0 && digit >= 1 && digit <= m_size;

    /// <summary>Notes candidate <paramref name="digit"/> in an empty cell, or takes the note away. Given and filled cells refuse.</summary>
    public bool ToggleMark(int index, int digit)
    {
        if (!TakesMark(index, digit)) return false;
        m_marks[index] ^= 1 << digit;
        return true;
    }

    /// <summary>The selected cell tapped again: empty becomes 1, n becomes 1, any other digit one more.</summary>
    public bool Cycle(int index) => SetValue(index, m_values[index] % m_size + 1);

    /// <summary>Empties every cell that is not given and takes every pencil mark away. False when there was nothing to empty.</summary>
    public bool Clear()
    {
        var changed = false;
        for (var i = 0; i < CellCount; i++)
        {
            if (m_given[i] || (m_values[i] == 0 && m_marks[i] == 0)) continue;
            m_values[i] = 0;
            m_marks[i] = 0;
            changed = true;
        }
        return changed;
    }

    // ----- checking ------------------------------------------------------------------------

    public bool IsBoardFull()
    {
        foreach (var v in m_values)
            if (v == 0) return false;
        return true;
    }

    /// <summary>
    /// The first broken rule of a full board, columns first (down each column: the diamond to the
    /// cell below, then a repeat above), then rows the same way to the right; null when none is broken.
    /// </summary>
    public Violation? FirstViolation()
    {
        var all = Violations();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every broken rule of a full board, in the order <see cref="FirstViolation"/> looks for them; a CHECK marks them all.</summary>
    public List<Violation> Violations()
    {
        var found = new List<Violation>();
        CheckLines(down: true, found);
        CheckLines(down: false, found);
        return found;
    }

    /// <summary>Full and no rule broken.</summary>
    public bool IsSolved() => IsBoardFull() && Violations().Count == 0;

    /// <summary>The cell's digit stands elsewhere in its row or its column too: marked while the board is filled.</summary>
    public bool IsRepeated(int cell)
    {
        var value = m_values[cell];
        var n = m_size;
        return value != 0 && (CountInLine(cell - cell % n, 1, value) > 1 || CountInLine(cell % n, n, value) > 1);
    }

    /// <summary>How often <paramref name="value"/> stands in the line of n cells from <paramref name="start"/>, <paramref name="step"/> apart.</summary>
    private int CountInLine(int start, int step, int value)
    {
        var count = 0;
        for (var k = 0; k < m_size; k++)
            if (m_values[start + k * step] == value) count++;
        return count;
    }

    private void CheckLines(bool down, List<Violation> found)
    {
        var n = m_size;
        for (var line = 0; line < n; line++)
            for (var k = 0; k < n; k++)
            {
                var i = down ? k * n + line : line * n + k;
                var v = m_values[i];
                if (k < n - 1)
                {
                    var next = down ? i + n : i + 1;
                    var diamond = down ? m_hasDiff1Down[i] : m_hasDiff1Right[i];
                    if ((Math.Abs(v - m_values[next]) == 1) != diamond) found.Add(new Violation(ViolationKind.Diamond, i, next));
                }
                for (var e = 0; e < k; e++)
                {
                    var earlier = down ? e * n + line : line * n + e;
                    if (m_values[earlier] == v) found.Add(new Violation(ViolationKind.Repeat, earlier, i));
                }
            }
    }

    /// <summary>Some cell that is not given holds a digit or a pencil mark.</summary>
    public bool HasEntries()
    {
        for (var i = 0; i < CellCount; i++)
            if (!m_given[i] && (m_values[i] != 0 || m_marks[i] != 0)) return true;
        return false;
    }

    /// <summary>The entered digits and the pencil marks, row by row (0 empty): what an undo puts back.</summary>
    public BoardFilling Filling() => new((int[])m_values.Clone(), (int[])m_marks.Clone());

    /// <summary>Puts back what <see cref="Filling"/> gave; given cells keep their digits.</summary>
    public void Restore(BoardFilling filling)
    {
        for (var i = 0; i < CellCount; i++)
        {
            if (m_given[i]) continue;
            m_values[i] = filling.Values[i];
            m_marks[i] = filling.Marks[i];
        }
    }
}
