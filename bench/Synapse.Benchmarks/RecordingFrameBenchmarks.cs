using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Menu;
using Synapse.Game.Replay;
using Synapse.Game.Run;

namespace Synapse.Benchmarks;

/// <summary>
/// A steady frame of a Kakurasu run on the headless host, recorded and not: the runtime's frame alone,
/// so that what recording adds is not lost under drawing. The counts keep the whole measurement inside
/// the run's first minute, every frame on the same board.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class RecordingFrameBenchmarks
{
    private HeadlessHost m_host = null!;

    private void StartRun(bool recorded)
    {
        var profile = ReplayHost.Profile(new RunProfile { FreeEnergy = 5 }, MiniGames.Kakurasu);
        m_host = new HeadlessHost(rt => SynapseGame.Install(rt, ReplayHost.Platform(profile)), seed: 7);
        m_host.Open(MiniGames.Kakurasu.Screen).Advance(4).Tap("LevelButton0").Advance(4);
        var recorder = m_host.Runtime.Shared.Require<RunRecords>().Current ?? throw new InvalidOperationException("No run is recorded.");
        // Past the start, as a player would be: every text laid out once, the recorder's first checks taken.
        m_host.Frames(120);
        if (!recorded) m_host.Runtime.Recorder = null;
        else if (!ReferenceEquals(m_host.Runtime.Recorder, recorder)) throw new InvalidOperationException("The run's recorder is not listening.");
    }

    [GlobalSetup(Target = nameof(FrameNotRecorded))]
    public void SetupNotRecorded() => StartRun(recorded: false);

    [GlobalSetup(Target = nameof(FrameRecorded))]
    public void SetupRecorded() => StartRun(recorded: true);

    [Benchmark(Baseline = true)]
    public void FrameNotRecorded() => m_host.Runtime.Frame(1f / 60f);

    [Benchmark]
    public void FrameRecorded() => m_host.Runtime.Frame(1f / 60f);
}
