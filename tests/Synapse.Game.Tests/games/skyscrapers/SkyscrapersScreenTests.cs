/*
 * Checks the layout of the Skyscrapers board by the world bounds of its elements, on a screen
 * where x grows to the right and y downwards. Both tests bring up a board, one in a run and one in
 * the tutorial, compare its card with the elements around it, then pass the names from `Targets`
 * through `AssertTappable`.
 */
using Synapse.Engine;
using Synapse.Game.Games.Skyscrapers;

namespace Synapse.Game.Tests.Games.Skyscrapers;

public class SkyscrapersScreenTests
{
    private static void AssertTappable(SkyscrapersStage screen, string name)
    {
        var e = screen.Get(name);
        // Both sides must reach 120 units, so a 200 x 119 button fails.
        Assert.True(e.WorldBounds.Width >= 120 && e.WorldBounds.Height >= 120, $"{name} is {e.WorldBounds.Width} x {e.WorldBounds.Height}");
        // The hit test at the centre must return this very element, so one covered there by
        // another element fails even when it is large enough.
        Assert.Same(e, screen.Runtime.HitTest(e.WorldCenter));
    }

    /// <summary>Every target of a board; a run's board has UNDO, REDO and PENCIL too, the tutorial's not.</summary>
    private static IEnumerable<string> Targets(int n, bool run = true)
    {
        for (var r = 1; r <= n; r++)
            for (var c = 1; c <= n; c++)
                yield return SkyscrapersScreen.CellName(r, c);
        for (var d = 1; d <= n; d++) yield return SkyscrapersScreen.NumberButtonName(d);
        yield return SkyscrapersScreen.EraserButtonName;
        yield return SkyscrapersScreen.ClearButtonName;
        yield return SkyscrapersScreen.CheckButtonName;
        // The tutorial's list ends here: a 3 x 3 board gives 9 cells, 3 numbers and 3 buttons, 15
        // names, where a run's gives 18.
        if (!run) yield break;
        yield return Synapse.Game.Ui.DigitPad.PencilName;
        yield return Synapse.Game.Run.UndoControls.UndoName;
        yield return Synapse.Game.Run.UndoControls.RedoName;
    }

    /// <summary>
    /// These are the first start levels to use each board size from 3 to 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(4, 5)]
    [InlineData(6, 6)]
    public void Every_board_fits_its_band_with_every_target_a_finger_can_hit(int startLevel, int size)
    {
        var screen = SkyscrapersStage.OpenAllUnlocked().StartAt(startLevel);
        Assert.Equal(size, screen.Size);
        // The card is the element that owns the grid; the clues as well as the cells are measured
        // against it.
        var card = screen.Grid.Owner.WorldBounds;

        Assert.True(card.X >= 0 && card.Right <= 1080, $"board spans x {card.X}..{card.Right}");
        Assert.True(card.Y > screen.Get("NextLevelInfo").WorldBounds.Bottom, "board reaches the boards counter");
        Assert.True(card.Bottom < screen.Get("LevelBar").WorldBounds.Y, "board reaches the level bar");
        foreach (var name in Targets(size)) AssertTappable(screen, name);

        // The two corner cells give the outer edges of the whole block of cells, which the clues
        // must stay outside of.
        var firstCell = screen.Cell(1, 1).WorldBounds;
        var lastCell = screen.Cell(size, size).WorldBounds;
        for (var i = 1; i <= size; i++)
        {
            var top = screen.Get(SkyscrapersScreen.ClueName(ClueSide.Top, i)).WorldBounds;
            var bottom = screen.Get(SkyscrapersScreen.ClueName(ClueSide.Bottom, i)).WorldBounds;
            var left = screen.Get(SkyscrapersScreen.ClueName(ClueSide.Left, i)).WorldBounds;
            var right = screen.Get(SkyscrapersScreen.ClueName(ClueSide.Right, i)).WorldBounds;
            // Clues may touch the cells or the card's edge, since these comparisons allow
            // equality; the gap between bottom clue and eraser may not be zero.
            Assert.True(top.Bottom <= firstCell.Y && top.Y >= card.Y, "top clue above the cells, inside the card");
            Assert.True(bottom.Y >= lastCell.Bottom && bottom.Bottom < screen.Get(SkyscrapersScreen.EraserButtonName).WorldBounds.Y, "bottom clue between the cells and the buttons");
            Assert.True(left.Right <= firstCell.X && left.X >= card.X, "left clue beside the cells, inside the card");
            Assert.True(right.X >= lastCell.Right && right.Right <= card.Right, "right clue beside the cells, inside the card");
        }
    }

    [Fact]
    public void The_tutorial_board_sits_below_its_panels()
    {
        // Reaches the board through the tutorial's own buttons, without starting a run, so the
        // run's controls are left out of the targets below.
        var screen = SkyscrapersStage.Open().Tap("HowToPlayButton").Advance(1).Tap("TutorialNextButton0");

        var card = screen.Grid.Owner.WorldBounds;
        Assert.True(card.Y > screen.Get("TutorialStep1").WorldBounds.Bottom, "board under the tutorial panel");
        Assert.True(card.Bottom < 1920);
        foreach (var name in Targets(3, run: false)) AssertTappable(screen, name);
    }
}
