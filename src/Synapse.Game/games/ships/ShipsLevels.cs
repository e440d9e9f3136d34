namespace Synapse.Game.Games.Ships;

/// <summary>
/// The stages of a Ships run: stage k plays (k + 3) x (k + 3) boards; a stage ends once the run's
/// board count reaches its limit, and the 6 x 6 stage is the last. Every lookup stays inside its
/// table, whatever stage it is asked for.
/// </summary>
public static class ShipsLevels
{
    public const int m_minGridSize = ShipsBoard.MinGridSize;
    public const int m_maxGridSize = ShipsBoard.MaxGridSize;
    /// <summary>The 6 x 6 stage: no further stage, no board limit.</summary>
    public const int LastStage = m_maxGridSize - m_minGridSize;

    /// <summary>Boards of each stage but the last.</summary>
    public static readonly int[] m_boardsPerLevel = [12, 10, 5];
    /// <summary>The run's board count at which each stage but the last ends.</summary>
    public static readonly int[] m_boardsUntilNextLevel = [12, 22, 27];
    public static readonly int[] m_pointsPerLevel = [7, 30, 180, 500];
    /// <summary>Seconds a solved board adds to the clock.</summary>
    public static readonly int[] m_timePerLevel = [3, 5, 15, 25];

    /// <summary>The run's board count each start-level button begins at.</summary>
    public static readonly int[] StartLevels = [0, 12, 22, 27];
    /// <summary>The clock's starting seconds for each start-level button.</summary>
    public static readonly int[] StartTimes = [40, 60, 80, 100];

    public static int ClampStage(int levelIdx) => Math.Clamp(levelIdx, 0, LastStage);

    public static int GridSizeOf(int levelIdx) => ClampStage(levelIdx) + m_minGridSize;

    /// <summary>The stage of the next board: one further when the run's board count reached the current stage's limit.</summary>
    public static int StageFor(int levelIdx, int level)
    {
        var stage = ClampStage(levelIdx);
        return stage < LastStage && level >= m_boardsUntilNextLevel[stage] ? stage + 1 : stage;
    }

    public static int PointsOf(int levelIdx) => m_pointsPerLevel[ClampStage(levelIdx)];

    public static int TimeRewardOf(int levelIdx) => m_timePerLevel[ClampStage(levelIdx)];

    /// <summary>Boards of the stage, or 0 for the last stage, which has no limit.</summary>
    public static int BoardsOf(int levelIdx) => ClampStage(levelIdx) < LastStage ? m_boardsPerLevel[ClampStage(levelIdx)] : 0;

    /// <summary>The boards text below the board.</summary>
    public static string BoardsText(int levelIdx, int boardsCounter) =>
        levelIdx >= LastStage ? "MAX LEVEL" : "BOARDS " + boardsCounter + "/" + BoardsOf(levelIdx);
}
