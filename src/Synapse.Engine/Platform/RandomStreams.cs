namespace Synapse.Engine;

/// <summary>
/// The runtime's random source: the process's own, or while a stream is open, that stream. A run
/// opens one seeded from a number the process's source draws, so that the run's draws depend on
/// that seed alone and not on what the menus drew before; the seed is what its record keeps.
/// Whoever holds this source (a board generator made once per screen) follows the switch.
/// </summary>
public sealed class RandomStreams : IRandomSource
{
    private readonly bool m_canReseed;
    private IRandomSource m_current;

    public RandomStreams(IRandomSource process)
    {
        Process = process;
        m_current = process;
        m_canReseed = process.Reseeded(0) is not null;
    }

    /// <summary>The process's source, drawn from whenever no stream is open.</summary>
    public IRandomSource Process { get; }

    /// <summary>The seed of the open stream; null while the process's source is in use.</summary>
    public int? StreamSeed { get; private set; }

    /// <summary>Draws taken since the stream opened (or since the process began, with none open): a cheap check that two runs drew alike.</summary>
    public long Draws { get; private set; }

    /// <summary>
    /// Opens a stream seeded from a number drawn from the process's source and returns its seed; null,
    /// with the process's source still in use, when that source cannot make one (see <see cref="IRandomSource.Reseeded"/>).
    /// </summary>
    public int? OpenStream()
    {
        if (!m_canReseed) return null;
        var seed = Process.Range(int.MinValue, int.MaxValue);
        return OpenStream(seed) ? seed : null;
    }

    /// <summary>Opens a stream with a given seed (a replay's); false when the process's source cannot make one.</summary>
    public bool OpenStream(int seed)
    {
        if (Process.Reseeded(seed) is not { } stream) return false;
        m_current = stream;
        StreamSeed = seed;
        Draws = 0;
        return true;
    }

    /// <summary>Back to the process's source.</summary>
    public void CloseStream()
    {
        m_current = Process;
        StreamSeed = null;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        return m_current.Range(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        Draws++;
        return m_current.Range(minInclusive, maxInclusive);
    }
}
