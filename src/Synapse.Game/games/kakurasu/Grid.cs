using Synapse.Engine;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// One Kakurasu board: a hidden solution, the row and column targets derived from it, the running
/// sums of the shaded cells and their clue labels. Lives on the board element of a template; every
/// copy generates its own solution when it is placed on the screen.
/// Coordinates are (column c, row r), both 1-based; index 0 of every list and array is line 1.
/// </summary>
public sealed class Grid : Behaviour
{
    /// <summary>Cells whose draw is above this are shaded in the hidden solution (a 0.7 chance).</summary>
    private const float ClearBelowOrAt = 0.3f;

    /// <summary>The tutorial's solution, column by column from row 1; the tutorial's steps walk the player through this board.</summary>
    private static readonly bool[][] s_tutorialSolution =
    [
        [true, false, true],
        [true, true, false],
        [true, false, true],
    ];

    public int m_sizeOfGrid = 4;
    public List<Text> m_textsInColumns = new();
    public List<Text> m_textsInRows = new();
    public int m_whiteFontSize = 44;
    public int m_redFontSize = 52;
    public int m_greenFontSize = 48;
    public Rgba m_whiteColor = new(244, 248, 250);
    public Rgba m_redColor = new(255, 96, 96);
    public Rgba m_greenColor = new(84, 214, 140);
    public int m_maxLevel;
    public int m_gridLevelValue;
    public int m_timeRewardValue;
    public bool m_isTutorialGrid;

    public int[] m_currentSumsInColumns = [];
    public int[] m_currentSumsInRows = [];
    public int[] m_expectedSumsInColumns = [];
    public int[] m_expectedSumsInRows = [];
    public int m_numberOfCorrectlyCompletedLines;
    public bool m_isGridCorrectlyFilled;
    public List<List<bool>> m_generatedColoredGrid = new();

    public Kakurasu? m_kakurasu;

    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "KakurasuGridElem";

    /// <summary>Name of the optional mark below a clue label that shows, besides the colour, that the line is met.</summary>
    public const string SatisfiedMarkName = "Check";

    protected override void Awake()
    {
        // The fader and the clock join these links when the timed run arrives.
        m_kakurasu = World.ScreenRoot.GetInChildren<Kakurasu>()
            ?? throw new InvalidOperationException("A Kakurasu board needs the Kakurasu controller on its screen.");
        m_currentSumsInColumns = new int[m_sizeOfGrid];
        m_currentSumsInRows = new int[m_sizeOfGrid];
        m_expectedSumsInColumns = new int[m_sizeOfGrid];
        m_expectedSumsInRows = new int[m_sizeOfGrid];
        GenerateBoolGrid();
        CalculateSumsRows();
        CalculateSumsColumns();
        PrintGeneratedSums();
        CheckCorrectness();
    }

    protected override bool WantsUpdate => false;

    /// <summary>Builds the hidden solution: fixed for the tutorial, else each cell shaded with a 0.7 chance, column by column.</summary>
    public void GenerateBoolGrid()
    {
        m_generatedColoredGrid = new List<List<bool>>(m_sizeOfGrid);
        if (m_isTutorialGrid)
        {
            foreach (var column in s_tutorialSolution) m_generatedColoredGrid.Add(new List<bool>(column));
            return;
        }
        for (var c = 0; c < m_sizeOfGrid; c++)
        {
            var column = new List<bool>(m_sizeOfGrid);
            for (var r = 0; r < m_sizeOfGrid; r++) column.Add(World.Random.Range(0f, 1f) > ClearBelowOrAt);
            m_generatedColoredGrid.Add(column);
        }
    }

    /// <summary>Walks each solution list (a column) and sums the row numbers of its shaded cells: the column targets.</summary>
    public void CalculateSumsRows()
    {
        for (var i = 0; i < m_generatedColoredGrid.Count; i++)
        {
            var sum = 0;
            var list = m_generatedColoredGrid[i];
            for (var j = 0; j < list.Count; j++)
                if (list[j]) sum += j + 1;
            m_expectedSumsInColumns[i] = sum;
        }
    }

    /// <summary>Walks entry i of every list (a row) and sums the column numbers of its shaded cells: the row targets.</summary>
    public void CalculateSumsColumns()
    {
        for (var i = 0; i < m_sizeOfGrid; i++)
        {
            var sum = 0;
            for (var j = 0; j < m_generatedColoredGrid.Count; j++)
                if (m_generatedColoredGrid[j][i]) sum += j + 1;
            m_expectedSumsInRows[i] = sum;
        }
    }

    /// <summary>Starts every line at 0; a line whose target is 0 is met from the start.</summary>
    public void PrintGeneratedSums()
    {
        m_numberOfCorrectlyCompletedLines = 0;
        for (var i = 0; i < m_sizeOfGrid; i++)
        {
            m_currentSumsInColumns[i] = 0;
            m_currentSumsInRows[i] = 0;
            StartLine(m_textsInColumns[i], m_expectedSumsInColumns[i]);
            StartLine(m_textsInRows[i], m_expectedSumsInRows[i]);
        }
    }

    private void StartLine(Text label, int target)
    {
        label.Value = ClueText(0, target);
        if (target == 0)
        {
            ShowMet(label);
            m_numberOfCorrectlyCompletedLines++;
        }
        else ShowUnmet(label, over: false);
    }

    /// <summary>Applies a shaded (+1) or cleared (-1) cell to its row and its column.</summary>
    public void UpdateSums(int sign, int row, int column)
    {
        UpdateSumInRow(sign, row, column);
        UpdateSumInColumn(sign, row, column);
    }

    public void UpdateSumInRow(int sign, int row, int column) =>
        UpdateLine(m_currentSumsInRows, m_expectedSumsInRows, m_textsInRows, row - 1, sign * column);

    public void UpdateSumInColumn(int sign, int row, int column) =>
        UpdateLine(m_currentSumsInColumns, m_expectedSumsInColumns, m_textsInColumns, column - 1, sign * row);

    private void UpdateLine(int[] current, int[] expected, List<Text> labels, int index, int delta)
    {
        current[index] += delta;
        var label = labels[index];
        label.Value = ClueText(current[index], expected[index]);
        // The label's colour is the line's "met" mark, so the count changes only when the mark does.
        var wasMet = IsShownMet(label);
        if (current[index] == expected[index])
        {
            if (!wasMet) m_numberOfCorrectlyCompletedLines++;
            ShowMet(label);
        }
        else
        {
            if (wasMet) m_numberOfCorrectlyCompletedLines--;
            ShowUnmet(label, over: current[index] > expected[index]);
        }
    }

    /// <summary>Once all 2n lines are met the board is solved and goes to the controller.</summary>
    public void CheckCorrectness()
    {
        if (m_numberOfCorrectlyCompletedLines != 2 * m_sizeOfGrid) return;
        m_isGridCorrectlyFilled = true;
        if (m_isTutorialGrid) m_kakurasu!.NextTutorialStep(false);
        else m_kakurasu!.GridSolved(this);
    }

    public void PlayerWon() => m_kakurasu!.PlayerWon();

    public bool DoesPlayerWin() => m_isGridCorrectlyFilled;

    private static string ClueText(int current, int target) => current + "/" + target;

    private bool IsShownMet(Text label) => label.Color == m_greenColor;

    private void ShowMet(Text label)
    {
        label.Color = m_greenColor;
        label.FontSize = m_greenFontSize;
        label.Owner.FindChild(SatisfiedMarkName)?.Show();
    }

    private void ShowUnmet(Text label, bool over)
    {
        label.Color = over ? m_redColor : m_whiteColor;
        label.FontSize = over ? m_redFontSize : m_whiteFontSize;
        label.Owner.FindChild(SatisfiedMarkName)?.Hide();
    }

    protected override void OnCopied(CloneMap map)
    {
        // Each copy writes to its own labels, never to the template's or another board's.
        m_textsInColumns = map.MapList(m_textsInColumns);
        m_textsInRows = map.MapList(m_textsInRows);
        m_generatedColoredGrid = new List<List<bool>>();
    }
}
