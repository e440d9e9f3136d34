namespace Synapse.Game.Games.Neighbours;

/// <summary>The size of a board and the share of its cells that are given, from its board level.</summary>
/// <param name="Band">0 … 4: the band of boards of one size (3 x 3 first).</param>
/// <param name="RatioStep">How much the given share falls per board within the band.</param>
public readonly record struct BoardShape(int Size, int Band, float RatioStep, float Ratio)
{
    /// <summary>How many cells are given: the floor of n² × ratio, worked in single precision.</summary>
    public int GivenCells => NeighboursLevels.GivenCount(Size, Ratio);
}

/// <summary>Where the reward bookkeeping stands after a solved board.</summary>
/// <param name="LevelPerSize">The reward step: the board's position within its band as the bookkeeping counts it.</param>
/// <param name="BandIndex">The band whose end the bookkeeping watches.</param>
/// <param name="Size">The run's size as the bookkeeping leaves it (the next board's build works its own out again).</param>
public readonly record struct BandProgress(int LevelPerSize, int BandIndex, int Size);

/// <summary>Points and seconds a solved board pays.</summary>
public readonly record struct NeighboursReward(int Points, int TimeReward);

/// <summary>
/// The Neighbours ladder as plain tables and formulas: five bands of one size each (3 x 3 to 7 x 7),
/// the given share falling from 0.7 to 0.4 within each band, ten start levels, and the reward ramp
/// from each band's minimum to its maximum. All ratio and reward arithmetic is single precision, as
/// the worked examples (level 33: 15 given cells; the 14th board: 14 points) need exactly.
/// </summary>
public static class NeighboursLevels
{
    public const int m_minGridSize = 3;
    public const int m_maxGridSize = 7;
    public const float m_disabledCellsRatioMin = 0.4f;
    public const float m_disabledCellsRatioMax = 0.7f;
    public const int StartLevelCount = 10;
    /// <summary>The last start level's index: from it on the counter shows "MAX LEVEL".</summary>
    public const int LastCountedStartLevel = 8;

    /// <summary>Boards of each band, 3 x 3 first.</summary>
    public static readonly IReadOnlyList<int> m_boardsPerLevel = Array.AsReadOnly([15, 15, 10, 8, 2]);

    /// <summary>The end (exclusive) of each band's board levels: running sums of <see cref="m_boardsPerLevel"/>.</summary>
    public static readonly IReadOnlyList<int> m_boardsUntilNextLevel = Array.AsReadOnly(RunningSums(m_boardsPerLevel));

    /// <summary>The board level each start-level button begins at.</summary>
    public static readonly IReadOnlyList<int> m_mapLevelToButton = Array.AsReadOnly([0, 7, 15, 22, 30, 35, 40, 44, 48, 49]);

    /// <summary>
    /// A start-level button opens once the highest board level started reaches its board level; the
    /// first is always open, even for a damaged profile.
    /// </summary>
    public static bool IsStartLevelOpen(int highestLevel, int button) => button == 0 || m_mapLevelToButton[button] <= highestLevel;

    /// <summary>Boards from each start level to the next; the last one has none ("MAX LEVEL").</summary>
    public static readonly IReadOnlyList<int> m_mapBoardsToLevel = Array.AsReadOnly([7, 8, 7, 8, 5, 5, 4, 4, 1]);

    public static readonly IReadOnlyList<int> m_timeRewardsPerLevelMin = Array.AsReadOnly([2, 4, 9, 25, 50]);
    public static readonly IReadOnlyList<int> m_timeRewardsPerLevelMax = Array.AsReadOnly([5, 7, 18, 50, 80]);
    public static readonly IReadOnlyList<int> m_pointRewardsPerLevelMin = Array.AsReadOnly([4, 25, 90, 150, 1000]);
    public static readonly IReadOnlyList<int> m_pointRewardsPerLevelMax = Array.AsReadOnly([14, 50, 140, 250, 2000]);

    public static int LastBand => m_boardsPerLevel.Count - 1;

    private static int[] RunningSums(IReadOnlyList<int> counts)
    {
        var sums = new int[counts.Count];
        for (var i = 0; i < counts.Count; i++) sums[i] = (i == 0 ? 0 : sums[i - 1]) + counts[i];
        return sums;
    }

    /// <summary>The first band whose end lies past <paramref name="level"/>, or -1 past the last band.</summary>
    public static int BandOf(int level)
    {
        for (var b = 0; b < m_boardsUntilNextLevel.Count; b++)
            if (level < m_boardsUntilNextLevel[b]) return b;
        return -1;
    }

    /// <summary>The first board level of a band.</summary>
    public static int BandStart(int band) => band > 0 ? m_boardsUntilNextLevel[band - 1] : 0;

    /// <summary>
    /// The size and given share of the board at <paramref name="level"/>. Past the last band the board
    /// is 7 x 7 when the run's size was zeroed for the build (as it is before every build); otherwise the
    /// previous size and band stay. The share falls linearly over the band and never below 0.4.
    /// </summary>
    public static BoardShape SetDisabledCellsRatio(int level, int currentSize = 0, int currentBand = 0)
    {
        var band = BandOf(level);
        var size = band + m_minGridSize;
        if (band < 0)
        {
            if (currentSize == 0)
            {
                size = m_maxGridSize;
                band = LastBand;
            }
            else
            {
                size = currentSize;
                band = currentBand;
            }
        }
        var step = (m_disabledCellsRatioMax - m_disabledCellsRatioMin) / (m_boardsPerLevel[band] - 1);
        var inBand = level - BandStart(band);
        var ratio = m_disabledCellsRatioMax - step * inBand;
        if (ratio < m_disabledCellsRatioMin) ratio = m_disabledCellsRatioMin;
        return new BoardShape(size, band, step, ratio);
    }

    /// <summary>The size of a board built at <paramref name="level"/>.</summary>
    public static int SizeAt(int level) => SetDisabledCellsRatio(level).Size;

    /// <summary>The board at <paramref name="level"/> is larger than the one before it: only then does the stage card promise bigger boards.</summary>
    public static bool GrowsAt(int level) => level > 0 && SizeAt(level) > SizeAt(level - 1);

    /// <summary>⌊n² × ratio⌋ in single precision.</summary>
    public static int GivenCount(int size, float ratio)
    {
        float cells = size * size;
        float given = cells * ratio;
        return (int)MathF.Floor(given);
    }

    /// <summary>A run's clock: a minute, or 100 s when the run begins on 7 x 7 boards.</summary>
    public static int RunTime(int startSize) => startSize < m_maxGridSize ? 60 : 100;

    /// <summary>
    /// The bookkeeping after a solved board at <paramref name="level"/>. Inside a band (and on every
    /// 7 x 7 board) the step goes up by one; on the band's end level a board of size 6 or less resets
    /// the step, watches the next band and counts the size up. In continuous play that end level is the
    /// first board of the next band, which therefore pays step 0.
    /// </summary>
    public static BandProgress AfterSolvedBoard(int level, BandProgress now)
    {
        var end = m_boardsUntilNextLevel[now.BandIndex];
        if (level != end)
        {
            if (now.Size == m_maxGridSize || level < end) return now with { LevelPerSize = now.LevelPerSize + 1 };
            return now;
        }
        if (now.Size > m_maxGridSize - 1) return now;
        // The last band's end is never a board level here: past it the size is 7.
        return new BandProgress(0, Math.Min(now.BandIndex + 1, LastBand), now.Size + 1);
    }

    /// <summary>
    /// What a solved board pays. <paramref name="band"/> is the band the board was built in,
    /// <paramref name="step"/> the step after the bookkeeping, <paramref name="size"/> the run's size
    /// after it. The ramp goes from the band's minimum to its maximum over its boards, capped at the
    /// maximum; a run begun inside a band of 4 x 4 or more earns size − 2 extra while it stays at that
    /// size; the second step of a 7 x 7 band pays the minimum.
    /// </summary>
    public static NeighboursReward Reward(int band, int step, int size, int selectedSize, int selectedLevelPerSize)
    {
        var boards = m_boardsPerLevel[band];
        var points = Ramp(m_pointRewardsPerLevelMin[band], m_pointRewardsPerLevelMax[band], boards, step);
        var time = Ramp(m_timeRewardsPerLevelMin[band], m_timeRewardsPerLevelMax[band], boards, step);
        if (size == selectedSize && size >= 4 && selectedLevelPerSize >= 1)
        {
            points += size - 2;
            time += size - 2;
        }
        if (size == m_maxGridSize && step == 1)
        {
            points = m_pointRewardsPerLevelMin[band];
            time = m_timeRewardsPerLevelMin[band];
        }
        return new NeighboursReward((int)points, (int)time);
    }

    private static float Ramp(int min, int max, int boards, int step)
    {
        float perStep = (float)(max - min) / (boards - 1);
        var value = MathF.Floor(perStep * step + min);
        return value > max ? max : value;
    }
}

/// <summary>
/// Where a run stands on the ladder: the board level, its size and given share, the reward step and
/// the band it watches, the start level whose boards are counted, and what the chosen start level
/// began with, which a restart goes back to. Plain state moved by the tables above.
/// </summary>
public sealed class NeighboursProgress
{
    /// <summary>Board level of the current board (0 for the first board of the ladder).</summary>
    public int m_level;
    /// <summary>Board level of the chosen start level.</summary>
    public int m_selectedBoardLevel;
    /// <summary>Index of the start level whose boards are being counted, and of the chosen one.</summary>
    public int m_levelIdx;
    public int m_selectedLevelIdx;
    public int m_gridSize = NeighboursLevels.m_minGridSize;
    public int m_selectedSize = NeighboursLevels.m_minGridSize;
    /// <summary>The reward step (position within the band), and its value at the chosen start level.</summary>
    public int m_levelPerSize;
    public int m_selectedLevelPerSize;
    /// <summary>The band whose end the bookkeeping watches.</summary>
    public int m_boardsUntilNextLevelIdx;
    /// <summary>The band of the board being built or played.</summary>
    public int m_disabledCellsRatiosIdx;
    public float m_disabledCellsRatio = NeighboursLevels.m_disabledCellsRatioMax;
    public float m_disabledCellsRatioDiff = NeighboursLevels.m_disabledCellsRatioMax - NeighboursLevels.m_disabledCellsRatioMin;
    /// <summary>What the last solved board paid.</summary>
    public NeighboursReward m_lastReward;

    /// <summary>The board level, size, reward step and watched band of start level <paramref name="level"/> (0 … 9), kept as the chosen ones.</summary>
    public void SetLevel(int level)
    {
        level = Math.Clamp(level, 0, NeighboursLevels.StartLevelCount - 1);
        m_levelIdx = m_selectedLevelIdx = level;
        m_level = NeighboursLevels.m_mapLevelToButton[level];
        SetDisabledCellsRatio();
        m_selectedSize = m_gridSize;
        m_selectedBoardLevel = m_level;
        var band = NeighboursLevels.BandOf(m_level);
        m_levelPerSize = m_selectedLevelPerSize = m_level - NeighboursLevels.BandStart(band);
        m_boardsUntilNextLevelIdx = band;
    }

    /// <summary>The size, band and given share of the board at <see cref="m_level"/>.</summary>
    public void SetDisabledCellsRatio()
    {
        var shape = NeighboursLevels.SetDisabledCellsRatio(m_level, m_gridSize, m_disabledCellsRatiosIdx);
        m_gridSize = shape.Size;
        m_disabledCellsRatiosIdx = shape.Band;
        m_disabledCellsRatioDiff = shape.RatioStep;
        m_disabledCellsRatio = shape.Ratio;
    }

    /// <summary>The first board of the ladder, 3 x 3, where the tutorial plays.</summary>
    public void ForTutorial()
    {
        m_level = 0;
        m_gridSize = NeighboursLevels.m_minGridSize;
        m_levelPerSize = 0;
    }

    /// <summary>A run's first board: the chosen start level's board level, reward step, band and size.</summary>
    public void SetFirstLevel()
    {
        BackToChosen();
        // A restart after the run passed a band's end starts watching the chosen band again.
        m_boardsUntilNextLevelIdx = Math.Max(0, NeighboursLevels.BandOf(m_selectedBoardLevel));
        m_gridSize = m_selectedSize;
    }

    /// <summary>Back to the chosen start level's counted start level, board level and reward step.</summary>
    public void BackToChosen()
    {
        m_levelIdx = m_selectedLevelIdx;
        m_level = m_selectedBoardLevel;
        m_levelPerSize = m_selectedLevelPerSize;
    }

    /// <summary>The board at <see cref="m_level"/> is solved: the reward step, the watched band and the size move on, then the level.</summary>
    public void Solved()
    {
        var progress = NeighboursLevels.AfterSolvedBoard(m_level, new BandProgress(m_levelPerSize, m_boardsUntilNextLevelIdx, m_gridSize));
        m_levelPerSize = progress.LevelPerSize;
        m_boardsUntilNextLevelIdx = progress.BandIndex;
        m_gridSize = progress.Size;
        m_level++;
    }

    /// <summary>What the board just solved pays, from the band it was built in and the step the bookkeeping reached.</summary>
    public NeighboursReward Reward() =>
        m_lastReward = NeighboursLevels.Reward(m_disabledCellsRatiosIdx, m_levelPerSize, m_gridSize, m_selectedSize, m_selectedLevelPerSize);
}
