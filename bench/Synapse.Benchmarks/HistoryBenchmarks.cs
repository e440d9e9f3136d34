using BenchmarkDotNet.Attributes;
using Synapse.Game.Menu;
using Synapse.Game.Services;

namespace Synapse.Benchmarks;

/// <summary>
/// The run history's file with ten thousand runs in it (years of daily play): opening it (the
/// read-only look, the quick check of every page, the write connection) and reading every run, as
/// a progress screen does before its first frame; and keeping one run durably, as a run's end does
/// (on the store's worker, so the frame never waits for it).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class HistoryBenchmarks
{
    public const int Runs = 10_000;

    private string m_folder = "";
    private string m_addFolder = "";
    private SqliteRunHistory m_open = null!;
    private RunSummary m_run = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Directory.CreateTempSubdirectory("synapse-bench-").FullName;
        m_addFolder = Directory.CreateTempSubdirectory("synapse-bench-").FullName;
        var runs = HistoryFixture.Generate(seed: 1, Runs, days: 3 * 365, new DateTime(2027, 1, 15, 20, 0, 0, DateTimeKind.Utc));
        using (var history = new SqliteRunHistory(m_folder)) history.AddAll(runs);
        m_run = runs[^1];
        m_open = new SqliteRunHistory(m_addFolder);
        m_open.ReadAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_open.Dispose();
        Directory.Delete(m_folder, recursive: true);
        Directory.Delete(m_addFolder, recursive: true);
    }

    [Benchmark]
    public int OpenAndReadAll()
    {
        using var history = new SqliteRunHistory(m_folder);
        var runs = history.ReadAll();
        if (runs.Count != Runs) throw new InvalidOperationException($"{runs.Count} runs read, not {Runs}.");
        return runs.Count;
    }

    [Benchmark]
    public void AddOneDurably() => m_open.Add(m_run);
}
