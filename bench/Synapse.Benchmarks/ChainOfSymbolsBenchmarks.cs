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
