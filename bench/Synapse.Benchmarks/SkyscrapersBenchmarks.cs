using BenchmarkDotNet.Attributes;
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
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

/// <summary>
/// One frame of the Skyscrapers screen on its heaviest board, a 6 x 6 (start level 6, 18 given
/// cells) with a cell selected, as the window runs it (see <see cref="ScreenFrames"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// About 1,150 frames, 19 s of game time: inside the 90 s clock of start level 6.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class SkyscrapersFrameBenchmarks
{
    /// <summary>Past the loading screen, a run started at start level 6, a cell of the board selected.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton5;wait:4;key:right";

    private ScreenFrames m_screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A returning player with every start level unlocked.
        m_screen = new ScreenFrames("Skyscrapers", SetupScript, d => d.m_skyscrapersLevel = SkyscrapersLevels.LastStartLevel);
        if (m_screen.Runtime.ScreenRoot.GetInChildren<Skyscrapers>()?.m_currentGrid?.m_size != 6)
            throw new InvalidOperationException("The set-up did not reach a 6 x 6 board.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_screen.Dispose();

    [Benchmark]
    public void SixBySixFrame() => m_screen.Frame();
}

/// <summary>
/// A 6 x 6 board as it is placed: square, clues and the rules' givens, and with one-answer boards on
/// the givens added until it has one solution; and the uniqueness check alone, on boards made
/// beforehand (the rules' givens only). Level 26 gives 18 cells, level 35 none, the hardest case.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SkyscrapersOneAnswerBenchmarks
{
    private IRandomSource m_random = null!;
    private SkyscrapersBoard[] m_boards = [];
    private int m_next;

    [Params(26, 35)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_random = new SeededRandom(2026);
        m_boards = Enumerable.Range(0, 256).Select(_ => RulesBoard()).ToArray();
    }

    [Benchmark(Baseline = true)]
    public SkyscrapersBoard RulesBoard()
    {
        _ = new GridTree(6, m_random);
        var board = new SkyscrapersBoard(GridTree.PickSquare(m_random));
        board.PrintHints(SkyscrapersLevels.RewardFor(Level).Hints, m_random);
        return board;
    }

    [Benchmark]
    public SkyscrapersBoard OneAnswerBoard()
    {
        var board = RulesBoard();
        board.GiveUntilOneAnswer();
        return board;
    }

    [Benchmark]
    public int[]? UniquenessCheck() => OtherFillingSearch.Find(m_boards[m_next++ & 255]);
}
