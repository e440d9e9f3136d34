using System.Numerics;
using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.Warehouse;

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
/// One drawn frame of the Warehouse screen in a run (see <see cref="ScreenFrames"/>), with no box and
/// with 40 boxes moving through the game area. The spawner and the question timer are stopped and
/// the centre zone switched off, so all 40 keep moving; each iteration puts them back at the start
/// of the belt, short of its end.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class WarehouseFrameBenchmarks
{
    /// <summary>No boxes: the screen's own cost; 40: the heaviest traffic.</summary>
    [Params(0, 40)]
    public int MovingBoxes { get; set; }

    private ScreenFrames m_frames = null!;
    private readonly List<Pack> m_boxes = new();

    [GlobalSetup]
    public void Setup()
    {
        m_frames = new ScreenFrames("Warehouse", "wait:4;tap:LevelButton0;wait:4", d => d.m_warehouseLevel = 1);
        var area = m_frames.Runtime.ScreenRoot.GetInChildren<Warehouse>()!.m_area
            ?? throw new InvalidOperationException("No run on the Warehouse screen.");
        area.StopQuestionTimer();
        var spawner = area.m_spawner!;
        spawner.StopSpawning();
        area.Owner.FindChild("Centre")!.Require<Collider2D>().Enabled = false;
        foreach (var pack in area.m_allPacks.ToArray()) pack.Owner.Destroy();
        for (var i = 0; i < MovingBoxes; i++) m_boxes.Add(spawner.Spawn(spawner.m_packs[i % BoxTraffic.Colours]!));
        PlaceBoxes();
        // Every contact between the boxes and the zones seen once.
        for (var i = 0; i < 60; i++) m_frames.Frame();
    }

    private void PlaceBoxes()
    {
        for (var i = 0; i < m_boxes.Count; i++) m_boxes[i].Owner.Position = new Vector2(i * 22f, 0f);
    }

    [IterationSetup]
    public void ResetBoxes() => PlaceBoxes();

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void WarehouseFrame() => m_frames.Frame();
}
