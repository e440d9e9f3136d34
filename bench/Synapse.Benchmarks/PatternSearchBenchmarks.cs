using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Benchmarks;

/// <summary>
/// A 7 × 7 PatternSearch board is built while the player waits between boards; at every filter
/// step of its block (the shared shape makes repeated looks, and so redraws, most frequent).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PatternSearchGenerationBenchmarks
{
    private FieldGenerator m_generator = null!;

    /// <summary>Boards 0, 6 and 12 of the 7 × 7 block: no filter, one background, one background and shape.</summary>
    [Params(90, 96, 102)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => m_generator = new FieldGenerator(new SeededRandom(11), shapeCount: 6);

    [Benchmark]
    public PatternField Generate7x7() => m_generator.GenerateFieldsGrid(RunProgress.MaxSize, Level);
}
