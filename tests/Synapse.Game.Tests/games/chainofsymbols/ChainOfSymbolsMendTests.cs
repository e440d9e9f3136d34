/*
 * Plays whole runs through ChainStage, which opens the screen, taps it by element name and moves
 * virtual time on. Each story starts with Open and StartRun, and those that need the player's turn
 * go through WaitForShuffle before they rebuild the chain or tap a symbol. The assertions read the
 * run's clock, the countdown text, the board and the room views, since a pause or a leave has to
 * keep these in step.
 */
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

/// <summary>Pause, leaving and the red flash, each as a story on virtual time: what they must never break.</summary>
public class ChainOfSymbolsMendTests
{
    [Fact]
    public void A_pause_during_the_red_flash_gives_the_clock_back_on_resume()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().RebuildWrong().Check();

        // The pause begins during the flash and lasts a second, longer than a flash does.
        stage.Tap(Hud.PauseButtonName).Advance(1);
        Assert.False(stage.RunClock.IsCounting);
        stage.Tap(PauseCard.ResumeButtonName);
        var resumedAt = stage.RunClock.m_currentTime;

        Assert.True(stage.RunClock.IsCounting);
        // The clock counts in whole seconds; the extra 0.05 s keeps the second tick clear of the
        // edge.
        stage.Advance(2.05);
        Assert.Equal(resumedAt - 2, stage.RunClock.m_currentTime);
    }

    [Fact]
    public void A_pause_while_the_chain_is_on_show_stops_the_countdown_and_resuming_keeps_the_clock_standing()
    {
        var stage = ChainStage.Open().StartRun(0);
        stage.WaitUntil(() => stage.CountdownText == "0:04");

        // Ten seconds is far more than the four left, so a countdown that ran on behind the card
        // would be over.
        stage.Tap(Hud.PauseButtonName).Advance(10);
        Assert.True(stage.IsShown(PauseCard.Name));
        Assert.Equal("0:04", stage.CountdownText);
        stage.Tap(PauseCard.ResumeButtonName);

        // Resuming must not start the run's clock here: it stands until the chain is no longer on
        // show.
        Assert.False(stage.RunClock.IsCounting);
        Assert.Equal("0:04", stage.CountdownText);
        var rest = stage.FramesUntil(() => !stage.Game.IsMemorising, 6);
        Assert.InRange(rest, 3.95, 4.05);
        Assert.Equal(19, stage.RunClock.m_currentTime);
        Assert.True(stage.RunClock.IsCounting);
    }

    [Fact]
    public void Pausing_again_and_again_while_the_chain_is_on_show_cannot_freeze_its_countdown()
    {
        var stage = ChainStage.Open().StartRun(0);
        stage.WaitUntil(() => stage.CountdownText == "0:05");

        // Four stretches of 0.9 s on show, each ended by a pause: 3.6 s of the last five memorised.
        for (var i = 0; i < 4; i++)
            stage.Advance(0.9).Tap(Hud.PauseButtonName).Advance(0.5).Tap(PauseCard.ResumeButtonName);

        // 5 - 3.6 leaves 1.4 s, shown rounded up. A countdown that began its current second afresh
        // on each resume would never finish one in 0.9 s and would still read 0:05.
        Assert.Equal("0:02", stage.CountdownText);
        var rest = stage.FramesUntil(() => !stage.Game.IsMemorising, 6);
        Assert.InRange(rest, 1.35, 1.45);
        Assert.True(stage.RunClock.IsCounting);
    }

    [Fact]
    public void The_pause_card_takes_the_taps_meant_for_the_board()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle();
        var symbol = stage.SymbolAt(0);

        stage.Tap(Hud.PauseButtonName);
        // TapWhere taps the spot where the symbol stands and returns what was hit, which shows
        // that the card lies on top. The Enter key is tried as well, because it does not depend on
        // what covers the board.
        var hit = stage.Host.TapWhere(symbol);
        stage.Key(Key.Enter);

        Assert.Equal(PauseCard.Name, hit?.Name);
        Assert.Null(stage.Board.m_chainSymbol);
        Assert.Equal(0, stage.Count("NotFilled"));
    }

    [Fact]
    public void Leaving_right_after_a_right_chain_builds_no_next_board_and_starts_no_clock()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().Rebuild().Check();

        // Leaving comes straight after the win, and the three seconds give a next board still
        // pending the time to appear.
        stage.LeaveRun().Advance(3);

        Assert.False(stage.HasBoard);
        Assert.Equal(0, stage.Count(ChainOfSymbolsScreen.BoardName));
        Assert.False(stage.RunClock.IsCounting);
        Assert.Equal(1, stage.Game.m_level);
    }

    [Fact]
    public void A_room_flashed_twice_returns_to_its_own_look_when_the_last_flash_ends()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().RebuildWrong().Check();
        var room = stage.View.m_roomViews[stage.Board.WrongRooms[0]];
        var frame = room.m_frameElement!;

        stage.Advance(0.4).Check().Advance(0.4);
        // 0.8 s after the first flash, 0.4 s after the second: still red.
        Assert.True(room.IsFlashing);
        Assert.Equal(ChainOfSymbolsLayout.FlashFill, frame.Require<Image>().Color);

        // Now 0.75 s after the second flash. If that flash had taken the red it found for the
        // room's own look, the room would stay red from here on.
        stage.Advance(0.35);
        Assert.False(room.IsFlashing);
        Assert.Equal(ChainOfSymbolsLayout.RoomFill, frame.Require<Image>().Color);
        Assert.Equal(ChainOfSymbolsLayout.RoomOutline, frame.Require<Image>().Outline);
        Assert.Equal(System.Numerics.Vector2.One, frame.Scale);
    }

    [Fact]
    public void A_flash_cut_short_by_leaving_cannot_open_the_next_chain_to_taps_while_it_is_on_show()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().RebuildWrong().Check();

        stage.LeaveRun().Advance(1);
        stage.StartRun(0).Advance(1);

        Assert.True(stage.Game.IsMemorising);
        // This flag is already set while the chain is on show, not just during the shuffle, and it
        // keeps the symbols from taking taps. An old flash ending now must not clear it.
        Assert.True(stage.Game.m_isShuffling);
        var symbol = stage.View.m_symbolViews[0];
        stage.Host.Tap(symbol.Owner);
        Assert.False(symbol.m_isSelected);
    }
}
