using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Tests.Games.Kakurasu;
using Timer = Synapse.Game.Run.Timer;

namespace Synapse.Game.Tests.Run;

/// <summary>The shared run flow, played on its first game: start menu, energy, countdown, boards, the offer of more time.</summary>
public class RunFlowTests
{
    /// <summary>
    /// The tint expected on the row that holds the new score; the other rows keep
    /// RunController.ScoreRowColor.
    /// </summary>
    private static readonly Rgba MathHighlight = new(108, 217, 255, 200);

    [Fact]
    public void A_whole_run_from_the_start_level_button_to_the_score_screen()
    {
        // The seed fixes the boards drawn, so the run repeats exactly. The profile here starts
        // with 5 energy, which makes the 4 checked below the price of one run.
        var screen = KakurasuScreenProbe.Open(seed: 5);
        Assert.Equal("5", screen.Text("PlayerEnergyTotal"));

        screen.Tap("LevelButton0");

        // The run is paid at once, and the payment is saved.
        Assert.Equal(4, screen.Profile.m_playerEnergy);
        Assert.Equal(4, screen.StoredProfile.m_playerEnergy);
        Assert.Equal("4", screen.Text("PlayerEnergyTotal"));

        // 3, 2, 1 a second apart, and no board before the count is over.
        var numbers = new[] { "Number3", "Number2", "Number1" }
            .Select(n => screen.Runtime.FindAnywhere(n)!.Require<Animator>()).ToArray();
        // One mark per number, "x" once its animator plays the number animation. The marks add up
        // instead of moving along, so a number already counted has to keep reporting that
        // animation.
        string Counted() => string.Concat(numbers.Select(a => a.Playing == StartGameTimer.NumberAnimation ? "x" : "."));
        Assert.Equal("x..", Counted());
        // The extra hundredth carries the check just past the one-second step, so it does not hang
        // on rounding at the boundary.
        screen.Advance(1.01);
        Assert.Equal("xx.", Counted());
        screen.Advance(1.0);
        Assert.Equal("xxx", Counted());
        Assert.False(screen.HasBoard);

        screen.WaitForBoard();
        Assert.Equal("1:00", screen.Clock);
        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 0/16", screen.Text("NextLevelInfo"));

        // Three boards at 10 points make 30. The next board appears before the last points are
        // credited, so the extra half second lets them arrive.
        screen.WaitUntilPlayable().SolveAndWaitForNext().SolveAndWaitForNext().SolveAndWaitForNext().Advance(0.5);
        Assert.Equal("30", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 3/16", screen.Text("NextLevelInfo"));

        screen.RunOutTheClock();
        Assert.Equal("0:00", screen.Clock);
        Assert.True(screen.IsShown("BuyMoreTimePopup"));
        // The popup's dim takes the taps meant for the board.
        screen.Host.TapWhere(screen.Host.Get(KakurasuScreenProbe.Cell(1, 1)));
        Assert.False(screen.IsShaded(1, 1));

        screen.EndRunAndWaitForScores();

        // The game screen has faded out: the board and the clock are hidden, the score screen is in.
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        Assert.False(screen.Board.Owner.ActiveSelf);
        Assert.False(screen.IsShown("TimeDisplay"));
        // An unused place is stored as -1 and shown as "-", so a real score of 0 stays distinct
        // from an empty row.
        Assert.Equal(["30", "-", "-", "-", "-"], Enumerable.Range(0, 5).Select(i => screen.Text("ScoreRowText" + i)));
        Assert.Equal(MathHighlight, screen.Host.ImageColor("ScoreRow0"));
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(RunController.ScoreRowColor, screen.Host.ImageColor("ScoreRow" + i)));
        // The live profile and the stored one are checked alike: a score that was credited but not
        // saved would pass on the first and fail on the second.
        foreach (var profile in new[] { screen.Profile, screen.StoredProfile })
        {
            Assert.Equal([30, -1, -1, -1, -1], profile.m_kakurasuBestScores);
            Assert.Equal(30, profile.m_mathCategoryAllPoints);
            Assert.Equal(30, profile.m_allPoints);
            Assert.Equal(2, profile.m_mathCategoryLevel);
            Assert.Equal(15, profile.m_mathCategoryPointsLeft);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_run_starts_only_when_its_energy_can_be_paid(int energy, bool starts)
    {
        var screen = KakurasuScreenProbe.Open(profile: d => d.m_playerEnergy = energy);
        // An empty main menu is enough here; it only gives the back button a screen to open in the
        // case without energy.
        screen.Runtime.RegisterScreen(BackButton.MainMenuScreen, _ => { });

        screen.Tap("LevelButton0").Advance(KakurasuScreenProbe.CountdownSeconds + 0.5);

        Assert.Equal(starts, screen.HasBoard);
        Assert.Equal(!starts, screen.IsShown("OutOfEnergyPopup"));
        // Zero holds for both rows: the single energy is spent on the run, and a refused start
        // must not take the balance below zero.
        Assert.Equal(0, screen.StoredProfile.m_playerEnergy);
        if (starts) return;
        // Nothing was opened, so back still leaves the screen.
        screen.Tap("CloseOutOfEnergyButton").Tap("BackToMainMenuButton");
        Assert.Equal(BackButton.MainMenuScreen, screen.Runtime.ActiveScreen);
    }

    [Fact]
    public void A_solved_board_stops_the_clock_announces_time_and_points_at_once_and_applies_them_later()
    {
        var screen = KakurasuScreenProbe.Open(seed: 2).StartRun().Advance(2.5);
        var clockBefore = screen.Clock;
        var boardBefore = screen.Board;

        screen.SolveBoard();
        var solvedAt = screen.Host.Time;

        // Announced at once: "+5" on the clock, "+10" on the score; neither counts yet.
        Assert.Equal("+5", screen.Get("TimeDisplay").FindChild("AddValueText")!.Require<Text>().Value);
        Assert.Equal("+10", screen.Get("ScoreText").FindChild("AddValueText")!.Require<Text>().Value);
        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 1/16", screen.Text("NextLevelInfo"));
        Assert.True(screen.IsShown("CorrectBoardPopup"));

        // 0.8 s after the solve both count, while the solved board still shows "CORRECT!" and the clock stands.
        screen.Advance(RunController.PointsDelay - 0.05);
        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.Equal(clockBefore, screen.Clock);
        screen.Advance(0.1);
        Assert.Equal("10", screen.Text("ScoreText"));
        Assert.Equal(Timer.FormatTime(Seconds(clockBefore) + 5), screen.Clock);
        Assert.Same(boardBefore, screen.Board);
        Assert.False(screen.Controller.m_timer!.IsCounting);

        // The next board comes after the fader's fade-in delay, once "CORRECT!" has gone, and the clock runs again.
        screen.WaitForNextBoard();
        Assert.True(screen.Host.Time - solvedAt >= screen.Controller.m_fader!.m_fadeInDelay);
        Assert.False(screen.IsShown("CorrectBoardPopup"));
        Assert.True(screen.Controller.m_timer!.IsCounting);
    }

    /// <summary>
    /// Solid 3 x 3 boards except the one given by its index, which has no shaded cell: it is solved
    /// the moment it is placed, and the run treats it like any solved board.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_board_solved_the_moment_it_is_placed_counts_like_any_solved_board(int emptyBoard)
    {
        // One draw decides one cell, 1 for shaded and 0 for blank. For index 0 the script is nine
        // zeros, which blanks the first board; for index 1 nine ones come first, so the second
        // board is the blank one. Every later draw is 1.
        var draws = Enumerable.Repeat(1f, 9 * emptyBoard).Concat(Enumerable.Repeat(0f, 9));
        var screen = KakurasuScreenProbe.Open(new ScriptedRandom(draws, after: 1f)).BeginRun();
        var clock = screen.Clock;
        if (emptyBoard == 1)
        {
            // The solid first board has to be solved by the test. The clock is read again just
            // before that, because this is the value that then stands still.
            var first = screen.WaitUntilPlayable().Advance(1.5).Board;
            clock = screen.Clock;
            screen.SolveBoard().FramesUntil(() => !ReferenceEquals(screen.Board, first), 2);
        }
        var empty = screen.Board;
        Assert.True(empty.DoesPlayerWin());
        var timer = screen.Controller.m_timer!;

        // Collects over all frames the blank board is in place, so even one frame with the clock
        // running is caught.
        var counted = false;
        screen.FramesUntil(() =>
        {
            if (!ReferenceEquals(screen.Board, empty)) return true;
            counted |= timer.IsCounting;
            return false;
        }, 2);
        screen.Advance(0.5);

        // No offer of more time with time on the clock, the clock still until the next board, then the rewards.
        Assert.False(counted);
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        // Every solved board brings 5 seconds and 10 points. Index 0 has one such board, giving +5
        // and 10; index 1 has two, giving +10 and 20.
        Assert.Equal(Timer.FormatTime(Seconds(clock) + 5 * (emptyBoard + 1)), screen.Clock);
        Assert.Equal((10 * (emptyBoard + 1)).ToString(), screen.Text("ScoreText"));
        Assert.Equal("BOARDS " + (emptyBoard + 1) + "/16", screen.Text("NextLevelInfo"));
        Assert.False(screen.Board.DoesPlayerWin());
        Assert.True(timer.IsCounting);
    }

    /// <summary>
    /// The lost-event flag is decisive: once it is set nothing is reported, whatever time is left.
    /// With the flag clear, one second left means a won board and zero means the offer.
    /// </summary>
    [Theory]
    [InlineData(1, false, "won")]
    [InlineData(0, false, "offer")]
    [InlineData(0, true, "")]
    [InlineData(1, true, "")]
    public void The_clock_stopped_reports_a_won_board_the_clock_at_zero_or_nothing_after_the_lost_event(
        int secondsLeft, bool lostEventCalled, string expected)
    {
        var screen = KakurasuScreenProbe.Open().StartRun();
        var timer = screen.Controller.m_timer!;
        var fired = new List<string>();
        // These listeners are added to the timer's events beside the screen's own, which still
        // run; the popup and end-of-game checks below depend on that.
        timer.m_wonEvent.Add(() => fired.Add("won"));
        timer.m_buyMoreTime.Add(() => fired.Add("offer"));
        timer.m_currentTime = secondsLeft;
        timer.m_wasLostEventCalled = lostEventCalled;

        timer.StopCounting(false);

        Assert.Equal(expected, string.Join(",", fired));
        Assert.Equal(expected == "offer", screen.IsShown("BuyMoreTimePopup"));
        Assert.Equal(expected == "offer", screen.Controller.m_isEndOfGame);
    }

    [Fact]
    public void A_penalty_larger_than_the_time_left_empties_the_clock_and_brings_the_offer()
    {
        var screen = KakurasuScreenProbe.Open().StartRun();
        screen.FramesUntil(() => screen.Clock == "0:20", 60);

        // A penalty takes the same path as a reward: announced at once, applied after PointsDelay.
        // Here 20 - 30 would give -10, and the clock has to stop at 0:00 instead.
        screen.Controller.m_timer!.AddTimeReward(-30);

        Assert.Equal("-30", screen.Get("TimeDisplay").FindChild("AddValueText")!.Require<Text>().Value);
        Assert.Equal("0:20", screen.Clock);
        screen.Advance(RunController.PointsDelay + 0.02);
        Assert.Equal("0:00", screen.Clock);
        // The next step of the clock finds it empty.
        screen.Advance(1.0);
        Assert.True(screen.IsShown("BuyMoreTimePopup"));
        Assert.Equal("0:00", screen.Clock);
    }

    [Fact]
    public void Buying_more_time_with_energy_adds_a_minute_and_resumes_the_clock_a_second_later()
    {
        var screen = KakurasuScreenProbe.Open().StartRun().RunOutTheClock();
        // Five at the start less one for the run, so one more can be spent on time.
        Assert.Equal(4, screen.Profile.m_playerEnergy);

        screen.Tap("BuyTimeButton");
        var boughtAt = screen.Host.Time;

        Assert.Equal(3, screen.StoredProfile.m_playerEnergy);
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        Assert.Equal("+60", screen.Get("TimeDisplay").FindChild("AddValueText")!.Require<Text>().Value);
        // Until the clock runs again the board takes nothing: a board finished now would stop a clock
        // still at 0:00 and end the run just paid for.
        screen.Advance(0.5).TapCell(1, 1);
        Assert.False(screen.IsShaded(1, 1));
        Assert.True(screen.Controller.m_isEndOfGame);
        // Now 0.85 s after the purchase: past the 0.8 s at which added time is credited, but short
        // of the full second after which the clock runs again.
        screen.Advance(0.35);
        Assert.Equal("1:00", screen.Clock);
        // FramesUntil returns the seconds it waited; the 0.85 already spent is added to measure
        // from the purchase.
        var resumedAfter = screen.FramesUntil(() => screen.Controller.m_timer!.IsCounting, 2) + 0.85;
        Assert.InRange(resumedAfter, 0.99, 1.03);
        screen.Advance(1.0);
        Assert.Equal("0:59", screen.Clock);
        Assert.False(screen.Controller.m_isEndOfGame);

        // Board taps count again; the next zero ends the run at once.
        screen.TapCell(1, 1);
        Assert.True(screen.IsShaded(1, 1));
        screen.RunOutTheClock().Advance(0.1);
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        Assert.True(screen.Controller.m_timer!.m_wasLostEventCalled);
        // Confirms that the bought minute was really played down, and that the second zero did not
        // come from a clock that was never refilled.
        Assert.True(screen.Host.Time - boughtAt > 60);
        screen.FramesUntil(() => screen.IsShown("ScoreRowText0"), 5);
    }

    /// <summary>A player whose last energy paid for the run.</summary>
    private static KakurasuScreenProbe AtTheOfferWithoutEnergy() =>
        KakurasuScreenProbe.Open(profile: d => d.m_playerEnergy = 1).StartRun().RunOutTheClock();

    [Fact]
    public void Without_energy_the_offer_leads_to_the_ad_or_the_shop()
    {
        var screen = AtTheOfferWithoutEnergy();
        Assert.Equal(0, screen.Profile.m_playerEnergy);

        screen.Tap("BuyTimeButton");

        // The options open on top of the offer and do not replace it, so closing them leads back
        // to it.
        Assert.True(screen.IsShown("OutOfEnergyOptionsPopup"));
        Assert.True(screen.IsShown("BuyMoreTimePopup"));
        // In front: what was the buy button is now under the options.
        Assert.True(screen.Runtime.HitTest(screen.Get("BuyTimeButton").WorldCenter)!.IsDescendantOf(screen.Get("OutOfEnergyOptionsPopup")));
        Assert.Equal(0, screen.StoredProfile.m_playerEnergy);
        Assert.False(screen.Controller.m_timer!.IsCounting);

        // Popups close one layer at a time: shop, then options, then the offer that is still
        // waiting.
        screen.Tap("ShopButton");
        Assert.True(screen.IsShown("ShopPopup"));
        screen.Tap("CloseShopButton");
        Assert.False(screen.IsShown("ShopPopup"));
        Assert.True(screen.IsShown("OutOfEnergyOptionsPopup"));
        screen.Tap("CloseOutOfEnergyOptionsButton");
        Assert.False(screen.IsShown("OutOfEnergyOptionsPopup"));
        Assert.True(screen.IsShown("BuyMoreTimePopup"));
    }

    [Fact]
    public void Watching_an_ad_instead_gives_the_minute_when_the_after_ad_popup_is_closed()
    {
        var screen = AtTheOfferWithoutEnergy();
        screen.Tap("BuyTimeButton").Tap("WatchAdButton");

        Assert.Equal(["rewardedVideo"], screen.Ads.Shown);
        // The finished ad credits one energy, which closing the popup then spends.
        Assert.Equal(1, screen.Profile.m_playerEnergy);
        Assert.True(screen.IsShown("AfterAdPopup"));
        Assert.False(screen.IsShown("OutOfEnergyOptionsPopup"));
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        // The purchase is marked as soon as the ad has finished, but the minute is only added once
        // the popup is closed, so the clock still shows 0:00.
        Assert.True(screen.Controller.m_moreTimeBought);
        Assert.Equal("0:00", screen.Clock);

        screen.Tap("CloseAfterAdButton");

        Assert.False(screen.IsShown("AfterAdPopup"));
        Assert.Equal(0, screen.StoredProfile.m_playerEnergy);
        // Follows the same timing as a purchase with energy: the minute is credited at 0.8 s and
        // the clock restarts at about 1 s, so 2.05 s after closing it has counted one second.
        screen.Advance(0.85);
        Assert.Equal("1:00", screen.Clock);
        screen.Advance(1.2);
        Assert.Equal("0:59", screen.Clock);
        screen.TapCell(2, 2);
        Assert.True(screen.IsShaded(2, 2));
    }

    [Fact]
    public void Declining_the_offer_ends_the_run_at_once()
    {
        var screen = KakurasuScreenProbe.Open().StartRun().RunOutTheClock();

        screen.Tap("EndRunButton");

        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        Assert.True(screen.Controller.m_isEndOfGame);
        Assert.Equal("", screen.Text("NextLevelInfo"));
        // A run without a solved board still takes a place in the list: its 0 replaces a -1.
        Assert.Equal([0, -1, -1, -1, -1], screen.StoredProfile.m_kakurasuBestScores);
    }

    [Fact]
    public void Leaving_a_run_right_after_a_solved_board_lets_none_of_its_rewards_arrive_later()
    {
        var screen = KakurasuScreenProbe.Open(seed: 3).StartRun().Advance(2).SolveBoard().Advance(0.3);

        screen.LeaveRun().Advance(1.5);

        Assert.Equal("", screen.Clock);
        Assert.Equal("0", screen.Controller.m_score!.Require<Text>().Value);
        Assert.False(screen.Controller.m_timer!.IsCounting);
        // The start menu shows none of the run's leftovers.
        Assert.False(screen.IsShown("ScoreText"));
        Assert.False(screen.IsShown("TimeDisplay"));
    }

    [Fact]
    public void Nothing_piles_up_over_a_long_run()
    {
        var screen = KakurasuScreenProbe.Open(seed: 9).StartRun();
        var fader = screen.Controller.m_fader!;

        for (var i = 0; i < 31; i++) screen.SolveAndWaitForNext();
        screen.Advance(2.5);

        Assert.Equal(0, screen.Count("AddValueText"));
        Assert.Equal(0, screen.Count("CorrectBoardPopup"));
        Assert.Equal(0, screen.Count("NextBoardPopup"));
        Assert.Single(screen.Controller.m_gridParent!.Children, c => c.Get<Synapse.Game.Games.Kakurasu.Grid>() is not null);
        // 16 boards at 10, 11 at 20, 4 at 35.
        Assert.Equal("520", screen.Text("ScoreText"));
        // The fader holds the game screen's controls and this board, plus at most the last board's "+N" time.
        var live = fader.m_objectsToFadeOut.Where(e => !e.IsDestroyed).ToList();
        Assert.All(live, e => Assert.True(e.HasTag(ScreenTags.GameScreenUI) || e.IsDescendantOf(screen.Board.Owner) || e == screen.Board.Owner, e.Name));
        Assert.InRange(fader.m_objectsToFadeOut.Count - live.Count, 0, 1);
    }

    /// <summary>
    /// Turns a shown clock back into seconds: "1:05" gives 1 * 60 + 5 = 65. The clock has to be
    /// showing a time; an empty text makes int.Parse throw.
    /// </summary>
    private static int Seconds(string clock)
    {
        var parts = clock.Split(':');
        return int.Parse(parts[0]) * 60 + int.Parse(parts[1]);
    }
}
