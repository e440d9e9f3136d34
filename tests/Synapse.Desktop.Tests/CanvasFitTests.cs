using System.Numerics;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

public class CanvasFitTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // the opening size: exactly half
    [InlineData(1280, 1400, 1400f / 1920f, 246f, 0f)] // wide window: margins left and right, on whole pixels
    [InlineData(1080, 3000, 1f, 0f, 540f)]      // tall window: margins above and below
    [InlineData(2160, 3840, 2f, 0f, 0f)]        // larger than the canvas: scaled up
    public void Fits_the_canvas_uniformly_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var fit = CanvasFit.For(new Vector2(width, height), Runtime.ReferenceCanvas);

        Assert.Equal(scale, fit.Scale, 5);
        Assert.Equal(new Vector2(offsetX, offsetY), fit.Offset);
    }

    [Theory]
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f)]
    [InlineData(1280, 1400, 246f + 393.75f, 700f, 540f, 960f)]
    [InlineData(1280, 1400, 100f, 700f, null, null)] // in the left margin
    [InlineData(1080, 3000, 540f, 2600f, null, null)] // below the canvas
    [InlineData(0, 0, 0f, 0f, null, null)]            // a minimised window
    public void Maps_window_points_to_canvas_points(int width, int height, float x, float y, float? canvasX, float? canvasY)
    {
        var fit = CanvasFit.For(new Vector2(width, height), Runtime.ReferenceCanvas);

        var point = fit.ToCanvas(new Vector2(x, y));

        if (canvasX is null) Assert.Null(point);
        else
        {
            Assert.NotNull(point);
            Assert.Equal(canvasX.Value, point.Value.X, 2);
            Assert.Equal(canvasY!.Value, point.Value.Y, 2);
        }
    }
}
