using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Games.Neighbours;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Platform;

namespace Synapse.Benchmarks;

/// <summary>
/// One Neighbours board of the largest size as its rules make it: the Latin square (generator and
/// pick), the diamonds and the given cells at the lowest share. The random source runs on between
/// boards, so every board is a different one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NeighboursBenchmarks
{
    private IRandomSource m_random = null!;

    [GlobalSetup]
    public void Setup() => m_random = new SeededRandom(2026);

    [Benchmark]
    public NeighboursBoard Generate7x7()
    {
        _ = new GridTree(NeighboursLevels.m_maxGridSize, m_random);
        var board = new NeighboursBoard(GridTree.PickSquare(m_random));
        board.ClearSomeCells(NeighboursLevels.m_disabledCellsRatioMin, m_random);
        return board;
    }
}

/// <summary>
/// The Neighbours screen with a 7 x 7 board in play: the build of the board's elements behind the
/// loading card (headless), and one frame as the window runs it (the runtime's frame, the canvas drawn,
/// presented and swapped; under xvfb-run). The run is started at start level 9 through the controller,
/// as its button would once unlocked.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// About 1,150 frames (19 s of game time) stay inside the run's 100 s on one board.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class NeighboursFrameBenchmarks
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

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
        m_runtime = new Runtime(new SoundBank(log), log, new SeededRandom(7));
        SynapseGame.Install(m_runtime, new GamePlatform(new MemoryPreferenceStore())
        {
            TimeRequester = new ScriptedTimeRequester().Answer(FrameBenchmarks.ServerTime),
        });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen("Neighbours");
        var script = new InputScript("wait:4");
        for (var i = 0; i < 600 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            NeighboursFrame();
        }
        m_runtime.ScreenRoot.GetInChildren<GridManager>()!.SelectLevelButtonOnClick(8);
        // The countdown, the loading card and the board's fade-in, then every text laid out once.
        for (var i = 0; i < 360; i++) NeighboursFrame();
        if (m_runtime.ScreenRoot.GetInChildren<GridManager>()!.m_gridCreator!.Board?.m_size != 7)
            throw new InvalidOperationException("No 7 x 7 board on the screen.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void NeighboursFrame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}

/// <summary>What the player waits for behind the loading card: a 7 x 7 board's square and all its elements, built on a screen with no window.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NeighboursBuildBenchmarks
{
    private HeadlessHost m_host = null!;
    private GridCreator m_creator = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(rt => SynapseGame.Install(rt, new GamePlatform(new MemoryPreferenceStore())
        {
            TimeRequester = new ScriptedTimeRequester().Answer(FrameBenchmarks.ServerTime),
        }), new SeededRandom(11));
        m_host.Open("Neighbours").Advance(4);
        m_creator = m_host.Runtime.ScreenRoot.GetInChildren<GridManager>()!.m_gridCreator!;
    }

    [Benchmark]
    public Element Build7x7Board()
    {
        m_creator.ClearGrid();
        m_creator.m_size = NeighboursLevels.m_maxGridSize;
        return m_creator.InstantiateGrid(NeighboursLevels.m_disabledCellsRatioMin);
    }
}
