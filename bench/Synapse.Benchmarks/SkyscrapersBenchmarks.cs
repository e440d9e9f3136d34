using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Tests.Games.Skyscrapers;

namespace Synapse.Benchmarks;

/// <summary>
/// One board's Latin square at the two thinned sizes: build the generator and pick a square, as a
/// Skyscrapers or Neighbours board does when it is placed. The plain generator (the tests' reference,
/// written the way the rules read) is the baseline, so the ratio column shows what the fast build saves.
/// The random source runs on between boards, so every board is a different one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkyscrapersBenchmarks
{
    private IRandomSource m_random = null!;

    [Params(6, 7)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => m_random = new SeededRandom(2026);

    [Benchmark(Baseline = true)]
    public List<string> PlainBuildAndPick() => new GridTreeReference(Size, m_random).Pick();

    [Benchmark]
    public List<string> BuildAndPick()
    {
        _ = new GridTree(Size, m_random);
        return GridTree.PickSquare(m_random);
    }
}

/// <summary>
/// One frame of the Skyscrapers screen on its heaviest board, a 6 x 6 (start level 6, 18 given
/// cells) with a cell selected, drawn and presented as the window does (see <see cref="FrameBenchmarks"/>
/// for what a frame includes). Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// About 1,150 frames, 19 s of game time: inside the 90 s clock of start level 6.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class SkyscrapersFrameBenchmarks
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    /// <summary>Past the loading screen, a run started at start level 6, a cell of the board selected.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton5;wait:4;key:right";

    private Runtime m_runtime = null!;
    private FontCache m_fonts = null!;
    private CanvasRenderer m_renderer = null!;
    private CanvasFit m_fit;

    [GlobalSetup]
    public void Setup()
    {
        if (!DesktopHost.HasDisplay(Environment.GetEnvironmentVariable))
            throw new InvalidOperationException("The frame benchmarks draw with OpenGL and need a display: run them under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Synapse benchmark");
        Raylib.SetTargetFPS(0);

        var log = new MemoryLog();
        var store = new MemoryPreferenceStore();
        // A returning player with every start level unlocked.
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData { m_skyscrapersLevel = SkyscrapersLevels.LastStartLevel }));
        m_runtime = new Runtime(new SoundBank(log), log, new SeededRandom(7));
        SynapseGame.Install(m_runtime, new GamePlatform(store) { TimeRequester = new ScriptedTimeRequester().Answer(FrameBenchmarks.ServerTime) });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen("Skyscrapers");
        var script = new InputScript(SetupScript);
        for (var i = 0; i < 900 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            SixBySixFrame();
        }
        if (m_runtime.ScreenRoot.GetInChildren<Skyscrapers>()?.m_currentGrid?.m_size != 6)
            throw new InvalidOperationException("The set-up did not reach a 6 x 6 board.");
        for (var i = 0; i < 60; i++) SixBySixFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void SixBySixFrame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}
