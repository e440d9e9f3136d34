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

/// <summary>
/// One frame of the PatternSearch screen at its heaviest: a 7 × 7 field (49 boxes of four layers
/// each) and its query card, a run going (see <see cref="ScreenFrames"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// As for Kakurasu: about 1,150 frames, 19 s of game time, all inside the run's first minute on one field.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class PatternSearchFrameBenchmarks
{
    private ScreenFrames m_frames = null!;

    /// <summary>Past the loading screen, a run started at 7 × 7 (the last start button), the field up.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton5;wait:4";

    [GlobalSetup]
    public void Setup()
    {
        // A player who has reached the largest grid.
        m_frames = new ScreenFrames("PatternSearch", SetupScript, d => d.m_patternSearchLevel = RunProgress.MaxSize);
        if (m_frames.Runtime.ScreenRoot.GetInChildren<GameManager>()?.m_blockMatrix.Count != RunProgress.MaxSize)
            throw new InvalidOperationException("The run did not start on a 7 x 7 field.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void PatternSearch7x7Frame() => m_frames.Frame();
}
