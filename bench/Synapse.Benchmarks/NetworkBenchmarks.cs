using System.Numerics;
using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.Network;

namespace Synapse.Benchmarks;

/// <summary>
/// Building one Network board at the largest size, as the controller does before a board is shown:
/// fresh tiles, the generation pass, the border and corner repair, the scramble and the first
/// refresh of the lit tiles.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NetworkGenerationBenchmarks
{
    private const int LargestSize = 7;
    private readonly BoardCreator m_board = new(new SeededRandom(11)) { m_gridSize = LargestSize };

    [Benchmark]
    public bool GenerateLargestBoard()
    {
        m_board.SetupBoard();
        m_board.FixBorderBlocks();
        m_board.FixCornerBlocks();
        m_board.RotateBlocks();
        m_board.UpdateJoins();
        return m_board.IsSolved();
    }
}

/// <summary>
/// One frame of the Network screen on its largest board (7 x 7, start level 6), as the window runs it
/// (see <see cref="ScreenFrames"/>): steady, and while tiles turn. For the second, every eighth frame a
/// tap turns one of four tiles, so a picture is always easing through a quarter turn; the measured
/// frames include those taps, with their automatic check. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// 15 x 64 frames, 16 s of game time: inside the 80 s the clock starts with at this start level.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class NetworkFrameBenchmarks
{
    private const int FramesPerTap = 8;
    public const string SetupScript = "wait:4;tap:LevelButton5;wait:4";

    private static readonly (int Row, int Column)[] s_tapped = [(1, 1), (2, 5), (4, 3), (5, 0)];

    private ScreenFrames m_host = null!;
    private readonly Vector2[] m_tapPoints = new Vector2[s_tapped.Length];
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        // A player who has unlocked every start level.
        m_host = new ScreenFrames("Network", SetupScript, d => d.m_networkLevel = StageLadder.MaxStage);
        var board = m_host.Runtime.ScreenRoot.GetInChildren<GameManager>()!.m_board
            ?? throw new InvalidOperationException("No Network board after the setup script.");
        if (board.m_gridSize != 7) throw new InvalidOperationException("The benchmark wants the 7 x 7 board.");
        for (var i = 0; i < s_tapped.Length; i++) m_tapPoints[i] = board.Tile(s_tapped[i].Row, s_tapped[i].Column).Owner.WorldCenter;
        // A round of taps made, and every picture met lit and not, before anything is measured.
        for (var i = 0; i < 4 * FramesPerTap * s_tapped.Length; i++) NetworkTurningFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>The same board with nothing turning: what every frame between taps costs.</summary>
    [Benchmark]
    public void NetworkSteadyFrame() => m_host.Frame();

    [Benchmark]
    public void NetworkTurningFrame()
    {
        if (m_frame % FramesPerTap == 0) m_host.Runtime.Tap(m_tapPoints[m_frame / FramesPerTap % m_tapPoints.Length]);
        m_frame++;
        m_host.Frame();
    }
}
