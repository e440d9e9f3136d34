namespace Synapse.Engine;

/// <summary>The platform's random numbers.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [min, max): the lower bound included, the upper excluded. Returns min when max &lt;= min.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [min, max], both bounds included.</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>
    /// A source of this kind seeded with <paramref name="seed"/> and independent of this one, so that
    /// what draws from it can be replayed from the seed alone; null when this source cannot make one
    /// (a scripted source under test, whose draws are the test's own).
    /// </summary>
    IRandomSource? Reseeded(int seed) => null;
}

/// <summary>A seedable source, so a board can be replayed from its seed.</summary>
public sealed class SeededRandom : IRandomSource
{
    // 2^24 + 1 steps: every float in the closed unit interval a float mantissa can tell apart, 1 included.
    private const int FloatSteps = (1 << 24) + 1;
    private readonly Random m_random;

    public SeededRandom(int? seed = null)
    {
        // A seeded System.Random keeps its sequence across platforms and runtime versions; a run's
        // record counts on that.
        m_random = seed is { } s ? new Random(s) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : m_random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        var t = m_random.Next(FloatSteps) / (float)(FloatSteps - 1);
        return minInclusive + (maxInclusive - minInclusive) * t;
    }

    public IRandomSource Reseeded(int seed) => new SeededRandom(seed);
}
