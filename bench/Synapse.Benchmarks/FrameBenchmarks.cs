using BenchmarkDotNet.Attributes;
using Synapse.Game;

namespace Synapse.Benchmarks;

/// <summary>
/// Frames of the heaviest screens beside the floor, all in one run so that the ratios hold on a
/// loaded machine: the floor draws nothing into the canvas and only shows it, which is what the
/// window costs before the game draws anything (see <see cref="ScreenFrames"/>).
/// </summary>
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

    /// <summary>Past the loading screen: the menu with its cards, nothing moving but the screen's own life.</summary>
    public const string MenuScript = "wait:4";

    private ScreenFrames m_frames = null!;

    [GlobalSetup(Target = nameof(KakurasuFrame))]
    public void SetupKakurasu() => m_frames = new ScreenFrames("Kakurasu", SetupScript);

    [GlobalSetup(Target = nameof(MainMenuFrame))]
    public void SetupMenu() => m_frames = new ScreenFrames(SynapseGame.FirstScreen, MenuScript);

    [GlobalSetup(Target = nameof(Floor))]
    public void SetupFloor() => m_frames = new ScreenFrames(SynapseGame.FirstScreen, MenuScript);

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark(Baseline = true)]
    public void Floor() => m_frames.FloorFrame();

    [Benchmark]
    public void MainMenuFrame() => m_frames.Frame();

    [Benchmark]
    public void KakurasuFrame() => m_frames.Frame();
}
