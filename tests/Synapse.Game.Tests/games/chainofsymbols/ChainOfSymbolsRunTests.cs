/*
 * Plays a ChainOfSymbols run by taps, keys and simulated time on a ChainStage, then checks the
 * board, the popups, the sounds and the run clock. Each test opens a stage of its own. StartRun
 * leaves the chain on show with the clock standing, so a test that moves symbols first goes
 * through WaitForShuffle, which also lets them land in their slots. Rebuild and RebuildWrong then
 * fill the rooms without pressing check, so the test decides when the answer is judged. The
 * private helpers at the end serve the test that compares element counts between boards.
 */
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

/// <summary>What a ChainOfSymbols run does differently from the shared flow, told as a player meets it.</summary>
public class ChainOfSymbolsRunTests
{
    /// <summary>
    /// Button i starts a chain of i + 3 symbols, so with 5 unlocked the buttons 0 to 2 (chains of
    /// 3, 4 and 5) can be pressed and button 3 (a chain of 6) can't.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, false, false, false })]
    [InlineData(5, new[] { true, true, true, false })]
    public void Start_levels_open_up_to_the_longest_chain_reached(int unlocked, bool[] pressable)
    {
        var stage = ChainStage.Open(profile: d => d.m_chainOfSymbolsLevel = unlocked);

        for (var i = 0; i < pressable.Length; i++) Assert.Equal(pressable[i], stage.Host.IsPressable("LevelButton" + i));
        // Button 11 stands for a chain of 14, far above both unlocked values.
        Assert.False(stage.Host.IsPressable("LevelButton11"));
    }

    [Theory]
    [InlineData(0, "3 symbols", "LEVEL 3")]
    [InlineData(11, "14 symbols", "LEVEL 14")]
    public void Start_buttons_say_how_long_a_chain_they_start(int button, string starts, string level)
    {
        var stage = ChainStage.Open();

        Assert.Equal(starts, stage.Text("LevelButton" + button + "Text"));
        Assert.Equal(level, stage.Get("LevelButton" + button).FindChild(LevelButton.LevelLineName)!.Require<Synapse.Engine.Text>().Value);
    }

    [Fact]
    public void The_pause_card_while_the_chain_is_on_show_says_the_memorising_time_stands_too()
    {
        var stage = ChainStage.Open().StartRun(0);

        stage.Tap(Hud.PauseButtonName);

        Assert.Contains("memorising time", stage.Text("PausedText"));
    }

    [Fact]
    public void The_clock_stands_while_the_chain_is_on_show_and_runs_from_the_shuffle()
    {
        var stage = ChainStage.Open().StartRun(0);

        Assert.Equal(3, stage.Board.m_symbolsNumber);
        Assert.Equal("0:19", stage.Clock);
        Assert.Equal("0:06", stage.CountdownText);
        Assert.False(stage.RunClock.IsCounting);

        // The wait stops as the text turns to 0:01, when about one second of memorising is left;
        // the run clock must still read its starting 19.
        stage.WaitUntil(() => stage.CountdownText == "0:01");
        Assert.Equal(19, stage.RunClock.m_currentTime);
        Assert.False(stage.RunClock.IsCounting);

        // The shuffle has to come about a second after 0:01 appears, not at the moment it does, so
        // the last second is shown in full.
        var memorised = stage.FramesUntil(() => !stage.Game.IsMemorising, 2);
        Assert.InRange(memorised, 0.95, 1.05);
        Assert.True(stage.RunClock.IsCounting);
        // The extra 0.05 s puts the reading just past the second tick: 19 - 2 = 17.
        stage.Advance(2.05);
        Assert.Equal(17, stage.RunClock.m_currentTime);
    }

    [Fact]
    public void Check_is_locked_while_the_chain_is_on_show_and_opens_with_the_shuffle()
    {
        var stage = ChainStage.Open().StartRun(0);
        var clicks = stage.Clicks;
        var check = stage.Get(ChainOfSymbolsScreen.CheckButtonName);
        Assert.False(check.Require<Synapse.Engine.Button>().Interactable);
        // Not by colour alone: the check mark gives way to a lock.
        Assert.Equal(Pictures.Lock, stage.Get(ChainOfSymbolsScreen.CheckButtonName + "Icon").Require<Synapse.Engine.Image>().Picture);

        // Both ways of checking, the button and Enter, must do nothing here: no click sound and no
        // popup.
        stage.Check().Key(Synapse.Engine.Key.Enter).Advance(0.2);
        Assert.Equal(clicks, stage.Clicks);
        Assert.Equal(0, stage.Count("NotFilled"));

        stage.WaitForShuffle();
        Assert.True(check.Require<Synapse.Engine.Button>().Interactable);
        Assert.Equal(Pictures.Check, stage.Get(ChainOfSymbolsScreen.CheckButtonName + "Icon").Require<Synapse.Engine.Image>().Picture);
        // The same press now gets an answer. The rooms are still empty, so it is the not-filled
        // popup, and the empty reward list shows that no time was taken.
        stage.Check();
        Assert.True(stage.IsShown("NotFilled"));
        Assert.Empty(stage.RunClock.m_timeRewards);
    }

    [Fact]
    public void Tapping_a_placed_symbol_with_another_selected_swaps_them()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle();
        // Both symbols are looked up before the move, because SymbolAt finds only symbols outside
        // the chain: once the first one is in room 0, SymbolAt(0) would throw.
        var placed = stage.SymbolAt(0).Require<ChainSymbol>();
        var selected = stage.SymbolAt(1).Require<ChainSymbol>();
        stage.Move(0, 0).Advance(ChainStage.LandingSeconds);

        stage.Host.Tap(selected.Owner);
        // A tap on room 0 reaches the placed symbol that covers it.
        Assert.Same(placed.Owner, stage.Host.TapWhere(stage.Room(0)));
        stage.Advance(ChainStage.LandingSeconds);

        Assert.Same(selected, stage.View.SymbolIn(0));
        Assert.False(placed.m_piece!.m_isInChain);
        // The symbol pushed out goes back to its own slot 0, not to slot 1, which the other one
        // has just left.
        Assert.Equal(stage.Board.Geometry.SlotAt(0), (placed.m_piece.X, placed.m_piece.Y));
        Assert.False(selected.m_isSelected || placed.m_isSelected);
    }

    [Fact]
    public void A_chain_with_empty_rooms_is_not_filled_and_costs_nothing()
    {
        // One room of three is filled, so the check must stop at "not filled" before it judges
        // whether the symbol is right.
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().Move(0, 0);

        stage.Check();

        Assert.True(stage.IsShown("NotFilled"));
        Assert.Empty(stage.RunClock.m_timeRewards);
        Assert.DoesNotContain(stage.Host.Sounds, s => s.Clip == Sounds.Fail);
    }

    [Fact]
    public void A_wrong_chain_flashes_its_rooms_costs_five_seconds_and_holds_symbol_taps_for_the_flash()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().RebuildWrong();
        var time = stage.RunClock.m_currentTime;

        stage.Check();

        Assert.True(stage.IsShown("PopupWrong"));
        Assert.Contains(stage.Host.Sounds, s => (s.Clip, s.Volume) == (Sounds.Fail, 1f));
        // The flashing rooms are read in the order of their views and compared in order with
        // WrongRooms, so a missing, extra or misplaced room fails.
        var flashing = stage.View.m_roomViews.Where(r => r.IsFlashing).Select(r => r.m_room!.m_spaceIdx).ToArray();
        Assert.Equal(stage.Board.WrongRooms, flashing);
        Assert.All(flashing, room => Assert.True(BoardKit.IsSet(stage.View.SymbolIn(room)!.m_tile!, CellMark.Wrong)));

        var symbol = stage.View.SymbolIn(0)!;
        // While the rooms flash, a tap on a symbol must not select it; the same tap is repeated
        // after the flash to show that the hold ends.
        stage.Host.Tap(symbol.Owner);
        Assert.False(symbol.m_isSelected);

        stage.Advance(0.75);
        Assert.DoesNotContain(stage.View.m_roomViews, r => r.IsFlashing);
        stage.Advance(0.1);
        // Five seconds are the cost. The 0.85 s played since the check can add one ordinary tick
        // at most, hence the range from time - 6 to time - 5.
        Assert.InRange(stage.RunClock.m_currentTime, time - 6, time - 5);
        stage.Host.Tap(symbol.Owner);
        Assert.True(symbol.m_isSelected);
    }

    [Fact]
    public void A_right_chain_pays_its_points_and_time_and_the_next_chain_is_memorised_with_the_clock_standing()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().Rebuild();

        stage.Check();
        Assert.Equal("BOARDS 1/3", stage.Text("NextLevelInfo"));
        stage.WaitForNextBoard().Advance(0.5);

        Assert.Equal(10, stage.Game.m_scoreValue);
        Assert.Equal(2, stage.Game.m_level);
        // The second chain of three symbols gets 5 seconds, one less than the first.
        Assert.Equal("0:05", stage.CountdownText);
        var standing = stage.RunClock.m_currentTime;
        Assert.False(stage.RunClock.IsCounting);
        Assert.Equal(Synapse.Game.Run.Timer.FormatTime(standing), stage.Clock);
        // Three seconds stay inside the five of the countdown, so the chain is still on show and
        // the clock must not have moved.
        stage.Advance(3);
        Assert.Equal(standing, stage.RunClock.m_currentTime);
    }

    [Fact]
    public void A_second_press_of_check_after_a_right_chain_pays_nothing_more_and_builds_one_board()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().Rebuild();
        var first = stage.Game.m_currentBoard;

        // Three checks come with no time between them, two taps and Enter. The two seconds after
        // them leave room for a second payment or a second board to show up, if one had been
        // started.
        stage.Check().Check().Key(Synapse.Engine.Key.Enter).Advance(2);

        Assert.Equal(10, stage.Game.m_scoreValue);
        Assert.Equal(1, stage.Game.m_boardsCounter);
        Assert.Equal(2, stage.Game.m_level);
        Assert.Equal(1, stage.Count(ChainOfSymbolsScreen.BoardName));
        Assert.NotSame(first, stage.Game.m_currentBoard);
    }

    [Fact]
    public void Three_chains_of_a_count_then_the_chain_grows_and_its_start_level_opens()
    {
        var stage = ChainStage.Open().StartRun(0);
        // Memorising time shrinks by a second from board to board while the chain keeps its
        // length; with a fourth symbol it starts again higher, at 9.
        int[] shown = [6, 5, 4];
        foreach (var seconds in shown)
        {
            Assert.Equal(Synapse.Game.Run.Timer.FormatTime(seconds), stage.CountdownText);
            stage.SolveAndWaitForNext().Advance(0.2);
        }

        Assert.Equal(4, stage.Board.m_symbolsNumber);
        Assert.Equal("0:09", stage.CountdownText);
        Assert.Equal("BOARDS 0/3", stage.Text("NextLevelInfo"));
        // The new length is already in the stored profile while the run goes on, so the start
        // button for four symbols opens without the run having to end.
        Assert.Equal(4, stage.StoredProfile.m_chainOfSymbolsLevel);
    }

    [Fact]
    public void No_card_lies_over_a_chain_being_memorised_the_stage_card_included()
    {
        var stage = ChainStage.Open().StartRun(0);
        var stageCardSeen = false;

        // One board more than a full count takes the loop past the point where the chain grows,
        // which is where the stage card appears.
        for (var board = 0; board < ChainRunRules.BoardsPerSymbolCount + 1; board++)
        {
            // Holds the board just solved, so that the wait below can tell it from the board that
            // replaces it.
            var solved = stage.WaitForShuffle().Rebuild().Check().Game.m_currentBoard;
            // The condition doubles as a probe: its assertions run whenever it is polled, so a
            // card that is up only briefly over a memorised chain is caught too. It ends once a
            // different board is being memorised.
            stage.WaitUntil(() =>
            {
                if (stage.IsShown("NextBoardPopup"))
                {
                    stageCardSeen = true;
                    // One symbol more on the same grid: no bigger board to announce.
                    Assert.False(stage.IsShown(RunPopups.NextBoardHintName));
                }
                if (stage.Game.IsMemorising)
                    Assert.False(stage.IsShown("CorrectBoardPopup") || stage.IsShown("NextBoardPopup"), $"a card over chain {board + 2}");
                return stage.HasBoard && !ReferenceEquals(stage.Game.m_currentBoard, solved) && stage.Game.IsMemorising;
            }, 10);
        }

        // Without this the hint check inside the loop could pass simply because the stage card
        // never came up.
        Assert.True(stageCardSeen);
    }

    [Fact]
    public void Five_symbols_are_shown_for_eleven_nine_and_seven_seconds()
    {
        // Button 2 starts a chain of 2 + 3 = 5, which the profile has to have unlocked first.
        var stage = ChainStage.Open(profile: d => d.m_chainOfSymbolsLevel = 5).StartRun(2);

        Assert.Equal(5, stage.Board.m_symbolsNumber);
        Assert.Equal("0:11", stage.CountdownText);
        stage.SolveAndWaitForNext().Advance(0.2);
        Assert.Equal("0:09", stage.CountdownText);
        stage.SolveAndWaitForNext().Advance(0.2);
        Assert.Equal("0:07", stage.CountdownText);
    }

    [Fact]
    public void The_one_offer_of_more_time_gives_thirty_seconds()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().RunOutTheClock();

        Assert.Equal("+30 s FOR 1", stage.Text("BuyTimeButtonText"));
        stage.Tap("BuyTimeButton").Advance(1.1);

        Assert.True(stage.RunClock.IsCounting);
        // The 1.1 s after buying cover the restart and perhaps a first tick, so 30 may already
        // read 29.
        Assert.InRange(stage.RunClock.m_currentTime, 29, 30);
    }

    [Fact]
    public void A_run_ending_on_a_chain_not_rebuilt_first_shows_the_right_chain()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle();
        // One symbol wrong in room 0, the rest below the line.
        var wrong = stage.View.m_symbolViews.First(v => v.m_symbolKind != stage.Board.m_correctOrder[0]);
        stage.Host.Tap(wrong.Owner);
        stage.Host.Tap(stage.Room(0));
        stage.RunOutTheClock();
        // While more time is on offer the run can still go on, so the answer must stay hidden
        // until the offer is turned down.
        Assert.False(stage.IsShown(ChainBoardView.AnswerCaptionName));

        stage.Tap("EndRunButton").Advance(ChainStage.LandingSeconds);

        Assert.True(stage.IsShown(ChainBoardView.AnswerCaptionName));
        Assert.Equal("THE CHAIN WAS", stage.Text(ChainBoardView.AnswerCaptionName));
        for (var room = 0; room < stage.Board.m_correctOrder.Count; room++)
        {
            var symbol = stage.View.SymbolIn(room)!;
            Assert.Equal(stage.Board.m_correctOrder[room], symbol.m_symbolKind);
            // The piece in the board's model must stand at the room as well, not just be listed as
            // the symbol in it.
            Assert.Equal(stage.Board.Geometry.RoomAt(room), (symbol.m_piece!.X, symbol.m_piece.Y));
        }
        Assert.False(stage.IsShown("BuyMoreTimePopup"));
        // The closing animation comes after the answer, so it is waited for; by then the run must
        // no longer be live.
        stage.WaitUntil(() => stage.Runtime.FindAnywhere("TimesUpAnim") is not null, 4);
        Assert.False(stage.Game.m_isRunLive);
    }

    [Fact]
    public void Nothing_piles_up_from_board_to_board()
    {
        // The first board is solved before any counting, so elements created once on the first
        // change of board don't look like growth. Boards two and three both have six symbols,
        // which makes their counts comparable.
        var stage = ChainStage.Open(profile: d => d.m_chainOfSymbolsLevel = 6).StartRun(3).SolveAndWaitForNext();
        var onSecondBoard = Descendants(MessAbout(stage));
        // MessAbout leaves the rooms filled, and Rebuild picks only symbols outside the chain, so
        // they have to go home first.
        TakeAllBack(stage).Rebuild().Check().WaitForNextBoard();

        var onThirdBoard = Descendants(MessAbout(stage));

        Assert.Equal(6, stage.Board.m_symbolsNumber);
        Assert.Equal(onSecondBoard, onThirdBoard);
        Assert.Equal(1, stage.Count(ChainOfSymbolsScreen.BoardName));
    }

    /// <summary>A not-filled check, then a wrong one, each with its popup gone again.</summary>
    private static Synapse.Engine.Element MessAbout(ChainStage stage)
    {
        // Waiting a little past the popup's lifetime keeps it out of the later element count.
        stage.WaitForShuffle().Move(0, 0).Check().Advance(IncorrectPopup.Lifetime + 0.1);
        // Slot 0 is already in room 0; the rest follow slot by slot, which gives the same wrong
        // chain as RebuildWrong.
        for (var slot = 1; slot < stage.Board.m_symbolsNumber; slot++) stage.Move(slot, slot);
        stage.Advance(ChainStage.LandingSeconds).Check().Advance(IncorrectPopup.Lifetime + 0.1);
        return stage.Runtime.ScreenRoot;
    }

    /// <summary>
    /// Sends the symbols home one at a time. Backspace also clears the selection, so the next tap
    /// selects a symbol instead of swapping two.
    /// </summary>
    private static ChainStage TakeAllBack(ChainStage stage)
    {
        foreach (var symbol in stage.View.m_symbolViews)
        {
            stage.Host.Tap(symbol.Owner);
            stage.Key(Synapse.Engine.Key.Backspace);
        }
        return stage.Advance(ChainStage.LandingSeconds);
    }

    /// <summary>
    /// Counts the elements at every depth below e but not e itself: a single child with two
    /// children of its own gives 3.
    /// </summary>
    private static int Descendants(Synapse.Engine.Element e)
    {
        var n = 0;
        foreach (var child in e.Children) n += 1 + Descendants(child);
        return n;
    }
}
