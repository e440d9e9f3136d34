using BenchmarkDotNet.Attributes;

namespace Synapse.Benchmarks;

/// <summary>One frame of the Kakurasu screen with a run going (see <see cref="ScreenFrames"/>).</summary>
[MemoryDiagnoser]
[MedianColumn]
// Every measured frame moves the game on by a 60th of a second: the counts keep the whole
// measurement (about 1,150 frames, 19 s of game time) inside the run's first minute, so every
// frame shows the same board screen.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class FrameBenchmarks
{
    /// <summary>What the player does before the measured frames: past the loading screen, a run started, the board up.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton0;wait:4";

    private ScreenFrames m_frames = null!;

    [GlobalSetup]
    public void Setup() => m_frames = new ScreenFrames("Kakurasu", SetupScript);

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void KakurasuFrame() => m_frames.Frame();
}
