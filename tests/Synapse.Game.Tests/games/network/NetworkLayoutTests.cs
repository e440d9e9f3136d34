/*
 * Checks the geometry of the board in two ways. The first test pins the layout numbers for a 4 x 4
 * board, and the second opens a real run at each start level, sizes 2 to 7, and measures the tiles
 * and the check button on screen.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.Network;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.Network;

public class NetworkLayoutTests
{
    [Fact]
    public void A_four_by_four_board_has_the_designs_tile_size_and_places()
    {
        Assert.Equal(216f, NetworkLayout.BlockSize(4));
        // The first column's centre lies one and a half tiles left of the middle: 1.5 * 216 = 324.
        Assert.Equal(-324f, NetworkLayout.StartX(4));
        // the rules' y = 522 (upward) is 522 above the rules' origin: 568 on the canvas, from the top
        var areaCenter = RunScreenLook.DefaultBoardArea.Center.Y;
        Assert.Equal(new Vector2(-324f, 568f - areaCenter), NetworkLayout.TileCenter(4, 0, 0));
        // The canvas y grows downward, so row 3 adds 3 * 216 to the y of row 0.
        Assert.Equal(new Vector2(324f, 568f + 3 * 216f - areaCenter), NetworkLayout.TileCenter(4, 3, 3));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_board_fits_its_area_and_every_tile_is_a_full_touch_target_a_tap_reaches(int level)
    {
        // The stored level 5 unlocks each start level in the rows above.
        var stage = NetworkStage.Open(profile: d => d.m_networkLevel = 5).StartRun(level);
        var area = RunScreenLook.DefaultBoardArea;

        for (var i = 0; i < stage.Size; i++)
        for (var j = 0; j < stage.Size; j++)
        {
            var tile = stage.Get(NetworkStage.TileName(i, j));
            Assert.True(tile.Size.X >= CellGeometry.TouchSize && tile.Size.Y >= CellGeometry.TouchSize, $"tile {i},{j} is {tile.Size}");
            AssertInside(area, tile);
            Reachable.PointOf(stage.Runtime, tile);
        }
        var check = stage.Get(NetworkBoard.CheckButtonName);
        AssertInside(area, check);
        Assert.True(check.Size.Y >= CellGeometry.TouchSize);
        Reachable.PointOf(stage.Runtime, check);
    }

    private static void AssertInside(RectF area, Element e)
    {
        // The edges lie half a size from the centre; an edge exactly on the border still counts as
        // inside.
        var c = e.WorldCenter;
        var half = e.Size / 2f;
        Assert.True(c.X - half.X >= area.X && c.X + half.X <= area.X + area.Width &&
                    c.Y - half.Y >= area.Y && c.Y + half.Y <= area.Y + area.Height,
            $"'{e.Name}' at {c} with size {e.Size} leaves the board area");
    }
}
