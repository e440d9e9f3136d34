/*
 * Plays whole runs on a stage without a window and reads the result from labels, the clock, the
 * manager and the stored profile. A test opens the stage with a fixed seed, starts a run at a
 * start level and solves boards by taps. SolveBoard stops at the moment the board is solved, for
 * looking at the payout as it happens; SolveAndWaitForNext goes on until the next board is there.
 * Time is moved on by the tests themselves, so the order of Advance, WaitUntil and the asserts is
 * part of what they check.
 */
using Synapse.Game.Games.NumbersTab;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>NumbersTab's run: its start levels, its level table, and its own way from a solved board to the next.</summary>
public class NumbersTabRunTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(25, 4)]
    [InlineData(40, 7)]
    public void The_highest_level_reached_unlocks_the_start_levels_up_to_it(int highest, int unlocked)
    {
        var screen = NumbersTabStage.Open(profile: d => d.m_numbersTabLevel = highest);

        // One pass per start level button. With 25 as the highest level, buttons 0 to 3 can be
        // pressed and show no lock, and 4 to 6 are the other way round.
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(i < unlocked, screen.Host.IsPressable("LevelButton" + i));
            Assert.Equal(i >= unlocked, screen.Get("LevelButton" + i).FindChild(LevelButton.LockName)!.ActiveSelf);
        }
    }

    [Theory]
    // start level (button), board size, frozen cells, clock, boards counter
    [InlineData(0, 4, "0,3", "1:00", "BOARDS 0/10")]
    [InlineData(1, 4, "0", "1:30", "BOARDS 0/10")]
    [InlineData(2, 6, "0,5", "1:30", "BOARDS 0/5")]
    [InlineData(3, 9, "0,4,8", "1:30", "BOARDS 0/5")]
    [InlineData(4, 9, "2,6", "1:30", "BOARDS 0/5")]
    [InlineData(5, 6, "1", "1:30", "BOARDS 0/5")]
    [InlineData(6, 9, "4", "1:30", "MAX LEVEL")]
    public void Each_start_level_begins_with_its_board_its_clock_and_its_counter(int button, int size, string frozen, string clock, string info)
    {
        var screen = NumbersTabStage.OpenAllUnlocked();
        // Read from the menu before the run begins, then held against the board that the run
        // really builds.
        var caption = screen.Text("LevelButton" + button + "Text");
        screen.BeginRun(button);

        // The button said the board it starts: columns × rows.
        Assert.Equal(screen.Board.Model.m_elementsInRow + "×" + screen.Board.Model.m_elementsInColumn, caption);

        Assert.Equal(size, screen.Board.m_boardSize);
        // Locked panels are the ones placed from the start. They come in panel order, so the
        // joined text also expects their cells to ascend.
        var locked = screen.Board.m_smallPanels.Where(p => p.Model.m_isFirstOnBoard).Select(p => p.Model.Cell);
        Assert.Equal(frozen, string.Join(",", locked));
        Assert.Equal(clock, screen.Clock);
        Assert.Equal(info, screen.Text("NextLevelInfo"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // counted solved as the monkey and the tests do, with the panels still in the tray
    public void A_solved_board_pays_at_once_runs_the_clock_a_moment_then_fades_out_and_the_next_board_follows(bool counted)
    {
        var screen = NumbersTabStage.Open(seed: 2).StartRun(0);
        var timer = screen.Manager.m_timer!;
        var first = screen.Board;

        // Counting directly skips the taps, and everything after it must come out the same as for
        // a board solved by hand.
        if (counted) screen.Manager.CountBoardSolved();
        else screen.SolveBoard();

        Assert.Equal("BOARDS 1/10", screen.Text("NextLevelInfo"));
        // Level 0 pays 2 seconds and 8 points. The seconds show at once, while the points are
        // looked for in the score a moment later.
        Assert.Equal("+2", timer.m_addValue!.Require<Engine.Text>().Value);
        Assert.True(timer.IsCounting, "the clock runs on for a moment");
        Assert.False(screen.Host.IsPressable(TopBar.BackButtonName));
        // By 0.85 s the clock has stopped and the points are in the score, but "CORRECT!" is not
        // up yet. It has to be there 0.4 s later, at 1.25 s.
        screen.Advance(0.85);
        Assert.False(timer.IsCounting);
        Assert.Equal("8", screen.Text("ScoreText"));
        Assert.Equal(0, screen.Count("CorrectBoardPopup"));
        screen.Advance(0.4);
        Assert.True(screen.Count("CorrectBoardPopup") >= 1);

        screen.WaitForNextBoard();

        Assert.NotSame(first, screen.Board);
        // No card lies over the next board: it came once "CORRECT!" was gone, and its clock with it.
        Assert.False(screen.Manager.BoardCardShown);
        Assert.True(timer.IsCounting);
        Assert.True(screen.Host.IsPressable(TopBar.BackButtonName));
        // The new level must be in the stored profile as well as in the manager, or progress would
        // be lost on leaving the run.
        Assert.Equal(1, screen.Manager.m_currentLevel);
        Assert.Equal(1, screen.StoredProfile.m_numbersTabLevel);
    }

    [Fact]
    public void Ten_boards_from_start_level_1_lead_to_start_level_2_on_the_same_clock()
    {
        var screen = NumbersTabStage.Open(seed: 5).StartRun(0);
        var timer = screen.Manager.m_timer!;

        // Nine boards here, with the tenth solved on its own below, because waiting for the next
        // board would run past the stage card this test looks at.
        for (var i = 1; i < 10; i++)
        {
            screen.SolveAndWaitForNext();
            Assert.Equal("BOARDS " + i + "/10", screen.Text("NextLevelInfo"));
        }
        Assert.Equal(0, screen.Count("NextBoardPopup"));
        screen.SolveBoard();
        Assert.Equal("BOARDS 10/10", screen.Text("NextLevelInfo"));
        // Taken at the moment of solving, as the base for the range below. The run began with 60 s
        // and ten boards add 2 s each, so at most 80 s can be left, and a clock set anew to 90 s
        // would fall outside the range.
        var before = timer.m_currentTime;
        // The stage card comes after "CORRECT!"; the boards stay 2 x 2, and it does not promise bigger ones.
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 4);
        Assert.Equal(0, screen.Count("CorrectBoardPopup"));
        Assert.False(screen.IsShown(RunPopups.NextBoardHintName));

        screen.WaitForNextBoard();
        Assert.Equal(0, screen.Count("NextBoardPopup"));

        Assert.Equal("BOARDS 0/10", screen.Text("NextLevelInfo"));
        Assert.True(timer.IsCounting);
        // The clock went on from where it stood: not started again with 90 s.
        Assert.InRange(timer.m_currentTime, before - 3, before + NumbersTabLevels.RewardFor(9).TimeReward);
        // A single frozen cell 0 marks the board of level 10; the boards before it froze 0 and 3.
        Assert.Equal("0", string.Join(",", screen.Board.m_smallPanels.Where(p => p.Model.m_isFirstOnBoard).Select(p => p.Model.Cell)));
        Assert.Equal(10, screen.StoredProfile.m_numbersTabLevel);

        // Reaching level 10 opens the second button. The third needs level 20, so it stays shut.
        screen.LeaveRun().Advance(1.5);
        Assert.True(screen.Host.IsPressable("LevelButton1"));
        Assert.False(screen.Host.IsPressable("LevelButton2"));
    }

    [Fact]
    public void The_last_start_level_reads_max_level_and_pays_its_top_reward()
    {
        // Start level 6 begins at level 40, which pays 1000 points. The board after it, level 41,
        // must still have nine cells.
        var screen = NumbersTabStage.OpenAllUnlocked(seed: 8).StartRun(6);

        screen.SolveAndWaitForNext();

        Assert.Equal("MAX LEVEL", screen.Text("NextLevelInfo"));
        Assert.Equal("1000", screen.Text("ScoreText"));
        Assert.Equal(9, screen.Board.m_boardSize);
    }

    [Fact]
    public void A_board_solved_in_the_last_second_keeps_its_points_and_the_run_goes_on()
    {
        var screen = NumbersTabStage.Open(seed: 3).StartRun(0);
        var timer = screen.Manager.m_timer!;
        // All moves but the last are made first, so that the clock can be set just before the one
        // that solves the board.
        var moves = screen.Solution();
        foreach (var (panel, cell, turns) in moves.Take(moves.Count - 1)) screen.Place(panel, cell, turns);
        // The last move made with one second left, half a second before the clock's next tick: inside
        // the moment the clock runs on after a solved board.
        var shown = timer.m_currentTime;
        screen.WaitUntil(() => timer.m_currentTime != shown).Advance(0.5);
        // One more tick would bring the clock to 0. The usual moment of running on after a solved
        // board would include that tick, so here the clock must stop at once.
        timer.m_currentTime = 1;
        var (lastPanel, lastCell, lastTurns) = moves[^1];

        // Made tap by tap, since Place waits for the panel to settle and would let time pass
        // before the check. The first tap picks the panel up and each further one turns it.
        screen.TapPanel(lastPanel);
        for (var k = 0; k < lastTurns; k++) screen.TapPanel(lastPanel);
        screen.TapCell(lastCell);

        Assert.False(timer.IsCounting, "paused at once");
        screen.WaitForNextBoard();
        Assert.Equal("8", screen.Text("ScoreText"));
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        // The second that was left plus the reward of 2: no tick was lost in between.
        Assert.Equal(3, timer.m_currentTime);
        Assert.True(timer.IsCounting);
    }

    [Fact]
    public void A_second_check_of_a_solved_board_counts_and_pays_nothing_more()
    {
        var screen = NumbersTabStage.Open(seed: 4).StartRun(0).SolveBoard();

        // Three separate ways into the counting of a solved board. None may add a second board or
        // pay another 8 points.
        screen.Board.CheckBoard(false);
        screen.Manager.CheckSolved();
        screen.Manager.CountBoardSolved();

        Assert.Equal("BOARDS 1/10", screen.Text("NextLevelInfo"));
        screen.WaitForNextBoard();
        Assert.Equal("8", screen.Text("ScoreText"));
        Assert.Equal(1, screen.Manager.m_boardsCounter);
    }

    [Fact]
    public void A_run_left_just_after_a_solved_board_leaves_nothing_to_the_next_run()
    {
        // The first board is fully paid; the second is solved, but its payout is still running
        // when the run is left.
        var screen = NumbersTabStage.Open(seed: 6).StartRun(0).SolveAndWaitForNext().SolveBoard();
        // Back as soon as the back button takes taps again: the second board's points were still on their way.
        screen.WaitUntil(() => screen.Host.IsPressable(TopBar.BackButtonName));
        screen.LeaveRun().Advance(2);

        screen.StartRun(0);

        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 0/10", screen.Text("NextLevelInfo"));
        Assert.Equal(0, screen.Manager.m_currentLevel);
        // A payout left over from the old run could arrive late, so the score is read again after
        // two more seconds.
        screen.Advance(2);
        Assert.Equal("0", screen.Text("ScoreText"));
    }

    [Fact]
    public void Restart_returns_to_the_chosen_start_level_with_a_fresh_clock()
    {
        // Start level 1 begins at level 10, and two solved boards lead to 12. A restart has to go
        // back to 10, neither to 0 nor to the current board.
        var screen = NumbersTabStage.OpenAllUnlocked(seed: 7).StartRun(1).SolveAndWaitForNext().SolveAndWaitForNext();
        Assert.Equal(12, screen.Manager.m_currentLevel);
        // Spends some time, so that 1:30 afterwards can be told from a clock that was merely kept.
        screen.Advance(5);

        screen.Manager.RestartLevel();

        // The score is cleared and the clock stopped straight away; the clock counts again once
        // the new board is there.
        Assert.Equal(0, screen.Manager.m_scoreValue);
        Assert.False(screen.Manager.m_timer!.IsCounting);
        screen.WaitForBoard();
        Assert.Equal(10, screen.Manager.m_currentLevel);
        Assert.Equal("BOARDS 0/10", screen.Text("NextLevelInfo"));
        Assert.Equal("1:30", screen.Clock);
        Assert.True(screen.Manager.m_timer.IsCounting);
    }

    [Fact]
    public void Play_again_starts_the_start_level_just_played()
    {
        // One solved board moves the run from level 20 to 21, so coming back to 20 shows that the
        // start level is used and not the level reached.
        var screen = NumbersTabStage.OpenAllUnlocked(seed: 3).StartRun(2).SolveAndWaitForNext();
        screen.RunOutTheClock().EndRunAndWaitForScores();

        screen.Tap("PlayAgainButton").WaitForBoard();

        Assert.Equal(20, screen.Manager.m_currentLevel);
        Assert.Equal(6, screen.Board.m_boardSize);
        Assert.Equal("BOARDS 0/5", screen.Text("NextLevelInfo"));
        Assert.Equal(0, screen.Manager.m_scoreValue);
    }

    [Fact]
    public void The_run_pauses_through_the_pause_card_and_the_board_takes_no_taps_meanwhile()
    {
        var screen = NumbersTabStage.Open(seed: 2).StartRun(0);
        // With a panel picked up, a tap on a free cell would place it. That makes the tap under
        // the pause card a real trial.
        var loose = screen.Loose()[0];
        screen.TapPanel(loose);

        screen.Tap(Hud.PauseButtonName);

        Assert.True(screen.IsShown(PauseCard.Name));
        Assert.False(screen.Manager.m_timer!.IsCounting);
        // TapWhere gives back the element that took the tap: the card, not the cell beneath it.
        Assert.Same(screen.Get(PauseCard.Name), screen.Host.TapWhere(screen.Get(NumbersTabStage.CellName(1))));
        Assert.False(screen.Panel(loose).Model.IsOnBoard);
        screen.Tap(PauseCard.ResumeButtonName);
        Assert.True(screen.Manager.m_timer.IsCounting);
        // The panel is still picked up after the pause, so the same tap now places it. Cell 1 is
        // free because this board locks 0 and 3.
        screen.TapCell(1);
        Assert.Equal(1, screen.Panel(loose).Model.Cell);
    }
}
