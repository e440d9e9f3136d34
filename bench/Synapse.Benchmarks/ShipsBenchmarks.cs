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
