/*
 * Checks the ChainOfSymbols screen as the player handles it: which inputs act and click, how
 * selection looks, and whether long chains fit and can be tapped. Most of the tests play on a
 * ChainStage and wait for the shuffle before moving symbols. The fit test needs no stage, as it
 * takes a ChainGeometry straight from Fit and compares its rectangles with the layout's constants.
 * Square and AssertInside serve that test.
 */
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Ui;
using static Synapse.Game.Games.ChainOfSymbols.ChainOfSymbolsLayout;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

public class ChainOfSymbolsScreenTests
{
    [Fact]
    public void Keys_and_the_right_button_do_what_the_taps_do()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle().Move(0, 0).Advance(ChainStage.LandingSeconds);
        var placed = stage.View.SymbolIn(0)!;
        var clicks = stage.Clicks;

        // A right click sends a placed symbol home in one step, without selecting it on the way,
        // and counts as a single click.
        stage.Host.SecondaryTap(placed.Owner.Name);
        Assert.False(placed.m_piece!.m_isInChain);
        Assert.False(placed.m_isSelected);
        Assert.Equal(clicks + 1, stage.Clicks);

        // Slot 1 goes to room 2, so the key test doesn't lean on a symbol's slot and room having
        // the same number.
        stage.Move(1, 2);
        stage.Host.Tap(stage.View.SymbolIn(2)!.Owner);
        stage.Key(Key.Backspace);
        Assert.Null(stage.View.SymbolIn(2));

        // Both moved symbols are home again, so Enter checks a chain of empty rooms and gets the
        // not-filled popup.
        stage.Advance(ChainStage.LandingSeconds).Key(Key.Enter);
        Assert.True(stage.IsShown("NotFilled"));
    }

    /// <summary>A tap clicks when it changes the board, and a tap that finds nothing to do is silent.</summary>
    [Fact]
    public void Only_taps_that_change_the_board_click()
    {
        var stage = ChainStage.Open().StartRun(0);
        var clicks = stage.Clicks;
        // Adds the expected clicks to a running total and compares it with the stage's, so each
        // call judges only the taps since the previous one, and an unexpected click fails at the
        // step that made it.
        void Expect(int more, string what)
        {
            clicks += more;
            Assert.True(clicks == stage.Clicks, what);
        }

        stage.Host.Tap(stage.View.m_symbolViews[0].Owner);
        Expect(0, "a symbol picked while the chain is on show");
        stage.WaitForShuffle();
        stage.Host.Tap(stage.Room(0));
        Expect(0, "a room tapped with no symbol selected");
        // The board's top left corner: clear of the rooms, the slots and the countdown.
        var frame = stage.View.m_frame!;
        // Tap returns the element that took it; the check proves that the tap reached the frame
        // itself and not something lying on it.
        Assert.Same(frame, stage.Runtime.Tap(new System.Numerics.Vector2(frame.WorldBounds.X + 20, frame.WorldBounds.Y + 20)));
        Expect(0, "the open board tapped with no symbol selected");
        stage.Host.SecondaryTap(stage.SymbolAt(0).Name);
        Expect(0, "a right click on a symbol in its slot");

        // Move makes two taps, one to pick and one to place, and each changes the board, hence two
        // clicks.
        stage.Move(0, 0);
        Expect(2, "a symbol picked and placed");
        stage.Advance(ChainStage.LandingSeconds).Host.Tap(stage.View.SymbolIn(0)!.Owner);
        Expect(1, "a placed symbol picked");
        stage.Key(Key.Delete);
        Expect(1, "the selected symbol sent home");
        // Delete has just sent the symbol home and left nothing selected, so Backspace has nothing
        // to act on.
        stage.Key(Key.Backspace);
        Expect(0, "let go with nothing selected");
    }

    [Fact]
    public void A_selected_symbol_shows_a_ring_and_lifts_and_an_empty_room_shows_only_its_outline()
    {
        var stage = ChainStage.Open().StartRun(0).WaitForShuffle();
        var symbol = stage.View.m_symbolViews[0];

        stage.Host.Tap(symbol.Owner);

        Assert.True(BoardKit.IsSet(symbol.m_tile!, CellMark.Selected));
        Assert.Equal(SelectedScale, symbol.m_tile!.Scale.X);
        // Only the tapped symbol may carry the mark, so the other symbols are checked as well.
        Assert.All(stage.View.m_symbolViews.Skip(1), v => Assert.False(BoardKit.IsSet(v.m_tile!, CellMark.Selected)));
        var room = stage.View.m_roomViews[0].m_frameElement!.Require<Image>();
        Assert.Equal((RoomFill, RoomOutline), (room.Color, room.Outline));
    }

    /// <summary>
    /// 21 and 22 lie on either side of the limit up to which the cells themselves must reach the
    /// touch size.
    /// </summary>
    public static TheoryData<int> Counts() => new([3, 5, 6, 11, 12, 13, 21, 22, 26, 32]);

    /// <summary>
    /// Every chain a run can reach in practice (and then some): the grids and the countdown stay in the
    /// board area, clear of the check button, and every tap square is at least the touch size and on the canvas.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void Every_chain_fits_its_area_with_taps_of_the_touch_size(int symbols)
    {
        var g = ChainGeometry.Fit(ChainGeometry.StartColumns, symbols, CanvasWidth, MaxTimerY());
        var area = new RectF(-BoardArea.Width / 2f, -BoardArea.Height / 2f, BoardArea.Width, BoardArea.Height);
        var check = new RectF(-CheckButtonSize.X / 2f, FromTop(CheckButtonFromTop) - CheckButtonSize.Y / 2f, CheckButtonSize.X, CheckButtonSize.Y);
        var tap = TapSide(g);
        // Tap squares can be larger than the cells they belong to, so they may reach past the
        // board area sideways, as far as the canvas edge, but not above or below the area.
        var canvas = new RectF(-CanvasWidth / 2f, area.Y, CanvasWidth, area.Height);

        Assert.True(tap >= CellGeometry.TouchSize, $"{symbols} symbols: taps of {tap}");
        // Longer chains may have cells smaller than the touch size; from 22 symbols on only the
        // tap square has to reach it.
        if (symbols <= 21) Assert.True(g.BlockSize >= CellGeometry.TouchSize, $"{symbols} symbols: cells of {g.BlockSize}");
        for (var p = 0; p < symbols; p++)
        {
            AssertInside(area, Square(ToFrame(g.RoomAt(p)), g.BlockSize), $"room {p}");
            AssertInside(canvas, Square(ToFrame(g.RoomAt(p)), tap), $"tap square of room {p}");
            var slot = Square(ToFrame(g.SlotAt(p)), g.BlockSize);
            AssertInside(area, slot, $"slot {p}");
            Assert.False(slot.Overlaps(check), $"slot {p} under the check button");
        }
        var countdown = ToFrame(0f, g.TimerY);
        AssertInside(area, new RectF(countdown.X - CountdownSize.X / 2f, countdown.Y - CountdownSize.Y / 2f, CountdownSize.X, CountdownSize.Y), "countdown");
        // Y grows downwards, so the lower edge of the countdown has to be at or above the upper
        // edge of room 0.
        Assert.True(countdown.Y + CountdownSize.Y / 2f <= ToFrame(g.RoomAt(0)).Y - g.BlockSize / 2f, "countdown over the chain");
    }

    [Fact]
    public void Every_room_symbol_and_the_check_button_of_a_long_chain_take_a_tap_at_their_centre()
    {
        // Button 11 starts a chain of 11 + 3 = 14, the level unlocked here.
        var stage = ChainStage.Open(profile: d => d.m_chainOfSymbolsLevel = 14).StartRun(11);
        Assert.Equal(14, stage.Board.m_symbolsNumber);
        stage.WaitForShuffle();

        // The rooms are tapped first, while nothing is selected, so the taps move nothing; with a
        // symbol selected, a room tap would place it.
        foreach (var room in stage.View.m_roomViews) Assert.Same(room.Owner, stage.Host.TapWhere(room.Owner));
        foreach (var symbol in stage.View.m_symbolViews) Assert.Same(symbol.Owner, stage.Host.TapWhere(symbol.Owner));
        Assert.Equal(ChainOfSymbolsScreen.CheckButtonName, stage.Host.TapWhere(stage.Get(ChainOfSymbolsScreen.CheckButtonName))?.Name);
    }

    /// <summary>
    /// Turns a centre into the corner that RectF takes: centre (0, 0) with side 10 gives a square
    /// from -5 to 5 both ways.
    /// </summary>
    private static RectF Square(System.Numerics.Vector2 centre, float side) => new(centre.X - side / 2f, centre.Y - side / 2f, side, side);

    /// <summary>
    /// Allows half a unit of overhang to the left and right, but none at the top or bottom.
    /// </summary>
    private static void AssertInside(RectF outer, RectF inner, string what) =>
        Assert.True(inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y && inner.Bottom <= outer.Bottom,
            $"{what} at {inner} leaves {outer}");
}
