using BenchmarkDotNet.Attributes;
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

/// <summary>One frame of the Neighbours screen with a 7 x 7 board in play (see <see cref="ScreenFrames"/>), started at start level 9.</summary>
[MemoryDiagnoser]
[MedianColumn]
// About 1,150 frames (19 s of game time) stay inside the run's 100 s on one board.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class NeighboursFrameBenchmarks
{
    private ScreenFrames m_frames = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Past the countdown, the loading card and the board's fade-in.
        m_frames = new ScreenFrames("Neighbours", "wait:4;tap:LevelButton8;wait:6", d => d.m_neighboursLevel = 49);
        if (m_frames.Runtime.ScreenRoot.GetInChildren<GridManager>()!.m_gridCreator!.Board?.m_size != NeighboursLevels.m_maxGridSize)
            throw new InvalidOperationException("No 7 x 7 board on the screen.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void NeighboursSevenBySevenFrame() => m_frames.Frame();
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
            TimeRequester = new ScriptedTimeRequester().Answer(ScreenFrames.ServerTime),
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
