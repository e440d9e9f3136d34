/*
 * Plays whole Skyscrapers runs through `SkyscrapersStage` and checks how the start-level ladder,
 * the boards counter, the score, the clock and the stored unlock move together. A test opens its
 * own stage, often with a fixed seed, sets the stored level through the profile, then starts at a
 * start level counted from 1. Boards are won with `SolveBoard`, which returns at the win, or with
 * `SolveAndWaitForNext`, which returns once the next board stands and "CORRECT!" has gone. That
 * choice decides whether a test sees the moment between two boards or only the state after it.
 */
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>Skyscrapers' differences from the shared run: its start-level ladder, its unlocking and its solved-board step.</summary>
public class SkyscrapersRunTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(11, 11)]
    // a damaged profile is read inside 1 … 11
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(40, 11)]
    public void Only_the_unlocked_start_levels_can_be_pressed(int stored, int pressable)
    {
        var screen = SkyscrapersStage.Open(profile: d => d.m_skyscrapersLevel = stored);

        // Button names count from 0, so `LevelButton0` is start level 1. With 4 stored, buttons 0
        // to 3 can be pressed and 4 to 10 show the lock; a stored 40 leaves all eleven open.
        for (var i = 0; i < 11; i++)
        {
            Assert.Equal(i < pressable, screen.Host.IsPressable("LevelButton" + i));
            Assert.Equal(i >= pressable, screen.Get("LevelButton" + i).FindChild(LevelButton.LockName)!.ActiveSelf);
        }
    }

    /// <summary>
    /// The columns are start level, board size, given cells, counter text and clock at the start.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3, "BOARDS 0/8", "1:00")]
    [InlineData(2, 4, 8, "BOARDS 0/7", "1:00")]
    [InlineData(3, 4, 5, "BOARDS 0/4", "1:00")]
    [InlineData(4, 5, 11, "BOARDS 0/3", "1:00")]
    [InlineData(5, 5, 8, "BOARDS 0/3", "1:15")]
    [InlineData(6, 6, 18, "BOARDS 0/3", "1:30")]
    [InlineData(7, 6, 12, "BOARDS 0/2", "3:00")]
    [InlineData(8, 6, 8, "BOARDS 0/2", "4:40")]
    [InlineData(9, 6, 4, "BOARDS 0/1", "5:00")]
    [InlineData(10, 6, 2, "BOARDS 0/1", "6:40")]
    [InlineData(11, 6, 0, "MAX LEVEL", "7:40")]
    public void Each_start_level_begins_at_its_game_level_on_its_template_with_its_clock(
        int startLevel, int size, int hints, string counter, string clock)
    {
        // `BeginRun` and the level table below are indexed from 0, hence the `- 1` in both places.
        var screen = SkyscrapersStage.OpenAllUnlocked().BeginRun(startLevel - 1);

        Assert.Equal(size, screen.Size);
        Assert.Equal(hints, screen.GivenCount());
        // Start level and game level are different counts: start level 2 is game level 9, because
        // start level 1 takes up the eight levels before it.
        Assert.Equal(SkyscrapersLevels.m_mapLevelToButton[startLevel - 1], screen.Controller.m_level);
        Assert.Equal(counter, screen.Text("NextLevelInfo"));
        Assert.Equal(clock, screen.Clock);
    }

    [Fact]
    public void Start_level_one_plays_eight_boards_then_counts_start_level_two_and_unlocks_it()
    {
        var screen = SkyscrapersStage.Open(seed: 5).StartAt(1);

        // Stops one board short of eight, because the last win of a start level brings the stage
        // popup and is followed step by step below.
        for (var i = 1; i <= 7; i++)
        {
            screen.SolveAndWaitForNext();
            Assert.Equal(3, screen.Size);
            Assert.Equal("BOARDS " + i + "/8", screen.Text("NextLevelInfo"));
        }
        // Seven wins are not enough: no stage popup is up and the stored level is still 1.
        Assert.Equal(0, screen.Count("NextBoardPopup"));
        Assert.Equal(1, screen.StoredProfile.m_skyscrapersLevel);

        // `SolveBoard` does not wait for the next board, so the full "8/8" can be read before the
        // counter turns to "0/7".
        screen.SolveBoard();
        Assert.Equal("BOARDS 8/8", screen.Text("NextLevelInfo"));
        // The stage popup comes after "CORRECT!", and the next board once it has gone.
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5).WaitForNextBoard();
        Assert.False(screen.IsShown("NextBoardPopup"));

        Assert.Equal(4, screen.Size);
        Assert.Equal(9, screen.Controller.m_level);
        Assert.Equal("BOARDS 0/7", screen.Text("NextLevelInfo"));
        Assert.Equal(2, screen.StoredProfile.m_skyscrapersLevel);
        // Level 9 on the 4 x 4 template: eight given cells, and the 3 x 3 boards' seven points each.
        Assert.Equal(8, screen.GivenCount());
        screen.Advance(1);
        Assert.Equal((8 * 7).ToString(), screen.Text("ScoreText"));
    }

    [Theory]
    // the stage card says "Bigger boards ahead" only where the next board is a size up: 3 x 3 to 4 x 4,
    // 4 x 4 to 5 x 5 and 5 x 5 to 6 x 6, not within a size (levels 16, 23, and from 29 on)
    [InlineData(1, 8, true)]
    [InlineData(2, 7, false)]
    [InlineData(3, 4, true)]
    [InlineData(4, 3, false)]
    [InlineData(5, 3, true)]
    [InlineData(6, 3, false)]
    [InlineData(9, 1, false)]
    public void The_stage_card_promises_bigger_boards_only_where_they_come(int startLevel, int boards, bool bigger)
    {
        var screen = SkyscrapersStage.OpenAllUnlocked(seed: 8).StartAt(startLevel);
        // Kept now because `Size` reads the current grid, which is another one after the popup.
        var size = screen.Size;
        // Wins all but the last board of the start level. With `boards` at 1 the loop does
        // nothing, and the single board is the one solved below.
        for (var i = 1; i < boards; i++) screen.SolveAndWaitForNext();

        screen.SolveBoard().WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5);

        // The hint has to be read while the popup is up; the size it promises can only be compared
        // after the wait that follows.
        Assert.Equal(bigger, screen.IsShown(RunPopups.NextBoardHintName));
        screen.WaitForNextBoard();
        Assert.Equal(bigger, screen.Size > size);
    }

    /// <summary>
    /// Start levels 9 and 10 have one board each, so a single win passes them.
    /// </summary>
    [Theory]
    // a player who had unlocked less climbs one start level per board passed
    [InlineData(9, 9, 10)]
    [InlineData(10, 10, 11)]
    // nothing before the run reaches the next start level, never past 11, never lower than it was
    [InlineData(9, 10, 10)]
    [InlineData(10, 11, 11)]
    [InlineData(9, 11, 11)]
    public void Passing_a_start_level_unlocks_at_most_the_next_one(int startLevel, int stored, int unlockedAfter)
    {
        var screen = SkyscrapersStage.Open(profile: d => d.m_skyscrapersLevel = stored).StartAt(startLevel);

        screen.SolveAndWaitForNext();

        Assert.Equal(unlockedAfter, screen.StoredProfile.m_skyscrapersLevel);
        // A run from 9 now stands at start level 10, with one board to play; a run from 10 has
        // reached 11, which has no further level to count towards.
        Assert.Equal(startLevel == 10 ? "MAX LEVEL" : "BOARDS 0/1", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void Beyond_the_table_every_board_is_six_by_six_without_hints_for_nine_thousand_points()
    {
        var screen = SkyscrapersStage.OpenAllUnlocked(seed: 3).StartAt(11);

        // Start level 11 opens at game level 35, so one win leads to 36.
        screen.SolveAndWaitForNext();

        Assert.Equal(36, screen.Controller.m_level);
        Assert.Equal(0, screen.GivenCount());
        Assert.Equal("MAX LEVEL", screen.Text("NextLevelInfo"));
        screen.Advance(1);
        // One board has been won so far, so the whole score is that board's pay.
        Assert.Equal("9000", screen.Text("ScoreText"));
    }

    [Fact]
    public void Undo_takes_entries_and_clear_back_a_redo_lands_where_it_was_made_and_a_check_draws_the_line()
    {
        var screen = SkyscrapersStage.Open(seed: 2).StartAt(1);
        var free = (from r in Enumerable.Range(1, 3) from c in Enumerable.Range(1, 3) where !screen.IsGiven(r, c) select (r, c)).ToArray();
        var (a, b) = (free[0], free[1]);
        // Three moves are made: 2 in a, 3 in b, then CLEAR. A 3 x 3 board here has six free cells,
        // so two entries cannot finish it.
        screen.TapCell(a.r, a.c).PressNumber(2).TapCell(b.r, b.c).PressNumber(3).Tap(SkyscrapersScreen.ClearButtonName);
        Assert.Equal(("", ""), (screen.Digit(a.r, a.c), screen.Digit(b.r, b.c)));

        // CLEAR counts as one move, so a single undo brings both digits back; the next undo takes
        // only the 3 from b.
        screen.Key(Key.Undo);
        Assert.Equal(("2", "3"), (screen.Digit(a.r, a.c), screen.Digit(b.r, b.c)));
        screen.Key(Key.Undo);
        Assert.Equal(("2", ""), (screen.Digit(a.r, a.c), screen.Digit(b.r, b.c)));
        // A selection is no move: it leaves the redo, which goes back to its own cell.
        screen.TapCell(a.r, a.c).Key(Key.Redo);
        Assert.Equal(("2", "3"), (screen.Digit(a.r, a.c), screen.Digit(b.r, b.c)));
        // The redo also moves the selection from a, tapped just before, to b, where the digit
        // returned.
        Assert.True(screen.IsSelected(b.r, b.c));

        // The check empties the undo history but leaves the digits on the board.
        screen.Check();
        Assert.False(screen.Run.CanUndo);
        Assert.Equal(("2", "3"), (screen.Digit(a.r, a.c), screen.Digit(b.r, b.c)));
    }

    [Fact]
    public void A_second_check_or_tap_after_the_win_pays_nothing_more_and_climbs_no_further()
    {
        var screen = SkyscrapersStage.Open(seed: 2).StartAt(1);
        screen.SolveBoard();

        // These inputs are sent before the wait for the next board, so they reach the board
        // already won.
        screen.Check().Check().Key(Key.Enter).TapCell(1, 1).Tap(SkyscrapersScreen.ClearButtonName);
        Assert.NotEqual("", screen.Digit(1, 1));
        screen.WaitForNextBoard().Advance(1);

        // One win on this board pays 7 and moves the run from level 1 to 2; a second payment would
        // show as 14.
        Assert.Equal("7", screen.Text("ScoreText"));
        Assert.Equal(2, screen.Controller.m_level);
        Assert.Equal("BOARDS 1/8", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void A_board_finished_after_buying_time_wins_and_the_run_goes_on()
    {
        var screen = SkyscrapersStage.Open(seed: 4).StartAt(1).RunOutTheClock();
        Assert.True(screen.IsShown("BuyMoreTimePopup"));

        screen.Tap("BuyTimeButton");
        // Until the clock runs again the board takes nothing.
        screen.Advance(0.5);
        var solution = screen.Solutions()[0];
        // Uses `Enter` rather than `SolveBoard`, which would throw when the board does not take
        // the digits.
        screen.Enter(solution);
        Assert.False(screen.Controller.m_isBoardSolved);

        // About 1.1 seconds after the purchase the same filling is accepted.
        screen.Advance(0.6).Enter(solution);

        Assert.True(screen.Controller.m_isBoardSolved);
        screen.WaitForNextBoard();
        Assert.False(screen.IsShown("BuyMoreTimePopup"));
        Assert.True(screen.Run.m_timer!.IsCounting);
        Assert.Equal("BOARDS 1/8", screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void The_run_s_end_leaves_the_boards_counter_as_it_stood()
    {
        // One board is won first so that the counter reads "1/8", which differs from its starting
        // text "0/8".
        var screen = SkyscrapersStage.Open(seed: 6).StartAt(1).SolveAndWaitForNext().RunOutTheClock();

        screen.EndRunAndWaitForScores();

        // faded out with the rest of the game screen, its text unchanged
        Assert.Equal("BOARDS 1/8", screen.Runtime.FindAnywhere("NextLevelInfo")!.GetInChildren<Text>()!.Value);
        Assert.True(screen.Controller.m_isEndOfGame);
    }

    [Fact]
    public void Playing_again_counts_from_the_start_level_chosen_not_the_one_the_run_reached()
    {
        var screen = SkyscrapersStage.Open(seed: 7).StartAt(1);
        // Eight wins carry the run into start level 2, on 4 x 4 boards at level 9, so a replay
        // from there would differ in size, level and counter from the checks below.
        for (var i = 0; i < 8; i++) screen.SolveAndWaitForNext();
        Assert.Equal("BOARDS 0/7", screen.Text("NextLevelInfo"));
        screen.RunOutTheClock().EndRunAndWaitForScores();

        screen.Tap("PlayAgainButton").WaitForBoard();

        Assert.Equal(3, screen.Size);
        Assert.Equal(1, screen.Controller.m_level);
        Assert.Equal("BOARDS 0/8", screen.Text("NextLevelInfo"));
        Assert.Equal("1:00", screen.Clock);
    }
}
