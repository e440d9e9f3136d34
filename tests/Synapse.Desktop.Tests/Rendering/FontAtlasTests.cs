/*
 * Checks how font atlases shrink for small windows, from the arithmetic up to the finished layout.
 * The first tests call RasterisedFace directly: how many halvings a pixel scale gives, what one
 * halving does to the pixels, and which image format it accepts. The last one goes through
 * FontCache in a real window, where setting PixelScale swaps the atlas texture, and compares the
 * quads TextLayout builds before and after.
 */
using Raylib_cs;
using Synapse.Desktop.Rendering;
using Synapse.Engine;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>Small windows sample smaller atlases, and text lays out the same from every one.</summary>
[Collection(MousePressesTests.Clicks)]
public class FontAtlasTests
{
    /// <summary>
    /// The cases bracket the steps: the first halving comes between 0.75 and 0.6, the second
    /// between 0.31 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 0)]
    [InlineData(0.6f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.31f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.25f, 2)]
    public void The_atlas_is_halved_for_small_windows(float pixelScale, int halvings)
    {
        Assert.Equal(halvings, RasterisedFace.HalvingsFor(pixelScale));
    }

    [Fact]
    public void Halving_averages_each_block_and_counts_pixels_past_an_odd_edge_clear()
    {
        // 3 x 2 grey-and-alpha pixels, white throughout as a font atlas is.
        byte[] alpha = [0, 40, 200, 100, 60, 255];
        // The image starts in four channels and must be converted, since Halve refuses anything
        // but grey and alpha.
        var image = Raylib.GenImageColor(3, 2, Color.White);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        for (var i = 0; i < alpha.Length; i++) Raylib.ImageDrawPixel(ref image, i % 3, i / 3, new Color((byte)255, (byte)255, (byte)255, alpha[i]));

        Assert.True(RasterisedFace.Halve(ref image));

        // An odd width rounds up: 3 columns become 2, the second covering column 2 and a missing
        // column 3.
        Assert.Equal((2, 1), (image.Width, image.Height));
        // The left block holds alphas 0, 40, 100 and 60, which average 50; grey stays 255 because
        // only alpha varies.
        Assert.Equal((255, 50), Grey(image, 0));
        // The right block holds 200 and 255 plus two missing pixels counted as 0: 455 / 4 =
        // 113.75, rounded to 114.
        Assert.Equal((255, 114), Grey(image, 1));
        Raylib.UnloadImage(image);

        static (int Grey, int Alpha) Grey(Raylib_cs.Image image, int x)
        {
            var c = Raylib.GetImageColor(image, x, 0);
            return (c.R, c.A);
        }
    }

    [Fact]
    public void Only_grey_and_alpha_images_are_halved()
    {
        // GenImageColor makes a four-channel image, left unconverted here so that Halve returns
        // false and keeps the size.
        var image = Raylib.GenImageColor(4, 4, Color.White);

        Assert.False(RasterisedFace.Halve(ref image));

        Assert.Equal((4, 4), (image.Width, image.Height));
        Raylib.UnloadImage(image);
    }

    [SkippableFact]
    public void Text_lays_out_alike_from_a_halved_atlas_and_a_smaller_window_swaps_the_atlas()
    {
        using var gl = new ProbeWindow();
        using var fonts = new FontCache(new MemoryLog(), FontFiles.Find(new MemoryLog()));
        Skip.If(fonts.Regular.IsFallback, "no system font to rasterise");
        const string text = "Kakurasu 0:37 ✓";
        var full = LayOut(fonts);
        var fullWidth = fonts.Regular.Font.Texture.Width;

        fonts.PixelScale = 0.5f;

        Assert.Equal(fullWidth / 2, fonts.Regular.Font.Texture.Width);
        var halved = LayOut(fonts);
        Assert.Equal(full.Length, halved.Length);
        for (var i = 0; i < full.Length; i++)
        {
            // Positions and sizes on the canvas must match exactly, or text would shift or wrap
            // differently when a window is resized.
            Assert.Equal((full[i].X, full[i].Y, full[i].Width, full[i].Height), (halved[i].X, halved[i].Y, halved[i].Width, halved[i].Height));
            // Only the place read from the atlas changes: each coordinate and size is half of what
            // it was in the full texture.
            Assert.Equal((full[i].AtlasX / 2, full[i].AtlasY / 2, full[i].AtlasWidth / 2, full[i].AtlasHeight / 2),
                (halved[i].AtlasX, halved[i].AtlasY, halved[i].AtlasWidth, halved[i].AtlasHeight));
        }

        // The swap must also work upwards, giving back the full width when the scale returns to 1.
        fonts.PixelScale = 1f;
        Assert.Equal(fullWidth, fonts.Regular.Font.Texture.Width);

        GlyphQuad[] LayOut(FontCache cache)
        {
            var layout = new TextLayout();
            layout.Build(text, 40f, 1000f, wrap: false, TextAlign.Center, cache.Regular, cache.Generation);
            var quads = new GlyphQuad[layout.Count];
            for (var i = 0; i < quads.Length; i++) quads[i] = layout[i];
            return quads;
        }
    }
}
