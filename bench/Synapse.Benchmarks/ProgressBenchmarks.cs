using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Synapse.Game;
using Synapse.Game.Menu.Progress;
using Synapse.Game.Services;
using Synapse.Game.Tests.Menu.Progress;

namespace Synapse.Benchmarks;

/// <summary>
/// The PROGRESS screen over a history of 10,000 runs (a year of play, every game), drawn as the window
/// draws it: opening it, from building the screen and working out its series to the first frame drawn
/// and shown; and a steady frame on it. Each opening builds the screen anew, as a tap on the PLAYER
/// tab does (the glyphs are already in the font atlas, as after the menu's first frame). The first
/// opening in the process, before anything was compiled for it, is printed once by the setup.
/// Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 8)]
public class ProgressBenchmarks
{
    public const int Runs = 10_000;
    public const int Days = 365;

    private ScreenFrames m_frames = null!;

    private static ProgressSources Sources()
    {
        var history = ProgressFixture.History(ProgressFixture.Generated(Runs, Days));
        return new ProgressSources { History = () => history, Zone = TimeZoneInfo.Utc };
    }

    [GlobalSetup(Target = nameof(OpenToFirstDrawnFrame))]
    public void SetupOpen()
    {
        m_frames = new ScreenFrames(SynapseGame.FirstScreen, FrameBenchmarks.MenuScript, progress: Sources());
        var started = Stopwatch.GetTimestamp();
        OpenToFirstDrawnFrame();
        Console.WriteLine($"// the first opening in this process: {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
    }

    [GlobalSetup(Target = nameof(OpenThenFirstGame))]
    public void SetupGames() => m_frames = new ScreenFrames(SynapseGame.FirstScreen, FrameBenchmarks.MenuScript, progress: Sources());

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady() => m_frames = new ScreenFrames(ProgressScreen.Name, FrameBenchmarks.MenuScript, progress: Sources());

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void OpenToFirstDrawnFrame()
    {
        m_frames.Runtime.LoadScreen(ProgressScreen.Name);
        m_frames.Frame();
    }

    /// <summary>The opening and then the heaviest panel, a game's, with about a thousand runs to place, each panel drawn once.</summary>
    [Benchmark]
    public void OpenThenFirstGame()
    {
        OpenToFirstDrawnFrame();
        m_frames.Runtime.PressKey(Synapse.Engine.Key.Tab);
        m_frames.Frame();
    }

    [Benchmark]
    public void SteadyFrame() => m_frames.Frame();
}

/// <summary>The series of 10,000 runs alone, with no window: what the opening spends before it builds a single element.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProgressSeriesBenchmarks
{
    private IReadOnlyList<RunSummary> m_runs = [];

    [GlobalSetup]
    public void Setup() => m_runs = ProgressFixture.Generated(ProgressBenchmarks.Runs, ProgressBenchmarks.Days);

    [Benchmark]
    public ProgressSeries SeriesOf10000Runs() => ProgressSeries.Of(m_runs, TimeZoneInfo.Utc);
}
