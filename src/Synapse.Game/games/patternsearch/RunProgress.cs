namespace Synapse.Game.Games.PatternSearch;

/// <summary>What one solved board brings: its points, its seconds, and whether the grid grew (the next-board popup shows then).</summary>
public readonly record struct BoardReward(int Points, int Seconds, bool SizeGrew);

/// <summary>
/// The level stage of a run: the grid size and the board count on a scale of 18 boards per size.
/// Every 18 boards the grid grows by one, up to 7 × 7. (The boards solved at the current size are
/// the run's boards counter, kept by the controller.)
/// </summary>
public sealed class RunProgress
{
    public const int MinSize = 2;
    public const int MaxSize = 7;
    public const int BoardsPerSize = FieldGenerator.m_sizeToLevelMultiplier;
    /// <summary>Start sizes 2 to 7, one button each.</summary>
    public const int StartLevelCount = MaxSize - MinSize + 1;

    /// <summary>Points and seconds per solved board, by the size of the board just solved (index size − 2).</summary>
    private static readonly (int Points, int Seconds)[] s_rewards =
    [
        (4, 1), (8, 1), (15, 2), (30, 2), (45, 3), (60, 3),
    ];

    public int m_startingSize = MinSize;
    public int m_size = MinSize;
    public int m_currentLevel;

    /// <summary>The board count a run at this size starts from: 0 for 2 × 2, 18 for 3 × 3, and so on.</summary>
    public static int StartLevelOf(int size) => BoardsPerSize * size - 2 * BoardsPerSize;

    /// <summary>The start size of level button k.</summary>
    public static int SizeOfButton(int button) => button + MinSize;

    /// <summary>
    /// Whether level button k is open to a player whose largest size reached is <paramref name="levelReached"/>.
    /// The smallest size is always open, even to a profile that claims less: the game must stay playable.
    /// </summary>
    public static bool IsButtonUnlocked(int button, int levelReached) => SizeOfButton(button) <= Math.Max(levelReached, MinSize);

    /// <summary>
    /// The reward of a board by the board count after it was raised for that board (1–18 is the
    /// first 2 × 2 block, 91 and beyond is 7 × 7).
    /// </summary>
    public static (int Points, int Seconds) RewardFor(int raisedLevel)
    {
        var index = Math.Clamp((raisedLevel - 1) / BoardsPerSize, 0, s_rewards.Length - 1);
        return s_rewards[index];
    }

    /// <summary>The boards text under the grid.</summary>
    public static string BoardsText(int size, int boardsCounter) =>
        size > MaxSize - 1 ? "MAX LEVEL" : "BOARDS " + boardsCounter + "/" + BoardsPerSize;

    /// <summary>A run (or restart) picks its start size: the stage starts over at that size.</summary>
    public void SetBoardSize(int size)
    {
        if (size < MinSize || size > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size), size, "Boards are 2 × 2 to 7 × 7.");
        m_startingSize = m_size = size;
        m_currentLevel = StartLevelOf(size);
    }

    /// <summary>Back to the start size of the run, as a fresh run there.</summary>
    public void Reset() => SetBoardSize(m_startingSize);

    /// <summary>
    /// Counts a solved board: the board count goes up and at every 18th board the grid grows (not
    /// past 7 × 7). The reward is that of the board solved.
    /// </summary>
    public BoardReward SolveBoard()
    {
        m_currentLevel++;
        var (points, seconds) = RewardFor(m_currentLevel);
        var grew = m_currentLevel % BoardsPerSize == 0 && m_size < MaxSize;
        if (grew) m_size++;
        return new BoardReward(points, seconds, grew);
    }
}
