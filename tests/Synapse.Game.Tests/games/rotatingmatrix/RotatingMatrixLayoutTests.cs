using Synapse.Engine;
using Synapse.Game.Games.RotatingMatrix;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Games.RotatingMatrix;

public class RotatingMatrixLayoutTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_grid_turned_any_way_stays_inside_the_screen_and_its_boxes_take_taps_over_their_whole_step(int n)
    {
        var (box, step) = RotatingMatrixLayout.BoxGeometry(n);
        // What is drawn: from the outer edge of the first box to that of the last.
        var diagonal = (step * (n - 1) + box) * MathF.Sqrt(2f);
        var area = RunScreenLook.DefaultBoardArea;

        Assert.True(diagonal <= Runtime.ReferenceCanvas.X, $"turned, the {n} x {n} grid is {diagonal} wide");
        Assert.True(area.Center.Y - diagonal / 2 >= 380 && area.Center.Y + diagonal / 2 <= 1715, "turned, it reaches the heads-up band or the level bar");
        Assert.True(step > box);
        // A finger's size from 3 x 3 to 6 x 6; at 7 x 7 the whole step, as large as the turn allows.
        Assert.True(step >= (n < 7 ? 120f : 108f), $"{n} x {n} boxes take taps over {step}");
    }

    [Fact]
    public void Each_box_of_a_placed_grid_takes_taps_over_its_step()
    {
        var stage = MatrixStage.Open(d => d.m_rotatingMatrixLevel = 40).StartRun(4);

        var grid = stage.Grid;
        Assert.Equal(7, grid.m_size);
        var box = grid.m_blockMatrix[3][3].Owner;
        Assert.Equal(grid.m_blockOffset, box.Size.X, 2);
        var edge = box.WorldCenter + new System.Numerics.Vector2(grid.m_blockOffset / 2f - 2f, 0f);
        Assert.Same(box, stage.Runtime.HitTest(edge));
    }
}
