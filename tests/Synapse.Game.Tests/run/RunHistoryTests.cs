using Synapse.Engine;
using Synapse.Game.Games.Ships;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Replay;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Tests.Games.Ships;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Run;

/// <summary>What the history keeps of a run as the player plays it: the finished run, and nothing of a run left or replayed.</summary>
public class RunHistoryTests
{
    private static readonly DateTime s_timeAnswer = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc);

    private static IReadOnlyList<RunSummary> History(Runtime runtime) => HistoryManager.Of(runtime)!.ReadAll();

    /// <summary>
    /// A Ships run from the first start level: one wrong check, twelve small boards (which open the
    /// next start level and restart the boards counter) and one of the next size, then the clock runs
    /// out. Its summary holds what the score screen and the profile say, its record's name, and the
    /// trusted time it ended at.
    /// </summary>
    [Fact]
    public void A_finished_run_is_kept_with_its_score_boards_wrong_answers_levels_record_and_trusted_time()
    {
        var screen = ShipsStage.Open(seed: 5, d => d.m_tacticalCategoryLevel = 2);
        screen.StartRun(0);
        screen.Tap(GameManager.CheckButtonName);
        for (var i = 0; i < 13; i++) screen.SolveAndWaitForNext();
        screen.RunOutTheClock().EndRunAndWaitForScores();

        var run = Assert.Single(History(screen.Runtime));
        var kept = screen.Runtime.Shared.Require<RunRecords>().LastKept;
        Assert.NotNull(kept);
        Assert.Equal(new RunSummary(run.EndedUtc, "Ships", "Tactical", 0, 12 * 7 + 30, 12 * 7 + 30, 13, run.Seconds, 1, 2,
            screen.StoredProfile.m_tacticalCategoryLevel, kept, Daily: false) { OpenedStartLevel = true }, run);
        Assert.True(screen.StoredProfile.m_tacticalCategoryLevel > 2);
        // Dated on the time service's clock, moved on by the real time the test took, not the device's (2025).
        Assert.InRange(run.EndedUtc, s_timeAnswer, s_timeAnswer.AddMinutes(5));
        Assert.InRange(run.Seconds, 40, screen.Runtime.Time - ScreenStage<ShipsStage>.LoadingSeconds);
    }

    [Fact]
    public void A_run_left_midway_is_not_kept_and_its_replay_keeps_nothing_anywhere()
    {
        var screen = ShipsStage.Open(seed: 3);
        screen.StartRun(0).SolveAndWaitForNext().LeaveRun().Advance(1);
        Assert.Empty(History(screen.Runtime));

        screen.StartRun(0).SolveAndWaitForNext();
        screen.Tap(GameManager.CheckButtonName).RunOutTheClock().EndRunAndWaitForScores();
        var record = screen.Runtime.Shared.Require<RunRecords>().Last!;
        var replay = new RunReplayer(record);
        replay.PlayToEnd();

        Assert.Null(replay.Divergence);
        Assert.Empty(History(replay.Runtime));
        var run = Assert.Single(History(screen.Runtime));
        Assert.Equal((1, 1, false), (run.Boards, run.WrongMoves, run.Daily));
    }

    /// <summary>
    /// The history's file is damaged when the first run ends: the score screen comes as ever, the
    /// profile keeps the run's points, a card says where the damaged file went, and the run is in the
    /// new file. The write happened on the store's worker, so the frames went on meanwhile.
    /// </summary>
    [Fact]
    public void A_run_that_ends_on_a_damaged_history_plays_on_and_the_player_is_told()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(SqliteRunHistory.FileName), "not a database at all");
        using var history = new SqliteRunHistory(folder.Path);
        var screen = ShipsStage.Open(new FilePreferenceStore(folder.Path), seed: 5, history);

        screen.StartRun(0).SolveAndWaitForNext().RunOutTheClock().EndRunAndWaitForScores();
        // The frames do not wait for the disk; the test does, then lets the game hear of it.
        history.Flush();
        screen.Frames(2);

        Assert.Equal(SqliteRunHistory.SetAsideTitle, screen.Text(NoticeCard.TitleName));
        Assert.Contains(SqliteRunHistory.FileName + ".damaged-", screen.Text(NoticeCard.TextName).Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal(7, screen.StoredProfile.m_tacticalCategoryAllPoints - new SavedData().m_tacticalCategoryAllPoints);
        Assert.Equal([7], new SqliteRunHistory(folder.Path).ReadAll().Select(r => r.Score));
        Assert.Equal("not a database at all", File.ReadAllText(Directory.GetFiles(folder.Path, "*.damaged-*").Single()));
    }
}
