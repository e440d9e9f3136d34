using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Tests.Games.Kakurasu;
using Synapse.Game.Tests.Menu;

namespace Synapse.Game.Tests.Run;

/// <summary>The day's challenge as a run: free, on the day's seed and first start level, scored once, practice after.</summary>
public class DailyRunTests
{
    private static readonly DateOnly Today = new(2026, 12, 23);

    /// <summary>A returning player who knows Kakurasu (so no tutorial is offered first) with some energy and a best score.</summary>
    private static KakurasuScreenProbe Player(Action<GamePlatform>? platform = null, ServicesClient? online = null)
    {
        var probe = KakurasuScreenProbe.AtMainMenu(seed: 5, online: online, profile: d =>
        {
            d.m_playerEnergy = 3;
            d.m_paidPlayerEnergy = 2;
            d.m_kakurasuLevel = 2;
            d.m_kakurasuBestScores = [40, -1, -1, -1, -1];
        });
        platform?.Invoke(probe.Platform);
        return probe.Tap("TabGames");
    }

    private static int Energy(KakurasuScreenProbe p) => p.Profile.m_playerEnergy + p.Profile.m_paidPlayerEnergy;

    [Fact]
    public void The_scored_challenge_is_free_starts_at_the_first_level_on_the_day_s_seed_and_credits_as_a_run()
    {
        var p = Player();
        p.PlayDaily("Kakurasu");

        Assert.Equal(5, Energy(p));
        Assert.Equal(5, p.StoredProfile.m_playerEnergy + p.StoredProfile.m_paidPlayerEnergy);
        var recorder = p.Runtime.Shared.Require<RunRecords>().Current!;
        Assert.Equal(DailyChallenge.SeedFor(Today, "Kakurasu"), recorder.Seed);
        Assert.Equal(MiniGames.Kakurasu.StartLevels[0].Value, recorder.StartLevel);
        Assert.Equal(DailyChallenge.PlayOptionBit, recorder.Profile.PlayOptions);
        Assert.Equal("DAILY", p.Text(TopBar.DailyTagName));
        // Used as the run begins, before any board is solved.
        Assert.Equal(DailyOutcome.Started, p.Attempt("Kakurasu")!.Outcome);

        p.SolveAndWaitForNext().FinishDaily();

        // The level bar counts the run's score down as it fills: the record keeps it.
        var score = p.Runtime.Shared.Require<RunRecords>().Last!.Result.Score;
        Assert.True(score > 0);
        Assert.Equal(5, Energy(p));
        Assert.Equal(RunController.DailyBannerText, p.Text(ScoreScreen.DailyBannerName));
        Assert.Equal(RunController.NoServerLineText, p.Text(ScoreScreen.DailyLineName));
        Assert.Equal(new[] { score, 40, -1, -1, -1 }.OrderDescending(), p.StoredProfile.m_kakurasuBestScores);
        Assert.Equal(score, p.StoredProfile.m_mathCategoryAllPoints);
        Assert.Equal(score, p.StoredProfile.m_allPoints);
        Assert.Equal(new DailyAttempt("Kakurasu", DailyOutcome.Finished, score, p.Runtime.Shared.Require<RunRecords>().LastKept), p.Attempt("Kakurasu"));
        var kept = Assert.Single(HistoryManager.Of(p.Runtime)!.ReadAll());
        Assert.True(kept.Daily);
        Assert.Equal(score, kept.Score);
    }

    [Fact]
    public void A_second_try_is_practice_that_credits_nothing_and_says_so()
    {
        var p = Player();
        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily();
        var scored = Helper.Serialize(p.StoredProfile);
        var attempt = p.Attempt("Kakurasu");

        // PLAY AGAIN on the score screen offers the same boards again, as practice.
        Assert.Equal(RunController.PracticeAgainText, p.Text("PlayAgainButtonText"));
        p.Tap("PlayAgainButton").WaitForDailyBoard("Kakurasu");

        Assert.Equal("PRACTICE", p.Text(TopBar.DailyTagName));
        Assert.Equal(DailyChallenge.PlayOptionBit | DailyChallenge.PracticeOptionBit, p.Runtime.Shared.Require<RunRecords>().Current!.Profile.PlayOptions);
        p.SolveAndWaitForNext().SolveAndWaitForNext().FinishDaily();

        Assert.Equal(RunController.PracticeLineText, p.Text(ScoreScreen.DailyLineName));
        Assert.True(p.IsShown("LastScoreText"));
        Assert.Equal(p.Runtime.Shared.Require<RunRecords>().Last!.Result.Score.ToString(), p.Text("LastScoreText"));
        // Not a best score, not a point, not an energy unit: the stored profile is the scored run's.
        Assert.Equal(scored, Helper.Serialize(p.StoredProfile));
        Assert.Equal(attempt, p.Attempt("Kakurasu"));
        // Nor a run of the player's record: the history holds the scored run alone.
        Assert.Single(HistoryManager.Of(p.Runtime)!.ReadAll());
    }

    [Fact]
    public void The_clock_at_zero_ends_the_challenge_with_no_offer_of_more_time()
    {
        var p = Player().PlayDaily("Kakurasu");

        p.RunOutTheClock();

        Assert.False(p.IsShown("BuyMoreTimePopup"));
        Assert.True(p.Run.m_isEndOfGame);
        Assert.Equal(5, Energy(p));
    }

    [Fact]
    public void A_challenge_left_before_its_end_has_used_the_day_s_attempt()
    {
        var p = Player().PlayDaily("Kakurasu");

        p.BackToMenu();

        Assert.Equal(DailyOutcome.Started, p.Attempt("Kakurasu")!.Outcome);
        Assert.True(p.Daily().Prepare("Kakurasu")!.Practice);
        Assert.Equal(DailyCard.LeftStateText, p.Text(DailyCard.StatePrefix + "Kakurasu"));
        Assert.Equal(5, Energy(p));
    }

    [Fact]
    public void Cancelling_the_challenge_s_countdown_gives_back_nothing_it_did_not_take_and_uses_no_attempt()
    {
        var p = Player();
        p.TapDaily("Kakurasu").WaitUntil(() => p.Screen == "Kakurasu" && p.Run.m_countdown is { m_isCounting: true } c
                                                 && !c.Owner.Require<MenuPanelMove>().IsMoving, 5);

        p.Tap(CountdownPanel.CancelButtonName).Advance(1);

        Assert.Equal(5, Energy(p));
        Assert.Null(p.Attempt("Kakurasu"));
        Assert.Null(p.Run.m_daily);
        Assert.False(p.IsShown(TopBar.DailyTagName));
        // A run chosen on the start menu afterwards is the player's own, paid as ever.
        p.StartRun();
        Assert.Equal(4, Energy(p));
        Assert.Equal(0u, p.Runtime.Shared.Require<RunRecords>().Current!.Profile.PlayOptions);
    }

    [Fact]
    public void With_a_server_the_score_screen_shows_the_rank_the_server_gave_that_run()
    {
        using var folder = new Platform.TempFolder();
        var server = new Platform.FakeServer { Holding = true };
        var p = Player(online: new ServicesClient(server, folder.Path, new Engine.MemoryLog()));
        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily();
        Assert.Equal(RunController.RankWhenOnlineText, p.Text(ScoreScreen.DailyLineName));

        // The run went into the outbox; the server answers for it (the fake places every run fourth).
        for (var i = 0; i < 20 && server.Requests.Count(r => r.Path.EndsWith("/runs", StringComparison.Ordinal)) == 0; i++)
        {
            server.Release();
            p.Frames(5);
        }
        server.Holding = false;
        server.Release();
        p.Advance(2);

        Assert.Equal(RunController.RankText(4), p.Text(ScoreScreen.DailyLineName));
    }

    [Theory]
    [InlineData(3, "Rank 3 on today's board")]
    [InlineData(null, RunController.RankWhenOnlineText)]
    public void The_score_screen_shows_the_rank_once_the_server_gives_it(int? rank, string shown)
    {
        string? asked = null;
        int? answer = null;
        var p = Player(platform => platform.DailyRank = record =>
        {
            asked = record;
            return answer;
        });
        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily();
        Assert.Equal(RunController.RankWhenOnlineText, p.Text(ScoreScreen.DailyLineName));

        // The server answers a while later (the run was posted from the outbox).
        answer = rank;
        p.Advance(1.5);

        Assert.Equal(shown, p.Text(ScoreScreen.DailyLineName));
        Assert.Equal(p.Runtime.Shared.Require<RunRecords>().LastKept, asked);
    }

    [Fact]
    public void Finishing_the_tenth_challenge_of_a_day_unlocks_the_achievement_and_practice_or_a_left_run_does_not_count()
    {
        var p = Player();
        var days = p.Daily();
        var others = days.Games.Where(g => g != "Kakurasu").ToArray();
        foreach (var game in others[..^1])
            days.Finish(game, days.Begin(game, days.Prepare(game)!), 10, null);
        // The last of the others was left, and finished only as practice afterwards.
        days.Begin(others[^1], days.Prepare(others[^1])!);
        days.Finish(others[^1], days.Prepare(others[^1])!, 10, null);

        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily();
        Assert.False(p.Runtime.Shared.Require<OnlineServices>().IsUnlocked(DailyChallenges.AllTenAchievement));

        // The same ten on a player who finished every one of them.
        var q = Player();
        days = q.Daily();
        foreach (var game in others) days.Finish(game, days.Begin(game, days.Prepare(game)!), 10, null);
        Assert.False(q.Runtime.Shared.Require<OnlineServices>().IsUnlocked(DailyChallenges.AllTenAchievement));

        q.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily();

        Assert.True(q.Runtime.Shared.Require<OnlineServices>().IsUnlocked(DailyChallenges.AllTenAchievement));
        Assert.Equal(10, days.FinishedOn(Today));
    }
}
