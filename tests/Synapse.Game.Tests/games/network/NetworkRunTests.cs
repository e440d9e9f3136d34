/*
 * Plays whole runs of the Network game through NetworkStage and checks what the run adds around
 * the board rules: stage sizes, unlocking, score, clock, input, undo and tile locks. Each test
 * opens its own stage with a seed, starts a run at a start level counted from 0, acts by taps or
 * keys, then reads the manager, the tiles or the stored profile. Boards are compared as
 * BoardPicture text, because a turn changes the tile's block in place. Expected numbers follow
 * from the stage's board count, which goes on from one start level to the next.
 */
using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

/// <summary>Network's differences inside a run: stages that grow the board, unlocking, taps and the check.</summary>
public class NetworkRunTests
{
    /// <summary>
    /// Level 5 is the highest start level, so all six, 0 to 5, can be started.
    /// </summary>
    private static NetworkStage OpenUnlocked(int seed = 1) => NetworkStage.Open(seed, d => d.m_networkLevel = 5);

    /// <summary>
    /// The boards column is the count a run starts from, as if the lower levels had been played:
    /// level 3 starts at 21 and needs 4 boards, so level 4 starts at 25; it needs 3, so level 5
    /// starts at 28. The size is the level plus 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 60, "BOARDS 0/8")]
    [InlineData(3, 5, 21, 60, "BOARDS 0/4")]
    [InlineData(4, 6, 25, 70, "BOARDS 0/3")]
    [InlineData(5, 7, 28, 80, "MAX LEVEL")]
    public void Each_start_level_begins_on_its_size_with_its_count_and_clock(int level, int size, int boards, int seconds, string text)
    {
        var stage = OpenUnlocked();
        var caption = stage.Text("LevelButton" + level + "Text");
        stage.StartRun(level);

        Assert.Equal(size + "×" + size, caption);
        Assert.Equal(size, stage.Size);
        Assert.Equal(boards, stage.Manager.m_stages.m_level);
        Assert.Equal(text, stage.Text("NextLevelInfo"));
        // The clock may already have run for up to a second.
        Assert.InRange(stage.Run.m_timer!.m_currentTime, seconds - 1, seconds);
    }

    [Fact]
    public void From_start_level_3_four_boards_lead_to_the_next_size()
    {
        var stage = OpenUnlocked(seed: 4).StartRun(3);

        for (var i = 0; i < 3; i++) stage.SolveAndWaitForNext();
        // Three of the four boards are done, so the size must still be 5; the fourth moves the run
        // on and starts the caption's count again.
        Assert.Equal((5, "BOARDS 3/4"), (stage.Size, stage.Text("NextLevelInfo")));

        stage.SolveAndWaitForNext();

        Assert.Equal((6, "BOARDS 0/3"), (stage.Size, stage.Text("NextLevelInfo")));
        stage.Advance(1);
        // Each of the four boards was solved at size 5 and pays 150, also the last one, after
        // which the size is already 6.
        Assert.Equal(4 * 150, stage.Manager.m_scoreValue);
    }

    [Fact]
    public void The_eighth_board_from_level_one_unlocks_level_two_when_the_next_board_is_built()
    {
        var stage = NetworkStage.Open(seed: 2).StartRun(0);
        for (var i = 0; i < 7; i++) stage.SolveAndWaitForNext();
        // Seven boards are one short of the eight that the first size needs, so nothing may be
        // stored yet.
        Assert.Equal(0, stage.StoredProfile.m_networkLevel);

        stage.SolveAndWaitForNext();

        Assert.Equal(3, stage.Size);
        Assert.Equal(1, stage.StoredProfile.m_networkLevel);
    }

    [Fact]
    public void At_the_top_stage_a_board_pays_1000_points_and_the_profile_is_not_saved_for_an_unchanged_level()
    {
        var stage = OpenUnlocked(seed: 3).StartRun(5);
        var timer = stage.Run.m_timer!;
        var before = timer.m_currentTime;
        // Counting writes also catches a save that would store the same level again, which
        // comparing the profile's value would miss.
        var writes = stage.ProfileWrites;

        // Built at 29 boards, the count of the highest stage, already unlocked.
        stage.SolveAndWaitForNext().Advance(0.3);

        Assert.Equal(1000, stage.Manager.m_scoreValue);
        // The clock keeps running while the time is added, so the gain is checked as a range one
        // second wide.
        Assert.InRange(timer.m_currentTime - before, 54, 55);
        Assert.Equal(writes, stage.ProfileWrites);
    }

    [Fact]
    public void Far_into_the_top_stage_a_solved_board_adds_no_time_and_takes_none_away()
    {
        var stage = OpenUnlocked(seed: 3).StartRun(5);
        // The 14th board of the top stage: the table's 50 s less 5 s a board has run out.
        stage.Manager.m_stages.m_level = 29 + 13;
        var timer = stage.Run.m_timer!;
        var before = timer.m_currentTime;

        stage.SolveBoard();

        // Both the announced text and the clock are checked: the gain must stop at 0, not turn
        // negative, and must not appear in the penalty colour.
        var announced = timer.m_addValue!.GetInChildren<Engine.Text>()!;
        Assert.Equal("0", announced.Value);
        Assert.NotEqual(Synapse.Game.Run.Timer.PenaltyColor, announced.Color);
        stage.WaitForNextBoard().Advance(0.3);
        Assert.InRange(timer.m_currentTime, before - 1, before);
    }

    [Fact]
    public void A_stored_level_beyond_the_tables_unlocks_every_start_level_and_is_read_as_the_highest()
    {
        // 9 lies above the highest start level, 5. Once the run has started, the stored value has
        // been brought down to 5 as well.
        var stage = NetworkStage.Open(profile: d => d.m_networkLevel = 9);

        for (var i = 0; i < 6; i++) Assert.True(stage.Host.IsPressable("LevelButton" + i));
        stage.StartRun(5);

        Assert.Equal(7, stage.Size);
        Assert.Equal(5, stage.StoredProfile.m_networkLevel);
    }

    [Fact]
    public void A_tap_turns_the_tile_clockwise_at_once_and_a_right_click_turns_it_back()
    {
        var stage = OpenUnlocked().StartRun(2);
        var block = stage.Board.Tile(1, 2).m_block;
        // Kept as text because the tap turns this same block; a second reference to it would
        // change along.
        var before = BoardPicture.Of(block);
        var sounds = stage.Audio.Played.Count;

        stage.TapTile(1, 2);

        // The expected sides come from a separate block turned once by the same rule: a tile "RD"
        // becomes "DL".
        var turned = BoardPicture.Block(before);
        turned.RotateOnce();
        Assert.Equal(BoardPicture.Of(turned), BoardPicture.Of(block));
        // the tap's click and the check's click, as the game has always done
        Assert.Equal(2, stage.Audio.Played.Skip(sounds).Count(s => s.Clip == "click"));

        stage.RightTapTile(1, 2);

        Assert.Equal(before, BoardPicture.Of(block));
    }

    [Fact]
    public void The_picture_eases_through_the_quarter_turn_after_the_rules_have_turned()
    {
        var stage = OpenUnlocked().StartRun(2);
        var tile = stage.Board.Tile(0, 0);
        var pipe = tile.m_pipe!.Owner;
        var start = pipe.Rotation;

        stage.TapTile(0, 0).Frames(3);

        // After three frames the rules have finished the turn but the picture is still on its way.
        // Clockwise lowers the angle, so it must lie strictly between the start and the start less
        // 90.
        Assert.True(tile.IsTurning);
        Assert.InRange(pipe.Rotation, start - 89, start - 1);

        stage.Advance(NetworkLayout.TurnSeconds + 0.05);

        Assert.False(tile.IsTurning);
        // The remainder keeps its sign in C#, so both angles are brought into 0 to 360 before
        // comparing: a start of 0 gives -90, which becomes 270. They must agree to three decimals.
        Assert.Equal(((start - 90) % 360 + 360) % 360, (pipe.Rotation % 360 + 360) % 360, 3);
    }

    [Fact]
    public void A_tap_inside_the_tile_but_outside_its_circle_turns_nothing()
    {
        var stage = OpenUnlocked().StartRun(2);
        var tile = stage.Get(NetworkStage.TileName(1, 1));
        var picture = stage.Picture;
        var side = tile.Size.X;

        // 0.45 of the side on both axes is still inside the square, but about 0.64 of the side
        // from the centre. The second tap, at 0.3 on both axes, is about 0.42 away and must hit.
        stage.Host.TapAt(tile.WorldCenter.X + 0.45f * side, tile.WorldCenter.Y + 0.45f * side);
        Assert.Equal(picture, stage.Picture);

        stage.Host.TapAt(tile.WorldCenter.X + 0.3f * side, tile.WorldCenter.Y + 0.3f * side);
        Assert.NotEqual(picture, stage.Picture);
    }

    [Fact]
    public void Once_a_tap_solved_the_board_neither_a_check_press_nor_a_tap_counts_again()
    {
        var stage = NetworkStage.Open(seed: 5).StartRun(0);
        stage.SolveBoard();
        var picture = stage.Picture;

        // The tap would turn a tile of the solved board and the press would count it a second
        // time, if either were still taken before the next board is built.
        stage.Tap(NetworkBoard.CheckButtonName).TapTile(0, 0).Advance(0.1);

        Assert.Equal(picture, stage.Picture);
        Assert.Equal(0, stage.Count("PopupWrong"));
        Assert.Equal(1, stage.Manager.m_stages.m_level);
        stage.WaitForNextBoard().Advance(1);
        // One board of the first size pays 6; a second count would show here, in the level above
        // and in the caption below.
        Assert.Equal(6, stage.Manager.m_scoreValue);
        Assert.Equal("BOARDS 1/8", stage.Text("NextLevelInfo"));
    }

    [Fact]
    public void A_check_press_on_an_unsolved_board_fails_with_the_sound_and_the_popup_and_changes_nothing()
    {
        var stage = NetworkStage.Open(seed: 6).StartRun(0);
        // Makes sure that this seed gives an unsolved board, without which the press would win
        // instead of fail.
        Assert.NotNull(stage.Board.m_board.FindFault());
        var picture = stage.Picture;
        var sounds = stage.Audio.Played.Count;

        stage.Tap(NetworkBoard.CheckButtonName);

        Assert.Equal(picture, stage.Picture);
        Assert.Equal(1, stage.Count("PopupWrong"));
        Assert.Contains(stage.Audio.Played.Skip(sounds), s => s.Clip == "fail");
        Assert.Contains(stage.Host.Log.Lines, line => line == BoardCreator.BrokenBorder || line.StartsWith("mismatch between "));
        Assert.False(stage.Manager.m_isBoardSolved);

        // A cross on each pipe end that meets nothing, and nowhere else; the next turn takes them away.
        var marks = 0;
        foreach (var row in stage.Board.m_blocks)
        foreach (var tile in row)
            for (var s = 0; s < 4; s++)
            {
                // s serves as both the side and its bit in JoinedSides: up 1, right 2, down 4,
                // left 8. A tile with its right side open (s = 1) is loose there when bit 2 is not
                // set.
                var loose = tile.m_block.Has((Side)s) && (tile.m_block.JoinedSides & (1 << s)) == 0;
                Assert.Equal(loose, tile.m_looseEnds[s]!.ActiveInHierarchy);
                if (loose) marks++;
            }
        // Without a loose end the loop would pass with no cross ever shown.
        Assert.True(marks > 0);
        // One turn hides the crosses of all tiles, not just those of the tile that turned.
        stage.TapTile(0, 0);
        Assert.All(stage.Board.m_blocks.SelectMany(r => r), t => Assert.All(t.m_looseEnds, m => Assert.False(m!.ActiveSelf)));
    }

    [Fact]
    public void Taps_do_nothing_while_the_offer_of_more_time_is_open()
    {
        var stage = NetworkStage.Open().StartRun(0).RunOutTheClock();
        Assert.True(stage.IsShown("BuyMoreTimePopup"));
        var picture = stage.Picture;

        // Calls the tile directly instead of tapping the screen, so the tile itself has to refuse
        // and not merely be covered by the popup.
        stage.Board.Tile(0, 0).Tap(clockwise: true);

        Assert.Equal(picture, stage.Picture);
    }

    [Fact]
    public void Leaving_right_after_a_solved_board_leaves_no_board_and_no_clock_and_the_next_run_starts_at_0()
    {
        var stage = NetworkStage.Open(seed: 7).StartRun(0);
        // Leaves before the next board is built; the two seconds give a board or clock still to
        // come the time to show up.
        stage.SolveBoard().LeaveRun().Advance(2);

        Assert.False(stage.HasBoard);
        Assert.Equal(0, stage.Count("NetworkBoard"));
        Assert.False(stage.IsShown("TimeDisplay"));

        stage.StartRun(0);

        Assert.Equal(0, stage.Manager.m_scoreValue);
        Assert.Equal("0", stage.Text("ScoreText"));
        Assert.Equal(2, stage.Size);
    }

    [Fact]
    public void Keys_move_a_cursor_and_turn_its_tile()
    {
        var stage = OpenUnlocked().StartRun(1);
        var block = stage.Board.Tile(1, 1).m_block;
        var before = BoardPicture.Of(block);

        // The first Down moves nothing, it brings up the cursor at (0, 0); Right and Down then
        // lead to (1, 1), and Space turns that tile.
        stage.Key(Engine.Key.Down).Key(Engine.Key.Right).Key(Engine.Key.Down).Key(Engine.Key.Space);

        // the first arrow shows the cursor on the top-left tile; two more reach (1, 1)
        Assert.Equal(stage.Board.Tile(1, 1).Owner.Position, stage.Get(NetworkBoard.CursorName).Position);
        Assert.NotEqual(before, BoardPicture.Of(block));

        // Backspace is the turn back, so it must restore the picture from before Space.
        stage.Key(Engine.Key.Backspace);

        Assert.Equal(before, BoardPicture.Of(block));
    }

    [Fact]
    public void Undo_turns_tiles_back_in_the_rules_and_on_screen_and_a_check_press_draws_the_line()
    {
        var stage = NetworkStage.Open(seed: 6).StartRun(0);
        var start = stage.Picture;
        // The target angle is compared, not the shown rotation, which is still easing after a
        // turn.
        var angle = stage.Board.Tile(0, 1).m_targetAngle;

        // One turn each way, so that undo has to reverse both directions.
        stage.TapTile(0, 0).RightTapTile(0, 1);
        var turned = stage.Picture;
        stage.Key(Engine.Key.Undo).Key(Engine.Key.Undo);

        Assert.Equal(start, stage.Picture);
        Assert.Equal(angle, stage.Board.Tile(0, 1).m_targetAngle);
        // Two undos empty the history, so each turn was recorded as exactly one move.
        Assert.False(stage.Manager.CanUndo);
        stage.Key(Engine.Key.Redo).Key(Engine.Key.Redo);
        Assert.Equal(turned, stage.Picture);

        // The check (a wrong one here) cannot be taken back, nor anything before it.
        Assert.NotNull(stage.Board.m_board.FindFault());
        // One undo leaves a move on either side, one to undo and one to redo, so the two checks
        // below show that the press drops both.
        stage.Key(Engine.Key.Undo).Tap(NetworkBoard.CheckButtonName);
        Assert.False(stage.Manager.CanUndo);
        Assert.False(stage.Manager.CanRedo);
    }

    [Fact]
    public void L_locks_the_cursor_tile_so_it_takes_no_turn_shows_a_padlock_and_unlocks_again_or_by_undo()
    {
        var stage = NetworkStage.Open(seed: 6).StartRun(0);
        var tile = stage.Board.Tile(0, 0);
        var picture = stage.Picture;

        // Right, as the first arrow, just shows the cursor on (0, 0), and the lock key acts on
        // that tile. A tap, a right click and Space must then all be refused.
        stage.Key(Engine.Key.Right).Key(Engine.Key.Lock).TapTile(0, 0).RightTapTile(0, 0).Key(Engine.Key.Space);

        Assert.Equal(picture, stage.Picture);
        Assert.True(tile.m_block.m_isLocked);
        Assert.True(stage.Get(NetworkStage.TileName(0, 0)).FindChild(BlockTile.LockName)!.ActiveSelf);

        // A single undo removes the lock, so the refused turns before it left no moves in the
        // history.
        stage.Key(Engine.Key.Undo);
        Assert.False(tile.m_block.m_isLocked);
        Assert.False(stage.Get(NetworkStage.TileName(0, 0)).FindChild(BlockTile.LockName)!.ActiveSelf);
        // Locking twice ends unlocked, so the tap turns the tile again.
        stage.Key(Engine.Key.Lock).Key(Engine.Key.Lock).TapTile(0, 0);
        Assert.NotEqual(picture, stage.Picture);
    }

    [Fact]
    public void Shift_right_click_locks_the_tile_under_the_pointer_so_it_takes_no_turn_and_unlocks_it_again()
    {
        var stage = NetworkStage.Open(seed: 6).StartRun(0);
        var tile = stage.Board.Tile(1, 0);
        var picture = stage.Picture;

        stage.RightTapTile(1, 0, shift: true).TapTile(1, 0).RightTapTile(1, 0);

        Assert.Equal(picture, stage.Picture);
        Assert.True(tile.m_block.m_isLocked);
        Assert.True(stage.Get(NetworkStage.TileName(1, 0)).FindChild(BlockTile.LockName)!.ActiveSelf);
        // The lock goes to the tile under the pointer, not to the top-left one where the cursor
        // first appears.
        Assert.False(stage.Board.Tile(0, 0).m_block.m_isLocked);

        // With shift the click unlocks; the plain right click after it turns the tile again.
        stage.RightTapTile(1, 0, shift: true).RightTapTile(1, 0);
        Assert.False(tile.m_block.m_isLocked);
        Assert.NotEqual(picture, stage.Picture);
        // Both steps are moves of the history: the turn and the unlock go back, the lock stays.
        stage.Key(Engine.Key.Undo).Key(Engine.Key.Undo);
        Assert.Equal(picture, stage.Picture);
        Assert.True(tile.m_block.m_isLocked);
    }

    [Fact]
    public void A_restart_puts_the_run_back_at_its_start_level_with_no_score()
    {
        var stage = OpenUnlocked(seed: 8).StartRun(1);
        stage.SolveAndWaitForNext().Advance(1);
        // One board of size 3 pays 23, so there is a score for the restart to take away.
        Assert.Equal(23, stage.Manager.m_scoreValue);

        stage.Manager.DestroyGame(isRestart: true);

        Assert.False(stage.HasBoard);
        Assert.Equal(0, stage.Manager.m_scoreValue);
        // Start level 1 begins at 8 boards, those of the first size; the solved board had raised
        // the count, so the restart must set it back and not to 0.
        Assert.Equal((8, 3), (stage.Manager.m_stages.m_level, stage.Manager.m_stages.m_gridSize));
        Assert.Equal("BOARDS 0/8", stage.Text("NextLevelInfo"));
    }
}
