using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>Undo and redo on a NumbersTab board: turns and placements are moves, picking a panel up is not.</summary>
public class NumbersTabUndoTests
{
    /// <summary>Where the panel lies and how it shows once it has settled: its cell, its numbers, its place on the card, picked up or not.</summary>
    private static (int Cell, string Numbers, System.Numerics.Vector2 At, bool Selected) Seen(NumbersTabStage screen, int panel)
    {
        screen.Settle();
        var view = screen.Panel(panel);
        return (view.Model.Cell, string.Join(",", screen.Shown(panel)), view.Owner.Position, view.m_isSelected);
    }

    [Fact]
    public void Undo_takes_back_a_move_to_another_cell_a_placement_and_a_turn_stepping_over_the_pick_ups_and_redo_makes_them_again()
    {
        var screen = NumbersTabStage.Open(seed: 2).StartRun(0);
        var (a, b) = (screen.Loose()[0], screen.Loose()[1]);
        var start = Seen(screen, a);

        screen.TapPanel(a).TapPanel(a);
        var turned = Seen(screen, a);
        screen.TapCell(1);
        var placed = Seen(screen, a);
        // Picking B up and A again changes nothing undo gives back.
        screen.TapPanel(b).TapPanel(a).TapCell(2);
        var moved = Seen(screen, a);
        Assert.Equal((2, true), (moved.Cell, moved.Selected));

        screen.Key(Key.Undo);
        Assert.Equal(placed with { Selected = false }, Seen(screen, a));
        Assert.True(screen.Board.Model.isFieldAvailable(2));
        screen.Tap(UndoControls.UndoName);
        Assert.Equal(start with { Numbers = turned.Numbers }, Seen(screen, a));
        screen.Key(Key.Undo);
        Assert.Equal(start, Seen(screen, a));
        Assert.False(screen.Manager.CanUndo);

        screen.Key(Key.Redo).Key(Key.Redo).Key(Key.Redo);
        Assert.Equal(moved, Seen(screen, a));
        Assert.False(screen.Manager.CanRedo);
        Assert.False(screen.Panel(b).m_isSelected);
    }

    [Fact]
    public void A_new_move_after_an_undo_drops_what_could_be_redone_and_the_tray_with_nothing_on_the_board_is_no_move()
    {
        var screen = NumbersTabStage.Open(seed: 2).StartRun(0);
        var a = screen.Loose()[0];
        var turns = screen.Panel(a).Model.Turns;
        screen.Place(a, 1);

        screen.Key(Key.Undo);
        screen.TapPanel(a).TapTray();
        Assert.True(screen.Manager.CanRedo);
        screen.TapPanel(a);

        Assert.True(screen.Manager.CanUndo);
        Assert.False(screen.Manager.CanRedo);
        screen.Key(Key.Undo);
        Assert.Equal((Panel.InTray, turns), (screen.Panel(a).Model.Cell, screen.Panel(a).Model.Turns));
        Assert.False(screen.Manager.CanUndo);
    }
}
