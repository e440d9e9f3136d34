/*
 * Checks the rules of ChainBoard and the flight of SymbolPiece directly, with no screen. A board
 * goes through SetupBoard, CreateChain, ShuffleChain and Step before moves and Check are tried on
 * it, and the helpers Built and Shuffled stop at the two useful points on that path. Scripted
 * draws pin down exact orders, while seeded draws check properties that must hold whatever is
 * drawn. Moves change the board's state at once but only set a target, so a test that compares
 * real positions has to call Step first.
 */
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

public class ChainBoardTests
{
    /// <summary>
    /// Both numbers feed the grid's fit: the width sets the cell size, and the height caps how far
    /// above the line the countdown may stand before columns are added.
    /// </summary>
    private const float CanvasWidth = 1080f;
    private const float MaxTimerY = 460f;
    /// <summary>Long enough for any flight on the board to land.</summary>
    private const float LandingTime = 5f;

    /// <summary>
    /// Leaves the board as it is while the player memorises: symbols in the rooms, slots closed,
    /// nothing shuffled. SetupBoard has to come before CreateChain, because it empties the board
    /// and zeroes the kind counters that the draws are measured against.
    /// </summary>
    private static ChainBoard Built(int kinds, int symbols, IRandomSource random)
    {
        var board = new ChainBoard(kinds, random);
        board.SetupBoard(symbols, ChainGeometry.StartColumns, CanvasWidth, MaxTimerY);
        board.CreateChain();
        return board;
    }

    /// <summary>
    /// Three kinds in a chain A B C, shuffled to the slots as B C A: the draws pick kinds 0, 1, 2, then
    /// the shuffle swaps 0 with 1 and 1 with 2 and finds no taker for position 2.
    /// </summary>
    private static ChainBoard Shuffled()
    {
        // The last five numbers all belong to position 2. A change in how many draws one position
        // may take shifts what the script gives and breaks the order B C A that the tests below
        // count on.
        var board = Built(3, 3, new ScriptedDraws(0, 1, 2, /* shuffle */ 1, 2, 0, 1, 2, 2, 2));
        board.ShuffleChain();
        // A flight covers seven times the frame's length of its remaining way, so one step of 5 s
        // lands every symbol. Without it the symbols would still be above the line, where Check
        // answers Nothing.
        board.Step(LandingTime);
        return board;
    }

    /// <summary>
    /// The order is that of m_symbols, which after a shuffle is also the order of the slots, since
    /// m_symbolIdx is renumbered to match.
    /// </summary>
    private static int[] Kinds(IEnumerable<SymbolPiece> symbols) => symbols.Select(s => s.m_symbolKind).ToArray();

    /// <summary>
    /// The slot number picks the symbol by its home, not by where it stands now: Place(board, 0, 0)
    /// followed by Place(board, 0, 1) moves one symbol from room 0 to room 1. Both calls are
    /// asserted, so a refused move fails here and not later in a misleading place.
    /// </summary>
    private static void Place(ChainBoard board, int slot, int room)
    {
        Assert.True(board.SelectSymbol(board.m_symbols[slot]));
        Assert.True(board.PlaceInRoom(board.m_spaces[room]));
    }

    /// <summary>Every symbol into the first free room that wants its kind.</summary>
    private static void Solve(ChainBoard board)
    {
        foreach (var symbol in board.m_symbols)
        {
            // The wanted kind is read from m_correctOrder, because a room's own m_symbolKind takes
            // the kind of whatever is placed in it. Skipping filled rooms keeps two symbols of one
            // kind from choosing the same room.
            var room = board.m_spaces.First(r => !r.m_hasSymbol && board.m_correctOrder[r.m_spaceIdx] == symbol.m_symbolKind);
            board.SelectSymbol(symbol);
            board.PlaceInRoom(room);
        }
    }

    // ----- the chain ---------------------------------------------------------------------------

    [Fact]
    public void Kinds_are_drawn_room_by_room_and_redrawn_until_one_is_among_the_least_used()
    {
        // 2 is taken; 2 again is refused while others are unused, so 0, then 1, then 3; with every
        // kind used once any kind goes (3), and then 3 is refused until 1 comes.
        var random = new ScriptedDraws(2, 2, 0, 2, 1, 0, 3, 3, 3, 1);

        var board = Built(4, 6, random);

        Assert.Equal([2, 0, 1, 3, 3, 1], board.m_correctOrder);
        Assert.Equal(board.m_correctOrder, Kinds(board.m_symbols));
        Assert.Equal(board.m_correctOrder, board.m_spaces.Select(r => r.m_symbolKind));
        // The chain 2 0 1 3 3 1 uses kinds 1 and 3 twice, kinds 0 and 2 once.
        Assert.Equal([1, 2, 1, 2], board.m_symbolsCounter);
        Assert.Equal(0, random.Left);
        // The upper bound is the number of kinds, one past the highest kind, 3.
        Assert.All(random.Asked, draw => Assert.Equal((0, 4), (draw.Min, draw.Max)));
    }

    [Theory]
    [InlineData(8, 3)]
    [InlineData(8, 8)]
    [InlineData(8, 26)]
    [InlineData(3, 10)]
    [InlineData(1, 5)]
    public void Every_kind_is_used_as_often_as_any_other_give_or_take_one(int kinds, int symbols)
    {
        for (var seed = 0; seed < 40; seed++)
        {
            var board = Built(kinds, symbols, new SeededRandom(seed));

            var uses = Enumerable.Range(0, kinds).Select(k => board.m_correctOrder.Count(c => c == k)).ToArray();
            // The bounds are the quotient rounded down and up in whole numbers. For 26 symbols of
            // 8 kinds they are 26 / 8 = 3 and 33 / 8 = 4; for 3 symbols of 8 kinds, 0 and 1; for 5
            // of a single kind, 5 and 5.
            Assert.All(uses, n => Assert.InRange(n, symbols / kinds, (symbols + kinds - 1) / kinds));
            Assert.Equal(uses, board.m_symbolsCounter);
        }
    }

    [Fact]
    public void A_new_board_counts_its_kinds_from_zero_again()
    {
        // With the first board's counters kept beside fresh ones, no drawable kind would ever be
        // below the highest count and the draw loop would never end.
        var random = new ScriptedDraws();
        // The script is empty and the test names no kinds, only counts: four kinds over four rooms
        // come out at one each in whatever order they are drawn.
        var board = Built(4, 4, random);

        // Set up again without DestroyLevel in between, so SetupBoard itself has to clear the old
        // board. The columns reached so far are handed on as the new starting point.
        board.SetupBoard(4, board.Geometry.Columns, CanvasWidth, MaxTimerY);
        Assert.Equal([0, 0, 0, 0], board.m_symbolsCounter);
        Assert.Empty(board.m_symbols);
        board.CreateChain();

        Assert.Equal([1, 1, 1, 1], board.m_symbolsCounter);
        // Four and not eight: the second board's rooms replace the first's instead of joining
        // them.
        Assert.Equal(4, board.m_spaces.Count);
        Assert.Equal(4, board.m_spacesUnderneath.Count);
    }

    [Fact]
    public void The_chain_stands_in_its_rooms_and_the_slots_below_are_empty_and_closed()
    {
        var board = Built(3, 3, new ScriptedDraws(0, 1, 2));

        for (var p = 0; p < 3; p++)
        {
            var (symbol, room, slot) = (board.m_symbols[p], board.m_spaces[p], board.m_spacesUnderneath[p]);
            // The symbol's real position is compared, not its target, since no Step has run:
            // CreateChain puts symbols straight into place.
            Assert.Equal((room.X, room.Y), (symbol.X, symbol.Y));
            Assert.Equal(board.Geometry.RoomAt(p), (room.X, room.Y));
            Assert.Equal(board.Geometry.SlotAt(p), (slot.X, slot.Y));
            // The room is open but counts as empty although a symbol stands in it. m_hasSymbol and
            // m_isInChain record only what the player has placed, and -1 means no room.
            Assert.Equal((p, true, false), (room.m_spaceIdx, room.m_isActive, room.m_hasSymbol));
            Assert.False(slot.m_isActive);
            Assert.Equal((-1, false, false), (symbol.m_spaceIdx, symbol.m_isInChain, symbol.m_isSelected));
        }
    }

    // ----- the shuffle -------------------------------------------------------------------------

    [Fact]
    public void The_shuffle_swaps_each_position_with_the_first_acceptable_draw()
    {
        var random = new ScriptedDraws(0, 1, 2, /* shuffle */ 1, 2, 0, 1, 2, 2, 2);
        var board = Built(3, 3, random);

        board.ShuffleChain();

        // Position 2 holding A found no partner in s + 2 = 5 draws and swapped with the last, itself.
        Assert.Equal([1, 2, 0], Kinds(board.m_symbols));
        // The shuffle used up its seven draws: one for position 0, one for position 1 and five for
        // position 2.
        Assert.Equal(0, random.Left);
        // The first three draws chose kinds; the rest choose positions among the three symbols.
        Assert.All(random.Asked.Skip(3), draw => Assert.Equal((0, 3), (draw.Min, draw.Max)));
        for (var p = 0; p < 3; p++)
        {
            var symbol = board.m_symbols[p];
            // The index is renumbered to the new position, because a symbol sent home later finds
            // its slot by it.
            Assert.Equal(p, symbol.m_symbolIdx);
            Assert.True(symbol.m_shouldMove);
            Assert.Equal(board.Geometry.SlotAt(p), (symbol.TargetX, symbol.TargetY));
        }
    }

    [Theory]
    // every draw names the position itself: the mix reads as the chain and is broken up
    [InlineData(3, new[] { 0, 1, 2 }, new[] { 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2 }, new[] { 2, 0, 1 })]
    // two kinds, A B A: only positions whose kinds differ from the first are swapped with it
    [InlineData(2, new[] { 0, 0, 1 }, new[] { 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2 }, new[] { 0, 0, 1 })]
    public void A_shuffle_that_leaves_the_chain_as_it_was_is_broken_up(int kinds, int[] kindDraws, int[] shuffleDraws, int[] expected)
    {
        // In the first case five draws of its own position leave each symbol where it was, so the
        // mix still reads 0 1 2. Breaking it up swaps the first position with the second, giving 1
        // 0 2, and then with the third, giving 2 0 1.
        var board = Built(kinds, 3, new ScriptedDraws([.. kindDraws, .. shuffleDraws]));
        var chain = board.m_correctOrder.ToArray();

        board.ShuffleChain();

        Assert.Equal(expected, Kinds(board.m_symbols));
        Assert.NotEqual(chain, Kinds(board.m_symbols));
    }

    [Theory]
    [InlineData(8, 2)]
    [InlineData(8, 3)]
    [InlineData(8, 9)]
    [InlineData(2, 2)]
    [InlineData(2, 7)]
    [InlineData(3, 26)]
    public void With_two_kinds_or_more_the_shuffle_never_shows_the_chain_below_the_line(int kinds, int symbols)
    {
        // One kind alone is left out of the cases, since every order of it looks like the chain.
        // Two symbols of two kinds is the tightest case: only one order is allowed.
        for (var seed = 0; seed < 200; seed++)
        {
            var board = Built(kinds, symbols, new SeededRandom(seed));
            var chain = board.m_correctOrder.ToArray();

            board.ShuffleChain();

            Assert.NotEqual(chain, Kinds(board.m_symbols));
            // Compared in sorted order, to show that the shuffle only moves kinds about and
            // neither loses nor doubles one.
            Assert.Equal(chain.Order(), Kinds(board.m_symbols).Order());
        }
    }

    // ----- moves -------------------------------------------------------------------------------

    [Fact]
    public void Selecting_a_symbol_lets_go_of_the_one_before_and_a_second_tap_keeps_it()
    {
        var board = Shuffled();
        var (first, second) = (board.m_symbols[0], board.m_symbols[1]);

        board.SelectSymbol(first);
        board.SelectSymbol(second);
        // A second tap is not a toggle. Letting go without a move is the job of OpenSpace.
        board.SelectSymbol(second);

        Assert.False(first.m_isSelected);
        Assert.True(second.m_isSelected);
        Assert.Same(second, board.m_chainSymbol);
    }

    [Fact]
    public void A_placed_symbol_flies_into_its_room_and_gives_the_room_its_kind()
    {
        var board = Shuffled();
        var (symbol, room) = (board.m_symbols[0], board.m_spaces[2]);

        Place(board, 0, 2);

        Assert.Equal((true, false, 2), (symbol.m_isInChain, symbol.m_isSelected, symbol.m_spaceIdx));
        // Only the target is in the room so far; the placement counts before the symbol arrives.
        Assert.Equal((room.X, room.Y), (symbol.TargetX, symbol.TargetY));
        Assert.Equal((true, symbol.m_symbolKind), (room.m_hasSymbol, room.m_symbolKind));
    }

    [Fact]
    public void Moving_a_placed_symbol_to_another_room_frees_the_first()
    {
        var board = Shuffled();
        Place(board, 0, 0);
        Place(board, 0, 1);

        // If the old room stayed marked, one symbol would fill two rooms.
        Assert.False(board.m_spaces[0].m_hasSymbol);
        Assert.True(board.m_spaces[1].m_hasSymbol);
        Assert.Equal(board.m_symbols[0].m_symbolKind, board.m_spaces[1].m_symbolKind);
    }

    [Theory]
    // from below the line: the symbol standing in the room goes home to its slot
    [InlineData(false)]
    // from another room: the two trade rooms
    [InlineData(true)]
    public void A_selected_symbol_put_into_a_filled_room_swaps_with_the_one_standing_there(bool fromRoom)
    {
        var board = Shuffled();
        var (mover, other) = (board.m_symbols[0], board.m_symbols[1]);
        // The symbol of slot 1 goes into room 1 first, so that the mover from slot 0 finds the
        // room filled. In the second case the mover starts from room 2, which the other symbol
        // must then take over.
        Place(board, 1, 1);
        if (fromRoom) Place(board, 0, 2);

        board.SelectSymbol(mover);
        Assert.True(board.PlaceInRoom(board.m_spaces[1]));

        Assert.Equal((true, 1, false), (mover.m_isInChain, mover.m_spaceIdx, mover.m_isSelected));
        Assert.Equal((board.m_spaces[1].X, board.m_spaces[1].Y), (mover.TargetX, mover.TargetY));
        Assert.Equal((true, mover.m_symbolKind), (board.m_spaces[1].m_hasSymbol, board.m_spaces[1].m_symbolKind));
        if (fromRoom)
        {
            Assert.Equal((true, 2), (other.m_isInChain, other.m_spaceIdx));
            Assert.Equal((board.m_spaces[2].X, board.m_spaces[2].Y), (other.TargetX, other.TargetY));
            Assert.Equal((true, other.m_symbolKind), (board.m_spaces[2].m_hasSymbol, board.m_spaces[2].m_symbolKind));
        }
        else
        {
            Assert.Equal((false, -1), (other.m_isInChain, other.m_spaceIdx));
            // The way home leads to the symbol's own slot, 1, and not to slot 0, which the mover
            // has just left.
            Assert.Equal(board.Geometry.SlotAt(other.m_symbolIdx), (other.TargetX, other.TargetY));
        }
        // Counted from the symbols' side, because the room's single flag could not show two
        // symbols claiming it.
        Assert.Equal(1, board.m_symbols.Count(s => s.m_isInChain && s.m_spaceIdx == 1));
    }

    [Fact]
    public void A_symbol_is_not_put_into_the_room_it_stands_in()
    {
        var board = Shuffled();
        Place(board, 0, 0);

        board.SelectSymbol(board.m_symbols[0]);

        Assert.False(board.PlaceInRoom(board.m_spaces[0]));
        // A refused move keeps the selection, so the player can go on to pick another room.
        Assert.True(board.m_symbols[0].m_isSelected);
    }

    [Fact]
    public void A_room_takes_nothing_without_a_selected_symbol_and_a_slot_takes_nothing_at_all()
    {
        var board = Shuffled();

        Assert.False(board.PlaceInRoom(board.m_spaces[0]));
        Place(board, 0, 0);
        // placing let go of the symbol: the next room waits for a new selection
        Assert.False(board.PlaceInRoom(board.m_spaces[1]));
        board.SelectSymbol(board.m_symbols[1]);
        // The slots are closed, so the refusal comes from the target while a symbol is selected
        // and waiting.
        Assert.False(board.PlaceInRoom(board.m_spacesUnderneath[2]));
        Assert.True(board.m_symbols[1].m_isSelected);
    }

    [Fact]
    public void The_open_board_sends_a_selected_symbol_home_or_just_lets_go_of_it()
    {
        var board = Shuffled();
        Assert.False(board.OpenSpace());

        Place(board, 1, 0);
        // placed, so no longer selected: the open board has nothing to do
        Assert.False(board.OpenSpace());

        var symbol = board.m_symbols[1];
        board.SelectSymbol(symbol);
        // This symbol is in the chain, so the open board takes it out: the room is freed, the room
        // index goes back to -1, and the target is slot 1, though it stood in room 0.
        Assert.True(board.OpenSpace());
        Assert.Equal((false, false, -1), (symbol.m_isInChain, symbol.m_isSelected, symbol.m_spaceIdx));
        Assert.False(board.m_spaces[0].m_hasSymbol);
        Assert.Equal(board.Geometry.SlotAt(1), (symbol.TargetX, symbol.TargetY));

        // Now the symbol already belongs below the line, so the same call only ends the selection
        // and the target stays as it was.
        board.SelectSymbol(symbol);
        Assert.True(board.OpenSpace());
        Assert.False(symbol.m_isSelected);
        Assert.Equal(board.Geometry.SlotAt(1), (symbol.TargetX, symbol.TargetY));
    }

    [Theory]
    [InlineData(3, 3)]
    // more symbols than kinds: kinds repeat, and each room still gets one of its kind
    [InlineData(2, 7)]
    public void The_answer_puts_a_symbol_of_the_right_kind_in_every_room_and_leaves_right_ones_where_they_are(int kinds, int symbols)
    {
        var board = Built(kinds, symbols, new SeededRandom(5));
        board.ShuffleChain();
        board.Step(LandingTime);
        var right = board.m_symbols.First(s => s.m_symbolKind == board.m_correctOrder[0]);
        board.SelectSymbol(right);
        board.PlaceInRoom(board.m_spaces[0]);
        // A symbol of the wrong kind is put into room 1 on purpose, so that PlaceAnswer has to
        // replace a placed symbol as well as fill the empty rooms.
        var wrong = board.m_symbols.First(s => !s.m_isInChain && s.m_symbolKind != board.m_correctOrder[1]);
        board.SelectSymbol(wrong);
        board.PlaceInRoom(board.m_spaces[1]);

        board.PlaceAnswer();
        board.Step(LandingTime);

        Assert.Equal(0, right.m_spaceIdx);
        for (var room = 0; room < symbols; room++)
        {
            var inRoom = board.m_symbols.Where(s => s.m_isInChain && s.m_spaceIdx == room).ToList();
            // Assert.Single fails on none or on two, so this line proves one symbol per room as
            // well as its kind.
            Assert.Equal(board.m_correctOrder[room], Assert.Single(inRoom).m_symbolKind);
            Assert.Equal((board.m_spaces[room].X, board.m_spaces[room].Y), (inRoom[0].X, inRoom[0].Y));
        }
    }

    // ----- the check ---------------------------------------------------------------------------

    [Fact]
    public void Check_while_memorising_does_nothing()
    {
        var board = Built(3, 3, new ScriptedDraws(0, 1, 2));

        // The chain on show is complete and correct, yet it must not win: the symbols have not
        // been placed by the player.
        Assert.Equal(CheckOutcome.Nothing, board.Check());
    }

    [Fact]
    public void Check_waits_for_a_symbol_still_above_the_line_and_then_finds_the_chain_not_filled()
    {
        var board = Shuffled();
        Place(board, 0, 0);
        board.Step(LandingTime);
        board.SelectSymbol(board.m_symbols[0]);
        board.OpenSpace();

        // on its way home from the room, still above the line
        board.Step(0.01f);
        Assert.True(board.m_symbols[0].Y > 0f);
        Assert.Equal(CheckOutcome.Nothing, board.Check());

        board.Step(LandingTime);
        Assert.Equal(CheckOutcome.NotFilled, board.Check());
    }

    [Fact]
    public void A_wrong_chain_names_the_rooms_that_differ_and_keeps_every_symbol_in_place()
    {
        var board = Shuffled();
        // slots hold B C A: B into room 0, A into room 1, C into room 2 leaves rooms 0 and 1 swapped
        Place(board, 0, 0);
        Place(board, 1, 2);
        Place(board, 2, 1);

        // No Step has run since the moves: Check judges placed symbols by their rooms and does not
        // wait for them to arrive.
        Assert.Equal(CheckOutcome.FilledIncorrectly, board.Check());
        Assert.Equal([0, 1], board.WrongRooms);
        Assert.All(board.m_symbols, s => Assert.True(s.m_isInChain));
        // The second check must build the list of wrong rooms afresh; one that only added to it
        // would read 0 1 0 1.
        Assert.Equal(CheckOutcome.FilledIncorrectly, board.Check());
        Assert.Equal([0, 1], board.WrongRooms);
    }

    [Fact]
    public void A_right_chain_wins_once_and_then_the_board_takes_no_input()
    {
        var board = Shuffled();
        Solve(board);

        Assert.Equal(CheckOutcome.PlayerWon, board.Check());

        // A second press would pay the board again and build a second next board.
        Assert.Equal(CheckOutcome.Ignored, board.Check());
        // The same call succeeds on an unsolved board, so the refusal comes from the win.
        Assert.False(board.SelectSymbol(board.m_symbols[0]));
        Assert.False(board.OpenSpace());
        Assert.True(board.IsSolved);
    }

    [Fact]
    public void A_chain_of_one_kind_is_solved_by_any_placement()
    {
        var board = Built(1, 4, new SeededRandom(3));
        board.ShuffleChain();
        board.Step(LandingTime);

        // The symbols go in back to front, slot 0 to room 3 and slot 3 to room 0: Check compares
        // kinds, not which symbol stands where.
        for (var p = 0; p < 4; p++) Place(board, p, 3 - p);

        Assert.Equal(CheckOutcome.PlayerWon, board.Check());
    }

    [Fact]
    public void Taking_the_board_down_empties_it_for_the_next()
    {
        var board = Shuffled();
        Solve(board);
        // The win is checked first so that IsSolved is true before the board is taken down;
        // otherwise the last assertion would prove nothing.
        board.Check();

        board.DestroyLevel();

        Assert.Empty(board.m_symbols);
        Assert.Empty(board.m_spaces);
        Assert.Empty(board.m_spacesUnderneath);
        Assert.Empty(board.m_correctOrder);
        Assert.Empty(board.m_symbolsCounter);
        Assert.Null(board.m_chainSymbol);
        Assert.False(board.IsSolved);
    }

    // ----- flight ------------------------------------------------------------------------------

    [Theory]
    // a 60th of a second covers 7/60 of the way
    [InlineData(1f / 60f, 100f * 7f / 60f, true)]
    // a frame of a seventh of a second or longer lands at once
    [InlineData(0.2f, 100f, false)]
    [InlineData(0f, 0f, true)]
    public void A_flight_covers_a_share_of_the_remaining_way_each_frame(float deltaTime, float expectedX, bool stillMoving)
    {
        // A new piece stands at 0, 0, so the expected X is the share of the way times 100, and Y
        // follows at half of it with the sign turned. At 0.2 s the share would be 1.4; it is
        // capped at 1, or the piece would overshoot to 140.
        var symbol = new SymbolPiece();
        symbol.MoveTo((100f, -50f));

        symbol.Step(deltaTime);

        Assert.Equal(expectedX, symbol.X, 0.001f);
        Assert.Equal(-expectedX / 2f, symbol.Y, 0.001f);
        Assert.Equal(stillMoving, symbol.m_shouldMove);
    }

    [Fact]
    public void A_flight_lands_exactly_on_its_target()
    {
        var symbol = new SymbolPiece { X = -418f, Y = 104.5f };
        symbol.MoveTo((313.5f, -313.5f));

        var frames = 0;
        // The cap on frames turns a flight that never lands into a failed test instead of an
        // endless loop.
        while (symbol.m_shouldMove && frames < 1000)
        {
            symbol.Step(1f / 60f);
            frames++;
        }

        Assert.False(symbol.m_shouldMove);
        // Taking 7/60 of the rest each frame never reaches the target by itself, so the piece has
        // to be set onto it once it is close. Exact equality checks that.
        Assert.Equal((313.5f, -313.5f), (symbol.X, symbol.Y));
        // The way is about 842 units long and shrinks to 53/60 each frame, which leaves about half
        // a unit after 60 frames. Landing should therefore take between one and three seconds.
        Assert.InRange(frames, 60, 180);
    }
}
