namespace Synapse.Game.Games.NumbersTab;

/// <summary>What a level's board is: its number of cells (4, 6 or 9) and the cells whose panels start frozen.</summary>
public readonly record struct BoardChoice(int BoardSize, int[] FrozenCells);

/// <summary>What a solved board of a level gives: seconds on the clock and points.</summary>
public readonly record struct BoardReward(int TimeReward, int Points);

/// <summary>
/// NumbersTab's tables: the board of each level, the run clock, the rewards, and the seven start levels
/// with the boards that lead from one to the next. A run's level rises by one per solved board.
/// </summary>
public static class NumbersTabLevels
{
    public const int TwoByTwo = 4;
    public const int TwoByThree = 6;
    public const int ThreeByThree = 9;

    /// <summary>The level of each start-level button.</summary>
    public static readonly int[] m_mapLevelToButton = [0, 10, 20, 25, 30, 35, 40];

    /// <summary>Boards from each start level to the next; the last start level has no next.</summary>
    public static readonly int[] m_mapBoardToLevel = [10, 10, 5, 5, 5, 5];

    /// <summary>Index of the last start level that still counts boards towards the next one.</summary>
    public static int LastCountedStartLevel => m_mapBoardToLevel.Length - 1;

    public const string MaxLevelText = "MAX LEVEL";

    /// <summary>The tutorial: the 2 x 2 board with every panel but one frozen.</summary>
    public static readonly BoardChoice Tutorial = new(TwoByTwo, [0, 1, 3]);

    // Upper bound (inclusive) of each row's levels, and its board.
    private static readonly (int UpTo, BoardChoice Board)[] s_boards =
    [
        (4, new(TwoByTwo, [0, 3])),
        (9, new(TwoByTwo, [1, 2])),
        (19, new(TwoByTwo, [0])),
        (24, new(TwoByThree, [0, 5])),
        (27, new(ThreeByThree, [0, 4, 8])),
        (29, new(ThreeByThree, [2, 4, 6])),
        (32, new(ThreeByThree, [2, 6])),
        (34, new(ThreeByThree, [0, 8])),
        (39, new(TwoByThree, [1])),
        (44, new(ThreeByThree, [4])),
    ];

    private static readonly (int UpTo, BoardReward Reward)[] s_rewards =
    [
        (9, new(2, 8)),
        (19, new(5, 20)),
        (24, new(13, 60)),
        (29, new(17, 100)),
        (39, new(35, 300)),
        (int.MaxValue, new(50, 1000)),
    ];

    /// <summary>
    /// The board of a level. The table ends at 44 while a run goes on past it: every level from 45 on
    /// keeps the last row (3 x 3, cell 4 frozen), as the rewards do from 40 on.
    /// </summary>
    public static BoardChoice BoardFor(int level) => Find(s_boards, level);

    public static BoardReward RewardFor(int level) => Find(s_rewards, level);

    /// <summary>
    /// The seconds a run started at this level gets: 60 for levels 0-9, 90 from 10 on (45 and above
    /// included, like their board). Levels 28-29 and 33-34 leave the clock's setting as it was (null);
    /// no start level lies there, so a run never starts with it.
    /// </summary>
    public static int? RunSecondsFor(int level) => level switch
    {
        < 10 => 60,
        28 or 29 or 33 or 34 => null,
        _ => 90,
    };

    /// <summary>How many start-level buttons the highest level reached unlocks: those whose level it has reached.</summary>
    public static int UnlockedStartLevels(int highestLevel)
    {
        var count = 0;
        foreach (var level in m_mapLevelToButton)
            if (level <= highestLevel) count++;
        return count;
    }

    /// <summary>Whether a start level still counts boards towards the next one (the last shows "MAX LEVEL").</summary>
    public static bool CountsBoards(int levelIdx) => levelIdx <= LastCountedStartLevel;

    /// <summary>The boards solved from a start level have reached the next start level.</summary>
    public static bool ReachedNextStartLevel(int levelIdx, int boards) =>
        CountsBoards(levelIdx) && boards == m_mapBoardToLevel[levelIdx];

    /// <summary>The board after one of this level has more cells (the stage card says "Bigger boards ahead" only then).</summary>
    public static bool BiggerBoardsAfter(int level) => BoardFor(level + 1).BoardSize > BoardFor(level).BoardSize;

    /// <summary>"BOARDS n/m", or "MAX LEVEL" on the last start level.</summary>
    public static string InfoText(int levelIdx, int boards) =>
        CountsBoards(levelIdx) ? "BOARDS " + boards + "/" + m_mapBoardToLevel[levelIdx] : MaxLevelText;

    private static T Find<T>((int UpTo, T Value)[] rows, int level)
    {
        foreach (var row in rows)
            if (level <= row.UpTo) return row.Value;
        return rows[^1].Value;
    }
}
