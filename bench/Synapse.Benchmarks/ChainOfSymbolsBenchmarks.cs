using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;

namespace Synapse.Benchmarks;

/// <summary>
/// Building one ChainOfSymbols board: the layout, the kinds drawn room by room and the shuffle that
/// sends the symbols to their slots. 26 symbols is the board of the top stage ("MAX LEVEL"); the
/// chain grows on after it, a symbol every three boards, which no timed run gets far into.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ChainOfSymbolsBenchmarks
{
    private readonly ChainBoard m_board = new(ChainOfSymbolsLayout.SymbolKinds, new SeededRandom(7));
    private readonly float m_maxTimerY = ChainOfSymbolsLayout.MaxTimerY();

    [Params(3, 26, 40)]
    public int Symbols { get; set; }

    [Benchmark]
    public int GenerateChainBoard()
    {
        m_board.SetupBoard(Symbols, ChainGeometry.StartColumns, ChainOfSymbolsLayout.CanvasWidth, m_maxTimerY);
        m_board.CreateChain();
        m_board.ShuffleChain();
        return m_board.m_symbols[0].m_symbolKind;
    }
}

/// <summary>
/// One frame of the heaviest ChainOfSymbols board a start level gives: 14 symbols over 14 rooms, the
/// chain being rebuilt with the clock running (see <see cref="ScreenFrames"/>). Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// About 1,150 measured frames (19 s of game time) stay inside the run's 82 s, past its 32 s of memorising.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class ChainOfSymbolsFrameBenchmarks
{
    /// <summary>The last start level (14 symbols), its board up and memorising.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton11;wait:4";

    /// <summary>The rest of the 32 s of memorising and the flight of the symbols to their slots.</summary>
    private const int FramesToRebuilding = 35 * 60;

    private ScreenFrames m_frames = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_frames = new ScreenFrames("ChainOfSymbols", SetupScript, d => d.m_chainOfSymbolsLevel = 14);
        for (var i = 0; i < FramesToRebuilding; i++) m_frames.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void ChainOfSymbolsFrame() => m_frames.Frame();
}
