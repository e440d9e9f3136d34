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
