/*
 * Plays runs of the Kakurasu screen through a probe and checks what is recorded about them. While
 * a run is being recorded, RunRecords.Current holds its recorder, which the runtime also has as
 * its Recorder. When the run ends, its record is found in Last, and a finished run is also kept in
 * the archive. The final test uses the archive alone, to check which runs it keeps.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Tests.Games.Kakurasu;

namespace Synapse.Game.Tests.Run;

public class RunRecorderTests
{
    private static RunRecords Records(KakurasuScreenProbe probe) => probe.Runtime.Shared.Require<RunRecords>();

    [Fact]
    public void A_run_s_record_holds_its_start_every_input_in_order_a_check_each_second_and_its_result()
    {
        var probe = KakurasuScreenProbe.Open(seed: 4, profile: d =>
        {
            d.m_kakurasuLevel = 2;
            d.m_mathCategoryLevel = 3;
            d.m_kakurasuBestScores = [30, 20, -1, -1, -1];
            d.m_paidPlayerEnergy = 7;
        }).BeginRun(1);
        // The recorder is fetched while the run is on, because Current is the place of the running
        // one and the finished record is read from Last.
        var recorder = Records(probe).Current!;
        Assert.Equal(probe.Runtime.RandomStreams.StreamSeed, recorder.Seed);
        probe.WaitUntilPlayable().TapCell(1, 1).TapCell(1, 1).Key(Key.Enter);
        probe.Host.Focus(false).Focus(true);
        probe.Runtime.SecondaryTap(new System.Numerics.Vector2(5, 5));
        probe.SolveAndWaitForNext().Advance(1);
        probe.RunOutTheClock().EndRunAndWaitForScores();

        var record = Records(probe).Last!;
        Assert.Equal(RunOutcome.Finished, record.Result.Outcome);
        Assert.Equal(1, record.StartLevel);
        Assert.Equal(recorder.Seed, record.Seed);
        Assert.Equal(new RunProfile
        {
            // The profile counts the points a level 3 stands for when it loads.
            UnlockedLevel = 2, TutorialPlayed = false, BestScores = [30, 20, -1, -1, -1], CategoryLevel = 3, CategoryAllPoints = 65,
            AllPoints = 65, FreeEnergy = 4, PaidEnergy = 7,
        }, record.Profile);
        var kinds = record.Inputs.Select(i => i.Kind).Distinct().ToList();
        // Distinct keeps the order of first appearance, so this checks the order in which the
        // kinds first came, not how often. No energy note is among them, as nothing changed the
        // energy during this run.
        Assert.Equal([RunInputKind.Tap, RunInputKind.Key, RunInputKind.FocusLost, RunInputKind.FocusGained, RunInputKind.SecondaryTap], kinds);
        Assert.Equal("Cell_1_1", record.TargetOf(0));
        Assert.Equal("EndRunButton", record.TargetOf(record.Inputs.Length - 1));
        // A division rounded up, because checks start at frame 0. If one came every 60 frames, 120
        // frames would have two, at 0 and 60, and 130 frames would have three.
        Assert.Equal(record.Frames / RunRecorder.CheckEveryFrames + (record.Frames % RunRecorder.CheckEveryFrames > 0 ? 1 : 0), record.Checks.Length);
        Assert.All(record.Checks, c => Assert.Equal(0, c.Frame % RunRecorder.CheckEveryFrames));
        var board = Assert.Single(record.Result.Boards);
        Assert.Equal(board.Points, record.Result.Score);
        // Kept, and what was kept reads back as the record.
        var kept = Records(probe).Archive.Read(Records(probe).LastKept!)!;
        Assert.Equal(record.Result, RunRecord.Read(kept, out _, out _)!.Result);
    }

    [Fact]
    public void A_run_left_in_the_middle_ends_its_record_there_and_keeps_no_file()
    {
        var probe = KakurasuScreenProbe.Open().StartRun();
        probe.TapCell(1, 1).Advance(2).Tap("BackToMainMenuButton").Tap(RunPopups.LeaveButtonName).Frames(2);

        var record = Records(probe).Last!;
        Assert.Equal(RunOutcome.Left, record.Result.Outcome);
        Assert.Equal(record.Inputs.Length, record.Result.EndInput);
        // The tap that confirms leaving is still recorded, as the last input, and the record ends
        // right after it.
        Assert.Equal(RunPopups.LeaveButtonName, record.TargetOf(record.Inputs.Length - 1));
        Assert.Empty(Records(probe).Archive.List());
        Assert.Null(Records(probe).Current);
        Assert.Null(probe.Runtime.Recorder);
        // Leaving also takes the recorder off the runtime and ends the seeded stream, so nothing
        // of the run stays attached.
        Assert.Null(probe.Runtime.RandomStreams.StreamSeed);
    }

    [Fact]
    public void Energy_that_changes_from_outside_the_run_is_noted_where_it_was_seen_the_run_s_own_payment_too()
    {
        var probe = KakurasuScreenProbe.Open().StartRun();
        var recorder = Records(probe).Current!;
        probe.Profile.m_playerEnergy += 3; // the time service's refill
        // The energy was changed between two frames, so the number of frames so far is also the
        // index of the next one, where the change is noticed.
        var seenAt = recorder.Frames;
        probe.Frames(1).RunOutTheClock().Tap("BuyTimeButton").Frames(5);

        // A snapshot gives the inputs while the run is still going, without ending the record.
        var notes = recorder.Snapshot().Inputs.Where(i => i.Kind == RunInputKind.Energy).ToList();
        // The notes hold the new amount, not the difference: 4 left after the start and 3 added
        // give 7, and the bought time takes one, leaving 6.
        Assert.Equal([new RunInput(RunInputKind.Energy, seenAt, Value: 7), new RunInput(RunInputKind.Energy, notes[1].Frame, Value: 6)], notes);
        // The payment comes only after the clock ran out, so it must lie more than 3000 frames,
        // fifty seconds at 60 per second, behind the first note.
        Assert.True(notes[1].Frame > seenAt + 60 * 50);
    }

    [Fact]
    public void A_run_drawing_from_a_scripted_source_is_not_recorded()
    {
        var probe = KakurasuScreenProbe.Open(new ScriptedRandom([], after: 0.3f)).StartRun();

        Assert.Null(Records(probe).Current);
        Assert.Null(probe.Runtime.Recorder);
    }

    [Fact]
    public void A_steady_frame_of_a_recorded_run_allocates_nothing()
    {
        var probe = KakurasuScreenProbe.Open().StartRun();
        var recorder = Records(probe).Current!;
        // A warm-up, so that allocations made once at the start of play are over before the
        // measuring begins.
        probe.Frames(120);

        var frames = recorder.Frames;

        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        probe.Frames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The recorder must still be attached and have counted all 600 frames. Otherwise zero
        // bytes could just mean that nothing was recorded.
        Assert.Same(recorder, probe.Runtime.Recorder);
        Assert.Equal(frames + 600, recorder.Frames);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_archive_keeps_each_game_s_five_best_runs_and_ten_latest()
    {
        var archive = new MemoryRunArchive();
        // Each seventh run scores 100 more than its index and the others just their index, so the
        // best runs are spread over old and new ones. Ten latest and five best, with two in both
        // groups, leave 13.
        for (var i = 0; i < 30; i++) archive.Keep("Kakurasu", i % 7 == 0 ? 100 + i : i, [1]);
        archive.Keep("Ships", 5, [2]);

        // Runs 20 to 29 are the latest (21 and 28 scored 121 and 128); 0, 7, 14, 21 and 28 the best.
        Assert.Equal([29, 128, 27, 26, 25, 24, 23, 22, 121, 20, 114, 107, 100], archive.List("Kakurasu").Select(e => e.Score));
        // The limits count for each game by itself, so thirty runs of one game do not push out the
        // single run of another.
        Assert.Single(archive.List("Ships"));
    }
}
