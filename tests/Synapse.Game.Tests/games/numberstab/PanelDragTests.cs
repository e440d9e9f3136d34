/*
 * Drags NumbersTab panels between tray, cells and other panels, and checks where they end up in
 * the model and on the card. The tests start the same seeded first board through Run, choose
 * targets with FreeCell and compare snapshots taken by Where. A drop either moves the panel, swaps
 * it with another or puts it back, and none of these may turn it. Positions are compared exactly,
 * so Settle comes before a snapshot that follows a drag.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>Panels dragged as in every tile-matching puzzle: onto a free cell, onto another panel to swap, anywhere else back.</summary>
public class PanelDragTests
{
    /// <summary>
    /// The run starts on the 2 x 2 board, with two loose panels and two free cells.
    /// </summary>
    private static NumbersTabStage Run() => NumbersTabStage.Open(seed: 2).StartRun(0);

    /// <summary>A free cell of the board on screen.</summary>
    private static int FreeCell(NumbersTabStage screen, int after = -1)
    {
        // The search begins after the given cell, so passing the first free cell yields the second
        // one; the default of -1 begins at cell 0.
        for (var cell = after + 1; cell < screen.Board.m_boardSize; cell++)
            if (screen.Board.Model.isFieldAvailable(cell)) return cell;
        // Failing here is clearer than passing on an index that is no cell.
        throw new InvalidOperationException("No free cell.");
    }

    /// <summary>
    /// Pairs the model's cell with the shown position, so one comparison catches the two drifting
    /// apart.
    /// </summary>
    private static (int Cell, Vector2 At) Where(NumbersTabStage screen, int panel) =>
        (screen.Panel(panel).Model.Cell, screen.Panel(panel).Owner.Position);

    [Fact]
    public void A_panel_dragged_from_the_tray_onto_a_free_cell_lies_there_picked_up_unturned_and_undo_sends_it_home()
    {
        var screen = Run();
        var a = screen.Loose()[0];
        var numbers = screen.Shown(a);
        // Taken before the drag, because undo must restore this exact tray position.
        var home = Where(screen, a);
        var cell = FreeCell(screen);

        screen.DragPanel(a, NumbersTabStage.CellName(cell)).Settle();

        Assert.Equal((cell, screen.Board.CellPosition(cell)), Where(screen, a));
        Assert.True(screen.Panel(a).m_isSelected);
        // Unlike a second tap, a drag picks the panel up without turning it.
        Assert.Equal(numbers, screen.Shown(a));
        // The whole drag is one move, so a single undo takes it back.
        screen.Key(Key.Undo).Settle();
        Assert.Equal(home, Where(screen, a));
    }

    [Fact]
    public void A_panel_dragged_onto_another_changes_places_with_it_from_a_cell_or_from_the_tray_and_undo_swaps_back()
    {
        var screen = Run();
        var (a, b) = (screen.Loose()[0], screen.Loose()[1]);
        // Both cells are looked up before anything is placed; the inner call finds the first,
        // which the outer one then skips.
        var (cellA, cellB) = (FreeCell(screen), FreeCell(screen, FreeCell(screen)));
        var homeB = Where(screen, b).At;
        screen.Place(a, cellA).Place(b, cellB);

        // With A in cell 1 and B in cell 2, the drop leaves A in 2 and B in 1.
        screen.DragPanel(a, NumbersTabStage.PanelName(b)).Settle();
        Assert.Equal((cellB, cellA), (Where(screen, a).Cell, Where(screen, b).Cell));
        Assert.Equal(screen.Board.CellPosition(cellA), Where(screen, b).At);

        // From the tray onto a placed panel: that one goes to the dragged one's home.
        screen.DragPanel(b, "Tray").Settle().DragPanel(b, NumbersTabStage.PanelName(a)).Settle();
        Assert.Equal((Panel.InTray, cellB), (Where(screen, a).Cell, Where(screen, b).Cell));
        Assert.Equal(screen.Board.HomeOf(screen.Panel(a).Model), Where(screen, a).At);

        // The swap is a single move: one undo returns A to the cell and B to the tray together.
        screen.Key(Key.Undo).Settle();
        Assert.Equal((cellB, Panel.InTray), (Where(screen, a).Cell, Where(screen, b).Cell));
        Assert.Equal(homeB, Where(screen, b).At);
        // These take back the drop on the tray and then the first swap, leaving both panels as
        // first placed.
        screen.Key(Key.Undo).Key(Key.Undo).Settle();
        Assert.Equal((cellA, cellB), (Where(screen, a).Cell, Where(screen, b).Cell));
        // Three redos replay the swap, the tray drop and the second swap in that order.
        screen.Key(Key.Redo).Key(Key.Redo).Key(Key.Redo).Settle();
        Assert.Equal((Panel.InTray, cellB), (Where(screen, a).Cell, Where(screen, b).Cell));
    }

    [Fact]
    public void A_panel_dropped_off_the_board_or_on_a_locked_panel_goes_back_where_it_lay_unturned_and_one_dropped_on_the_tray_goes_home()
    {
        var screen = Run();
        var a = screen.Loose()[0];
        // m_isFirstOnBoard marks the panels that lie locked on the board from the start.
        var locked = screen.Board.m_smallPanels.First(p => p.Model.m_isFirstOnBoard).m_index;
        var cell = FreeCell(screen);
        var numbers = screen.Shown(a);
        var home = Where(screen, a);

        // This point lies off both board and tray, so the drop has no target.
        screen.DragPanelTo(a, new Vector2(60, 60)).Settle();
        Assert.Equal(home, Where(screen, a));
        screen.Place(a, cell);
        var onCell = Where(screen, a);
        screen.DragPanel(a, NumbersTabStage.PanelName(locked)).Settle();
        Assert.Equal(onCell, Where(screen, a));
        // The same drop now returns the panel to its cell, not to the tray: it goes back to where
        // the drag began.
        screen.DragPanelTo(a, new Vector2(60, 60)).Settle();
        Assert.Equal(onCell, Where(screen, a));
        Assert.Equal(numbers, screen.Shown(a));

        // The tray is a real target, so this drop does take the panel off its cell.
        screen.DragPanel(a, "Tray").Settle();
        Assert.Equal(home, Where(screen, a));
    }

    [Fact]
    public void While_dragged_the_panel_follows_the_pointer_over_everything_on_the_card_without_its_edge_marks()
    {
        var screen = Run();
        var (a, b) = (screen.Loose()[0], screen.Loose()[1]);
        // The second FreeCell runs after A is placed, so it finds the other free cell.
        screen.Place(a, FreeCell(screen)).Place(b, FreeCell(screen));
        var card = screen.Board.Owner;
        var target = screen.Get("Tray");

        // Hold keeps the pointer down over the tray, so the panel is checked in mid-drag.
        screen.Host.Hold(NumbersTabStage.PanelName(a), "Tray");
        screen.Frames(2);

        var view = screen.Panel(a);
        Assert.Equal(target.WorldCenter.X, view.Owner.WorldCenter.X, 0.5f);
        // Last among the card's children, so no sibling covers it.
        Assert.Same(view.Owner, card.Children[^1]);
        Assert.All(view.m_borders, border => Assert.False(border.ActiveSelf));
        screen.Host.Release();
    }

    [Fact]
    public void A_locked_panel_does_not_move()
    {
        var screen = Run();
        var locked = screen.Board.m_smallPanels.First(p => p.Model.m_isFirstOnBoard).m_index;
        var lockedAt = Where(screen, locked);

        // The target cell is free, so only the lock can stop the move.
        screen.DragPanel(locked, NumbersTabStage.CellName(FreeCell(screen))).Settle();

        Assert.Equal(lockedAt, Where(screen, locked));
        Assert.False(screen.Panel(locked).m_isSelected);
    }
}
