using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.RotatingMatrix;

namespace Synapse.Benchmarks;

/// <summary>
/// RotatingMatrix's heaviest frame: a 7 x 7 grid turning (every box redrawn at a new angle each
/// frame), and the choice of its boxes to remember.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class RotatingMatrixBenchmarks
{
    private ScreenFrames m_frames = null!;
    private readonly SeededRandom m_random = new(3);

    [GlobalSetup(Target = nameof(TurningSevenBySevenFrame))]
    public void Setup()
    {
        // Start level 41 (the fifth button) is a 7 x 7 grid; the intro of 10 boxes takes about 11 s.
        m_frames = new ScreenFrames("RotatingMatrix", "wait:4;tap:LevelButton4;wait:12.5", d => d.m_rotatingMatrixLevel = 40);
        var grid = m_frames.Runtime.ScreenRoot.GetInChildren<GameManager>()!.m_currentGrid!;
        // Keep it turning for the whole measurement.
        grid.StartRotate(1000f);
    }

    [GlobalCleanup(Target = nameof(TurningSevenBySevenFrame))]
    public void Cleanup() => m_frames.Dispose();

    [Benchmark]
    public void TurningSevenBySevenFrame() => m_frames.Frame();

    [Benchmark]
    public List<int> ChooseBoxesSevenBySeven() => RotatingMatrixRules.RandomlySelectIndices(m_random, 49, 20);
}
