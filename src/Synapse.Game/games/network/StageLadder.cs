namespace Synapse.Game.Games.Network;

/// <summary>
/// Where a Network run stands on its six stages and what a solved board is worth. Stage k plays
/// boards of size <c>m_minGridSize</c> + k; a run leaves stage k once <c>m_level</c> (boards solved,
/// counted from the start level's offset) reaches entry k of <c>m_boardsUntilNextLevel</c>.
/// Every table is indexed by a stage from 0 to <see cref="MaxStage"/> only: stored or configured
/// values outside that range are clamped before they reach a table.
/// </summary>
public sealed class StageLadder
{
    public const int MaxStage = 5;
    public const string MaxLevelText = "MAX LEVEL";

    /// <summary>Seconds added per solved board, by size offset.</summary>
    public int[] m_singleTimeLevelValues = [3, 7, 10, 17, 30, 50];
    /// <summary>Points per solved board, by size offset.</summary>
    public int[] m_singlePointLevelValues = [6, 23, 60, 150, 260, 1000];
    public int[] m_boardsPerLevel = [8, 8, 5, 4, 3, 1];
    /// <summary>Running total of <see cref="m_boardsPerLevel"/>.</summary>
    public int[] m_boardsUntilNextLevel = [8, 16, 21, 25, 28, 29];
    /// <summary>How much less time each board past the last stage's count gives.</summary>
    public int m_singleTimeLevelValue = 5;
    /// <summary>How many more points each size past the tables would give.</summary>
    public int m_singleLevelValue = 50;

    public int m_minGridSize = 2;

    /// <summary>n of the next board.</summary>
    public int m_gridSize = 2;
    public int m_level;
    /// <summary>Stage 0 to 5.</summary>
    public int m_currentBoardLevel;

    /// <summary>The largest size: always five above the smallest, the span the tables are written for.</summary>
    public int m_maxGridSize => m_minGridSize + MaxStage;

    public static int ClampStage(int stage) => Math.Clamp(stage, 0, MaxStage);

    /// <summary>Seconds on the clock at the start of a run from this start level.</summary>
    public static int RunSeconds(int startLevel) => ClampStage(startLevel) switch
    {
        4 => 70,
        5 => 80,
        _ => 60,
    };

    /// <summary>Boards counted before the first board of a stage: 0 for stage 0.</summary>
    public int LevelOffset(int stage)
    {
        stage = ClampStage(stage);
        return stage == 0 ? 0 : m_boardsUntilNextLevel[stage - 1];
    }

    /// <summary>Puts the run at the first board of a start level (also what a restart does).</summary>
    public void SetLevel(int startLevel)
    {
        var stage = ClampStage(startLevel);
        m_currentBoardLevel = stage;
        m_level = LevelOffset(stage);
        m_gridSize = m_minGridSize + stage;
    }

    /// <summary>The tutorial plays one board of the smallest size.</summary>
    public void SetTutorial()
    {
        m_gridSize = m_minGridSize;
        m_currentBoardLevel = 0;
        m_level = 0;
    }

    /// <summary>The board about to be built is the first of a run started at <paramref name="selectedLevel"/>.</summary>
    public bool IsFirstBoard(int selectedLevel) =>
        m_level == 0 || (selectedLevel >= 1 && m_level == LevelOffset(selectedLevel));

    private int SizeOffset => m_gridSize - m_minGridSize;

    /// <summary>
    /// Seconds the board being solved adds: the table's entry for the size, except at the last
    /// size, where it is the last entry less 5 s for every board past the last stage's count, down
    /// to nothing. Never below 0: a solved board is never paid in lost time (a long run at the top
    /// stage once turned its boards into penalties, "CORRECT!" beside a red "−10").
    /// </summary>
    public int TimeReward()
    {
        var table = m_singleTimeLevelValues;
        var d = SizeOffset;
        return d + 1 < table.Length
            ? table[d]
            : Math.Max(0, table[^1] - (m_level - m_boardsUntilNextLevel[^1]) * m_singleTimeLevelValue);
    }

    /// <summary>Points the board being solved gives, by size.</summary>
    public int Points()
    {
        var table = m_singlePointLevelValues;
        var d = SizeOffset;
        return d < table.Length ? table[d] : table[^1] + (d - table.Length) * m_singleLevelValue;
    }

    /// <summary>Counts the board just solved.</summary>
    public void CountSolvedBoard() => m_level++;

    /// <summary>Moves to the next stage (one size up) when the board just counted ended the current one; its board count starts again at 0.</summary>
    public bool TryNextStage()
    {
        if (m_level != m_boardsUntilNextLevel[ClampStage(m_currentBoardLevel)] || m_gridSize >= m_maxGridSize) return false;
        m_gridSize++;
        m_currentBoardLevel++;
        return true;
    }

    public bool IsAtMaxStage => m_currentBoardLevel >= MaxStage;

    /// <summary>"BOARDS 3/8" on stages 0 to 4, "MAX LEVEL" on the last.</summary>
    public string StageText(int boardsCounter) =>
        IsAtMaxStage ? MaxLevelText : "BOARDS " + boardsCounter + "/" + m_boardsPerLevel[ClampStage(m_currentBoardLevel)];

    /// <summary>All of the current stage's boards are solved: the next-board popup is due.</summary>
    public bool IsStageComplete(int boardsCounter) => !IsAtMaxStage && boardsCounter == m_boardsPerLevel[ClampStage(m_currentBoardLevel)];

    /// <summary>
    /// The highest start level unlocked once a board is built at the current position: the current
    /// stage when the run has reached the count of the highest stage unlocked so far. Never lower.
    /// </summary>
    public int UnlockedLevel(int storedLevel)
    {
        var unlocked = ClampStage(storedLevel);
        return m_level >= m_boardsUntilNextLevel[unlocked] ? Math.Max(unlocked, ClampStage(m_currentBoardLevel)) : unlocked;
    }
}
