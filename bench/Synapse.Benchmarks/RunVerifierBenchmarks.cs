using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Synapse.Game.Replay;
using Synapse.Game.Run;
using Synapse.Game.Tests.Replay;

namespace Synapse.Benchmarks;

/// <summary>
/// Verifying a run of about three minutes of each game, as a game-services server would: read the
/// record, check its inputs, replay it on the headless host, compare. The runs are played by the
/// games' test stages (every board solved as it comes, the offer of more time taken once). The work is
/// one thread's. Two jobs: the process free to run the compiler's background work on another core,
/// and the whole process pinned to one core. Pinned, the runtime sees a single processor and holds
/// back compiling hot methods optimised while the process is busy, which a verifier never stops
/// being; that job lets it compile them at once (as a host pinned so would be configured), else the
/// replay would run on half-optimised code however long it warmed up.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[Config(typeof(Jobs))]
public class RunVerifierBenchmarks
{
    private sealed class Jobs : ManualConfig
    {
        public Jobs()
        {
            var job = Job.Default.WithWarmupCount(5).WithIterationCount(15);
            AddJob(job.WithId("ThreadOnAnyCore"));
            AddJob(job.WithAffinity(1).WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")).WithId("PinnedToOneCore"));
        }
    }

    private byte[] m_record = [];
    private readonly RunVerifier m_verifier = new();

    [ParamsSource(nameof(Games))]
    public string Game { get; set; } = "";

    public static IEnumerable<string> Games => RecordedRuns.Games;

    [GlobalSetup]
    public void Setup()
    {
        var record = RecordedRuns.Play(Game);
        m_record = record.ToBytes();
        var verdict = m_verifier.Check(m_record);
        if (!verdict.Accepted) throw new InvalidOperationException($"The {Game} run is not accepted: {verdict}");
        Console.WriteLine($"// {Game}: {record.Seconds:0} s, {record.Frames} frames, {record.Inputs.Length} inputs, " +
                          $"{record.Result.BoardsSolved} boards, {m_record.Length} bytes");
    }

    [Benchmark]
    public Verdict Verify() => m_verifier.Check(m_record);
}
