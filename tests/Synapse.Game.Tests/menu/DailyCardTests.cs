/*
 * Drives the DAILY card through a headless game and checks what a player reads on it and where its
 * tiles lead. A test opens the main menu on the games tab, then takes a challenge with the steps
 * of DailySteps, or goes straight to the DailyChallenges service when only its bookkeeping
 * matters. What was scored is read back as the attempt kept for the day. Both the date and the
 * countdown follow the trusted clock, so tests set its answer where the hour counts.
 */
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Tests.Games.Kakurasu;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Menu;

/// <summary>The DAILY card on the games page: the trusted day, which games are done, and the ways into a game's challenge.</summary>
public class DailyCardTests
{
    /// <summary>A returning player who has played Kakurasu and Skyscrapers before (no tutorial is offered first for them).</summary>
    private static KakurasuScreenProbe Player(string? timeAnswer = null) =>
        KakurasuScreenProbe.AtMainMenu(seed: 3, timeAnswer: timeAnswer, profile: d =>
        {
            // The one 30 among the -1 entries makes Kakurasu count as played, while Skyscrapers
            // goes by its tutorial flag. Network and Ships get neither, and the tests of the
            // tutorial popup depend on that.
            d.m_kakurasuBestScores = [30, -1, -1, -1, -1];
            d.m_wasSkyscrapersTutorialPlayed = true;
        }).Tap("TabGames");

    private static string State(string game) => DailyCard.StatePrefix + game;

    private static string Icon(KakurasuScreenProbe p, string game) => p.Get(DailyCard.MarkPrefix + game + "Icon").Require<Image>().Picture!;

    [Fact]
    public void The_card_shows_the_trusted_day_and_marks_each_game_done_by_a_check_and_its_score()
    {
        var p = Player();
        Assert.Equal("Wed 23 Dec 2026", p.Text(DailyCard.DateName));
        Assert.Equal("Free, one scored try per game · 0/10 done", p.Text(DailyCard.InfoName));
        // The default clock answer stands at 10:00 UTC, hence 14 hours to midnight.
        Assert.Equal("New challenges in 14 h 0 min (midnight UTC)", p.Text(DailyCard.NextName));
        Assert.All(p.Daily().Games, g => Assert.Equal(DailyCard.PlayStateText, p.Text(State(g))));

        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily().BackToMenu().Tap("TabGames");

        var score = p.Attempt("Kakurasu")!.Score;
        Assert.Equal("Done · " + score + " points", p.Text(State("Kakurasu")));
        Assert.Equal(Pictures.Check, Icon(p, "Kakurasu"));
        Assert.Equal("Free, one scored try per game · 1/10 done", p.Text(DailyCard.InfoName));
        Assert.All(p.Daily().Games.Where(g => g != "Kakurasu"), g =>
        {
            Assert.Equal(DailyCard.PlayStateText, p.Text(State(g)));
            Assert.Equal(Pictures.Play, Icon(p, g));
        });
    }

    [Fact]
    public void A_second_tap_on_a_scored_game_is_refused_as_a_scored_attempt_and_offers_practice()
    {
        var p = Player();
        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily().BackToMenu().Tap("TabGames");
        var score = p.Attempt("Kakurasu")!.Score;
        // Taken after the scored run, so that the comparison below shows the cost of practice
        // alone.
        var energy = p.Profile.m_playerEnergy;

        p.TapDaily("Kakurasu").Frames(1);

        Assert.Equal(MainMenuScreen.Name, p.Screen);
        Assert.True(p.IsShown(DailyCard.PopupName));
        Assert.Equal(DailyCard.AlreadyScoredTitle, p.Text(DailyCard.PopupTitleName));
        Assert.Equal($"Today's Kakurasu challenge is already scored: {score} points. Play it again as practice? Practice scores nothing and costs no energy.",
            p.Text(DailyCard.PopupTextName));

        // CLOSE (or the back key) leaves everything as it was.
        p.Back().Frames(2);
        Assert.False(p.IsShown(DailyCard.PopupName));
        Assert.Equal(MainMenuScreen.Name, p.Screen);

        p.TapDaily("Kakurasu").Frames(1).Tap(DailyCard.PrimaryButtonName).WaitForDailyBoard("Kakurasu");
        Assert.True(p.Run.IsPractice);
        Assert.Equal("PRACTICE", p.Text(TopBar.DailyTagName));
        Assert.Equal(energy, p.Profile.m_playerEnergy);
        // Starting practice leaves the kept attempt Finished with its first score. The record is
        // taken from that attempt, so the comparison rests on game, outcome and score.
        Assert.Equal(new DailyAttempt("Kakurasu", DailyOutcome.Finished, score, p.Attempt("Kakurasu")!.Record), p.Attempt("Kakurasu"));
    }

    [Fact]
    public void A_game_never_learnt_offers_its_tutorial_first_and_the_challenge_waits()
    {
        var p = Player();

        p.TapDaily("Network").Frames(1);
        Assert.Equal("NEW TO NETWORK?", p.Text(DailyCard.PopupTitleName));
        p.Tap(DailyCard.PrimaryButtonName).WaitUntil(() => p.Screen == "Network" && p.Run.m_isTutorial, 5);

        Assert.Null(p.Attempt("Network"));
        Assert.Null(p.Run.m_daily);

        // Learnt now: the next tap goes straight to the challenge.
        p.BackToMenu().Tap("TabGames").PlayDaily("Network");
        // The tutorial was only opened and left, not played through, and that already counts as
        // learnt. The attempt is Started as soon as the board is up, before any score.
        Assert.False(p.Run.IsPractice);
        Assert.Equal(DailyOutcome.Started, p.Attempt("Network")!.Outcome);
    }

    [Fact]
    public void Play_now_takes_the_challenge_without_the_tutorial()
    {
        var p = Player();

        p.TapDaily("Ships").Frames(1).Tap(DailyCard.SecondaryButtonName).WaitForDailyBoard("Ships");

        Assert.False(p.Run.m_isTutorial);
        // The seed is worked out from the day and the game, so equality shows that the run is
        // today's challenge and not an ordinary one.
        Assert.Equal(DailyChallenge.SeedFor(p.Daily().Today!.Value, "Ships"), p.Runtime.Shared.Require<RunRecords>().Current!.Seed);
    }

    [Fact]
    public void The_arrow_keys_move_a_cursor_over_the_tiles_and_enter_starts_the_one_under_it()
    {
        var p = Player();
        static float Outline(KakurasuScreenProbe p, string game) => p.Get(DailySteps.Tile(game)).Require<Image>().OutlineWidth;

        p.Key(Key.Right);
        Assert.True(Outline(p, "Kakurasu") > Outline(p, "Skyscrapers"));
        // A round trip: right to Skyscrapers, down a row, left, up to Kakurasu, and right again to
        // Skyscrapers.
        p.Key(Key.Right).Key(Key.Down).Key(Key.Left).Key(Key.Up).Key(Key.Right);
        Assert.True(Outline(p, "Skyscrapers") > Outline(p, "Kakurasu"));

        p.Key(Key.Enter).WaitForDailyBoard("Skyscrapers");

        Assert.NotNull(p.Run.m_daily);
    }

    [Fact]
    public void The_day_turns_at_midnight_of_the_trusted_clock_with_a_fresh_challenge()
    {
        var p = Player(timeAnswer: "12-23-2026/23:59:30");
        var days = p.Daily();
        // Begins the attempt through the service without opening the game, which leaves it started
        // and unfinished; the card words that as left.
        days.Begin("Kakurasu", days.Prepare("Kakurasu")!);
        p.Tap("TabPlayer").Tap("TabGames").Frames(1);
        Assert.Equal(DailyCard.LeftStateText, p.Text(State("Kakurasu")));
        // Only 30 seconds remain, so the minutes are rounded up, not down to 0.
        Assert.Equal("New challenges in 1 min (midnight UTC)", p.Text(DailyCard.NextName));
        var yesterday = days.Prepare("Kakurasu")!;

        // From 23:59:30, 40 seconds reach 00:00:10 of the next day with the card still open.
        p.Advance(40);

        Assert.Equal("Thu 24 Dec 2026", p.Text(DailyCard.DateName));
        Assert.Equal(DailyCard.PlayStateText, p.Text(State("Kakurasu")));
        var today = days.Prepare("Kakurasu")!;
        Assert.Equal(new DateOnly(2026, 12, 24), today.Day);
        // Yesterday's begun attempt does not count against the new day, so this is a scored try
        // again.
        Assert.False(today.Practice);
        Assert.NotEqual(yesterday.Seed, today.Seed);
    }

    [Fact]
    public void Without_trusted_time_no_challenge_is_offered_and_the_card_says_why()
    {
        var p = KakurasuScreenProbe.AtMainMenu(timeAnswer: ScreenStage<KakurasuScreenProbe>.NoAnswer);

        Assert.Equal(DailyCard.NoTrustedTimeText, p.Text(DailyCard.InfoName));
        Assert.False(p.IsShown(DailySteps.Tile("Kakurasu")));
        Assert.Null(p.Daily().Prepare("Kakurasu"));
    }
}

public class DailyCardFrameTests
{
    [Fact]
    public void A_steady_frame_of_the_games_page_with_its_daily_card_allocates_nothing()
    {
        // The card reads the trusted clock every frame; within a minute nothing on it changes.
        var p = KakurasuScreenProbe.AtMainMenu(timeAnswer: "12-23-2026/10:00:05").Tap("TabGames").Frames(120);

        // The clock starts 5 seconds past the minute, which leaves 55 before the countdown text
        // changes. The 120 frames already run let one-time work settle first. The counter covers
        // this thread alone, so the frames have to run on it to be measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        p.Frames(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
