/*
 * Measures the laid-out screen in world bounds: whether boards of sizes 3 to 7 keep to their area,
 * whether every target is large enough and uncovered, and whether popups leave the board readable.
 * Each test starts a run through NeighboursStage, looks elements up by name and compares
 * rectangles whose y grows downwards. Taps are then checked through the runtime's own hit test or
 * a tap at a point, so overlap counts as well as size.
 */
using Synapse.Engine;
using Synapse.Game.Games.Neighbours;

namespace Synapse.Game.Tests.Games.Neighbours;

public class NeighboursScreenTests
{
    /// <summary>
    /// Start levels 1, 3, 5, 7 and 9 are the first of each size, so the rows cover every board size
    /// once.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    [InlineData(7, 6)]
    [InlineData(9, 7)]
    public void Every_board_fits_its_area_with_every_cell_and_button_a_finger_can_hit(int startLevel, int size)
    {
        var screen = NeighboursStage.OpenAllUnlocked().StartAt(startLevel);
        Assert.Equal(size, screen.Size);
        // The button says what it starts.
        Assert.Equal(size + "×" + size, NeighboursLayout.StartLevelButtons[startLevel - 1].Starts);

        var area = NeighboursLayout.BoardArea;
        var card = screen.Get(GridCreator.CardName).WorldBounds;
        Assert.True(card.X >= area.X && card.Right <= area.Right, $"board spans x {card.X}..{card.Right}");
        Assert.True(card.Y > screen.Get("NextLevelInfo").WorldBounds.Bottom, "board reaches the boards counter");

        var targets = new List<Element>();
        foreach (var (r, c) in screen.Cells())
        {
            var cell = screen.Cell(r, c);
            // The drawn cell keeps the board's own size; its tap area is the whole pitch.
            Assert.True(cell.WorldBounds.Width > screen.Face(r, c).WorldBounds.Width || size == 1);
            // The cell itself is the target, not its drawn face, since the cell is what takes the
            // tap.
            targets.Add(cell);
        }
        targets.Add(screen.Get(GridCreator.RubberButtonName));
        for (var d = 1; d <= size; d++) targets.Add(screen.Get(GridCreator.NumberButtonName(d)));
        targets.Add(screen.Get(NeighboursScreen.ClearButtonName));
        targets.Add(screen.Get(NeighboursScreen.CheckButtonName));
        targets.Add(screen.Get(Synapse.Game.Run.UndoControls.UndoName));
        targets.Add(screen.Get(Synapse.Game.Run.UndoControls.RedoName));

        // The top edge of the level bar is the lower limit for every target, so none may reach
        // into it.
        var bottom = screen.Get("LevelBar").WorldBounds.Y;
        foreach (var target in targets)
        {
            var bounds = target.WorldBounds;
            // (world bounds carry the float error of the placing: a hair under 120 is 120)
            Assert.True(bounds.Width >= 119.99f && bounds.Height >= 119.99f, $"{target.Name} is {bounds.Width} x {bounds.Height}");
            Assert.True(bounds.X >= 0 && bounds.Right <= 1080 && bounds.Bottom < bottom, $"{target.Name} lies outside the board area");
            // The topmost element at the centre must be the target itself; otherwise the message
            // names what lies over it.
            Assert.True(ReferenceEquals(target, screen.Runtime.HitTest(target.WorldCenter)), $"{target.Name} is covered by {screen.Runtime.HitTest(target.WorldCenter)?.Name}");
        }
    }

    [Theory]
    [InlineData(false, "FillAllPopup")]
    [InlineData(true, "IncorrectPopup")]
    public void The_check_popup_covers_neither_the_board_nor_its_clock_and_score(bool full, string popup)
    {
        var screen = NeighboursStage.Open(seed: 4).StartAt(1);
        // Each digit moves on by one and 3 wraps to 1 (1, 2, 3 become 2, 3, 1), which fills the
        // free cells with digits that differ from the solution's.
        if (full) screen.Enter(screen.Solutions()[0].Select(d => d % 3 + 1).ToArray());

        screen.Check();

        var shown = screen.Get(popup).WorldBounds;
        foreach (var name in new[] { GridCreator.CardName, NeighboursScreen.ClearButtonName, NeighboursScreen.CheckButtonName, "TimeDisplay", "ScoreDisplay", "NextLevelInfo" })
            Assert.False(shown.Overlaps(screen.Get(name).WorldBounds), $"{popup} covers {name}");
        Assert.True(shown.Bottom <= 1920);
    }

    [Fact]
    public void A_tap_in_the_gap_beside_a_small_cell_still_reaches_it()
    {
        var screen = NeighboursStage.OpenAllUnlocked(seed: 2).StartAt(10);
        var (r, c) = screen.Cells().First(rc => !screen.IsGiven(rc.R, rc.C));
        var face = screen.Face(r, c).WorldBounds;

        // The point lies 8 units right of the drawn face at half its height, outside the face but
        // still within the cell's wider tap area.
        screen.Host.TapAt(face.Right + 8, face.Y + face.Height / 2f);

        Assert.True(screen.IsSelected(r, c));
    }
}
