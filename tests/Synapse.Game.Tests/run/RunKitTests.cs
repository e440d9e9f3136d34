/*
 * Plays whole runs of a one-button test game on a headless stage and checks the flow around a
 * board: start menu, countdown, clock, time offer, pause, leaving, score screen and saving. A
 * typical test opens a stage, chains player actions with simulated time, then reads the game's
 * fields, the profile and the shown elements. The order and the seconds inside a chain matter,
 * because they decide which panel is sliding and whether the clock counts when the next tap lands.
 * Two nested fakes note profile writes and leaderboard totals, so the order of saving can be
 * checked as well as its result.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

/// <summary>The shared run kit, through the one-button test game: what every game gets without writing it.</summary>
public class RunKitTests
{
    /// <summary>
    /// Only the width is used, as -490 to 490 around the panel's centre, where button places are
    /// measured from. The vertical limits come from StartMenuPanel.ButtonRegion.
    /// </summary>
    private static readonly Vector2 PanelSize = new(980, 1180);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void Start_level_buttons_fit_the_panel_apart_and_at_touch_size(int count)
    {
        var places = Enumerable.Range(0, count).Select(i => StartMenuPanel.ButtonPlace(i, count)).ToArray();
        // A place is a centre and a size, while RectF wants the top left corner: a centre of 0
        // with a width of 120 starts at -60.
        var rects = places.Select(p => new RectF(p.Center.X - p.Size.X / 2, p.Center.Y - p.Size.Y / 2, p.Size.X, p.Size.Y)).ToArray();

        Assert.All(rects, r =>
        {
            Assert.True(r.Width >= 120 && r.Height >= 120, $"{r} is smaller than the touch size");
            Assert.True(r.X >= -PanelSize.X / 2 && r.Right <= PanelSize.X / 2 && r.Y >= StartMenuPanel.ButtonRegion.Y &&
                        r.Bottom <= StartMenuPanel.ButtonRegion.Bottom, $"{r} leaves the buttons' region");
        });
        // Starting j at i + 1 compares each pair once and no button with itself: 66 pairs for
        // twelve buttons, none for one.
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"buttons {i} and {j} overlap");
    }

    [Fact]
    public void Twelve_start_levels_are_all_reachable_and_pass_their_own_values()
    {
        var stage = TapGameStage.Open(startLevels: 12);

        // StartRun takes the button's index from zero, so 11 is the last of twelve buttons and
        // must select level 12.
        stage.StartRun(11);

        Assert.Equal(12, stage.Game.m_selectedLevel);
        Assert.Equal(12, stage.Game.m_levelButtons.Count);
    }

    [Theory]
    [InlineData("LevelButton0", 0, "LevelButton0")] // a double click on a start level
    [InlineData("LevelButton0", 2, "LevelButton0")] // again while the countdown slides in over the menu
    [InlineData("LevelButton0", 0, StartMenuPanel.HowToPlayName)] // the tutorial asked for as the countdown starts to slide in
    [InlineData(StartMenuPanel.HowToPlayName, 1, "LevelButton0")] // a run asked for while the menu slides away to the tutorial
    public void A_second_start_menu_tap_while_a_panel_slides_pays_nothing_and_opens_nothing(string first, int frames, string second)
    {
        // A run costs one energy and the tutorial none, so from 3 a single payment leaves 2. A
        // second payment would show as 1.
        var stage = TapGameStage.Open(profile: d => d.m_playerEnergy = 3);

        stage.Tap(first).Frames(frames);
        // TapWhere taps the place of the element and lets whatever lies on top there take it, so a
        // sliding panel can catch this second tap as it would a player's.
        stage.Host.TapWhere(stage.Get(second));
        // Waits out the whole countdown and two seconds more, so a second run or panel opened by
        // mistake would have time to show itself.
        stage.Advance(ScreenStage<TapGameStage>.CountdownSeconds + 2);

        var isRun = first != StartMenuPanel.HowToPlayName;
        Assert.Equal(isRun ? 2 : 3, stage.Profile.m_playerEnergy);
        Assert.Equal(isRun, !stage.Game.m_isTutorial);
        // The tap game's tutorial has no board of its own.
        Assert.Equal(isRun ? 1 : 0, stage.Game.m_boardsPlaced);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_solved_after_a_penalty_emptied_the_clock_counts_only_with_bought_time(bool buys)
    {
        var stage = TapGameStage.Open(profile: d => d.m_playerEnergy = 3).StartRun();
        // A negative reward acts as the penalty. A new run holds about a minute, so 120 seconds is
        // more than the clock has left.
        stage.Run.m_timer!.AddTimeReward(-120);
        stage.Advance(RunController.PointsDelay + 0.05);
        // The clock must still be counting here. Otherwise the solve below would come after the
        // run was already stopped, and the test would miss the moment it is about.
        Assert.True(stage.Run.m_timer.IsCounting);

        stage.Solve().Advance(1.5);

        Assert.True(stage.IsShown("BuyMoreTimePopup"));
        // The solve is held back while the offer is open: nothing is counted, and no second board
        // is placed.
        Assert.Equal((0, 1), (stage.Game.m_boardsCounter, stage.Game.m_boardsPlaced));
        if (buys)
        {
            stage.Tap("BuyTimeButton").Advance(1.2);
            stage.WaitForNextBoard().Advance(1);
            // Buying time lets the held solve through: its points arrive, it counts as one board,
            // and the second board is placed.
            Assert.Equal((TapGame.Points, 1, 2), (stage.Score, stage.Game.m_boardsCounter, stage.Game.m_boardsPlaced));
            return;
        }
        // Declining ends the run with the solve still uncounted. The three extra seconds give a
        // late count the chance to appear before the check.
        stage.EndRunAndWaitForScores().Advance(3);
        Assert.Equal((0, 1), (stage.Game.m_boardsCounter, stage.Game.m_boardsPlaced));
        Assert.DoesNotContain(stage.Host.Log.Lines, l => l.Contains("cannot count", StringComparison.Ordinal));
    }

    [Fact]
    public void A_solved_board_pays_once_however_often_it_is_reported()
    {
        var stage = TapGameStage.Open().StartRun();

        // Four reports of one board: two in the same moment, one by key, and one 0.3 seconds later
        // while the reward is still under way.
        stage.Solve().Solve().Key(Key.Enter).Advance(0.3).Solve();
        stage.WaitForNextBoard().Advance(0.9);

        Assert.Equal(TapGame.Points, stage.Score);
        Assert.Equal(1, stage.Game.m_boardsCounter);
        Assert.Equal(2, stage.Game.m_boardsPlaced);
        // Two boards were placed but one is left, so the solved board was removed when the next
        // one came.
        Assert.Equal(1, stage.Count("TapBoard"));
    }

    [Theory]
    [InlineData(0.1)]  // during the correct-board popup, points and time still on their way
    [InlineData(0.7)]  // after the points arrived, just before the next board
    public void Leaving_a_run_after_a_solve_leaves_no_board_and_no_clock_on_the_start_menu(double after)
    {
        var stage = TapGameStage.Open().StartRun();
        stage.Solve().Advance(after);

        // Three seconds is longer than the rewards and the next board need to arrive, so anything
        // still pending from the solve would have landed on the start menu by now.
        stage.LeaveRun().Advance(3);

        Assert.False(stage.HasBoard);
        Assert.False(stage.Game.m_timer!.IsCounting);
        Assert.True(stage.IsShown("StartGameMenu"));
        Assert.False(stage.IsShown("TimeDisplay"));

        // The next run owes nothing to the last one.
        stage.StartRun().Advance(1);
        Assert.Equal(0, stage.Score);
        Assert.Equal(0, stage.Game.m_boardsCounter);
        // One second into a fresh minute. A time reward left over from the solve before leaving
        // would make this clock read more.
        Assert.Equal("0:59", stage.Clock);
    }

    [Fact]
    public void Bought_time_and_board_input_come_back_together()
    {
        var stage = TapGameStage.Open().StartRun().RunOutTheClock();
        stage.Tap("BuyTimeButton");

        // In the second before the clock runs again the board takes nothing, so it cannot end the run it just paid for.
        stage.Advance(0.85).Key(Key.Enter);
        Assert.Equal(0, stage.Game.m_boardsCounter);

        // 0.85 and 0.2 seconds add up to just past the one second hold, so the same board that
        // ignored the key now accepts a solve.
        stage.Advance(0.2).Solve().Advance(1);
        Assert.Equal(1, stage.Game.m_boardsCounter);
        Assert.False(stage.Game.m_timer!.m_wasLostEventCalled);
        // The bought minute has already run for about a second, so more than 60 is possible only
        // if the solved board's time reward was added too.
        Assert.True(stage.Game.m_timer.m_currentTime > 60);
    }

    [Fact]
    public void A_skipped_ad_buys_nothing_and_brings_the_offer_back()
    {
        // The start of the run spends the only energy, so asking for more time below leads to the
        // ad instead of a direct purchase.
        var stage = TapGameStage.Open(profile: d => d.m_playerEnergy = 1).StartRun();
        Assert.Equal(0, stage.Profile.m_playerEnergy);
        stage.RunOutTheClock().Tap("BuyTimeButton");
        // The result is read when the ad is watched, so it has to be set before the tap on
        // WatchAdButton.
        stage.Ads.Result = AdResult.Skipped;

        stage.Tap("WatchAdButton").Advance(2);

        Assert.True(stage.IsShown("BuyMoreTimePopup"));
        Assert.False(stage.IsShown("AfterAdPopup"));
        Assert.False(stage.Game.m_moreTimeBought);
        Assert.Equal("0:00", stage.Clock);

        // Watched to the end this time: the ad's energy pays for the minute.
        stage.Ads.Result = AdResult.Finished;
        // The first offer was put back after the skipped ad, so the path begins again at
        // BuyTimeButton.
        stage.Tap("BuyTimeButton").Tap("WatchAdButton");
        Assert.True(stage.IsShown("AfterAdPopup"));
        stage.Tap("CloseAfterAdButton").Advance(2);
        Assert.True(stage.Game.m_timer!.IsCounting);
        // Zero again, because the one energy the ad gave was spent at once on the minute.
        Assert.Equal(0, stage.Profile.m_playerEnergy);
    }

    [Fact]
    public void A_pause_stops_the_clock_and_hides_the_board_until_resumed()
    {
        var stage = TapGameStage.Open(TapGame.Look(pause: true)).StartRun().Advance(2.5);
        var before = stage.Clock;

        stage.Tap("PauseButton").Advance(10);

        Assert.Equal(before, stage.Clock);
        // TapWhere returns the element that took the tap. The card answering at the button's place
        // shows that it covers the board.
        Assert.Equal("PauseCard", stage.Host.TapWhere(stage.Get("SolveButton"))?.Name);
        // A key press is not stopped by a card lying on top, so the paused game has to refuse it
        // by itself.
        stage.Key(Key.Enter);
        Assert.Equal(0, stage.Game.m_boardsCounter);

        // More than one second passes after the resume, so a clock shown in whole seconds must
        // have changed.
        stage.Tap("ResumeButton").Advance(1.05);
        Assert.NotEqual(before, stage.Clock);
        Assert.False(stage.IsShown("PauseCard"));
        stage.Solve();
        Assert.Equal(1, stage.Game.m_boardsCounter);
    }

    [Fact]
    public void A_screen_without_a_clock_ends_its_run_itself_in_the_same_order()
    {
        var stage = TapGameStage.Open(TapGame.Look(clock: false)).StartRun();
        // The run ends while the next board is still fading in: the score screen comes all the same.
        stage.Solve().Advance(0.8);

        // With no timer to run out, the game raises the lost event itself. From here the end must
        // go on as it does for a clock.
        stage.Game.CallLostEvent();
        // Waits for the fader's lost flag to drop again; the saved score and the shown row are
        // read only after that.
        stage.WaitUntil(() => !stage.Game.m_fader!.m_wasLostEventCalled);

        Assert.Null(stage.Game.m_timer);
        Assert.Null(stage.Runtime.FindAnywhere("TimeDisplay"));
        Assert.Equal(TapGame.Points, stage.Profile.m_networkBestScores[0]);
        Assert.True(stage.IsShown("ScoreRowText0"));
    }

    [Fact]
    public void The_rising_points_and_time_stay_in_the_heads_up_band()
    {
        var stage = TapGameStage.Open().StartRun();

        // No time passes after the solve, so the labels are still at their lowest point when they
        // are measured.
        stage.Solve();

        foreach (var holder in new[] { "ScoreText", "TimeDisplay" })
        {
            var rising = stage.Get(holder).FindChild("AddValueText")!;
            // Y grows downwards. The label has not risen yet, so its whole rise is subtracted to
            // get the highest edge it will reach.
            var top = rising.WorldCenter.Y - rising.Size.Y / 2 - RunTemplates.FloatRise;
            var bottom = rising.WorldCenter.Y + rising.Size.Y / 2;
            Assert.True(top >= 160, $"the {holder} +N climbs into the top bar ({top})");
            Assert.True(bottom <= RunScreenLook.DefaultBoardArea.Y, $"the {holder} +N reaches down into the board ({bottom})");
        }
    }

    [Fact]
    public void An_achievement_toast_during_a_run_covers_neither_clock_score_nor_board()
    {
        var stage = TapGameStage.Open().StartRun();

        // The toast is shown directly, so the test does not depend on the rules that unlock an
        // achievement.
        Synapse.Game.Services.AchievementToast.Show(stage.Runtime, "10 points in one game");
        stage.Frames(1);

        var toast = stage.Get(Synapse.Game.Services.AchievementToast.ToastName).WorldBounds;
        foreach (var needed in new[] { "TimeDisplay", "ScoreDisplay", "NextLevelInfo", "TapBoard" })
            Assert.False(toast.Overlaps(stage.Get(needed).WorldBounds), $"the toast covers {needed}");
    }

    [Fact]
    public void The_level_up_popup_covers_no_score_row_and_not_play_again()
    {
        var stage = TapGameStage.Open().StartRun();
        // Two solved boards earn enough points for the level-up popup, which the wait below relies
        // on.
        stage.Solve().Advance(1).Solve().Advance(1).RunOutTheClock().EndRunAndWaitForScores();

        stage.WaitUntil(() => stage.IsShown("NextLevelPopup"));

        var popup = stage.Get("NextLevelPopup").WorldBounds;
        foreach (var part in new[] { "ScoreScreenTitle", "ScoreRow0", "ScoreRow4", "PlayAgainButton" })
            Assert.False(popup.Overlaps(stage.Get(part).WorldBounds), $"the level-up popup covers {part}");
    }

    [Fact]
    public void The_energy_of_an_ad_watched_for_time_goes_into_the_time_and_no_card_covers_the_running_board()
    {
        var stage = TapGameStage.Open(profile: d => d.m_playerEnergy = 1).StartRun();
        stage.RunOutTheClock().Tap("BuyTimeButton").Tap("WatchAdButton").Frames(2);
        Assert.True(stage.IsShown("AfterAdPopup"));

        stage.Tap("CloseAfterAdButton").Advance(2);

        Assert.True(stage.Game.m_timer!.IsCounting);
        Assert.Equal(0, stage.Profile.m_playerEnergy);
        // No "+1 ENERGY" for energy the counter does not show, over a board the player must see and tap.
        Assert.Null(stage.Runtime.FindAnywhere("EnergyPopup"));
        // The hit test at the button's own centre must return that very button, so no element that
        // takes taps lies over it.
        Assert.Same(stage.Get("SolveButton"), stage.Runtime.HitTest(stage.Get("SolveButton").WorldCenter));
    }

    [Fact]
    public void The_back_key_closes_an_open_panel_first_then_leaves_as_the_back_button_does()
    {
        // Lets the start menu finish sliding in before its buttons are used.
        var stage = TapGameStage.Open().Advance(1.5);
        stage.Tap("BestScoresButton");
        Assert.True(stage.IsShown("BestScoresPanel"));

        stage.Back();
        Assert.False(stage.IsShown("BestScoresPanel"));
        Assert.Equal(TapGame.ScreenName, stage.Screen);

        // During a run the back key only raises the question. The leave button answers it and
        // leads to the start menu on the same screen, so it takes one more back to reach the main
        // menu.
        stage.StartRun().Back().Tap(RunPopups.LeaveButtonName).Advance(1.5);
        Assert.Equal(TapGame.ScreenName, stage.Screen);
        Assert.False(stage.HasBoard);
        stage.Back();
        Assert.Equal("MainMenu", stage.Screen);
    }

    [Fact]
    public void Play_again_starts_the_same_start_level_after_the_one_ad()
    {
        var stage = TapGameStage.Open().StartRun(2);
        stage.Solve().Advance(1).RunOutTheClock().EndRunAndWaitForScores();
        // Read after the run has ended, so the difference below holds only what playing again
        // costs.
        var energy = stage.Profile.m_playerEnergy;

        stage.Tap("PlayAgainButton").WaitForBoard();

        Assert.Equal(["video"], stage.Ads.Shown);
        // StartRun(2) chose the third button, which is level 3. The restart must keep it without
        // passing through the start menu.
        Assert.Equal(3, stage.Game.m_selectedLevel);
        Assert.Equal(energy - 1, stage.Profile.m_playerEnergy);
        Assert.Equal(0, stage.Score);
    }

    [Theory]
    [InlineData(3, 0, true)]  // free energy comes back
    [InlineData(0, 4, true)]  // paid energy comes back
    [InlineData(3, 0, false)] // the CANCEL button does what Escape does
    public void Escape_during_the_start_countdown_calls_the_run_off_and_gives_its_energy_back(int free, int paid, bool escape)
    {
        // Energy lies in two pockets, free and paid. Each case fills just one of them, so it is
        // known which one pays.
        var stage = TapGameStage.Open(profile: d => (d.m_playerEnergy, d.m_paidPlayerEnergy) = (free, paid)).Advance(1.5);
        stage.Tap("LevelButton0").Advance(1.2);
        // The payment is already taken during the countdown. The sum is compared because either
        // pocket may have paid: 3 and 0 leave 2, 0 and 4 leave 3.
        Assert.Equal(free + paid - 1, stage.Profile.m_playerEnergy + stage.Profile.m_paidPlayerEnergy);

        if (escape) stage.Back();
        else stage.Tap(CountdownPanel.CancelButtonName);
        stage.Advance(4);

        Assert.False(stage.HasBoard);
        // The stored profile is read, so the refund must have been saved and not only held in
        // memory. Comparing the pockets separately shows that the energy went back to the one it
        // came from.
        Assert.Equal((free, paid), (stage.StoredProfile.m_playerEnergy, stage.StoredProfile.m_paidPlayerEnergy));
        Assert.Equal(TapGame.ScreenName, stage.Screen);
        // The start menu is where the player left it, and a run can start from it again.
        stage.StartRun(1);
        Assert.True(stage.HasBoard);
    }

    [Theory]
    [InlineData(TopBar.BackButtonName)]
    [InlineData(Synapse.Game.Profile.PlayerEnergy.ElementName)] // the energy counter, which opens the shop
    public void Every_way_out_of_a_run_asks_first_with_the_clock_held_and_stay_goes_on_where_it_stood(string wayOut)
    {
        // One solved board gives the run a score that must survive the question.
        var stage = TapGameStage.Open().StartRun().Solve().Advance(2);
        var clock = stage.Clock;

        stage.Tap(wayOut).Advance(5);

        Assert.True(stage.IsShown(RunPopups.LeaveRunPopupName));
        Assert.Equal(clock, stage.Clock);
        Assert.False(stage.Game.AcceptsBoardInput);
        Assert.Equal(TapGame.ScreenName, stage.Screen);

        // Staying lets the clock run on. After 1.5 seconds its text must differ from the one held
        // during the question.
        stage.Tap(RunPopups.StayButtonName).Advance(1.5);
        Assert.False(stage.IsShown(RunPopups.LeaveRunPopupName));
        Assert.NotEqual(clock, stage.Clock);
        Assert.Equal(TapGame.Points, stage.Score);

        stage.Tap(wayOut).Tap(RunPopups.LeaveButtonName).Advance(1.5);
        // The two ways out part here: the back button returns to the start menu of this game,
        // while the energy counter takes the player off the screen.
        if (wayOut == TopBar.BackButtonName)
        {
            Assert.False(stage.HasBoard);
            Assert.True(stage.IsShown("StartGameMenu"));
        }
        else Assert.Equal("MainMenu", stage.Screen);
    }

    [Fact]
    public void A_finished_run_and_the_start_menu_are_left_without_a_question()
    {
        var stage = TapGameStage.Open().StartRun().Solve().Advance(1).RunOutTheClock().EndRunAndWaitForScores();

        // With the run over, the first back goes straight to the start menu and the second to the
        // main menu.
        stage.Tap(TopBar.BackButtonName).Advance(1.5);

        Assert.False(stage.IsShown(RunPopups.LeaveRunPopupName));
        Assert.True(stage.IsShown("StartGameMenu"));
        stage.Tap(TopBar.BackButtonName);
        Assert.Equal("MainMenu", stage.Screen);
    }

    [Fact]
    public void No_card_of_a_solved_board_lies_over_the_next_board_while_its_clock_runs()
    {
        var stage = TapGameStage.Open().StartRun();
        var timer = stage.Game.m_timer!;
        var stageCardSeen = false;

        for (var board = 0; board < 4; board++)
        {
            stage.Solve();
            // The solved board is still the current one right after the solve. Remembering it lets
            // the wait below tell it from the next board.
            var solved = stage.Game.m_currentBoard;
            // The checks sit inside the condition, so they run each time the wait polls it and
            // catch a card that shows only briefly.
            stage.WaitUntil(() =>
            {
                if (stage.IsShown("NextBoardPopup"))
                {
                    stageCardSeen = true;
                    // Not a bigger board in this game: the card says only that the stage is complete.
                    Assert.False(stage.IsShown(RunPopups.NextBoardHintName));
                }
                // A board is in play once there is one and it is not the solved one. While the old
                // board is still there, cards may be shown.
                var inPlay = stage.HasBoard && !ReferenceEquals(stage.Game.m_currentBoard, solved);
                if (inPlay || timer.IsCounting)
                    Assert.False(stage.IsShown("CorrectBoardPopup") || stage.IsShown("NextBoardPopup"), $"a card over board {board + 2} in play");
                return inPlay;
            }, limit: 6);
        }

        // Without this, the check on the card's hint could pass only because the card never came
        // up.
        Assert.True(stageCardSeen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a score that fills the table asks for a store review, which is counted in the profile
    public void The_end_of_a_run_writes_its_best_score_and_its_points_in_one_write(bool tableFull)
    {
        var store = new WritesSeen();
        // The saved table holds five zeros where an empty place is -1, so the score enters a full
        // table. Seeding goes through SetString and so counts as a write itself.
        if (tableFull)
            store.SetString(Synapse.Game.Profile.SaveManager.SaveKey,
                Synapse.Game.Profile.Helper.Serialize(TapGameStage.ReturningPlayer(d => d.m_networkBestScores = [0, 0, 0, 0, 0])));
        var stage = TapGameStage.Open(store).StartRun().Solve().Advance(1).RunOutTheClock();
        // Writes from seeding, starting and solving come before this count and are skipped below.
        var before = store.Profiles.Count;

        stage.EndRunAndWaitForScores();

        // One write from the end of the run: a kill can keep both or neither, never the table alone.
        var written = store.Profiles.Skip(before).ToList();
        // Single fails on no write as well as on two, and returns the one that was made.
        var first = Synapse.Game.Profile.Helper.Deserialize(Assert.Single(written));
        Assert.Equal(TapGame.Points, first.m_networkBestScores[0]);
        Assert.Equal(TapGame.Points, first.m_allPoints);
        Assert.Equal(tableFull ? 1 : 0, first.m_storeReviewReqCounter);
    }

    [Fact]
    public void The_leaderboard_hears_a_run_s_total_only_once_the_profile_holding_it_is_saved()
    {
        var store = new WritesSeen();
        var board = new BoardAfterSaves(store);
        var stage = TapGameStage.Open(store, board).StartRun().Solve().Advance(1).RunOutTheClock();

        stage.EndRunAndWaitForScores();

        // A kill between the two would leave the board a total the player's profile never kept.
        var (total, saved) = Assert.Single(board.Submitted);
        Assert.Equal(TapGame.Points, total);
        // This is the total in the last saved profile at the moment of submitting. Had the
        // submission come before the save, it would still be the older, smaller one.
        Assert.Equal(TapGame.Points, saved);
    }

    /// <summary>A leaderboard that notes, with each total, the points of the profile last saved.</summary>
    private sealed class BoardAfterSaves(WritesSeen store) : IGameServices
    {
        public List<(long Total, int Saved)> Submitted { get; } = new();
        public bool IsAchievementUnlocked(string achievementId) => false;
        public void UnlockAchievement(string achievementId) { }
        /// <summary>
        /// Reads the newest saved profile during the call, so the pair freezes the order of the two
        /// events. At least one profile must have been written before, or the index from the end
        /// throws.
        /// </summary>
        public void SubmitScore(string leaderboardId, long score) =>
            Submitted.Add((score, Synapse.Game.Profile.Helper.Deserialize(store.Profiles[^1]).m_allPoints));
    }

    /// <summary>A memory store that keeps every profile written to it.</summary>
    private sealed class WritesSeen : IPreferenceStore
    {
        private readonly MemoryPreferenceStore m_store = new();
        public List<string> Profiles { get; } = new();
        public bool HasKey(string key) => m_store.HasKey(key);
        public string? GetString(string key) => m_store.GetString(key);
        public string? SetAside(string key) => m_store.SetAside(key);

        /// <summary>
        /// Notes only writes under the profile's key, in order, and passes all writes on. The
        /// serialized text is kept, so later changes to the live profile cannot alter what was
        /// noted.
        /// </summary>
        public void SetString(string key, string value)
        {
            if (key == Synapse.Game.Profile.SaveManager.SaveKey) Profiles.Add(value);
            m_store.SetString(key, value);
        }
    }

    [Fact]
    public void Play_again_short_of_energy_says_so_at_once_and_plays_no_ad()
    {
        // The only energy goes into the first run, so nothing is left to pay for a second.
        var stage = TapGameStage.Open(profile: d => d.m_playerEnergy = 1).StartRun();
        stage.Solve().Advance(1).RunOutTheClock().EndRunAndWaitForScores();

        stage.Tap("PlayAgainButton").Frames(2);

        Assert.Empty(stage.Ads.Shown);
        Assert.True(stage.IsShown(Synapse.Game.Profile.Popup.ElementName));
        // Still on the score screen, where the player pressed it.
        Assert.True(stage.IsShown("ScoreScreenTitle"));
    }

    [Fact]
    public void A_controller_on_a_screen_built_without_the_kit_fails_naming_the_missing_part()
    {
        var host = new HeadlessHost();
        // The screen has a save manager and the controller but none of the kit's parts.
        host.Runtime.RegisterScreen("Bare", root =>
        {
            root.AddChild("SaveManager").Add(new Synapse.Game.Profile.SaveManager(new MemoryPreferenceStore()));
            root.AddChild("TapGame").Add(new TapGame());
        });
        host.Open("Bare");

        // Opening the screen does not fail yet. The missing part is noticed in the first frame, so
        // that call is the one that must throw.
        var error = Assert.Throws<InvalidOperationException>(() => host.Frames(1));

        Assert.Contains("m_fader", error.Message);
    }
}
