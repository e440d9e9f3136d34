using Synapse.Game.Games.ChainOfSymbols;

namespace Synapse.Game.Tests.Games.ChainOfSymbols;

public class ChainGeometryTests
{
    private const float CanvasWidth = 1080f;
    private const float Precision = 0.01f;

    /// <summary>The line across the middle of a 1920-unit canvas, the countdown 500 clear of the top: up to 460 above the line.</summary>
    private static readonly float s_maxTimerY = ChainGeometry.MaxTimerY(960f, 0f, 500f);

    [Fact]
    public void Three_symbols_in_five_columns_make_one_row_each_side_of_the_line_in_the_middle()
    {
        // 1026 units wide, five cells and four gaps of a tenth: cells of 190, centres 209 apart.
        var geometry = ChainGeometry.For(5, 3, CanvasWidth);

        Assert.Equal(190f, geometry.BlockSize, Precision);
        Assert.Equal(209f, geometry.BlockOffset, Precision);
        Assert.Equal(-418f, geometry.StartX, Precision);
        Assert.Equal(0.5f * 209f, geometry.StartY, Precision);
        Assert.Equal(1.3f * 209f, geometry.TimerY, Precision);
        // Three of five places: a place in from either edge.
        Assert.Equal((-209f, 104.5f), Rounded(geometry.RoomAt(0)));
        Assert.Equal((209f, 104.5f), Rounded(geometry.RoomAt(2)));
        Assert.Equal((-209f, -104.5f), Rounded(geometry.SlotAt(0)));
    }

    [Theory]
    // five symbols fill the first row; the second row is empty
    [InlineData(5, 4, 418f, 104.5f)]
    // the sixth symbol opens a second row, and the chain's first row moves up a cell
    [InlineData(6, 0, -418f, 313.5f)]
    // a row that is not full stands in the middle: one symbol alone, two a half place from the middle
    [InlineData(6, 5, 0f, 104.5f)]
    [InlineData(11, 10, 0f, 104.5f)]
    [InlineData(7, 6, 104.5f, 104.5f)]
    [InlineData(9, 5, -313.5f, 104.5f)]
    public void Rooms_run_row_by_row_down_toward_the_line(int symbols, int room, float x, float y)
    {
        var geometry = ChainGeometry.For(5, symbols, CanvasWidth);

        Assert.Equal((x, y), Rounded(geometry.RoomAt(room)));
        // The slot of the same index mirrors it below the line, row for row from the line down.
        var rowFromLine = room / 5;
        Assert.Equal((x, -104.5f - rowFromLine * 209f), Rounded(geometry.SlotAt(room)));
    }

    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 5, 5)]
    // six symbols in five columns would put the countdown at 480.7, above 460
    [InlineData(5, 6, 6)]
    [InlineData(5, 11, 6)]
    [InlineData(5, 15, 8)]
    [InlineData(5, 26, 9)]
    // a run's grids never narrow again
    [InlineData(8, 3, 8)]
    public void Columns_grow_until_the_countdown_fits_and_never_shrink(int columns, int symbols, int expected)
    {
        var geometry = ChainGeometry.Fit(columns, symbols, CanvasWidth, s_maxTimerY);

        Assert.Equal(expected, geometry.Columns);
        Assert.True(geometry.TimerY <= s_maxTimerY);
        Assert.Equal(ChainGeometry.For(expected, symbols, CanvasWidth), geometry);
    }

    [Fact]
    public void A_canvas_with_no_room_for_the_countdown_stops_at_the_column_cap()
    {
        var maxTimerY = ChainGeometry.MaxTimerY(500f, -20f, 500f);

        var geometry = ChainGeometry.Fit(5, 3, CanvasWidth, maxTimerY);

        Assert.Equal(-20f, maxTimerY);
        Assert.Equal(ChainGeometry.MaxColumns, geometry.Columns);
    }

    [Theory]
    [InlineData(960f, 0f, 460f)]
    // the inset counts by its size, whichever way it is measured
    [InlineData(960f, 60f, 400f)]
    [InlineData(960f, -60f, 400f)]
    public void The_countdown_keeps_clear_of_the_top_and_its_inset(float lineFromTop, float inset, float expected) =>
        Assert.Equal(expected, ChainGeometry.MaxTimerY(lineFromTop, inset, 500f));

    private static (float, float) Rounded((float X, float Y) point) =>
        (MathF.Round(point.X, 2), MathF.Round(point.Y, 2));
}
