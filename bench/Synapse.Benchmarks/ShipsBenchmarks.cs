using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.Ships;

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
/// clues with their marks, the legend), as the window runs it. Needs a display (run under xvfb-run).
/// The run starts at the 6 x 6 stage, whose 100 s clock outlasts the measurement (about 1,150 frames,
/// 19 s of game time), so every measured frame shows the same board.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class ShipsFrameBenchmarks
{
    /// <summary>Past the loading screen, a 6 x 6 run started, ships, a water mark and a crossed-out ship on the board.</summary>
    public const string SetupScript =
        "wait:4;tap:LevelButton3;wait:4;tap:Cell_0_0;tap:Cell_0_1;tap:Cell_0_2;tap:Cell_3_3;tap:Cell_3_3;tap:Cell_5_1;tap:Cell_4_1;tap:Cell_4_1;wait:1";

    private ScreenFrames m_frames = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A player who has reached the 6 x 6 stage.
        m_frames = new ScreenFrames("Ships", SetupScript, d => d.m_shipsLevel = ShipsLevels.LastStage);
        if (m_frames.Runtime.ScreenRoot.GetInChildren<BoardCreator>()?.m_marking is not { m_gridSize: 6 })
            throw new InvalidOperationException("The setup did not reach a 6 x 6 board.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void ShipsFrame() => m_frames.Frame();
}
