using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.Kakurasu;

/// <summary>Dots on cells the player knows are clear, and the keyboard's ring: the same moves as taps and right clicks.</summary>
public class KakurasuMarksTests
{
    [Fact]
    public void A_right_click_dots_a_cell_clears_a_shaded_one_and_takes_its_dot_back_and_a_dot_counts_nothing()
    {
        var screen = KakurasuScreenProbe.Open(seed: 3).StartRun(0);
        var clues = screen.ClueTexts();

        screen.RightClickCell(1, 1);
        Assert.Equal('.', screen.Shown(1, 1));
        Assert.Equal(clues, screen.ClueTexts());

        // A tap shades a dotted cell; a right click on a shaded cell clears and dots it.
        screen.TapCell(1, 1);
        Assert.Equal('#', screen.Shown(1, 1));
        screen.RightClickCell(1, 1);
        Assert.Equal('.', screen.Shown(1, 1));
        Assert.Equal(clues, screen.ClueTexts());
        screen.RightClickCell(1, 1);
        Assert.Equal('_', screen.Shown(1, 1));

        // Each step is undone back to the cell as it was.
        screen.Key(Key.Undo);
        Assert.Equal('.', screen.Shown(1, 1));
        screen.Key(Key.Undo);
        Assert.Equal('#', screen.Shown(1, 1));
        screen.Key(Key.Undo).Key(Key.Undo);
        Assert.Equal('_', screen.Shown(1, 1));
        Assert.False(screen.Run.CanUndo);
    }

    [Fact]
    public void Arrows_show_then_move_a_ring_that_stops_at_the_edges_space_shades_and_backspace_dots()
    {
        var screen = KakurasuScreenProbe.Open(seed: 3).StartRun(0);
        var ring = screen.Board.m_cursor!;
        Assert.False(ring.ActiveSelf);
        // Without the ring, Space is no move.
        screen.Key(Key.Space);
        Assert.Equal('_', screen.Shown(1, 1));

        // The first arrow only shows where the keyboard is: on cell (1, 1).
        screen.Key(Key.Right);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(screen.Get(KakurasuScreenProbe.Cell(1, 1)).WorldCenter, ring.WorldCenter);
        screen.Key(Key.Right).Key(Key.Down).Key(Key.Space);
        Assert.Equal('#', screen.Shown(2, 2));
        screen.Key(Key.Right).Key(Key.Right).Key(Key.Right).Key(Key.Backspace);
        Assert.Equal('.', screen.Shown(3, 2));
        Assert.Equal(screen.Get(KakurasuScreenProbe.Cell(3, 2)).WorldCenter, ring.WorldCenter);
        screen.Key(Key.Left).Key(Key.Delete);
        Assert.Equal('.', screen.Shown(2, 2));
        screen.Key(Key.Delete);
        Assert.Equal('_', screen.Shown(2, 2));
    }
}
