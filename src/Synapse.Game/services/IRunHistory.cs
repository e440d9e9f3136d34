namespace Synapse.Game.Services;

/// <summary>The finished runs kept on this machine, oldest first.</summary>
public interface IRunHistory
{
    /// <summary>Keeps one finished run's summary; durable when it returns.</summary>
    void Add(RunSummary run);

    /// <summary>Every kept run, oldest first; empty when none is kept or the store could not be read.</summary>
    IReadOnlyList<RunSummary> ReadAll();
}

/// <summary>Keeps the history in memory; for tests and fixtures.</summary>
public sealed class MemoryRunHistory : IRunHistory
{
    private readonly List<RunSummary> m_runs = new();

    public void Add(RunSummary run) => m_runs.Add(run);

    public IReadOnlyList<RunSummary> ReadAll() => m_runs.ToArray();
}
