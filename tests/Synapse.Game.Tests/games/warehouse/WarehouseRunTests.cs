/*
 * Plays Warehouse runs from start button to score screen through WarehouseStage, with a fixed seed
 * wherever traffic matters. A test opens a stage, optionally edits the profile, starts a run by
 * zero-based level index, waits for a question and answers it right or wrong. The stage's calls
 * chain, and the short Frames or Advance after an action gives the screen time to react before it
 * is read. Results are checked on the visible texts, on the controller and its game area, and in
 * the profile, so a test follows a move through to what is kept.
 */
using Synapse.Engine;
using Synapse.Game.Games.Warehouse;
using Synapse.Game.Run;
using WarehouseController = Synapse.Game.Games.Warehouse.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

/// <summary>A Warehouse run: no clock, questions instead of boards, one continue, the end on the next wrong answer.</summary>
public class WarehouseRunTests
{
    [Fact]
    public void A_run_asks_about_the_boxes_inside_and_a_right_answer_pays_and_lets_the_traffic_go_on()
    {
        // Index 0 is level 1, whose belt carries one colour, so the question can only be about
        // kind 0, orange.
        var stage = WarehouseStage.Open(seed: 4).StartRun(0);
        Assert.False(stage.IsShown("TimeDisplay"));
        Assert.Equal("QUESTIONS 0/5", stage.Text("NextLevelInfo"));

        stage.WaitForQuestion();
        Assert.Equal(0, stage.AskedKind);
        Assert.Equal("How many orange boxes are inside?", stage.Text(WarehouseScreen.QuestionTextName));
        // A question may open only while the traffic is clear: a box on the entrance or exit would
        // make the number inside ambiguous.
        Assert.True(stage.Area.m_traffic.IsClear);
        stage.AnswerRight().Advance(1);

        Assert.False(stage.QuestionShown);
        Assert.Equal("12", stage.Text("ScoreText"));
        Assert.Equal("QUESTIONS 1/5", stage.Text("NextLevelInfo"));
        Assert.True(stage.Area.m_spawner!.IsSpawning);
        Assert.True(stage.Area.IsAsking);
        // The flags above only say that spawning and asking are on; a second question arriving
        // proves that the timer really runs again.
        stage.WaitForQuestion();
    }

    [Fact]
    public void The_first_wrong_answer_offers_a_continue_that_shows_the_true_counts_and_the_second_ends_the_run()
    {
        var stage = WarehouseStage.Open(seed: 6).StartRun(0).WaitForQuestion();
        // Read after the run has started, so the difference checked below is the price of the
        // continue alone.
        var energy = stage.Profile.m_playerEnergy;

        stage.AnswerWrong().Frames(1);
        Assert.True(stage.IsShown("BuyMoreTimePopup"));
        Assert.Equal("WRONG ANSWER", stage.Text("BuyMoreTimeTitle"));
        stage.Tap("BuyTimeButton").Frames(1);

        Assert.Equal(energy - 1, stage.Profile.m_playerEnergy);
        Assert.False(stage.IsShown("BuyMoreTimePopup"));
        Assert.False(stage.QuestionShown);
        Assert.True(stage.IsShown(WarehouseScreen.CountsPanelName));
        Assert.Equal(string.Join(",", stage.Counts), string.Join(",", stage.Text("CountsText1"), stage.Text("CountsText2"), stage.Text("CountsText3")));
        // The counts panel hides itself after CurrentBoxesSeconds; the extra 0.1 s steps past that
        // moment.
        stage.Advance(WarehouseController.CurrentBoxesSeconds + 0.1);
        Assert.False(stage.IsShown(WarehouseScreen.CountsPanelName));
        Assert.Equal("0", stage.Text("ScoreText"));

        stage.WaitForQuestion();
        // Taken while the question is open, to be compared with the score screen once the run is
        // over.
        var inside = string.Join(",", stage.Counts);
        stage.AnswerWrong().Frames(1);
        // The continue is offered once per run, so the second miss must not bring the popup back.
        // FindAnywhere reaches the popup while it is hidden.
        Assert.False(stage.Runtime.FindAnywhere("BuyMoreTimePopup")!.ActiveSelf);
        Assert.True(stage.Controller.m_isRunOver);
        // Lets the closing animation finish, so that the score screen is up and its counts have
        // faded in to full alpha.
        stage.Advance(6);
        Assert.True(stage.IsShown("PlayAgainButton"));
        // The miss ended the run: the score screen says what was inside.
        Assert.True(stage.IsShown(WarehouseScreen.EndCountsName));
        Assert.Equal(inside, string.Join(",", stage.Text("EndCountsText1"), stage.Text("EndCountsText2"), stage.Text("EndCountsText3")));
        Assert.Equal(1f, stage.Get("EndCountsText1").Alpha);
    }

    [Fact]
    public void With_no_energy_left_an_ad_pays_for_the_continue_and_the_counts_show_after_it()
    {
        // One energy is enough to start the run and leaves none for the continue, so BuyTimeButton
        // leads to the out-of-energy choices.
        var stage = WarehouseStage.Open(seed: 6, profile: d => d.m_playerEnergy = 1).StartRun(0).WaitForQuestion();

        stage.AnswerWrong().Frames(1).Tap("BuyTimeButton");
        Assert.True(stage.IsShown("OutOfEnergyOptionsPopup"));
        stage.Tap("WatchAdButton");
        Assert.True(stage.IsShown("AfterAdPopup"));
        Assert.False(stage.QuestionShown);
        stage.Tap("CloseAfterAdButton").Frames(1);

        Assert.True(stage.IsShown(WarehouseScreen.CountsPanelName));
        Assert.False(stage.Controller.m_isEndOfGame);
        // A continue paid for by an ad uses up the run's only one: the next miss ends the run
        // without another offer.
        stage.WaitForQuestion().AnswerWrong().Frames(1);
        Assert.True(stage.Controller.m_isRunOver);
    }

    [Fact]
    public void After_the_run_the_keypad_and_the_keyboard_take_no_input_and_the_score_is_entered_once()
    {
        var stage = WarehouseStage.Open(seed: 6).StartRun(0).WaitForQuestion();
        // The right answer puts 12 points on the score, so the run has something to enter in the
        // best scores.
        stage.AnswerRight().WaitForQuestion();
        stage.AnswerWrong().Frames(1).Tap("EndRunButton").Frames(1);
        var question = stage.Runtime.FindAnywhere(WarehouseScreen.QuestionBarName)!;
        // Remembered so that the last check can tell whether a key still reached the answer.
        var typed = stage.Answer;

        // The question bar is still there while the score screen fades in: keys must do nothing.
        question.Show();
        foreach (var key in new[] { Key.Digit1, Key.Enter, Key.Digit2, Key.Enter }) stage.Key(key);
        // Goes to the controller directly, so the refusal cannot depend on the keypad or the
        // keyboard alone.
        stage.Controller.Offer(WarehouseMove.Confirm);
        stage.Advance(6);

        // A second entry of the same run would show up as another 12 in place of a -1.
        Assert.Equal([12, -1, -1, -1, -1], stage.Profile.m_warehouseBestScores);
        Assert.False(stage.Runtime.FindAnywhere("BuyMoreTimePopup")!.ActiveSelf);
        Assert.Equal(typed, stage.Answer);
    }

    [Fact]
    public void A_second_run_after_the_score_screen_shows_its_question_whole()
    {
        var stage = WarehouseStage.Open(seed: 6).StartRun(0).WaitForQuestion();
        // Ends the first run by a miss, which brings up the end counts that the next run has to
        // clear away.
        stage.AnswerWrong().Frames(1).Tap("EndRunButton").Advance(6);
        Assert.True(stage.IsShown(WarehouseScreen.EndCountsName));
        stage.Tap("PlayAgainButton").Advance(1).WaitForBoard().WaitUntilPlayable();
        Assert.False(stage.IsShown(WarehouseScreen.EndCountsName));

        stage.WaitForQuestion();

        // Checks the parts one by one, because a question bar that is shown can still have a child
        // left hidden by the run before.
        foreach (var name in new[] { WarehouseScreen.QuestionTextName, WarehouseScreen.AnswerName, "Key5", "KeyConfirm" })
            Assert.True(stage.IsShown(name), name + " is hidden");
        // AskedKind counts from 0 while the box names count from 1: kind 0 is shown by box 1. The
        // one active child of that box is the mark of its colour.
        Assert.True(stage.IsShown(WarehouseScreen.QuestionBoxName + (stage.AskedKind + 1)));
        Assert.Equal(WarehouseLayout.BoxMarkNames[stage.AskedKind],
            stage.Get(WarehouseScreen.QuestionBoxName + (stage.AskedKind + 1)).Children.First(c => c.ActiveSelf).Name);
        stage.AnswerRight().Advance(1);
        Assert.Equal("12", stage.Text("ScoreText"));
    }

    [Fact]
    public void Keyboard_digits_backspace_and_enter_type_and_confirm_as_the_keys_do()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0).WaitForQuestion();

        // The leading 0 does not stay once 1 is typed, and 5 finds no room after four digits,
        // which leaves 1234.
        foreach (var key in new[] { Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5 }) stage.Key(key);
        Assert.Equal("1234", stage.Answer);
        stage.Key(Key.Backspace).Key(Key.Delete);
        Assert.Equal("12", stage.Answer);
        // Three deletions on two digits: the one too many does nothing.
        stage.Type("<<<");
        Assert.Equal("", stage.Answer);

        // Types the count digit by digit, so a count of 10 would be sent as the keys 1 and 0.
        foreach (var ch in stage.RightCount.ToString()) stage.Key(Keys.Digit(ch - '0'));
        stage.Key(Key.Enter).Advance(1);
        Assert.Equal("12", stage.Text("ScoreText"));
    }

    [Fact]
    public void Counting_the_board_as_solved_pays_each_open_question_once_and_nothing_while_the_belt_runs()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0);
        // No question is open yet, so there is nothing to pay for and the score stays at 0.
        stage.Controller.CountBoardSolved();
        stage.Advance(1);
        Assert.Equal("0", stage.Text("ScoreText"));

        stage.WaitForQuestion();
        stage.Controller.CountBoardSolved();
        // The second call comes before any time has passed and finds the question already counted:
        // 12 points, not 24.
        stage.Controller.CountBoardSolved();
        stage.Advance(1);
        Assert.False(stage.QuestionShown);
        Assert.Equal(("12", "QUESTIONS 1/5"), (stage.Text("ScoreText"), stage.Text("NextLevelInfo")));

        // The next question is a board of its own: counted, or answered, it pays again.
        stage.WaitForQuestion().AnswerRight().Advance(1);
        Assert.Equal(("24", "QUESTIONS 2/5"), (stage.Text("ScoreText"), stage.Text("NextLevelInfo")));
    }

    [Fact]
    public void Confirming_an_empty_answer_is_wrong_even_when_nothing_is_inside()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0).WaitForQuestion();

        // "=" presses confirm with nothing typed; the offer to continue is the sign that the
        // answer was taken as wrong.
        stage.Type("=").Frames(1);

        Assert.True(stage.IsShown("BuyMoreTimePopup"));
    }

    [Fact]
    public void The_fifth_right_answer_from_level_1_unlocks_level_2_and_is_paid_as_level_2()
    {
        var stage = WarehouseStage.Open(seed: 8).StartRun(0);
        // Four answers at level 1 pay 12 each, which makes 48.
        for (var i = 0; i < 4; i++) stage.WaitForQuestion().AnswerRight().Advance(1);
        Assert.Equal("48", stage.Text("ScoreText"));

        // One frame is enough to see the popup; the score is read a second later, when the points
        // have been added.
        stage.WaitForQuestion().AnswerRight().Frames(1);
        Assert.True(stage.IsShown("NextBoardPopup"));
        stage.Advance(1);

        // The fifth answer pays level 2's 20 points on top of the 48. The counter starts again
        // from 0 for the new level.
        Assert.Equal("68", stage.Text("ScoreText"));
        Assert.Equal("QUESTIONS 0/5", stage.Text("NextLevelInfo"));
        Assert.Equal(2, stage.StoredProfile.m_warehouseLevel);
        // The running spawner has taken over level 2's pace, without a new run.
        Assert.Equal(3f, stage.Area.m_spawner!.m_minSpawnDelay);
    }

    [Fact]
    public void From_level_11_the_sixth_answer_pays_the_top_level_and_unlocks_it()
    {
        // The stored level counts from 1 and the start button from 0, so level 11 is button 10.
        var stage = WarehouseStage.Open(seed: 9, profile: d => d.m_warehouseLevel = 11).StartRun(10);
        Assert.Equal("QUESTIONS 0/6", stage.Text("NextLevelInfo"));
        for (var i = 0; i < 5; i++) stage.WaitForQuestion().AnswerRight().Advance(1);
        // Five answers at 200 points each; the sixth pays the top level's 300, which makes 1300.
        Assert.Equal("1000", stage.Text("ScoreText"));
        Assert.Equal("QUESTIONS 5/6", stage.Text("NextLevelInfo"));

        stage.WaitForQuestion().AnswerRight().Frames(1);
        Assert.True(stage.IsShown("NextBoardPopup"));
        stage.Advance(1);

        Assert.Equal("1300", stage.Text("ScoreText"));
        Assert.Equal("MAX LEVEL", stage.Text("NextLevelInfo"));
        Assert.Equal(12, stage.StoredProfile.m_warehouseLevel);
    }

    [Theory]
    [InlineData(0, "1 colour", 1)]
    [InlineData(3, "2 colours", 2)]
    [InlineData(11, "3 colours", 3)]
    public void A_start_button_says_how_many_colours_its_belt_carries(int button, string starts, int colours)
    {
        // The last level is stored so that each of the tested buttons is unlocked and can start a
        // run.
        var stage = WarehouseStage.Open(seed: 4, profile: d => d.m_warehouseLevel = WarehouseLevels.LastLevel);
        Assert.Equal(starts, stage.Text("LevelButton" + button + "Text"));
        Assert.Equal("LEVEL " + (button + 1), stage.Get("LevelButton" + button).FindChild(LevelButton.LevelLineName)!.Require<Text>().Value);

        stage.StartRun(button);
        // Ties the words on the button to the number of kinds the spawner really uses.
        Assert.Equal(colours, stage.Area.m_spawner!.m_packKindsToSpawn);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(12, 12)]
    // A damaged profile: out of range either way, it still unlocks a sane number of buttons.
    [InlineData(0, 1)]
    [InlineData(40, 12)]
    public void The_unlocked_start_levels_follow_the_profile(int stored, int unlocked)
    {
        var stage = WarehouseStage.Open(profile: d => d.m_warehouseLevel = stored);

        // Looks at both sides of the border: buttons below the unlocked count can be pressed and
        // the rest cannot. A stored 0 unlocks one button, and 40 unlocks twelve.
        for (var i = 0; i < WarehouseLayout.StartLevelCount; i++)
            Assert.Equal(i < unlocked, stage.Host.IsPressable("LevelButton" + i));
    }

    [Fact]
    public void Leaving_while_a_box_touches_the_entrance_leaves_nothing_behind_for_the_next_run()
    {
        var stage = WarehouseStage.Open(seed: 3).StartRun(0);
        // Leaves at the moment when the entrance count is above zero, the state that could be
        // carried over.
        stage.WaitUntil(() => stage.Area.m_traffic.m_packsOnEntry > 0, 20);

        stage.LeaveRun().Advance(2);
        Assert.Null(stage.Controller.m_area);
        stage.StartRun(0);

        Assert.Equal([0, 0, 0], stage.Counts);
        Assert.True(stage.Area.m_traffic.IsClear);
        // A leftover entrance count would keep the traffic from being clear, and with it the
        // question from opening.
        stage.WaitForQuestion();
    }

    [Fact]
    public void A_pause_stops_the_traffic_and_the_questions_until_the_run_resumes()
    {
        var stage = WarehouseStage.Open(seed: 5).StartRun(0);
        // Without a box on the belt the comparison of positions would hold for two empty lists.
        stage.WaitUntil(() => stage.Area.m_allPacks.Count > 0, 10);

        stage.Tap("PauseButton").Frames(1);
        Assert.True(stage.IsShown("PauseCard"));
        // There is no clock to stop: the card says what stands still.
        Assert.DoesNotContain("clock", stage.Text("PausedText"));
        // ToArray takes a snapshot; a lazy query would read the positions again later and compare
        // them with themselves.
        var positions = stage.Area.m_allPacks.Select(p => p.Owner.Position).ToArray();
        stage.Advance(30);
        Assert.Equal(positions, stage.Area.m_allPacks.Select(p => p.Owner.Position));
        Assert.False(stage.QuestionShown);

        stage.Tap("ResumeButton").Advance(0.5);
        // Boxes may have been added since the resume, so only as many as before are compared: the
        // difference has to come from movement.
        Assert.NotEqual(positions, stage.Area.m_allPacks.Select(p => p.Owner.Position).Take(positions.Length));
        stage.WaitForQuestion();
    }

    [Fact]
    public void The_start_menu_and_the_end_of_a_run_speak_of_counts_not_of_time_or_bigger_boards()
    {
        var stage = WarehouseStage.Open(seed: 6);
        Assert.DoesNotContain("boards", stage.Text("StartHint"));

        stage.StartRun(0).WaitForQuestion().AnswerWrong().Frames(1).Tap("EndRunButton");
        // The closing text is read as soon as it appears, with 4 seconds as the limit. The
        // element's name speaks of time, but the words it shows must not.
        stage.WaitUntil(() => stage.Runtime.Find("TimesUpAnim") is not null, 4);
        Assert.DoesNotContain("TIME", stage.Runtime.Find("TimesUpAnim")!.Require<Text>().Value);
    }
}
