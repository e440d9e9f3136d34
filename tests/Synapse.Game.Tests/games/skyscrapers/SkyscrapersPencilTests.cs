using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Skyscrapers;

/// <summary>Pencil marks: candidates noted in an empty cell with Shift+digit or the PENCIL toggle, kept apart from entries.</summary>
public class SkyscrapersPencilTests
{
    /// <summary>A run's first board and its first two cells the player may fill.</summary>
    private static (SkyscrapersStage Screen, (int r, int c) A, (int r, int c) B) Board()
    {
        var screen = SkyscrapersStage.OpenAllUnlocked(seed: 2).StartAt(4);
        var free = (from r in Enumerable.Range(1, screen.Size) from c in Enumerable.Range(1, screen.Size)
                    where !screen.IsGiven(r, c) select (r, c)).ToArray();
        return (screen, free[0], free[1]);
    }

    [Fact]
    public void Shift_digit_notes_and_takes_back_a_mark_a_digit_hides_the_marks_and_the_eraser_then_empties_them()
    {
        var (screen, a, _) = Board();
        screen.TapCell(a.r, a.c).Key(Keys.Pencil(4)).Key(Keys.Pencil(1)).Key(Keys.Pencil(2)).Key(Keys.Pencil(4));
        Assert.Equal("12", screen.Marks(a.r, a.c));
        Assert.Equal("", screen.Digit(a.r, a.c));

        // Marks are notes: a digit covers them, erasing it shows them again, erasing the empty cell empties them.
        screen.Key(Key.Digit3);
        Assert.Equal(("3", ""), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));
        screen.Key(Keys.Pencil(5));
        screen.Key(Key.Backspace);
        Assert.Equal(("", "12"), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));
        screen.Key(Key.Backspace);
        Assert.Equal("", screen.Marks(a.r, a.c));

        // Each step is undone, the marks with it.
        screen.Key(Key.Undo);
        Assert.Equal("12", screen.Marks(a.r, a.c));
        screen.Key(Key.Undo).Key(Key.Undo);
        Assert.Equal(("", "12"), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));
        screen.Key(Key.Undo);
        Assert.Equal("124", screen.Marks(a.r, a.c));
        // A digit above the board's size is no mark.
        screen.Key(Keys.Pencil(9));
        Assert.Equal("124", screen.Marks(a.r, a.c));
    }

    [Fact]
    public void The_pencil_toggle_says_its_state_and_turns_the_number_buttons_into_marks_while_on()
    {
        var (screen, a, b) = Board();
        Assert.Equal("OFF", screen.Text(DigitPad.PencilStateName));

        screen.Tap(DigitPad.PencilName);
        Assert.Equal("ON", screen.Text(DigitPad.PencilStateName));
        screen.TapCell(a.r, a.c).PressNumber(2).PressNumber(5).Key(Key.Digit1);
        Assert.Equal(("", "125"), (screen.Digit(a.r, a.c), screen.Marks(a.r, a.c)));

        screen.Tap(DigitPad.PencilName);
        Assert.Equal("OFF", screen.Text(DigitPad.PencilStateName));
        screen.TapCell(b.r, b.c).PressNumber(2);
        Assert.Equal(("2", ""), (screen.Digit(b.r, b.c), screen.Marks(b.r, b.c)));

        // CLEAR takes marks with the digits; its undo brings both back.
        screen.Tap(SkyscrapersScreen.ClearButtonName);
        Assert.Equal(("", ""), (screen.Marks(a.r, a.c), screen.Digit(b.r, b.c)));
        screen.Key(Key.Undo);
        Assert.Equal(("125", "2"), (screen.Marks(a.r, a.c), screen.Digit(b.r, b.c)));
    }
}
