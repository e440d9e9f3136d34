using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Games.NumbersTab;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Benchmarks;

/// <summary>Generating and scrambling the largest NumbersTab board, 3 x 3 with one frozen panel.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NumbersTabBenchmarks
{
    private readonly SeededRandom m_random = new(7);
    private readonly int[] m_frozen = NumbersTabLevels.BoardFor(44).FrozenCells;

    [Benchmark]
    public NumbersTabBoard NumbersTabGenerate3x3() =>
        NumbersTabBoard.Generate(m_random, NumbersTabLevels.ThreeByThree, m_frozen);
}

/// <summary>
/// One frame of the NumbersTab screen's heaviest board, 3 x 3, with a panel gliding all the time (it
/// is sent the other way each time it lands), drawn and presented as <see cref="FrameBenchmarks"/>
/// does. Needs a display (xvfb-run). The 90 s clock of start level 4 outlasts the measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class NumbersTabFrameBenchmarks
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;
    /// <summary>Past the loading screen, a run at start level 4 (the first 3 x 3 board) started, the board up.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton3;wait:4";

    private Runtime m_runtime = null!;
    private FontCache m_fonts = null!;
    private CanvasRenderer m_renderer = null!;
    private CanvasFit m_fit;
    private SmallPanel m_gliding = null!;
    private Vector2 m_home;
    private Vector2 m_away;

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
        // A player who has reached every start level.
        var store = new MemoryPreferenceStore();
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData { m_numbersTabLevel = 40 }));
        SynapseGame.Install(m_runtime, new GamePlatform(store)
        {
            TimeRequester = new ScriptedTimeRequester().Answer(FrameBenchmarks.ServerTime),
        });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen("NumbersTab");
        var script = new InputScript(SetupScript);
        for (var i = 0; i < 600 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            Draw();
        }
        var board = m_runtime.ScreenRoot.GetInChildren<GameManager>()?.m_currentGrid
            ?? throw new InvalidOperationException("No NumbersTab board after the setup script.");
        m_gliding = board.m_smallPanels.First(p => !p.Model.m_isFirstOnBoard);
        m_home = m_gliding.Owner.Position;
        m_away = board.CellPosition(board.m_emptyBoxes.First(c => board.Model.isFieldAvailable(c.m_index)).m_index);
        for (var i = 0; i < 60; i++) NumbersTabFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void NumbersTabFrame()
    {
        if (!m_gliding.m_shouldMove) m_gliding.GlideTo(m_gliding.m_targetPos == m_away ? m_home : m_away);
        Draw();
    }

    private void Draw()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}
