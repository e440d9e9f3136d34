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
