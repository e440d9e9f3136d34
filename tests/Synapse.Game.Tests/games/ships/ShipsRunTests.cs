/*
 * Drives Ships runs through ShipsStage and checks what the player sees against the game's own
 * state. A test typically opens a stage with a seed and perhaps an altered profile, starts a run
 * from one of four level buttons, then solves, taps or presses keys. Time is moved on with Advance
 * and the Wait calls, so a check placed before or after them decides which moment of a board's end
 * is tested. ShipsOracle supplies solutions and rival fleets worked out apart from the game's own
 * judging.
 */
using Synapse.Engine;
using Synapse.Game.Games.Ships;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Ships;

/// <summary>A Ships run's own rules: stages, rewards, the Check control and the wrong-answer message, leaving mid-board.</summary>
public class ShipsRunTests
{
    /// <summary>
    /// Level 3 is the lowest stored level that opens all four start buttons, so tests can start on
    /// any stage without playing up to it.
    /// </summary>
    private static ShipsStage OpenAllUnlocked(int seed = 1) => ShipsStage.Open(seed, d => d.m_shipsLevel = 3);

    [Fact]
    public void A_run_from_the_first_level_plays_twelve_small_boards_then_ten_of_four_by_four()
    {
        var screen = ShipsStage.Open(seed: 5).StartRun(0);
        Assert.Equal("0:40", screen.Clock);

        // Stops at eleven because the twelfth solve changes the stage; that one is taken in
        // smaller steps below so the popup can be seen before the next board replaces it.
        for (var i = 1; i <= 11; i++)
        {
            Assert.Equal(3, screen.Board.m_gridSize);
            screen.SolveAndWaitForNext();
            Assert.Equal("BOARDS " + i + "/12", screen.Text("NextLevelInfo"));
        }
        // Eleven solved boards must not bring the stage popup early: the twelfth board is still 3
        // x 3.
        Assert.Equal(0, screen.Count("NextBoardPopup"));
        Assert.Equal(3, screen.Board.m_gridSize);
        screen.SolveBoard();
        Assert.Equal("BOARDS 12/12", screen.Text("NextLevelInfo"));
        // The stage popup waits its turn behind the correct-board card.
        screen.WaitUntil(() => screen.IsShown("NextBoardPopup"), 1.5);

        screen.WaitUntil(() => screen.Board.m_gridSize == 4, 3).Advance(1);
        Assert.Equal("BOARDS 0/10", screen.Text("NextLevelInfo"));
        // Twelve 3 x 3 boards at 7 points make 84, so changing stage adds nothing of its own. The
        // next solve, on 4 x 4, adds 30 and gives 114.
        Assert.Equal(12 * 7, screen.Game.m_scoreValue);
        Assert.Equal(1, screen.StoredProfile.m_shipsLevel);

        screen.SolveAndWaitForNext().Advance(1);
        Assert.Equal(12 * 7 + 30, screen.Game.m_scoreValue);
    }

    [Theory]
    [InlineData(0, 3, "0:40", "BOARDS 0/12")]
    [InlineData(1, 4, "1:00", "BOARDS 0/10")]
    [InlineData(2, 5, "1:20", "BOARDS 0/5")]
    [InlineData(3, 6, "1:40", "MAX LEVEL")]
    public void Each_start_level_begins_on_its_stage_with_its_clock(int button, int size, string clock, string boards)
    {
        var screen = OpenAllUnlocked().StartRun(button);

        Assert.Equal(size, screen.Board.m_gridSize);
        Assert.Equal(clock, screen.Clock);
        Assert.Equal(boards, screen.Text("NextLevelInfo"));
    }

    [Fact]
    public void From_the_third_level_five_boards_lead_to_the_last_stage_and_unlock_it()
    {
        var screen = ShipsStage.Open(seed: 2, d => d.m_shipsLevel = 2).StartRun(2);

        // Five is the whole count of the 5 x 5 stage, as in "BOARDS 0/5", so the fifth solve must
        // both change the size and store level 3.
        for (var i = 0; i < 5; i++) screen.SolveAndWaitForNext();

        Assert.Equal(6, screen.Board.m_gridSize);
        Assert.Equal("MAX LEVEL", screen.Text("NextLevelInfo"));
        Assert.Equal(3, screen.StoredProfile.m_shipsLevel);
        // One more solve shows that the last stage has no further one: the size stays at 6.
        screen.SolveAndWaitForNext();
        Assert.Equal(6, screen.Board.m_gridSize);
    }

    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(3, true, true, true, true)]
    public void Only_the_stages_reached_can_be_started(int reached, params bool[] pressable)
    {
        var screen = ShipsStage.Open(profile: d => d.m_shipsLevel = reached);

        // Button i is pressable exactly when i is at most the stored level: with 2 reached,
        // buttons 0 to 2 open and button 3 stays shut.
        for (var i = 0; i < 4; i++) Assert.Equal(pressable[i], screen.Host.IsPressable("LevelButton" + i));
    }

    [Fact]
    public void Check_on_an_unsolved_board_fails_aloud_while_taps_judge_in_silence()
    {
        var screen = OpenAllUnlocked().StartRun(1);
        var solution = ShipsOracle.Solution(screen.Board);
        // One ship cell of the solution left out: every tap is judged, none says a word.
        var first = true;
        // Leaving out the first ship cell in reading order keeps its row and column one short, so
        // no tap along the way can solve the board.
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
            {
                if (!solution[r, c]) continue;
                if (first) first = false;
                else screen.TapCell(r, c);
            }
        Assert.Equal(0, screen.Played(Sounds.Fail));
        Assert.Equal(0, screen.Count("WrongPopup"));

        // The silence was asserted just before this tap, so the single fail sound counted after it
        // can only come from Check.
        screen.Tap(GameManager.CheckButtonName);

        Assert.Equal(1, screen.Played(Sounds.Fail));
        Assert.True(screen.IsShown("WrongPopup"));
        Assert.False(screen.Game.m_isBoardSolved);
        // The message goes by itself, and the marking stays as it was.
        var drawn = screen.Drawn;
        screen.Advance(IncorrectPopup.Lifetime + 0.1);
        Assert.Equal(0, screen.Count("WrongPopup"));
        Assert.Equal(drawn, screen.Drawn);
    }

    [Fact]
    public void Another_fleet_that_meets_the_clues_solves_the_board_on_screen()
    {
        // The first seed whose first 4 x 4 board admits a fleet other than the hidden one.
        for (var seed = 1; seed < 40; seed++)
        {
            var screen = OpenAllUnlocked(seed).StartRun(1);
            var solution = ShipsOracle.Solution(screen.Board);
            // Looks for a marking that satisfies clues and fleet but differs from the hidden
            // solution in at least one cell; null means this seed's board has no such rival.
            var other = ShipsOracle.MarkingsMeetingClues(screen.Board)
                .FirstOrDefault(m => ShipsOracle.Solves(screen.Board, m) && !m.Cast<bool>().SequenceEqual(solution.Cast<bool>()));
            if (other is null) continue;

            screen.Mark(other);

            Assert.True(screen.Game.m_isBoardSolved);
            screen.WaitForNextBoard().Advance(1);
            // The rival fleet earns the same 30 points as the hidden one does on a 4 x 4 board.
            Assert.Equal(30, screen.Game.m_scoreValue);
            return;
        }
        // Without this the test would pass without checking anything if no seed offered a rival
        // fleet.
        Assert.Fail("No seed gave a board with a second fleet.");
    }

    [Fact]
    public void Play_again_starts_the_same_start_level_once_more()
    {
        var screen = OpenAllUnlocked().StartRun(1).SolveAndWaitForNext().RunOutTheClock().EndRunAndWaitForScores();

        // Kept so the wait below can tell the new run's board from the old one; HasBoard alone
        // could be met by the board already there.
        var last = screen.Game.m_currentBoard;
        screen.Tap("PlayAgainButton");
        screen.WaitUntil(() => screen.HasBoard && !ReferenceEquals(screen.Game.m_currentBoard, last), 8).WaitUntilPlayable();

        Assert.Equal(4, screen.Board.m_gridSize);
        Assert.Equal("BOARDS 0/10", screen.Text("NextLevelInfo"));
        Assert.Equal(12, screen.Game.m_level);
    }

    [Fact]
    public void Leaving_right_after_a_solved_board_brings_no_next_board()
    {
        var screen = ShipsStage.Open().StartRun(0).SolveBoard();
        Assert.True(screen.Game.m_isBoardSolved);

        // The two seconds give a next board still pending from the solve time to appear, so its
        // absence afterwards means something.
        screen.LeaveRun().Advance(2);

        Assert.False(screen.HasBoard);
        Assert.Equal(0, screen.Count(BoardCreator.BoardName));
        Assert.False(screen.IsShown(GameManager.CheckButtonName));
        Assert.Equal(0, screen.Game.m_level);
        Assert.Null(screen.Creator.m_marking);
    }

    [Fact]
    public void Taking_the_board_away_after_it_was_solved_cancels_the_next_board()
    {
        var screen = ShipsStage.Open().StartRun(0).SolveBoard();

        // Removes the board directly on the game rather than by leaving the run, so the cancelling
        // is tested apart from LeaveRun.
        screen.Game.DestroyGame(false);
        screen.Advance(2);

        Assert.False(screen.HasBoard);
        Assert.Equal(0, screen.Count(BoardCreator.BoardName));
    }

    [Fact]
    public void Taps_after_the_clock_ran_out_change_nothing_until_time_is_bought()
    {
        // The keyboard's cell shows on (0, 0): the offer covers the board from taps, not from keys.
        var screen = ShipsStage.Open().StartRun(0).Key(Key.Down).RunOutTheClock();
        Assert.True(screen.IsShown("BuyMoreTimePopup"));

        // An empty drawing shows that no key marked or crossed a cell, and no WrongPopup shows
        // that none of them got the unsolved board judged aloud.
        screen.Key(Key.Space).Key(Key.Delete).Key(Key.Enter);
        Assert.Equal("... ... ...", screen.Drawn);
        Assert.Equal(0, screen.Count("WrongPopup"));

        screen.Tap("BuyTimeButton").Advance(1.1);
        screen.Key(Key.Space);
        Assert.Equal(MarkedCell.ShipMark, screen.Marking.Cell(0, 0).m_state);
        // The tap continues the cycle the key began on the same cell, from ship to crossed, so
        // keys and taps both work again on one marking.
        screen.TapCell(0, 0);
        Assert.Equal(MarkedCell.Crossed, screen.Marking.Cell(0, 0).m_state);
    }

    [Fact]
    public void No_card_of_a_solved_board_lies_over_the_next_one_not_even_the_stage_card()
    {
        var screen = ShipsStage.Open(seed: 5).StartRun(0);
        for (var i = 1; i <= 12; i++)
        {
            // Cards are checked as soon as the next board is there, with no extra time for a late
            // card to go away. The twelfth pass covers the stage card, which the final size of 4
            // confirms.
            screen.SolveBoard().WaitForNextBoard();
            Assert.False(screen.Game.BoardCardShown, $"a card over board {i + 1}");
            Assert.False(screen.IsShown("NextBoardPopup") || screen.IsShown("CorrectBoardPopup"));
        }
        Assert.Equal(4, screen.Board.m_gridSize);
    }
}
