using BenchmarkDotNet.Attributes;

namespace Synapse.Benchmarks;

/// <summary>
/// One frame of the Kakurasu screen with a run going, as the window runs it (see <see cref="ScreenFrameHost"/>);
/// the window is small and hidden, the canvas full size.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// Every measured frame moves the game on by a 60th of a second: the counts keep the whole
// measurement (about 1,150 frames, 19 s of game time) inside the run's first minute, so every
// frame shows the same board screen.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class FrameBenchmarks
{
    private ScreenFrameHost m_host = null!;

    /// <summary>What the player does before the measured frames: past the loading screen, a run started, the board up.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton0;wait:4";

    /// <summary>The time service's answer, given at once.</summary>
    public const string ServerTime = ScreenFrameHost.ServerTime;

    [GlobalSetup]
    public void Setup() => m_host = new ScreenFrameHost("Kakurasu", SetupScript);

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void KakurasuFrame() => m_host.Frame();
}
