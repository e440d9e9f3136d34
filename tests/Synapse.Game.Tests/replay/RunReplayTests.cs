/*
 * Checks that a recorded run, replayed from its seed, frame times and inputs, comes out as it was
 * played, and that a changed record is reported at the point where it parts from the replay.
 * Stages and probes play the runs, RunRecords hands over the finished record, and RunReplay.Play
 * returns a report with Matches, Result and Divergence. Records are altered only as copies, so one
 * run can serve as both the true and the false case. The later tests cover dragging, a second run
 * and a bought extension of time.
 */
using Synapse.Engine;
using Synapse.Game.Games.RotatingMatrix;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Replay;
using Synapse.Game.Run;
using Synapse.Game.Tests.Games.Kakurasu;
using Synapse.Game.Tests.Games.NumbersTab;

namespace Synapse.Game.Tests.Replay;

/// <summary>A game screen whose ads are the desktop's cards, so that a run with an ad in it can be replayed.</summary>
internal sealed class CardAdStage : ScreenStage<CardAdStage>
{
    /// <summary>
    /// Card ads are drawn by the game itself, so their buttons are tapped and recorded like any
    /// others.
    /// </summary>
    public static CardAdStage Open(string screen, int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new CardAdStage(), screen, new SeededRandom(seed), ReturningPlayer(profile), DevicePlatform.Linux, cardAds: true);

    public RunRecords Records => Runtime.Shared.Require<RunRecords>();
}

public class RunReplayTests
{
    public static TheoryData<string> Games() => [.. RecordedRuns.Games];

    [Theory]
    [MemberData(nameof(Games))]
    public void Every_game_s_long_run_replays_from_its_bytes_to_the_same_score_boards_and_board_states(string game)
    {
        var record = RecordedRuns.Play(game);
        var bytes = record.ToBytes();

        var report = RunReplay.Play(bytes);

        Assert.True(report.Matches, report.Divergence?.ToString());
        Assert.Equal(record.Result, report.Result);
        // These limits keep the test from passing on a trivial run: it must end by itself, solve
        // at least five boards and last over two minutes, while its bytes stay under 32,768.
        Assert.Equal(RunOutcome.Finished, record.Result.Outcome);
        Assert.True(record.Result.BoardsSolved >= 5, $"{record.Result.BoardsSolved} boards");
        Assert.True(record.Seconds > 120, $"{record.Seconds:0} s");
        Assert.True(bytes.Length < 32 * 1024, $"{bytes.Length} bytes");
    }

    private static RunRecord KakurasuRun()
    {
        var probe = KakurasuScreenProbe.Open(seed: 8).StartRun();
        // The first tap is on Cell_2_2 and becomes input 0, which the tampering below moves. The
        // second tap on the same cell comes before the board is solved.
        probe.TapCell(2, 2).Advance(0.5).TapCell(2, 2).SolveAndWaitForNext().SolveAndWaitForNext().Advance(3);
        probe.RunOutTheClock().EndRunAndWaitForScores();
        return probe.Runtime.Shared.Require<RunRecords>().Last!;
    }

    private static RunRecord Moved(RunRecord r, int input, float dx, float dy)
    {
        // Copying a record with "with" shares its arrays, so the inputs are cloned first;
        // otherwise the original record would be moved too.
        var inputs = (RunInput[])r.Inputs.Clone();
        inputs[input] = inputs[input] with { X = inputs[input].X + dx, Y = inputs[input].Y + dy };
        return r with { Inputs = inputs };
    }

    /// <summary>
    /// Each row holds a name, the change and the words the divergence must start with. The cut
    /// second drops 60 frame times and lowers EndFrame by 60 as well, so the record agrees with
    /// itself and only the replayed end can give it away.
    /// </summary>
    public static TheoryData<string, Func<RunRecord, RunRecord>, string> Tampered() => new()
    {
        // Cells of a 3 x 3 board are 230 apart: the first tap lands on the next cell over.
        { "a tap moved to another cell", r => Moved(r, 0, 230, 0), "the tap at" },
        { "a tap moved off the board", r => Moved(r, 0, 0, -900), "the tap at" },
        { "another seed", r => r with { Seed = r.Seed + 1 }, "the run's state" },
        { "a higher score claimed", r => r with { Result = r.Result with { Score = r.Result.Score + 10 } }, "the run's end" },
        { "a board's points claimed higher", r => r with { Result = r.Result with { Boards = [r.Result.Boards[0] with { Points = 99 }, .. r.Result.Boards.Skip(1)] } }, "solved board 1" },
        { "the last second cut off", r => r with { Deltas = r.Deltas[..^60], Result = r.Result with { EndFrame = r.Frames - 60 } }, "the run's end" },
        { "a check that does not hold", r => r with { Checks = [.. r.Checks[..3], r.Checks[3] with { Score = 5 }, .. r.Checks[4..]] }, "the run's state" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_replay_says_where_it_went_another_way_with_what_was_expected_and_what_came(string what, Func<RunRecord, RunRecord> tamper, string where)
    {
        var record = KakurasuRun();
        // The untouched record must match first, so that the divergence can only come from the
        // change.
        Assert.True(RunReplay.Play(record).Matches);

        var report = RunReplay.Play(tamper(record));

        var d = report.Divergence;
        Assert.True(d is not null, what);
        Assert.StartsWith(where, d.What);
        Assert.NotEqual(d.Expected, d.Got);
        Assert.Contains($"frame {d.Frame}, input {d.Input}", d.ToString());
    }

    [Fact]
    public void The_tap_that_went_elsewhere_is_named_with_the_element_it_should_have_reached_and_the_one_it_did()
    {
        var record = KakurasuRun();

        var d = RunReplay.Play(Moved(record, 0, 230, 0)).Divergence!;

        Assert.Equal(record.Inputs[0].Frame, d.Frame);
        Assert.Equal(0, d.Input);
        // Moving 230 to the right raises the first number in the cell's name, from Cell_2_2 to
        // Cell_3_2.
        Assert.Equal(("Cell_2_2", "Cell_3_2"), (d.Expected, d.Got));
    }

    [Fact]
    public void A_board_solved_by_dragging_panels_replays_from_the_pointer_s_own_steps()
    {
        var stage = NumbersTabStage.Open(seed: 2).StartRun(0);
        foreach (var (panel, cell, turns) in stage.Solution())
        {
            // A panel not yet selected takes one extra tap: with two turns it is tapped three
            // times, a selected one twice.
            if (!stage.Panel(panel).m_isSelected) stage.TapPanel(panel);
            for (var k = 0; k < turns; k++) stage.TapPanel(panel);
            stage.Settle().DragPanel(panel, NumbersTabStage.CellName(cell)).Settle();
        }
        // Left after one board, which is all that the record needs to hold.
        stage.WaitForNextBoard().LeaveRun().Frames(2);

        var record = stage.Runtime.Shared.Require<RunRecords>().Last!;
        Assert.Equal(1, record.Result.BoardsSolved);
        var kinds = record.Inputs.Select(i => i.Kind).ToHashSet();
        // The three pointer kinds must be among those recorded; others, such as the taps, may be
        // there too.
        Assert.Superset(new HashSet<RunInputKind> { RunInputKind.PointerDown, RunInputKind.PointerMove, RunInputKind.PointerUp }, kinds);
        var report = RunReplay.Play(record.ToBytes());
        Assert.True(report.Matches, report.Divergence?.ToString());
        Assert.Equal(record.Result, report.Result);

        // A press moved off its panel is named where it went another way.
        var press = Array.FindIndex(record.Inputs, i => i.Kind == RunInputKind.PointerDown);
        var moved = RunReplay.Play(Moved(record, press, 0, -2000)).Divergence!;
        // "the press at" is twelve characters long, hence the slice, which leaves out the position
        // after it.
        Assert.Equal((press, "the press at"), (moved.Input, moved.What[..12]));
        // The original record still names the panel, because Moved changed only a copy.
        Assert.Equal(record.TargetOf(press), moved.Expected);
    }

    [Fact]
    public void A_run_started_again_from_the_score_screen_replays_like_a_first_one()
    {
        var probe = KakurasuScreenProbe.Open(seed: 3).StartRun();
        probe.SolveAndWaitForNext().RunOutTheClock().EndRunAndWaitForScores();
        var first = probe.Runtime.Shared.Require<RunRecords>().Last!;
        probe.Tap("PlayAgainButton").WaitForBoard().WaitUntilPlayable();
        probe.SolveAndWaitForNext().TapCell(1, 2).RunOutTheClock().EndRunAndWaitForScores();
        var second = probe.Runtime.Shared.Require<RunRecords>().Last!;

        Assert.NotEqual(first.Seed, second.Seed);
        // The second run starts on a clock that has already run through the first, so its replay
        // cannot rely on starting from a fresh game.
        Assert.True(second.StartClock > first.StartClock + first.Seconds);
        Assert.True(RunReplay.Play(first).Matches);
        var report = RunReplay.Play(second);
        Assert.True(report.Matches, report.Divergence?.ToString());
    }

    [Fact]
    public void A_penalty_that_empties_the_clock_a_pause_and_the_ad_that_buys_time_replay_alike()
    {
        // No energy: time is bought with the ad, which the desktop shows as a card that counts five seconds down.
        var stage = CardAdStage.Open("RotatingMatrix", seed: 6, d => d.m_playerEnergy = 1).StartRun();
        var manager = stage.Controller<GameManager>();
        stage.Tap("PauseButton").Advance(2).Tap(PauseCard.ResumeButtonName);
        // Taps count only once the intro is over and the boxes can be clicked, so the wait covers
        // both.
        stage.WaitUntil(() => manager.m_currentGrid is { m_isIntro: false } g && g.m_blockMatrix[0][0].m_isClickable, 20);
        var grid = manager.m_currentGrid!;
        // Five wrong boxes: their penalties reach the clock together and empty it; the board is then found at 0:00.
        foreach (var wrong in grid.m_blockMatrix.SelectMany(r => r).Where(b => !b.m_wasSelectedOnStart).Take(5).ToList()) stage.Tap(wrong.Owner.Name);
        // Gives the penalties time to reach the clock; the next check needs it at exactly zero
        // before the board is solved.
        stage.Advance(0.85);
        Assert.Equal(0, manager.m_timer!.m_currentTime);
        // Looped over a copy, so that the taps may change the grid's own collection.
        foreach (var box in grid.m_chosen.ToList()) stage.Tap(box.Owner.Name);
        stage.WaitUntil(() => stage.IsShown("BuyMoreTimePopup"), 2).Tap("BuyTimeButton").Tap("WatchAdButton");
        // Longer than the card's five-second countdown, after which its close button is tapped.
        stage.Advance(5.5).Tap("CloseAfterAdButton").WaitForNextBoard().Advance(2);
        stage.Tap("BackToMainMenuButton").Tap(RunPopups.LeaveButtonName).Frames(3);

        var record = stage.Records.Last!;
        Assert.Equal(RunOutcome.Left, record.Result.Outcome);
        Assert.Equal(1, record.Result.BoardsSolved);
        // Maps each input to the element it reached, or null, to prove that the pause and the ad
        // were recorded as inputs and not skipped.
        string?[] targets = [.. Enumerable.Range(0, record.Inputs.Length).Select(record.TargetOf)];
        Assert.Contains("PauseButton", targets);
        Assert.Contains("WatchAdButton", targets);
        Assert.Contains("CloseAfterAdButton", targets);
        var report = RunReplay.Play(record);
        Assert.True(report.Matches, report.Divergence?.ToString());
        Assert.Equal(record.Result, report.Result);
    }
}
