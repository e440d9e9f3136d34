/*
 * Plays whole PatternSearch runs through the stage: choosing a start size, tapping right and wrong
 * boxes, running out of time, buying more and leaving. A right box pays points and a second and
 * brings a new field; a wrong one costs five seconds and keeps the field. Eighteen right boxes at
 * one size enlarge the grid. Fields ignore taps while fading in, so tests call WaitUntilStill
 * before tapping, and Advance afterwards to let score, clock and popups catch up.
 */
using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class PatternSearchRunTests
{
    /// <summary>
    /// Button i starts size i + 2, so reaching size 4 opens buttons 0 to 2 and reaching 7 opens all
    /// six.
    /// </summary>
    [Theory]
    [InlineData(2, true, false, false, false, false, false)]
    [InlineData(4, true, true, true, false, false, false)]
    [InlineData(7, true, true, true, true, true, true)]
    public void Start_sizes_open_up_to_the_largest_grid_reached(int reached, params bool[] pressable)
    {
        var screen = PatternSearchStage.Open(profile: d => d.m_patternSearchLevel = reached);

        for (var i = 0; i < pressable.Length; i++) Assert.Equal(pressable[i], screen.Host.IsPressable("LevelButton" + i));
    }

    /// <summary>
    /// Points are those of one right box at that size. Size 7 is the largest, so its label names no
    /// boards to go.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, "BOARDS 0/18")]
    [InlineData(2, 4, 15, "BOARDS 0/18")]
    [InlineData(5, 7, 60, "MAX LEVEL")]
    public void A_run_starts_at_the_chosen_size_with_the_card_naming_exactly_one_box(int button, int size, int points, string boards)
    {
        // Having reached size 7 makes all the start buttons pressable.
        var screen = PatternSearchStage.Open(profile: d => d.m_patternSearchLevel = 7);
        // The button says the size it starts.
        Assert.Equal(size + "×" + size, screen.Text("LevelButton" + button + "Text"));
        screen.StartRun(button);

        Assert.Equal(size, screen.Size);
        // Two boxes like the card would make the answer ambiguous.
        Assert.Single(screen.BoxesLikeTheCard());
        Assert.Equal(boards, screen.Text("NextLevelInfo"));
        // The first board of every size has no shared colour or shape.
        Assert.Equal(FieldGenFilter.NoFilter, FieldGenerator.FiltersFor(screen.Game.m_currentLevel));

        // A tap during the fade-in would be ignored, and the second afterwards lets the points
        // reach the display.
        screen.WaitUntilStill().TapAnswer().Advance(1);

        Assert.Equal(points.ToString(), screen.Text("ScoreText"));
    }

    [Fact]
    public void Eighteen_boxes_found_grow_the_grid_and_open_the_next_start_size()
    {
        var screen = PatternSearchStage.Open(seed: 5).StartRun(0);

        // Stops at 17, because the eighteenth box changes the size and is followed step by step
        // below.
        for (var i = 1; i <= 17; i++)
        {
            screen.SolveAndWaitForNext();
            Assert.Equal(2, screen.Size);
            Assert.Equal("BOARDS " + i + "/18", screen.Text("NextLevelInfo"));
            Assert.Single(screen.BoxesLikeTheCard());
            // Board i of the block: from the 7th on one background for all, from the 13th one shape too.
            if (i >= 6) Assert.Equal(1, screen.Distinct(PatternSearchBoard.BackgroundName, byColor: true));
            if (i >= 12) Assert.Equal(1, screen.Distinct(PatternSearchBoard.OutlineName, byColor: false));
            // With 5 boxes found the sixth board is showing, the last whose backgrounds still
            // differ; with 11 found the twelfth is the last with differing shapes.
            if (i == 5) Assert.True(screen.Distinct(PatternSearchBoard.BackgroundName, byColor: true) > 1);
            if (i == 11) Assert.True(screen.Distinct(PatternSearchBoard.OutlineName, byColor: false) > 1);
        }
        // The announcement belongs to a change of size and must not have come up between boards of
        // one size.
        Assert.Equal(0, screen.Count("NextBoardPopup"));

        screen.WaitUntilStill().TapAnswer();
        // The new size is stored at the tap itself, before the announcement, so leaving at this
        // point would not lose it.
        Assert.Equal(3, screen.StoredProfile.m_patternSearchLevel);
        // The bigger grid is announced once "CORRECT!" has gone, and comes once the announcement has: no card lies over it.
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 2);
        // It says the boards grow, and covers neither the clock nor the score.
        Assert.True(screen.IsShown(RunPopups.NextBoardHintName));
        // World bounds put the card and the displays in the same coordinates, whatever their
        // parents are.
        var card = screen.Get("NextBoardPopup").WorldBounds;
        foreach (var hud in new[] { "TimeDisplay", "ScoreDisplay" })
            Assert.False(card.Overlaps(screen.Get(hud).WorldBounds), "the stage card covers " + hud);
        screen.WaitForNextBoard().WaitUntilStill();
        Assert.False(screen.IsShown("NextBoardPopup"));

        Assert.Equal(3, screen.Size);
        Assert.Equal("BOARDS 0/18", screen.Text("NextLevelInfo"));
        screen.TapAnswer().Advance(1);
        // Eighteen boxes at 4 points and one at 8 make 80: the score carries over into the bigger
        // grid.
        Assert.Equal((18 * 4 + 8).ToString(), screen.Text("ScoreText"));
    }

    [Fact]
    public void A_whole_run_ends_on_the_score_screen_and_credits_the_fast_skill()
    {
        var screen = PatternSearchStage.Open(seed: 2).StartRun(0);
        for (var i = 0; i < 3; i++) screen.SolveAndWaitForNext();

        screen.RunOutTheClock().EndRunAndWaitForScores();

        // Three boxes at 4 points make 12. Entry 0 belongs to the start size of button 0, and the
        // skill total is credited with the same amount.
        Assert.Equal(3 * 4, screen.StoredProfile.m_patternSearchBestScores[0]);
        Assert.Equal(3 * 4, screen.StoredProfile.m_fastCategoryAllPoints);
        Assert.True(screen.IsShown("PlayAgainButton"));
        Assert.False(screen.IsShown(PatternSearchBoard.QueryCardName));
    }

    [Fact]
    public void A_run_that_ends_on_a_field_not_found_shows_its_right_box_as_it_fades()
    {
        var screen = PatternSearchStage.Open(seed: 2).StartRun(0).WaitUntilStill();
        var (row, column) = screen.Answer;
        // The mark is there in right and wrong boxes alike and merely inactive, so its active
        // state is what tells whether the answer is shown.
        var right = screen.Get(PatternSearchStage.Box(row, column)).FindChild(PatternSearchBoard.LookName)!.FindChild(PatternSearchBoard.RightMarkName)!;
        var wrong = screen.AnyWrongBox;
        // A wrong box serves as the control: its mark must stay hidden when the answer is
        // revealed.
        var other = screen.Get(PatternSearchStage.Box(wrong.Row, wrong.Column)).FindChild(PatternSearchBoard.LookName)!.FindChild(PatternSearchBoard.RightMarkName)!;

        screen.RunOutTheClock();
        // Running out of time must not give the answer away yet, because more time can still be
        // bought and the field played on.
        Assert.False(right.ActiveSelf);
        // One frame is enough to reveal the mark while the field is still there to be looked at.
        screen.Tap("EndRunButton").Frames(1);

        Assert.True(right.ActiveSelf);
        Assert.False(other.ActiveSelf);
        // The field takes no more picks.
        screen.TapAnswer().Advance(1);
        Assert.Equal(0, screen.Run.m_scoreValue);
    }

    [Fact]
    public void A_right_box_pays_points_and_a_second_and_brings_a_new_field()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill();
        // Kept so that the new field can be told from this one by reference and this one shown to
        // be destroyed.
        var field = screen.Game.m_currentBoard;
        var clock = screen.Run.m_timer!;

        screen.TapAnswer();
        // The clock stands from the right tap until the next field, which comes once "CORRECT!" has
        // gone; the second it earned has arrived by then.
        var stopped = clock.m_currentTime;
        screen.WaitForNextBoard();
        // Exactly one second more than at the tap: the reward arrived and no time ran off while
        // the fields changed.
        Assert.Equal(stopped + 1, clock.m_currentTime);

        Assert.NotSame(field, screen.Game.m_currentBoard);
        Assert.True(field!.IsDestroyed);
        Assert.Equal("4", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 1/18", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void A_wrong_box_costs_five_seconds_says_so_and_keeps_the_field()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill();
        var field = screen.Game.m_currentBoard;
        var clock = screen.Run.m_timer!;
        // m_realTimeValue takes the penalty at once, while m_currentTime, the time displayed,
        // follows later.
        var before = clock.m_realTimeValue;
        var wrong = screen.AnyWrongBox;

        screen.TapWrong();

        Assert.Equal(before - 5, clock.m_realTimeValue);
        // The clock floats the penalty up in red, not in a reward's green.
        var penalty = clock.m_addValue!.Require<Text>();
        // Compared as a pair, so text and colour are checked on the same element.
        Assert.Equal(("-5", Palette.Error), (penalty.Value, penalty.Color));
        Assert.Equal(1, screen.Sounds(Sounds.Fail));
        Assert.True(screen.IsShown(PatternSearchScreen.IncorrectPopupName));
        Assert.Equal(PatternSearchScreen.IncorrectText, screen.Text("IncorrectText"));
        var look = screen.Get(PatternSearchStage.Box(wrong.Row, wrong.Column)).FindChild(PatternSearchBoard.LookName)!;
        Assert.True(BoardKit.IsSet(look, CellMark.Wrong));
        screen.Advance(0.85);
        // After 0.85 s the displayed time has caught up with the real one.
        Assert.Equal(clock.m_realTimeValue, clock.m_currentTime);
        // By now the popup and the wrong mark must have gone, though the field is the same.
        screen.Advance(1);
        Assert.Same(field, screen.Game.m_currentBoard);
        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.False(BoardKit.IsSet(look, CellMark.Wrong));
        Assert.Equal(0, screen.Count(PatternSearchScreen.IncorrectPopupName));

        // The field is still in play: its right box is not given away, and it still counts.
        var (row, column) = screen.Answer;
        Assert.False(screen.Get(PatternSearchStage.Box(row, column)).FindChild(PatternSearchBoard.LookName)!.FindChild(PatternSearchBoard.RightMarkName)!.ActiveSelf);
        // The full 4 points are still paid, so a wrong tap costs time but no score.
        screen.TapAnswer().Advance(1);
        Assert.Equal("4", screen.Text("ScoreText"));
    }

    [Fact]
    public void While_the_field_fades_in_its_boxes_ignore_taps()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill().TapAnswer().WaitForNextBoard();
        // Confirms that the wait returned during the fade; otherwise the test would prove nothing.
        Assert.True(screen.Game.IsFading);

        screen.TapWrong();

        // A wrong tap that counted would have played the sound and raised the popup.
        Assert.Equal(0, screen.Sounds(Sounds.Fail));
        Assert.Equal(0, screen.Count(PatternSearchScreen.IncorrectPopupName));
    }

    /// <summary>Runs the clock down to 5 s and taps a wrong box in the same frame the clock shows it.</summary>
    private static PatternSearchStage WrongTapAtFiveSeconds(PatternSearchStage screen)
    {
        // The limit of 70 outlasts the clock's run down from its start.
        screen.WaitUntil(() => screen.Clock == "0:05", 70);
        // Five seconds off 0:05 leaves nothing, which brings the clock to zero by a penalty rather
        // than by running out.
        return screen.TapWrong();
    }

    [Fact]
    public void Bought_time_opens_a_field_that_a_right_tap_at_zero_had_locked()
    {
        var screen = WrongTapAtFiveSeconds(PatternSearchStage.Open().StartRun(0).WaitUntilStill());
        // The penalty arrives: the clock shows 0:00 until its next step.
        screen.Advance(0.85);
        Assert.Equal("0:00", screen.Clock);

        // The box is right, but with no time left the tap locks the field instead of scoring.
        screen.TapAnswer();
        Assert.All(screen.Game.m_blockMatrix.SelectMany(r => r), b => Assert.False(b.m_isActive));
        screen.WaitUntil(() => screen.IsShown("BuyMoreTimePopup"), 2);
        // The tap at zero must not have been paid, not even late.
        Assert.Equal("0", screen.Text("ScoreText"));

        // The wait covers the popup closing and the field opening again.
        screen.Tap("BuyTimeButton").Advance(1.5);
        // The same answer tapped again now counts, so the field survived being locked.
        screen.TapAnswer().Advance(1);

        Assert.Equal("4", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 1/18", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void While_the_offer_of_more_time_is_open_no_box_reacts()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill().RunOutTheClock();
        Assert.True(screen.IsShown("BuyMoreTimePopup"));
        // Earlier taps have already made clicks, so the count is compared with this baseline, not
        // with zero.
        var clicks = screen.Sounds("click");

        // Only one box can be right, so if boxes reacted, at least one of these two taps would
        // play the fail sound.
        screen.Host.TapWhere(screen.Get(PatternSearchStage.Box(0, 0)));
        screen.Host.TapWhere(screen.Get(PatternSearchStage.Box(0, 1)));
        // The first Down would ring box (0, 0); the other arrows lead to (0, 1), (1, 1) and (1,
        // 0). Enter thus tries all four boxes, the right one included.
        screen.Key(Key.Down).Key(Key.Enter).Key(Key.Right).Key(Key.Enter).Key(Key.Down).Key(Key.Enter).Key(Key.Left).Key(Key.Enter);
        screen.Advance(1);

        Assert.Equal(0, screen.Sounds(Sounds.Fail));
        Assert.Equal(clicks, screen.Sounds("click"));
        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 0/18", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void A_wrong_box_that_spends_the_bought_minute_closes_the_field()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill().RunOutTheClock();
        screen.Tap("BuyTimeButton").Advance(1.5);
        // The extra minute is spent, so no second offer can reopen the field.
        Assert.True(screen.Run.m_moreTimeBought);

        // The return value can be dropped, since the helper acts on the stage passed in.
        WrongTapAtFiveSeconds(screen);

        // The penalty uses up the last of the time, so the boxes close at once and not only when
        // the clock shows zero.
        Assert.All(screen.Game.m_blockMatrix.SelectMany(r => r), b => Assert.False(b.m_isActive));
        screen.TapAnswer().Advance(1);
        // Even the right box pays nothing once the field is closed.
        Assert.Equal(0, screen.Run.m_scoreValue);
    }

    [Fact]
    public void A_wrong_box_with_time_to_spare_after_buying_keeps_the_field_open()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill().RunOutTheClock();
        screen.Tap("BuyTimeButton").Advance(1.5);

        screen.TapWrong();

        // Having bought time does not lock the field by itself: most of the minute is left after
        // the five seconds.
        Assert.All(screen.Game.m_blockMatrix.SelectMany(r => r), b => Assert.True(b.m_isActive));
    }

    [Fact]
    public void Leaving_right_after_a_right_box_leaves_no_field_and_no_clock_behind()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill();

        // Leaves while the next field is still pending; three seconds give it the chance to appear
        // wrongly.
        screen.TapAnswer().LeaveRun().Advance(3);

        Assert.False(screen.HasBoard);
        Assert.Equal(0, screen.Count(PatternSearchBoard.FieldName));
        // Zero fields means that neither the old one nor a late new one remains.
        Assert.False(screen.Run.m_timer!.IsCounting);
        Assert.False(screen.IsShown("TimeDisplay"));
    }

    [Fact]
    public void Arrow_keys_ring_a_box_and_enter_taps_it()
    {
        var screen = PatternSearchStage.Open().StartRun(0).WaitUntilStill();
        var (row, column) = screen.Answer;

        // The first arrow only brings the ring up on the first box; it does not move a step.
        screen.Key(Key.Down);
        var look = screen.Get(PatternSearchStage.Box(0, 0)).FindChild(PatternSearchBoard.LookName)!;
        Assert.True(BoardKit.IsSet(look, CellMark.Selected));
        // The ring reads on any box: a light stroke outside it and a dark one on its edge.
        var ring = look.FindChild(BoardKit.SelectedName)!;
        var dark = ring.FindChild("FocusDarkStroke")!;
        // The ring is wider than the box and the dark stroke exactly its size, so the two lie side
        // by side.
        Assert.True(ring.Size.X > look.Size.X && dark.Size == look.Size && dark.ActiveSelf);
        Assert.Equal((Palette.TextOnDark, Palette.TextOnLight), (ring.Require<Image>().Outline, dark.Require<Image>().Outline));
        // Up in the top row leaves the ring where it is, so the steps below can be counted from
        // (0, 0).
        screen.Key(Key.Up);
        for (var i = 0; i < row; i++) screen.Key(Key.Down);
        for (var i = 0; i < column; i++) screen.Key(Key.Right);
        // Enter goes the way of a tap and pays the same 4 points.
        screen.Key(Key.Enter).Advance(1);

        Assert.Equal("4", screen.Text("ScoreText"));
    }
}
