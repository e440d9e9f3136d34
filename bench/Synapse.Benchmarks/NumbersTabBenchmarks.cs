using System.Numerics;
using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;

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
/// is sent the other way each time it lands), run and drawn as the window does it (see
/// <see cref="ScreenFrames"/>). The 90 s clock of start level 4 outlasts the measurement.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class NumbersTabFrameBenchmarks
{
    /// <summary>Past the loading screen, a run at start level 4 (the first 3 x 3 board) started, the board up.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton3;wait:4";

    private ScreenFrames m_frames = null!;
    private SmallPanel m_gliding = null!;
    private Vector2 m_home;
    private Vector2 m_away;

    [GlobalSetup]
    public void Setup()
    {
        // A player who has reached every start level.
        m_frames = new ScreenFrames("NumbersTab", SetupScript, d => d.m_numbersTabLevel = 40);
        var board = m_frames.Runtime.ScreenRoot.GetInChildren<GameManager>()?.m_currentGrid
            ?? throw new InvalidOperationException("No NumbersTab board after the setup script.");
        m_gliding = board.m_smallPanels.First(p => !p.Model.m_isFirstOnBoard);
        m_home = m_gliding.Owner.Position;
        m_away = board.CellPosition(board.m_emptyBoxes.First(c => board.Model.isFieldAvailable(c.m_index)).m_index);
        for (var i = 0; i < 60; i++) NumbersTabFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void NumbersTabFrame()
    {
        if (!m_gliding.m_shouldMove) m_gliding.GlideTo(m_gliding.m_targetPos == m_away ? m_home : m_away);
        m_frames.Frame();
    }
}
