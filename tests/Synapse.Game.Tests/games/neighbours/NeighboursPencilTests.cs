using Synapse.Engine;
using Synapse.Game.Games.Neighbours;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Neighbours;

/// <summary>Pencil marks on a run's board: Shift+digit or the PENCIL toggle notes a candidate in an empty cell, apart from its digit.</summary>
public class NeighboursPencilTests
{
    // Start level 3 opens on a 4 x 4 board; a and b are its first two cells that are not given.
    private static NeighboursStage Board(out (int r, int c) a, out (int r, int c) b)
    {
        var screen = NeighboursStage.OpenAllUnlocked(seed: 3).StartAt(3);
        var open = screen.Cells().Where(rc => !screen.IsGiven(rc.R, rc.C)).Take(2).ToList();
        (a, b) = (open[0], open[1]);
        return screen;
    }

    [Fact]
    public void Shift_digit_notes_and_takes_back_a_mark_a_digit_hides_the_marks_and_the_rubber_then_empties_them()
    {
        var screen = Board(out var a, out _);
        Assert.Equal(4, screen.Size);
        screen.TapCell(a.r, a.c).Key(Keys.Pencil(4)).Key(Keys.Pencil(1)).Key(Keys.Pencil(2)).Key(Keys.Pencil(4));
        Assert.Equal(("", "12"), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));

        // Marks are notes: a digit covers them and takes no mark, erasing it shows them again, erasing the empty cell empties them.
        screen.Key(Key.Digit3).Key(Keys.Pencil(2));
        Assert.Equal(("3", ""), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));
        screen.Key(Key.Backspace);
        Assert.Equal(("", "12"), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));
        screen.Press(0);
        Assert.Equal("", screen.Marks(a.r, a.c));

        // Each undo takes one step back, the marks with it: the rubber, the backspace, the 3, the 4 taken away.
        foreach (var shown in new[] { ("", "12"), ("3", ""), ("", "12"), ("", "124") })
            Assert.Equal(shown, (screen.Key(Key.Undo).Digit(a.r, a.c), screen.Marks(a.r, a.c)));
        // A digit above the board's size is no mark and no step.
        screen.Key(Keys.Pencil(5));
        Assert.Equal("124", screen.Marks(a.r, a.c));
        screen.Key(Key.Redo);
        Assert.Equal("12", screen.Marks(a.r, a.c));
    }

    [Fact]
    public void While_the_toggle_is_on_number_buttons_note_marks_the_rubber_still_erases_and_clear_takes_the_marks_too()
    {
        var screen = Board(out var a, out var b);
        screen.TapCell(b.r, b.c).Press(3).TapCell(a.r, a.c).Tap(DigitPad.PencilName).Press(4).Press(1);
        Assert.Equal(("ON", "14"), (screen.Text(DigitPad.PencilStateName), screen.Marks(a.r, a.c)));

        // The rubber empties the cell, on a cell with a digit in pencil mode too.
        screen.TapCell(b.r, b.c).Press(0).Press(2);
        Assert.Equal(("", "2"), (screen.Digit(b.r, b.c), screen.Marks(b.r, b.c)));

        screen.Tap(DigitPad.PencilName).Press(1);
        Assert.Equal(("OFF", "1"), (screen.Text(DigitPad.PencilStateName), screen.Digit(b.r, b.c)));

        screen.Clear();
        Assert.Equal(("", "", ""), (screen.Marks(a.r, a.c), screen.Marks(b.r, b.c), screen.Digit(b.r, b.c)));
        screen.Key(Key.Undo);
        Assert.Equal(("14", "1"), (screen.Marks(a.r, a.c), screen.Digit(b.r, b.c)));
        screen.Key(Key.Undo);
        Assert.Equal(("", "2"), (screen.Digit(b.r, b.c), screen.Marks(b.r, b.c)));
    }

    [Fact]
    public void The_tutorial_board_has_no_pencil_and_shift_digit_notes_nothing_there()
    {
        var screen = NeighboursStage.Open().Tap("HowToPlayButton").Advance(0.5).TapCell(1, 2);
        Assert.False(screen.IsShown(DigitPad.PencilName));
        screen.Key(Keys.Pencil(2));
        Assert.Equal(("", ""), (screen.Digit(1, 2), screen.Marks(1, 2)));
    }
}
