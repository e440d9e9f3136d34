using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Tests.Games.Skyscrapers;

namespace Synapse.Benchmarks;

/// <summary>
/// One board's Latin square at the two thinned sizes: build the generator and pick a square, as a
/// Skyscrapers or Neighbours board does when it is placed. The plain generator (the tests' reference,
/// written the way the rules read) is the baseline, so the ratio column shows what the fast build saves.
/// The random source runs on between boards, so every board is a different one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkyscrapersBenchmarks
{
    private IRandomSource m_random = null!;

    [Params(6, 7)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup() => m_random = new SeededRandom(2026);

    [Benchmark(Baseline = true)]
    public List<string> PlainBuildAndPick() => new GridTreeReference(Size, m_random).Pick();

    [Benchmark]
    public List<string> BuildAndPick()
    {
        _ = new GridTree(Size, m_random);
        return GridTree.PickSquare(m_random);
    }
}
