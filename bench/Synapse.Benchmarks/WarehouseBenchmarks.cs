using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Games.Warehouse;
using Synapse.Game.Platform;

namespace Synapse.Benchmarks;

/// <summary>
/// Warehouse has no board to generate: what a run builds is its game area (belt, warehouse, zones,
/// spawner), placed at the start of every run and tutorial. The traffic frame is one frame of the
/// runtime with 40 boxes moving through the area's zones, the heaviest the traffic gets.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WarehouseBenchmarks
{
    private const int MovingBoxes = 40;
    // A run of measured frames moves every box by less than the gap to the end of the belt.
    private const int FramesPerIteration = 64;

    private Runtime m_runtime = null!;
    private Element m_parent = null!;
    private GameArea m_template = null!;
    private GameArea m_trafficArea = null!;
    private readonly List<Pack> m_boxes = new();

    [GlobalSetup]
    public void Setup()
    {
        m_runtime = new Runtime(random: new SeededRandom(7));
        m_runtime.RegisterScreen("Bench", root =>
        {
            m_parent = root.AddChild("GameParent");
            m_parent.SetWorldCenter(new Vector2(540f, 700f));
        });
        m_runtime.LoadScreen("Bench");
        m_template = GameAreaTemplate.Build();

        m_trafficArea = m_template.Owner.Instantiate(m_parent).Require<GameArea>();
        // Boxes that never stop at the centre, so all 40 keep moving through the entrance and the exit.
        m_trafficArea.Owner.FindChild("Centre")!.Require<Collider2D>().Enabled = false;
        var spawner = m_trafficArea.m_spawner!;
        for (var i = 0; i < MovingBoxes; i++) m_boxes.Add(spawner.Spawn(spawner.m_packs[i % BoxTraffic.Colours]!));
        PlaceBoxes();
        for (var i = 0; i < 120; i++) m_runtime.Frame(1f / 60f);
    }

    /// <summary>Spreads the boxes over the belt from the spawner to well before its end.</summary>
    private void PlaceBoxes()
    {
        for (var i = 0; i < m_boxes.Count; i++) m_boxes[i].Owner.Position = new Vector2(i * 22f, 0f);
    }

    [IterationSetup(Target = nameof(TrafficFrame))]
    public void ResetBoxes() => PlaceBoxes();

    [Benchmark]
    public void PlaceGameArea()
    {
        var area = m_template.Owner.Instantiate(m_parent);
        area.Destroy();
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    public void TrafficFrame()
    {
        for (var i = 0; i < FramesPerIteration; i++) m_runtime.Frame(1f / 60f);
    }
}

/// <summary>
/// One drawn frame of the Warehouse screen in a run with 40 boxes moving through the game area, as
/// the window runs it (see <see cref="FrameBenchmarks"/>). The spawner and the question timer are
/// stopped and the centre zone switched off, so all 40 keep moving; each iteration puts them back
/// at the start of the belt. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class WarehouseFrameBenchmarks
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    /// <summary>No boxes: the screen's own cost; 40: the heaviest traffic.</summary>
    [Params(0, 40)]
    public int MovingBoxes { get; set; }

    private Runtime m_runtime = null!;
    private FontCache m_fonts = null!;
    private CanvasRenderer m_renderer = null!;
    private CanvasFit m_fit;
    private readonly List<Pack> m_boxes = new();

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
        m_runtime.LoadScreen("Warehouse");
        var script = new InputScript(FrameBenchmarks.SetupScript);
        for (var i = 0; i < 600 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            WarehouseFrame();
        }

        var area = m_runtime.ScreenRoot.GetInChildren<Warehouse>()!.m_area!;
        area.StopQuestionTimer();
        area.m_spawner!.StopSpawning();
        area.Owner.FindChild("Centre")!.Require<Collider2D>().Enabled = false;
        foreach (var pack in area.m_allPacks.ToArray()) pack.Owner.Destroy();
        for (var i = 0; i < MovingBoxes; i++) m_boxes.Add(area.m_spawner.Spawn(area.m_spawner.m_packs[i % BoxTraffic.Colours]!));
        PlaceBoxes();
        // Every picture and text laid out once, every contact seen once.
        for (var i = 0; i < 60; i++) WarehouseFrame();
    }

    private void PlaceBoxes()
    {
        for (var i = 0; i < m_boxes.Count; i++) m_boxes[i].Owner.Position = new Vector2(i * 22f, 0f);
    }

    [IterationSetup]
    public void ResetBoxes() => PlaceBoxes();

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void WarehouseFrame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}
