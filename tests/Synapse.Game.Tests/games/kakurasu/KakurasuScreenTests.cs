/*
 * Checks the layout of the Kakurasu board at each of the four start levels, on a profile that has
 * them all unlocked. The one test starts a run, then compares world bounds: first the whole card
 * against its surroundings, then the cells, then the clues against the corner cell.
 */
using Synapse.Engine;

namespace Synapse.Game.Tests.Games.Kakurasu;

public class KakurasuScreenTests
{
    /// <summary>A player with every start level unlocked.</summary>
    private static KakurasuScreenProbe OpenAllUnlocked() => KakurasuScreenProbe.Open(profile: d => d.m_kakurasuLevel = 3);

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    public void Every_board_fits_between_the_boards_counter_and_the_level_bar_with_cells_a_finger_can_hit(int startLevel, int size)
    {
        var screen = OpenAllUnlocked().StartRun(startLevel);
        Assert.Equal(size, screen.Board.m_sizeOfGrid);
        var card = screen.Board.Owner.WorldBounds;

        // Inside the board area the kit gives every game, clear of the canvas edges.
        var area = Synapse.Game.Run.RunScreenLook.DefaultBoardArea;
        Assert.True(card.X >= area.X && card.Right <= area.Right, $"board spans x {card.X}..{card.Right}");
        // Y grows downwards, so the card must start below the counter's bottom edge and end above
        // the level bar's top edge.
        Assert.True(card.Y > screen.Get("NextLevelInfo").WorldBounds.Bottom, "board reaches the boards counter");
        Assert.True(card.Bottom < screen.Get("LevelBar").WorldBounds.Y, "board reaches the level bar");

        // Cell (size, size) is in the last column and the last row, so its right and bottom edges
        // stand for those of the whole grid in the clue checks.
        var lastCell = screen.Get(KakurasuScreenProbe.Cell(size, size)).WorldBounds;
        for (var r = 1; r <= size; r++)
            for (var c = 1; c <= size; c++)
            {
                var cell = screen.Get(KakurasuScreenProbe.Cell(c, r));
                Assert.True(cell.WorldBounds.Width >= 120 && cell.WorldBounds.Height >= 120);
                // Size alone would not prove a cell can be tapped: the hit test at its centre must
                // return the cell itself, not something lying over it.
                Assert.Same(cell, screen.Runtime.HitTest(cell.WorldCenter));
            }
        for (var i = 1; i <= size; i++)
        {
            var rowClue = screen.Get("RowClue_" + i).WorldBounds;
            var columnClue = screen.Get("ColumnClue_" + i).WorldBounds;
            Assert.True(rowClue.X > lastCell.Right && rowClue.Right <= card.Right, "row clue beside the cells, inside the card");
            Assert.True(columnClue.Y > lastCell.Bottom && columnClue.Bottom <= card.Bottom, "column clue below the cells, inside the card");
        }
    }
}
