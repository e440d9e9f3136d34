using Synapse.Engine;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>Where a line's running sum stands against its target.</summary>
public enum LineState
{
    Under = 0,
    Met = 1,
    Over = 2,
}

/// <summary>
/// The rules of one Kakurasu board, apart from any screen: a hidden solution, the row and column
/// targets it gives, the player's shaded cells and the running sums. In its row a shaded cell counts
/// its column number, in its column its row number. Coordinates are (column c, row r), both 1-based.
/// </summary>
public sealed class KakurasuBoard
{
    /// <summary>Cells whose draw is above this are shaded in the hidden solution (a 0.7 chance).</summary>
    public const float ClearBelowOrAt = 0.3f;

    private readonly bool[,] m_shaded;
    /// <summary>Cells the player marked certainly clear; a note only, never shaded at the same time.</summary>
    private readonly bool[,] m_dotted;

    /// <param name="solutionByColumn">The solution, column by column, each from row 1 down.</param>
    public KakurasuBoard(bool[][] solutionByColumn)
    {
        Size = solutionByColumn.Length;
        if (Size == 0 || solutionByColumn.Any(column => column.Length != Size))
            throw new ArgumentException("A board's solution is n columns of n cells.", nameof(solutionByColumn));
        Solution = solutionByColumn.Select(column => (bool[])column.Clone()).ToArray();
        m_shaded = new bool[Size, Size];
        m_dotted = new bool[Size, Size];
        ExpectedColumns = new int[Size];
        ExpectedRows = new int[Size];
        CurrentColumns = new int[Size];
        CurrentRows = new int[Size];
        for (var c = 0; c < Size; c++)
            for (var r = 0; r < Size; r++)
            {
                if (!Solution[c][r]) continue;
                ExpectedColumns[c] += r + 1;
                ExpectedRows[r] += c + 1;
            }
        for (var i = 0; i < Size; i++)
        {
            if (ExpectedColumns[i] == 0) MetLines++;
            if (ExpectedRows[i] == 0) MetLines++;
        }
    }

    /// <summary>A new board: each cell shaded with a 0.7 chance, drawn column by column, each from row 1.</summary>
    public static KakurasuBoard Generate(int size, IRandomSource random)
    {
        var columns = new bool[size][];
        for (var c = 0; c < size; c++)
        {
            columns[c] = new bool[size];
            for (var r = 0; r < size; r++) columns[c][r] = random.Range(0f, 1f) > ClearBelowOrAt;
        }
        return new KakurasuBoard(columns);
    }

    public int Size { get; }
    /// <summary>The hidden solution, column by column.</summary>
    public bool[][] Solution { get; }
    public int[] ExpectedColumns { get; }
    public int[] ExpectedRows { get; }
    public int[] CurrentColumns { get; }
    public int[] CurrentRows { get; }
    /// <summary>Lines (rows and columns) whose sum equals their target; a target of 0 is met from the start.</summary>
    public int MetLines { get; private set; }
    public bool IsSolved => MetLines == 2 * Size;

    public bool IsShaded(int column, int row) => m_shaded[column - 1, row - 1];

    public bool IsDotted(int column, int row) => m_dotted[column - 1, row - 1];

    /// <summary>Marks a cell certainly clear, or takes the mark away; a shaded cell is cleared first.</summary>
    public void SetDot(int column, int row, bool dotted)
    {
        if (dotted && IsShaded(column, row)) Toggle(column, row);
        m_dotted[column - 1, row - 1] = dotted;
    }

    /// <summary>Shades a clear cell (its dot goes) or clears a shaded one, and moves its row's and its column's sums.</summary>
    public void Toggle(int column, int row)
    {
        m_dotted[column - 1, row - 1] = false;
        var shaded = m_shaded[column - 1, row - 1] = !m_shaded[column - 1, row - 1];
        var sign = shaded ? 1 : -1;
        Move(CurrentRows, ExpectedRows, row - 1, sign * column);
        Move(CurrentColumns, ExpectedColumns, column - 1, sign * row);
    }

    public LineState RowState(int row) => State(CurrentRows[row - 1], ExpectedRows[row - 1]);
    public LineState ColumnState(int column) => State(CurrentColumns[column - 1], ExpectedColumns[column - 1]);

    private void Move(int[] current, int[] expected, int index, int delta)
    {
        var wasMet = current[index] == expected[index];
        current[index] += delta;
        var isMet = current[index] == expected[index];
        if (isMet && !wasMet) MetLines++;
        else if (wasMet && !isMet) MetLines--;
    }

    private static LineState State(int current, int target) =>
        current == target ? LineState.Met : current > target ? LineState.Over : LineState.Under;
}
