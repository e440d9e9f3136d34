namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// Where a run stands in the level table: right answers so far (offset by the start level), the
/// answers of the current level, and the pace of the row last applied.
/// </summary>
public sealed class LevelProgress
{
    /// <summary>Right answers so far, counted from the start of level 1.</summary>
    public int m_currentLevel;
    /// <summary>Right answers in the current level.</summary>
    public int m_boardsCounter;
    /// <summary>Right answers that complete the current level.</summary>
    public int m_numberOfBoards;
    public int m_pointsForLevel;
    /// <summary>The row whose pace the traffic runs at.</summary>
    public LevelRow m_row = WarehouseLevels.Rows[0];

    /// <summary>The run's first row: the selected start level (kept in range) sets pace and count.</summary>
    public void SelectedLevelToGameLevel(int selectedLevel)
    {
        var row = WarehouseLevels.ForLevel(selectedLevel);
        Apply(row);
        m_currentLevel = row.Start;
        m_boardsCounter = 0;
    }

    /// <summary>A right answer is counted in the run and in its level.</summary>
    public void CountAnswer()
    {
        m_currentLevel++;
        m_boardsCounter++;
    }

    /// <summary>
    /// When the answers just counted reach the start of a later level, that level's row is applied and
    /// its count begins at 0. Returns the row entered, or null.
    /// </summary>
    public LevelRow? EnterLevelStartingHere()
    {
        if (WarehouseLevels.StartingAt(m_currentLevel) is not { Level: > WarehouseLevels.FirstLevel } row) return null;
        Apply(row);
        m_boardsCounter = 0;
        return row;
    }

    private void Apply(LevelRow row)
    {
        m_row = row;
        m_pointsForLevel = row.PointsPerAnswer;
        if (row.Questions is { } questions) m_numberOfBoards = questions;
    }

    /// <summary>The last question of level 11 is counted aloud even though the run is now at the top level.</summary>
    private bool IsLastAnswerOfLevel11 =>
        m_currentLevel == WarehouseLevels.Rows[^1].Start && m_boardsCounter == WarehouseLevels.Rows[^2].Questions;

    private bool CountsQuestions => m_currentLevel <= WarehouseLevels.LastCountedAnswer || IsLastAnswerOfLevel11;

    /// <summary>The level text: answers of the level so far out of its questions, or "MAX LEVEL" at the top.</summary>
    public string LevelText => CountsQuestions ? "QUESTIONS " + m_boardsCounter + "/" + m_numberOfBoards : "MAX LEVEL";

    /// <summary>The level text brings the next-board popup when it shows a level just completed.</summary>
    public bool LevelTextBringsPopup =>
        m_currentLevel <= WarehouseLevels.LastCountedAnswer && m_boardsCounter == m_numberOfBoards;
}
