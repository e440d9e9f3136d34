using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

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
/// One frame of the ChainOfSymbols screen's heaviest board a start level gives: 14 symbols, 14 rooms
/// and 14 slots, the chain being rebuilt with the clock running (see <see cref="ScreenFrameHarness"/>).
/// Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// About 1,150 measured frames (19 s of game time) stay inside the run's 82 s, past the 32 s of memorising.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class ChainOfSymbolsFrameBenchmarks
{
    /// <summary>The last start level, then past the countdown, the memorising and the symbols' flight to their slots.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton11;wait:40";

    private ScreenFrameHarness m_harness = null!;

    [GlobalSetup]
    public void Setup()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData { m_chainOfSymbolsLevel = 14 }));
        m_harness = new ScreenFrameHarness("ChainOfSymbols", SetupScript, store);
    }

    [GlobalCleanup]
    public void Cleanup() => m_harness.Dispose();

    [Benchmark]
    public void ChainOfSymbolsFrame() => m_harness.Frame();
}
