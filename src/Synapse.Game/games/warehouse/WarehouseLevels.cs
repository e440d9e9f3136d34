namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// One row of the level table: where the level starts in right answers, what an answer pays and the
/// pace of the traffic. Delays are seconds, as (min, max) of a float draw with both bounds included.
/// <see cref="Questions"/> is null for the last level, whose row keeps the count it finds.
/// </summary>
public readonly record struct LevelRow(
    int Level,
    int Start,
    int PointsPerAnswer,
    int Colours,
    float MinSpawnDelay, float MaxSpawnDelay,
    float MinSendDelay, float MaxSendDelay,
    float MinAskDelay, float MaxAskDelay,
    int? Questions);

/// <summary>The Warehouse levels: twelve rows, each starting where the previous one's questions end.</summary>
public static class WarehouseLevels
{
    public const int FirstLevel = 1;
    public const int LastLevel = 12;

    /// <summary>Up to this many right answers the level text counts questions; above it the run is at its top level.</summary>
    public const int LastCountedAnswer = 50;

    public static readonly LevelRow[] Rows =
    [
        new(1, 0, 12, 1, 4f, 5f, 5f, 6f, 10f, 13f, 5),
        new(2, 5, 20, 1, 3f, 4f, 4f, 5f, 12f, 15f, 5),
        new(3, 10, 40, 1, 2.5f, 3f, 3f, 4f, 15f, 15f, 4),
        new(4, 14, 50, 2, 4f, 4.5f, 4.5f, 5.5f, 10f, 13f, 5),
        new(5, 19, 60, 2, 3f, 4f, 4f, 5f, 12f, 15f, 4),
        new(6, 23, 80, 2, 2.75f, 3.5f, 3.5f, 4f, 13f, 15f, 4),
        new(7, 27, 110, 2, 2.5f, 3f, 3f, 3.75f, 15f, 16f, 4),
        new(8, 31, 90, 3, 3.5f, 4.5f, 4.5f, 5.5f, 10f, 13f, 5),
        new(9, 36, 120, 3, 3.25f, 4.25f, 4f, 5f, 12f, 15f, 4),
        new(10, 40, 150, 3, 3f, 4f, 3.5f, 4.5f, 14f, 16f, 5),
        new(11, 45, 200, 3, 2.75f, 3.5f, 3.5f, 4f, 15f, 17f, 6),
        new(12, 51, 300, 3, 2.5f, 3f, 3.25f, 3.75f, 15f, 19f, null),
    ];

    /// <summary>
    /// The row of a start level. A level outside 1 to 12 (a damaged profile, a stray button) is
    /// brought into range before it indexes the table.
    /// </summary>
    public static LevelRow ForLevel(int level) => Rows[Math.Clamp(level, FirstLevel, LastLevel) - 1];

    /// <summary>The row whose level starts at exactly this many right answers, if one does.</summary>
    public static LevelRow? StartingAt(int currentLevel)
    {
        foreach (var row in Rows)
            if (row.Start == currentLevel) return row;
        return null;
    }

    /// <summary>The highest unlocked start level as stored in a profile, brought into 1 to 12.</summary>
    public static int ClampUnlocked(int storedLevel) => Math.Clamp(storedLevel, FirstLevel, LastLevel);
}

/// <summary>What a right answer did in the level table: it completed a level whose questions are counted, it entered a level.</summary>
public readonly record struct AnswerCounted(bool CompletesLevel, LevelRow? Entered);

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

    /// <summary>
    /// A right answer: counted, and the level it reaches the start of is entered. Whether it completed
    /// a counted level is read before that level's count begins again.
    /// </summary>
    public AnswerCounted CountRightAnswer()
    {
        CountAnswer();
        var completes = LevelTextBringsPopup;
        return new AnswerCounted(completes, EnterLevelStartingHere());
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
