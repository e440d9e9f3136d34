using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Tests.Games.ChainOfSymbols;
using Synapse.Game.Tests.Games.Kakurasu;
using Synapse.Game.Tests.Games.Neighbours;
using Synapse.Game.Tests.Games.Network;
using Synapse.Game.Tests.Games.NumbersTab;
using Synapse.Game.Tests.Games.PatternSearch;
using Synapse.Game.Tests.Games.RotatingMatrix;
using Synapse.Game.Tests.Games.Ships;
using Synapse.Game.Tests.Games.Skyscrapers;
using Synapse.Game.Tests.Games.Warehouse;

namespace Synapse.Game.Tests.Replay;

/// <summary>
/// Runs played by each game's stage as a player plays them: every board solved by its taps and keys,
/// the clock's offer taken once with energy, then the run let run out and ended; the records they leave.
/// Public for the benchmarks, which verify such runs.
/// </summary>
public static class RecordedRuns
{
    public static readonly IReadOnlyList<string> Games =
        ["Kakurasu", "Skyscrapers", "NumbersTab", "Network", "Neighbours", "Ships", "PatternSearch", "Warehouse", "ChainOfSymbols", "RotatingMatrix"];

    /// <summary>A run of <paramref name="game"/> about <paramref name="seconds"/> long, boards solved as they come; its finished record.</summary>
    public static RunRecord Play(string game, double seconds = 180, int seed = 1)
    {
        var (host, solveOne, miss) = Open(game, seed);
        var records = host.Runtime.Shared.Require<RunRecords>();
        var recorder = records.Current ?? throw new InvalidOperationException($"No {game} run is being recorded.");
        var run = recorder.Run;
        var bought = false;
        for (var guard = 0; recorder.Outcome is null; guard++)
        {
            if (guard > 10_000) throw new InvalidOperationException($"The {game} run would not end.");
            var played = recorder.Frames / 60.0;
            if (run.m_buyMoreTimePopup is { ActiveSelf: true })
            {
                host.Tap(bought || played > seconds - 30 ? "EndRunButton" : "BuyTimeButton");
                bought = true;
                host.Frames(70);
                continue;
            }
            // Solved only with time to spare, so that no board is cut off by the clock in the middle.
            var left = run.m_timer?.m_realTimeValue ?? 0;
            if (played + left < seconds && (run.m_timer is null || left > 12) && run.AcceptsBoardInput) solveOne();
            else if (run.m_timer is null && run.AcceptsBoardInput) miss!();
            else host.Frames(30);
        }
        return records.Last!;
    }

    /// <summary>The game's stage at the first board, how it solves one, and (for a game without a clock) how it ends a run.</summary>
    private static (HeadlessHost Host, Action SolveOne, Action? Miss) Open(string game, int seed) => game switch
    {
        "Kakurasu" => Start(KakurasuScreenProbe.Open(seed), s => s.SolveAndWaitForNext()),
        "Skyscrapers" => Start(SkyscrapersStage.Open(seed), s => s.SolveAndWaitForNext()),
        "NumbersTab" => Start(NumbersTabStage.Open(seed), s => s.SolveAndWaitForNext()),
        "Network" => Start(NetworkStage.Open(seed), s => s.SolveAndWaitForNext()),
        "Neighbours" => Start(NeighboursStage.Open(seed), s => s.SolveAndWaitForNext()),
        "Ships" => Start(ShipsStage.Open(seed), s => s.SolveAndWaitForNext()),
        "PatternSearch" => Start(PatternSearchStage.Open(seed), s => s.SolveAndWaitForNext()),
        "Warehouse" => Start(WarehouseStage.Open(seed), s => s.WaitForQuestion().AnswerRight().Frames(30), s => s.WaitForQuestion().AnswerWrong()),
        "ChainOfSymbols" => Start(ChainStage.Open(seed), s => s.SolveAndWaitForNext()),
        "RotatingMatrix" => Start(MatrixStage.Open(seed: seed), s => s.WaitForAnswers().FindAll().WaitForNextBoard()),
        _ => throw new ArgumentException($"No stage plays '{game}'.", nameof(game)),
    };

    private static (HeadlessHost, Action, Action?) Start<T>(T stage, Action<T> solveOne, Action<T>? miss = null) where T : ScreenStage<T>
    {
        stage.StartRun();
        return (stage.Host, () => solveOne(stage), miss is null ? null : () => miss(stage));
    }
}
