using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Games.Ships;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Benchmarks;

/// <summary>A Ships board at its largest size: the fleet, its clues and its fleet table.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShipsBenchmarks
{
    private readonly SeededRandom m_random = new(7);

    [Benchmark]
    public ShipsBoard GenerateSixBySix() => ShipsBoard.Generate(ShipsBoard.MaxGridSize, m_random);
}

/// <summary>
/// One frame of the Ships screen at its heaviest: a 6 x 6 board half marked (ship pieces, water marks,
/// clues with their marks, the legend), as the window runs it, drawn, shown and swapped. Needs a
/// display (run under xvfb-run). The run starts at the 6 x 6 stage, whose 100 s clock outlasts the
/// measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class ShipsFrameBenchmarks
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    /// <summary>Past the loading screen, a 6 x 6 run started, ships, a water mark and a crossed-out ship on the board.</summary>
    public const string SetupScript =
        "wait:4;tap:LevelButton3;wait:4;tap:Cell_0_0;tap:Cell_0_1;tap:Cell_0_2;tap:Cell_3_3;tap:Cell_3_3;tap:Cell_5_1;tap:Cell_4_1;tap:Cell_4_1;wait:1";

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
        // A player who has reached the 6 x 6 stage.
        var store = new MemoryPreferenceStore();
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData { m_shipsLevel = ShipsLevels.LastStage }));
        SynapseGame.Install(m_runtime, new GamePlatform(store)
        {
            TimeRequester = new ScriptedTimeRequester().Answer(FrameBenchmarks.ServerTime),
        });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen("Ships");
        var script = new InputScript(SetupScript);
        for (var i = 0; i < 900 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            ShipsFrame();
        }
        if (m_runtime.ScreenRoot.GetInChildren<BoardCreator>()?.m_marking is not { m_gridSize: 6 })
            throw new InvalidOperationException("The setup did not reach a 6 x 6 board.");
        for (var i = 0; i < 60; i++) ShipsFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void ShipsFrame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}
