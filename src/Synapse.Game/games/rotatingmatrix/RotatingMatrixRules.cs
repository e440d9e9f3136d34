using Synapse.Engine;

namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>What one board level of a run is: its grid, its pay, the run clock it starts with, its time reward.</summary>
public readonly record struct MatrixLevel(int Size, int Points, int StartClock, int TimeReward);

/// <summary>
/// The rules of RotatingMatrix apart from any screen: the level ladder, the turning speed, how many
/// boxes a board asks to remember and which ones, and the length of the turn.
/// </summary>
public static class RotatingMatrixRules
{
    /// <summary>The board level each start-level button begins at.</summary>
    public static readonly int[] m_mapLevelToButton = [0, 10, 20, 30, 40];

    /// <summary>Boards per stage: every ten boards the grid grows.</summary>
    public const int BoardsPerStage = 10;
    /// <summary>From this level the boards text reads "MAX LEVEL".</summary>
    public const int MaxLevel = 40;
    public const int TutorialSize = 3;
    /// <summary>Boxes remembered at levels beyond the table (50 and above).</summary>
    public const int BoxesBeyondTable = 15;
    /// <summary>The turn lasts a time drawn from this range (both bounds included).</summary>
    public const float MinTurnSeconds = 1.5f;
    public const float MaxTurnSeconds = 4.0f;
    /// <summary>The turn runs in steps of this length, as many as it takes to use up the drawn time.</summary>
    public const float TurnStep = 0.1f;
    public const int PenaltySeconds = -3;
    public const int MoreTimeSeconds = 30;

    public static MatrixLevel Level(int level) => level switch
    {
        < 10 => new(3, 8, 15, 1),
        < 20 => new(4, 20, 30, 2),
        < 30 => new(5, 80, 60, 3),
        < 40 => new(6, 300, 90, 5),
        _ => new(7, 800, 90, 8),
    };

    /// <summary>Degrees per second: faster within each stage of ten; levels 2 to 5 turn faster still.</summary>
    public static float RotationSpeed(int level)
    {
        var d = level % 10;
        var step = d / 2;
        return level < 6 ? 100f + 30f * step : 100f + 20f * step;
    }

    private static readonly (int UpTo, int Boxes)[] s_boxes =
    [
        (2, 2), (5, 3), (9, 4), (12, 3), (15, 5), (19, 8), (21, 4), (24, 6), (27, 8), (29, 12),
        (31, 8), (33, 10), (36, 12), (39, 16), (43, 10), (46, 15), (49, 20),
    ];

    /// <summary>How many boxes a board of <paramref name="level"/> lights (<see cref="BoxesBeyondTable"/> past the table).</summary>
    public static int BoxesToRemember(int level)
    {
        foreach (var (upTo, boxes) in s_boxes)
            if (level <= upTo) return boxes;
        return BoxesBeyondTable;
    }

    public static int IndexConversion2d(int rowSize, int row, int column) => column + rowSize * row;

    /// <summary>
    /// Draws distinct indices in [0, <paramref name="maxRange"/>) with the integer range draw, skipping
    /// any drawn before, until <paramref name="numberOfSelections"/> are chosen; returned in the order
    /// drawn. The count is capped at the range, so a count larger than the grid cannot draw for ever.
    /// </summary>
    public static List<int> RandomlySelectIndices(IRandomSource random, int maxRange, int numberOfSelections)
    {
        var count = Math.Min(numberOfSelections, maxRange);
        var chosen = new List<int>(count);
        var seen = new HashSet<int>();
        while (chosen.Count < count)
        {
            var index = random.Range(0, maxRange);
            if (seen.Add(index)) chosen.Add(index);
        }
        return chosen;
    }

    /// <summary>How long the turn lasts for a drawn time: the whole 0.1 s steps it takes to use it up.</summary>
    public static float TurnSeconds(float drawn)
    {
        var steps = (int)MathF.Ceiling(drawn / TurnStep - 1e-4f);
        return Math.Max(1, steps) * TurnStep;
    }

    /// <summary>The share of the turn done after a share <paramref name="t"/> of its time: it eases in and out.</summary>
    public static float EaseInOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
