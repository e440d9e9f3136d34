using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Tests.Games.Kakurasu;

namespace Synapse.Game.Tests.Run;

/// <summary>The end of a run as the player sees it: the fade to the score screen, the score table, the level bar, leaving.</summary>
public class EndOfRunTests
{
    private static readonly Rgba MathHighlight = new(108, 217, 255, 200);

    /// <summary>Plays a run on template 0 with <paramref name="boards"/> solved boards (10 points each) until the offer of more time.</summary>
    private static KakurasuScreenProbe PlayToTheOffer(KakurasuScreenProbe screen, int boards)
    {
        screen.StartRun();
        for (var i = 0; i < boards; i++) screen.SolveAndWaitForNext();
        return screen.RunOutTheClock();
    }

    /// <summary>The same, then the run is ended and the score screen has faded in.</summary>
    private static KakurasuScreenProbe PlayAndEnd(KakurasuScreenProbe screen, int boards) =>
        PlayToTheOffer(screen, boards).EndRunAndWaitForScores();

    private static string[] ScoreRows(KakurasuScreenProbe screen) =>
        Enumerable.Range(0, 5).Select(i => screen.Text("ScoreRowText" + i)).ToArray();

    [Fact]
    public void A_lost_run_fades_the_game_screen_out_plays_times_up_and_fades_the_score_screen_in()
    {
        var screen = KakurasuScreenProbe.Open().StartRun().RunOutTheClock();
        var board = screen.Board.Owner;
        var clock = screen.Get("TimeDisplay");
        var fader = screen.Controller.m_fader!;

        screen.Tap("EndRunButton");
        var start = screen.Host.Time;
        Assert.Equal(1, screen.Count("TimesUpParticles"));

        double? gone = null, timesUp = null, scoresShown = null, scoresIn = null;
        var clockFaded = false;
        screen.FramesUntil(() =>
        {
            var now = screen.Host.Time - start;
            if (clock.ActiveSelf && clock.Alpha is > 0f and < 1f) clockFaded = true;
            if (gone is null && !board.ActiveSelf && !clock.ActiveSelf) gone = now;
            if (timesUp is null && screen.Count("TimesUpAnim") == 1) timesUp = now;
            if (scoresShown is null && screen.IsShown("ScoreRow0")) scoresShown = now;
            if (scoresIn is null && screen.IsShown("ScoreRow0") && screen.Get("ScoreRow0").Alpha >= 1f) scoresIn = now;
            return scoresIn is not null;
        }, 6);

        Assert.True(clockFaded, "the clock fades rather than vanishing");
        const double frame = 1 / 60.0;
        Assert.InRange(gone!.Value, 0.5 - frame, 0.5 + 2 * frame);
        Assert.InRange(timesUp!.Value - gone.Value, fader.m_fadeInDelay - frame, fader.m_fadeInDelay + 2 * frame);
        // The score screen comes as the times-up effect ends, never under it.
        Assert.InRange(scoresShown!.Value - timesUp.Value, RunTemplates.TimesUpSeconds - frame, RunTemplates.TimesUpSeconds + 2 * frame);
        Assert.InRange(scoresIn!.Value - scoresShown.Value, 0.4 - frame, 0.4 + 2 * frame);
        Assert.Equal(0, screen.Count("TimesUpParticles"));
    }

    public static TheoryData<int[]?, int, string[], int, bool> ScoreTableCases => new()
    {
        // A fresh profile: any score enters at the top; four slots are still empty, so no review request.
        { null, 0, ["0", "-", "-", "-", "-"], 0, false },
        // Filling the fifth slot asks for a review.
        { [50, 40, 30, 20, -1], 1, ["50", "40", "30", "20", "10"], 4, true },
        { [50, 40, 30, 25, -1], 6, ["60", "50", "40", "30", "25"], 0, true },
        { [50, 40, 30, 25, 15], 2, ["50", "40", "30", "25", "20"], 4, true },
        // Below the fifth entry of a full table: not entered, nothing highlighted, the last-score row instead.
        { [50, 40, 30, 25, 15], 1, ["50", "40", "30", "25", "15"], -1, false },
    };

    [Theory]
    [MemberData(nameof(ScoreTableCases))]
    public void The_run_s_score_enters_the_table_and_its_row_is_highlighted(
        int[]? table, int boards, string[] rows, int highlighted, bool reviewAsked)
    {
        var screen = KakurasuScreenProbe.Open(profile: table is null ? null : d => d.m_kakurasuBestScores = table);
        var reviewsBefore = screen.Profile.m_storeReviewReqCounter;

        var lastScoreShown = false;
        screen.StartRun();
        for (var i = 0; i < boards; i++) screen.SolveAndWaitForNext();
        screen.RunOutTheClock().Tap("EndRunButton");
        // The last-score row keeps out of the fade-in unless the score missed the table.
        screen.FramesUntil(() =>
        {
            lastScoreShown |= screen.IsShown("LastScoreRow");
            return !screen.Controller.m_fader!.m_wasLostEventCalled;
        }, 6);

        Assert.Equal(rows, ScoreRows(screen));
        Assert.Equal(rows.Select(r => r == "-" ? -1 : int.Parse(r)), screen.StoredProfile.m_kakurasuBestScores);
        for (var i = 0; i < 5; i++)
            Assert.Equal(i == highlighted ? MathHighlight : RunController.ScoreRowColor, screen.Host.ImageColor("ScoreRow" + i));
        Assert.Equal(highlighted < 0, lastScoreShown);
        Assert.Equal(highlighted < 0, screen.IsShown("LastScoreRow") && screen.IsShown("LastScoreText"));
        if (highlighted < 0) Assert.Equal((10 * boards).ToString(), screen.Text("LastScoreText"));
        Assert.Equal(reviewsBefore + (reviewAsked ? 1 : 0), screen.StoredProfile.m_storeReviewReqCounter);
    }

    /// <summary>Ends the run at the offer and watches the level bar until its animation is over.</summary>
    private sealed class LevelBarWatch
    {
        public List<string> Points { get; } = new();
        public List<string> Levels { get; } = new();
        public List<string> Popups { get; } = new();
        /// <summary>From the end of the run to the first frame of the bar animation.</summary>
        public double StartedAfter { get; private set; }
        /// <summary>How long the bar animation ran.</summary>
        public double Seconds { get; private set; }

        /// <param name="act">Run once, <paramref name="actAt"/> seconds into the bar animation.</param>
        public static LevelBarWatch EndRun(KakurasuScreenProbe screen, Action? act = null, double actAt = 0)
        {
            var watch = new LevelBarWatch();
            var controller = screen.Controller;
            screen.Tap("EndRunButton");
            var ended = screen.Host.Time;
            double? started = null;
            screen.FramesUntil(() =>
            {
                if (started is null && controller.m_currentSliderAnimation is not null) started = screen.Host.Time;
                if (act is not null && started is not null && screen.Host.Time - started >= actAt)
                {
                    act();
                    act = null;
                }
                AddChanged(watch.Points, screen.Text("PointsToNextLevel"));
                AddChanged(watch.Levels, screen.Text("CategoryLevel"));
                if (controller.m_currentNextLevelPopup is { IsDestroyed: false } popup)
                    AddChanged(watch.Popups, Number(popup));
                return started is not null && controller.m_currentSliderAnimation is null;
            }, 30);
            watch.StartedAfter = started!.Value - ended;
            watch.Seconds = screen.Host.Time - started.Value;
            return watch;
        }

        private static string Number(Element popup)
        {
            var tagged = new List<Element>();
            popup.FindChildrenWithTag("NextLevelNumber", tagged);
            return tagged.Single().Require<Text>().Value;
        }

        private static void AddChanged(List<string> seen, string value)
        {
            if (seen.Count == 0 || seen[^1] != value) seen.Add(value);
        }
    }

    private static IEnumerable<string> Counting(int from, int to, int of) =>
        Enumerable.Range(from, to - from + 1).Select(p => p + "/" + of);

    [Fact]
    public void Sixty_points_from_level_one_with_ten_left_fill_the_bar_through_two_level_ups_to_level_three()
    {
        var screen = KakurasuScreenProbe.Open(profile: d => d.m_mathCategoryPointsLeft = 10);
        Assert.Equal("10/15", screen.Text("PointsToNextLevel"));
        PlayToTheOffer(screen, 6);

        // The profile is final before the bar moves.
        var watch = LevelBarWatch.EndRun(screen, () =>
        {
            Assert.Equal(3, screen.StoredProfile.m_mathCategoryLevel);
            Assert.Equal(5, screen.StoredProfile.m_mathCategoryPointsLeft);
        });

        Assert.InRange(watch.StartedAfter, RunController.SliderStartDelay, RunController.SliderStartDelay + 0.02);
        Assert.Equal(["2", "3"], watch.Popups);
        Assert.Equal(["Level 1", "Level 2", "Level 3"], watch.Levels);
        Assert.Equal(Counting(10, 15, 15).Concat(Counting(0, 50, 50)).Concat(Counting(0, 5, 100)), watch.Points);
        // 5 points at 15/3 a second, 50 at 50/3, 5 at 5/3, and two popups of 3 s.
        Assert.InRange(watch.Seconds, 13 - 0.1, 13 + 0.2);
        Assert.Equal("Level 3", screen.Text("CategoryLevel"));
        Assert.Equal("5/100", screen.Text("PointsToNextLevel"));
        Assert.Equal(0, screen.Count("NextLevelPopup"));
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(2.5f)] // a slow machine: each frame fills more than the last points
    [InlineData(0.6f)] // a stall: one frame would fill past the points
    public void At_any_frame_rate_the_bar_fills_to_the_points_earned_and_no_further(float framesPerSecond)
    {
        var screen = PlayToTheOffer(KakurasuScreenProbe.Open(profile: d =>
        {
            d.m_mathCategoryLevel = 3;
            d.m_mathCategoryAllPoints = d.m_allPoints = 65;
        }), 6);
        screen.Host.FramesPerSecond = framesPerSecond;

        var watch = LevelBarWatch.EndRun(screen);

        Assert.All(watch.Points, p => Assert.True(int.Parse(p.Split('/')[0]) <= 60, $"the bar showed {p} for 60 points"));
        Assert.Equal("60/100", screen.Text("PointsToNextLevel"));
        // The points are drawn from the run's score as the bar fills: all of them, and not one more.
        Assert.Equal(0, screen.Controller.m_scoreValue);
    }

    [Theory]
    // Ends exactly on the boundary: the bar is full in the frame the points run out, so no popup.
    [InlineData(5, 1, "Level 2", "0/50")]
    // No points: the animation ends on its first frame.
    [InlineData(10, 0, "Level 1", "10/15")]
    public void A_run_that_ends_on_a_level_boundary_or_with_no_points_shows_no_level_up_popup(
        int pointsLeft, int boards, string level, string points)
    {
        var screen = PlayToTheOffer(KakurasuScreenProbe.Open(profile: d => d.m_mathCategoryPointsLeft = pointsLeft), boards);

        var watch = LevelBarWatch.EndRun(screen);

        Assert.Empty(watch.Popups);
        Assert.Equal(level, screen.Text("CategoryLevel"));
        Assert.Equal(points, screen.Text("PointsToNextLevel"));
        if (boards == 0) Assert.InRange(watch.Seconds, 0, 0.05);
    }

    [Theory]
    [InlineData(0.5)]   // while the bar fills
    [InlineData(2.5)]   // while the first level-up popup is shown
    public void Skip_shows_the_stored_values_at_once(double skipAt)
    {
        var screen = PlayToTheOffer(KakurasuScreenProbe.Open(profile: d => d.m_mathCategoryPointsLeft = 10), 6);

        var watch = LevelBarWatch.EndRun(screen, () => screen.Tap("SkipButton"), skipAt);

        Assert.InRange(watch.Seconds, skipAt, skipAt + 0.05);
        Assert.Equal("Level 3", screen.Text("CategoryLevel"));
        Assert.Equal("5/100", screen.Text("PointsToNextLevel"));
        Assert.Equal(0, screen.Count("NextLevelPopup"));
        screen.Advance(4);
        Assert.Equal("5/100", screen.Text("PointsToNextLevel"));
        Assert.Equal(0, screen.Count("NextLevelPopup"));
    }

    [Fact]
    public void The_start_menu_s_best_scores_panel_shows_the_table()
    {
        var screen = KakurasuScreenProbe.Open(profile: d => d.m_kakurasuBestScores = [50, 40, -1, -1, -1]);

        screen.Tap("BestScoresButton");

        Assert.True(screen.IsShown("BestScoresPanel"));
        Assert.Equal(["50", "40", "-", "-", "-"], Enumerable.Range(0, 5).Select(i => screen.Text("BestScoresRowText" + i)));
        screen.Tap("CloseBestScoresButton");
        Assert.False(screen.IsShown("BestScoresPanel"));
    }

    [Fact]
    public void The_start_menu_s_panel_and_the_score_screen_draw_each_row_alike()
    {
        var screen = KakurasuScreenProbe.Open();

        for (var i = 0; i < 5; i++)
            Assert.Equal(Look(screen.Host.Runtime.FindAnywhere("ScoreRow" + i)!, "ScoreRow"),
                Look(screen.Host.Runtime.FindAnywhere("BestScoresRow" + i)!, "BestScoresRow"));
    }

    /// <summary>What a row shows, part by part (each part where it sits in the row), with the row's own name left out of the parts' names.</summary>
    private static string Look(Element row, string name)
    {
        var parts = new List<string>();
        void Describe(Element e)
        {
            var image = e.Get<Image>();
            var text = e.Get<Text>();
            var at = e == row ? "" : $" at {e.Position}";
            parts.Add($"{e.Name.Replace(name, "")}{at} size {e.Size}"
                + (image is null ? "" : $" image {image.Color} {image.Shape} {image.CornerRadius}")
                + (text is null ? "" : $" text '{text.Value}' {text.FontSize} {text.Color} bold {text.Bold}"));
            // The score screen's rows may carry a WATCH button for a kept run; the panel's never do.
            foreach (var child in e.Children)
                if (!child.Name.StartsWith("WatchBestRunButton", StringComparison.Ordinal)) Describe(child);
        }
        Describe(row);
        return string.Join("\n", parts);
    }

    public enum Leaving { FinishedRun, RunInProgress, Tutorial }

    [Theory]
    [InlineData(Leaving.FinishedRun, 1)]
    [InlineData(Leaving.RunInProgress, 0)]
    [InlineData(Leaving.Tutorial, 0)]
    public void Back_returns_to_the_start_menu_with_one_interstitial_after_a_finished_run_then_to_the_main_menu(
        Leaving from, int interstitials)
    {
        var screen = KakurasuScreenProbe.Open();
        screen.Runtime.RegisterScreen(BackButton.MainMenuScreen, _ => { });
        switch (from)
        {
            case Leaving.FinishedRun: PlayAndEnd(screen, 1); break;
            case Leaving.RunInProgress: screen.StartRun().Advance(2); break;
            case Leaving.Tutorial: screen.Tap("HowToPlayButton").Advance(1).Tap("TutorialNextButton0"); break;
        }
        Assert.True(screen.HasBoard);

        screen.Tap("BackToMainMenuButton");
        // A run still on asks first; a finished one and the tutorial have nothing to lose.
        Assert.Equal(from == Leaving.RunInProgress, screen.IsShown(RunPopups.LeaveRunPopupName));
        if (from == Leaving.RunInProgress) screen.Tap(RunPopups.LeaveButtonName);

        Assert.Equal(Enumerable.Repeat("video", interstitials), screen.Ads.Shown);
        Assert.False(screen.HasBoard);
        Assert.False(screen.Controller.m_timer!.IsCounting);
        Assert.Equal("", screen.Clock);
        Assert.False(screen.IsShown("ScoreRow0"));
        Assert.False(screen.IsShown("TutorialStep1"));
        screen.Advance(1.5);
        Assert.Equal(0f, screen.Get("StartGameMenu").Position.X);
        Assert.True(screen.Host.IsPressable("LevelButton0"));

        // Nothing more to return to on this screen: the next press leaves it, with no further ad.
        screen.Tap("BackToMainMenuButton");
        Assert.Equal(BackButton.MainMenuScreen, screen.Runtime.ActiveScreen);
        Assert.Equal(interstitials, screen.Ads.Shown.Count);
    }

    [Theory]
    [InlineData(0.05)]  // the game screen is fading out
    [InlineData(1.0)]   // the times-up effect is due
    [InlineData(2.0)]   // the score screen is fading in
    public void Leaving_while_a_lost_run_fades_brings_no_score_screen_or_level_bar_over_the_start_menu(double after)
    {
        var screen = PlayToTheOffer(KakurasuScreenProbe.Open(), 1);
        screen.Tap("EndRunButton").Advance(after);

        screen.Tap("BackToMainMenuButton").Advance(4);

        Assert.False(screen.IsShown("ScoreRow0"));
        Assert.False(screen.IsShown("PlayAgainButton"));
        Assert.False(screen.IsShown("SliderAnimation"));
        Assert.Equal(0f, screen.Get("StartGameMenu").Position.X);
        Assert.Equal(1f, screen.Get("StartGameMenu").Alpha);
        // The next run shows its clock and score fully opaque.
        screen.StartRun();
        Assert.Equal(1f, screen.Get("TimeDisplay").Alpha);
        Assert.Equal(1f, screen.Get("ScoreDisplay").Alpha);
    }

    [Fact]
    public void Each_finished_run_earns_one_interstitial_on_the_way_back()
    {
        var screen = PlayAndEnd(KakurasuScreenProbe.Open(), 0);
        screen.Tap("BackToMainMenuButton").Advance(1.5);
        PlayAndEnd(screen, 0).Tap("BackToMainMenuButton").Advance(1.5);

        Assert.Equal(["video", "video"], screen.Ads.Shown);
        Assert.Equal(3, screen.StoredProfile.m_playerEnergy);
    }
}
