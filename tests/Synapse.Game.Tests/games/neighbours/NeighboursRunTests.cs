/*
 * Plays runs through NeighboursStage and compares what the player sees and what the profile stores
 * with the board ladder. A start level only picks the board level a run begins at (0, 7, 15, 22,
 * 30, 35, 40, 44, 48 or 49); from there each solved board moves one level on, which sets the next
 * size, the given cells, the counter and the reward. Reward and counter can be read straight after
 * SolveBoard, but the next board stands only once m_isBoardSolved has fallen, so tests that look
 * at it wait first.
 */
using Synapse.Engine;
using Synapse.Game.Games.Neighbours;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.Neighbours;

/// <summary>Neighbours' differences from the shared run: its start levels, its board ladder, its rewards and its loading card.</summary>
public class NeighboursRunTests
{
    /// <summary>
    /// A start level opens when the stored board level has reached the level it begins at: 6 is
    /// still short of 7 and leaves one button, 7 opens the second, and 30 opens five (0, 7, 15, 22,
    /// 30).
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(6, 1)]
    [InlineData(7, 2)]
    [InlineData(30, 5)]
    [InlineData(48, 9)]
    [InlineData(49, 10)]
    [InlineData(200, 10)]
    // a damaged profile still leaves the first start level
    [InlineData(-5, 1)]
    public void The_start_levels_open_up_with_the_highest_board_level_started(int stored, int pressable)
    {
        var screen = NeighboursStage.Open(profile: d => d.m_neighboursLevel = stored);

        // The loop looks at all ten buttons, so a button that opens too early fails as surely as
        // one that stays shut.
        for (var i = 0; i < 10; i++) Assert.Equal(i < pressable, screen.Host.IsPressable("LevelButton" + i));
    }

    /// <summary>
    /// The counter's total is the distance to the next start level's board level: 15 − 7 = 8 for
    /// start level 2, 49 − 48 = 1 for start level 9. Level 49 has no further stage and shows MAX
    /// LEVEL. The clock is 1:40, which is 100 s, only for the two start levels that begin on 7 x 7
    /// boards.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, 6, "BOARDS 0/7", "1:00")]
    [InlineData(2, 7, 3, 4, "BOARDS 0/8", "1:00")]
    [InlineData(3, 15, 4, 11, "BOARDS 0/7", "1:00")]
    [InlineData(4, 22, 4, 8, "BOARDS 0/8", "1:00")]
    [InlineData(5, 30, 5, 17, "BOARDS 0/5", "1:00")]
    [InlineData(6, 35, 5, 13, "BOARDS 0/5", "1:00")]
    [InlineData(7, 40, 6, 25, "BOARDS 0/4", "1:00")]
    [InlineData(8, 44, 6, 19, "BOARDS 0/4", "1:00")]
    [InlineData(9, 48, 7, 34, "BOARDS 0/1", "1:40")]
    [InlineData(10, 49, 7, 19, "MAX LEVEL", "1:40")]
    public void Each_start_level_begins_at_its_board_level_with_its_size_and_clock(
        int startLevel, int boardLevel, int size, int given, string counter, string clock)
    {
        // BeginRun counts from 0 like the button names, while startLevel and StartAt count from 1.
        var screen = NeighboursStage.OpenAllUnlocked().BeginRun(startLevel - 1);

        Assert.Equal(boardLevel, screen.Manager.m_progress.m_level);
        Assert.Equal(size, screen.Size);
        Assert.Equal(given, screen.GivenCount());
        Assert.Equal(counter, screen.Text("NextLevelInfo"));
        Assert.Equal(clock, screen.Clock);
    }

    [Fact]
    public void A_7x7_board_comes_behind_the_loading_card_0_8_s_later_and_its_clock_waits_for_it()
    {
        var screen = NeighboursStage.OpenAllUnlocked();
        screen.Tap("LevelButton8");
        screen.WaitUntil(() => screen.IsShown(NeighboursScreen.LoadingCardName), 4);
        Assert.False(screen.HasBoard);
        Assert.False(screen.Run.m_timer!.IsCounting);

        // The wait is measured from the moment the card is seen, not from the tap, so the time
        // before the card does not count; the range allows 0.02 s either way.
        var waited = screen.FramesUntil(() => screen.HasBoard, 2);

        Assert.InRange(waited, 0.78, 0.82);
        Assert.False(screen.IsShown(NeighboursScreen.LoadingCardName));
        Assert.Equal(7, screen.Size);
        Assert.True(screen.Run.m_timer!.IsCounting);
        // The clock still shows its full time, so none of the loading was charged to the player.
        Assert.Equal("1:40", screen.Clock);
    }

    [Fact]
    public void Start_level_one_counts_seven_boards_then_eight_and_unlocks_the_second_start_level()
    {
        var screen = NeighboursStage.Open(seed: 5).StartAt(1);
        for (var i = 1; i <= 6; i++)
        {
            screen.SolveAndWaitForNext();
            Assert.Equal("BOARDS " + i + "/7", screen.Text("NextLevelInfo"));
        }
        // Six boards solved from level 0 means the board at level 6 has been started, one short of
        // the level that opens the second start level.
        Assert.Equal(6, screen.StoredProfile.m_neighboursLevel);

        // The seventh solve reaches level 7, so the counter already shows the new stage, 15 − 7 =
        // 8 boards, before the popup appears.
        screen.SolveBoard();
        Assert.Equal("BOARDS 0/8", screen.Text("NextLevelInfo"));
        // It follows the correct-board popup; the boards stay 3 x 3, and it says no more.
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5);
        Assert.False(screen.IsShown(Synapse.Game.Run.RunPopups.NextBoardHintName));
        screen.WaitUntil(() => !screen.Manager.m_isBoardSolved);
        Assert.Equal(3, screen.Size);

        // The board at level 7 was started: the second start level opens the next time the menu shows.
        Assert.Equal(7, screen.StoredProfile.m_neighboursLevel);
        screen.Leave().Advance(1);
        Assert.True(screen.Host.IsPressable("LevelButton1"));
        // The third start level begins at board level 15, which a stored 7 does not reach.
        Assert.False(screen.Host.IsPressable("LevelButton2"));
    }

    [Fact]
    public void The_stage_card_promises_bigger_boards_when_the_next_board_is_bigger_and_the_loading_card_waits_for_it()
    {
        var screen = NeighboursStage.OpenAllUnlocked(seed: 5).StartAt(8);
        // Start level 8 plays board levels 44 … 47 (6 x 6); level 48 is the first 7 x 7 board.
        for (var i = 1; i <= 3; i++) screen.SolveAndWaitForNext();

        // This is the fourth solve, at level 47, so the board to come is the 7 x 7 one at level
        // 48.
        screen.SolveBoard();
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5);
        Assert.True(screen.IsShown(Synapse.Game.Run.RunPopups.NextBoardHintName));
        // No card lies over the loading card or the board it brings.
        screen.WaitUntil(() => screen.IsShown(NeighboursScreen.LoadingCardName), 5);
        Assert.False(screen.Manager.BoardCardShown);
        screen.WaitUntil(() => !screen.Manager.m_isBoardSolved && screen.HasBoard && !screen.IsShown(NeighboursScreen.LoadingCardName), 3);
        Assert.Equal(7, screen.Size);
    }

    [Fact]
    public void The_first_board_from_start_level_one_pays_four_points_and_two_seconds()
    {
        var screen = NeighboursStage.Open(seed: 2).StartAt(1);
        // Read before the solve, because the 2 s reward goes onto the same clock that keeps
        // counting down.
        var clockBefore = screen.Run.m_timer!.m_currentTime;

        screen.SolveBoard().WaitForNextBoard().Advance(1);

        Assert.Equal("4", screen.Text("ScoreText"));
        Assert.Equal(new NeighboursReward(4, 2), screen.Manager.m_progress.m_lastReward);
        // The gain of 2 s sets the upper end; the lower end leaves room for the seconds counted
        // down while the test solves and waits.
        Assert.InRange(screen.Run.m_timer!.m_currentTime, clockBefore - 2, clockBefore + 2);
    }

    [Fact]
    public void From_start_level_nine_the_first_board_reaches_max_level_and_pays_the_7x7_minimum()
    {
        var screen = NeighboursStage.OpenAllUnlocked(seed: 3).StartAt(9);

        screen.SolveBoard();
        Assert.Equal("MAX LEVEL", screen.Text("NextLevelInfo"));
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5);
        // Level 49 is 7 x 7 like level 48, so the stage card has no larger board to promise.
        Assert.False(screen.IsShown(Synapse.Game.Run.RunPopups.NextBoardHintName));
        screen.WaitUntil(() => !screen.Manager.m_isBoardSolved).Advance(1);

        Assert.Equal(7, screen.Size);
        Assert.Equal(49, screen.Manager.m_progress.m_level);
        Assert.Equal("1000", screen.Text("ScoreText"));
    }

    [Fact]
    public void A_board_is_won_by_any_filling_that_keeps_the_rules_not_only_the_stored_square()
    {
        // Start level 10 gives only 19 of 49 cells; find a seed whose first board has a second filling (few have: two of the first 120 seeds).
        for (var seed = 1; seed <= 200; seed++)
        {
            var screen = NeighboursStage.OpenAllUnlocked(seed).BeginRun(9).WaitUntilPlayable();
            var stored = Enumerable.Range(0, 49).Select(screen.Board.SolutionAt).ToArray();
            // Two fillings are enough to ask for: at most one of them equals the stored square, so
            // if there are two, one is the filling wanted. A board with a single filling gives
            // null and the next seed is tried.
            var other = screen.Solutions(limit: 2).FirstOrDefault(f => !f.SequenceEqual(stored));
            if (other is null) continue;

            screen.Enter(other);

            Assert.True(screen.Manager.m_isBoardSolved);
            return;
        }
        Assert.Fail("No board with a second filling in 200 seeds.");
    }

    [Fact]
    public void A_repeat_is_marked_as_it_is_entered_and_the_check_marks_every_broken_rule()
    {
        var screen = NeighboursStage.Open(seed: 4).StartAt(1);
        var solution = screen.Solutions()[0];
        var free = screen.Cells().Where(rc => !screen.IsGiven(rc.R, rc.C)).ToList();
        var (r, c) = free[0];
        // The digit of a neighbour in the row (given or not) written into this cell repeats it.
        var other = r == 1 && c == 1 ? (1, 2) : (r, c == 1 ? 2 : 1);
        // Solutions are flat, row by row, and cells count from 1, so on a 3 x 3 board the cell (2,
        // 1) is at index (2 − 1) · 3 + 1 − 1 = 3.
        var repeated = solution[(other.Item1 - 1) * 3 + other.Item2 - 1];
        screen.TapCell(r, c).Press(repeated);
        // A given cell already shows the repeated digit; a free one has to be filled for the
        // repeat to exist.
        if (!screen.IsGiven(other.Item1, other.Item2)) screen.TapCell(other.Item1, other.Item2).Press(repeated);
        Assert.True(screen.IsMarkedWrong(r, c));
        Assert.True(screen.IsMarkedWrong(other.Item1, other.Item2));
        Assert.Equal(0, screen.Count("FillAllPopup"));

        screen.Check();
        // Six of the nine cells are given and at most two were entered, so a cell is still empty
        // and the check asks for a full board.
        Assert.True(screen.IsShown("FillAllPopup"));

        // Full and wrong: the check marks each cell of every broken rule, and each pair of neighbours whose diamond is wrong.
        var wrong = (int[])solution.Clone();
        // A row of the solution holds each digit once, so the repeated digit is certainly wrong
        // here, and this is the one cell that differs from the solution.
        wrong[(r - 1) * 3 + c - 1] = repeated;
        screen.Enter(wrong);
        Assert.False(screen.Manager.m_isBoardSolved);
        // Counted beforehand so that only the sound of the next check is measured, whatever was
        // played earlier.
        var fails = screen.Audio.Played.Count(s => s.Clip == Synapse.Game.Ui.Sounds.Fail);

        screen.Check();

        Assert.True(screen.IsShown("IncorrectPopup"));
        Assert.Equal(fails + 1, screen.Audio.Played.Count(s => s.Clip == Synapse.Game.Ui.Sounds.Fail));
        var violations = screen.Board.Violations();
        // Violations name cells by flat index from 0: index 5 becomes (5 / 3 + 1, 5 % 3 + 1) = (2,
        // 3). A cell can break several rules, hence Distinct, and the order has to follow that of
        // Cells because the sequences are compared item by item.
        var expected = violations.SelectMany(v => new[] { v.A, v.B }).Distinct().Order().Select(i => (i / 3 + 1, i % 3 + 1));
        Assert.Equal(expected, screen.Cells().Where(rc => screen.IsMarkedWrong(rc.R, rc.C)));
        // Marks are found by tag and name, and only those active on screen count; one is expected
        // for each broken diamond, not for each cell.
        var marks = screen.Runtime.FindAllWithTag(GridManager.ElementTag).Count(e => e.Name == GridCreator.BrokenMarkName && e.ActiveInHierarchy);
        Assert.Equal(violations.Count(v => v.Kind == ViolationKind.Diamond), marks);

        // The next entry takes the check's marks away; a right board has none.
        screen.TapCell(r, c).Press(solution[(r - 1) * 3 + c - 1]);
        Assert.DoesNotContain(screen.Cells(), rc => screen.IsMarkedWrong(rc.R, rc.C));
        Assert.False(screen.IsShown(GridCreator.BrokenMarkName));
        Assert.True(screen.Manager.m_isBoardSolved);
    }

    [Fact]
    public void Undo_takes_back_entries_and_clear_a_redo_writes_in_its_own_cell_and_a_check_draws_the_line()
    {
        var screen = NeighboursStage.Open(seed: 1).StartAt(1);
        var free = screen.Cells().Where(rc => !screen.IsGiven(rc.R, rc.C)).ToList();
        // Board level 0 gives six of nine cells, so these three are all the free ones; c stays
        // empty, which keeps the board unsolved throughout.
        var (a, b, c) = (free[0], free[1], free[2]);
        // The digit already there is no step.
        screen.TapCell(a.R, a.C).Press(1).Press(1).TapCell(b.R, b.C).Press(2);
        screen.Clear();
        Assert.Equal("", screen.Digit(a.R, a.C));

        // Clear is one step, so a single undo brings back both digits; the next undo takes back
        // only the 2.
        screen.Key(Key.Undo);
        Assert.Equal(("1", "2"), (screen.Digit(a.R, a.C), screen.Digit(b.R, b.C)));
        screen.Key(Key.Undo);
        Assert.Equal(("1", ""), (screen.Digit(a.R, a.C), screen.Digit(b.R, b.C)));
        // Undo selects the cell it writes back, so the player sees where.
        Assert.True(screen.IsSelected(b.R, b.C));

        // A selection is no move: it keeps the redo, and the redo writes where the digit went.
        screen.TapCell(c.R, c.C).Key(Key.Redo);
        Assert.Equal(("2", ""), (screen.Digit(b.R, b.C), screen.Digit(c.R, c.C)));

        screen.Check();
        // The check ends the history, so the undo after it finds nothing to take back and the 2
        // stays.
        Assert.False(screen.Manager.CanUndo);
        screen.Key(Key.Undo);
        Assert.Equal("2", screen.Digit(b.R, b.C));
    }

    [Fact]
    public void The_keyboard_selects_with_arrows_writes_digits_erases_and_checks()
    {
        var screen = NeighboursStage.Open(seed: 6).StartAt(1);
        var first = screen.Cells().First(rc => !screen.IsGiven(rc.R, rc.C));

        // Nothing is selected yet, so the first arrow lands on the first cell that is not given.
        screen.Key(Key.Right);
        Assert.True(screen.IsSelected(first.R, first.C));
        screen.Key(Key.Digit3);
        Assert.Equal("3", screen.Digit(first.R, first.C));
        // no digit above the board's size
        screen.Key(Key.Digit5);
        Assert.Equal("3", screen.Digit(first.R, first.C));
        screen.Key(Key.Backspace);
        Assert.Equal("", screen.Digit(first.R, first.C));

        screen.Key(Key.Enter);
        Assert.True(screen.IsShown("FillAllPopup"));
    }

    [Fact]
    public void A_right_click_empties_a_cell()
    {
        var screen = NeighboursStage.Open(seed: 6).StartAt(1);
        var (r, c) = screen.Cells().First(rc => !screen.IsGiven(rc.R, rc.C));
        screen.TapCell(r, c).Press(2);

        screen.Host.SecondaryTap(GridCreator.CellName(r, c));

        Assert.Equal("", screen.Digit(r, c));
        Assert.True(screen.IsSelected(r, c));
    }

    [Fact]
    public void Tapping_a_selected_cell_counts_up_and_wraps_to_one()
    {
        var screen = NeighboursStage.Open(seed: 6).StartAt(1);
        var (r, c) = screen.Cells().First(rc => !screen.IsGiven(rc.R, rc.C));
        // The first tap only selects; the counting starts with the taps in the loop.
        screen.TapCell(r, c);

        var shown = new List<string>();
        for (var k = 0; k < 4 && !screen.Manager.m_isBoardSolved; k++) shown.Add(screen.TapCell(r, c).Digit(r, c));

        // The expected digits are cut to the number of taps made, since the loop ends early if a
        // digit solves the board.
        Assert.Equal(new[] { "1", "2", "3", "1" }.Take(shown.Count), shown);
    }

    [Fact]
    public void Restart_returns_to_the_chosen_start_level_with_score_zero()
    {
        var screen = NeighboursStage.OpenAllUnlocked(seed: 7).StartAt(3).SolveAndWaitForNext().Advance(1);
        Assert.NotEqual("0", screen.Text("ScoreText"));

        // One board was solved, so level, score, counter and clock have all moved on and each must
        // return to its value at the start.
        screen.Manager.RestartLevel();
        screen.Advance(0.5);

        Assert.Equal(15, screen.Manager.m_progress.m_level);
        Assert.Equal(4, screen.Size);
        Assert.Equal("0", screen.Text("ScoreText"));
        Assert.Equal("BOARDS 0/7", screen.Text("NextLevelInfo"));
        Assert.Equal("1:00", screen.Clock);
    }

    [Fact]
    public void A_finished_run_enters_its_score_in_the_neighbours_table()
    {
        var screen = NeighboursStage.Open(seed: 10).StartAt(1).SolveAndWaitForNext().RunOutTheClock();

        screen.EndRunAndWaitForScores();

        // One board from start level 1 pays 4 points, which is then the whole score and takes the
        // first place in the table.
        Assert.Equal(4, screen.StoredProfile.m_neighboursBestScores[0]);
        Assert.True(screen.Manager.m_isEndOfGame);
    }

    [Fact]
    public void In_continuous_play_the_first_4x4_board_pays_step_zero_of_its_band()
    {
        var screen = NeighboursStage.OpenAllUnlocked(seed: 12).StartAt(2);
        // Start level 2 begins at level 7, so eight 3 x 3 boards, levels 7 to 14, lead to the
        // first 4 x 4 board at level 15.
        for (var level = 7; level < 15; level++)
        {
            Assert.Equal(3, screen.Size);
            screen.SolveBoard().WaitUntil(() => !screen.Manager.m_isBoardSolved);
        }
        // The last 3 x 3 board pays the cap of its band; the 4 x 4 board solved below starts again
        // at step 0 with 25 points and 4 s.
        Assert.Equal(new NeighboursReward(14, 5), screen.Manager.m_progress.m_lastReward);
        Assert.Equal(4, screen.Size);
        Assert.Equal(11, screen.GivenCount());

        screen.SolveBoard();

        Assert.Equal(new NeighboursReward(25, 4), screen.Manager.m_progress.m_lastReward);
    }
}
