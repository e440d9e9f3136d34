using System.Numerics;
using Raylib_cs;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Games.Network;
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>
/// A picture kept on the atlas draws as it did from primitives the first time: the same ink, in the
/// same place, the right way up, also after the atlas was full and started afresh.
/// </summary>
[Collection(MousePressesTests.Clicks)]
public class PictureBookTests
{
    private const int Cell = 96;

    // Lopsided pictures: turned over or read from a neighbour's square, their ink moves.
    private static readonly string[] s_names = [PatternSearchPictures.FillTriangle, "arrow-left", PatternSearchPictures.PlusStar, "bolt"];

    [SkippableFact]
    public void A_kept_picture_draws_as_it_was_first_drawn()
    {
        using var gl = new ProbeWindow();
        using var book = new PictureBook(new MemoryLog());

        var drawn = Ink(book, s_names, side: 80);
        book.CachePending();
        var kept = Ink(book, s_names, side: 80);

        AssertSame(drawn, kept);
    }

    [SkippableFact]
    public void A_full_atlas_starts_afresh_and_keeps_drawing_every_picture()
    {
        using var gl = new ProbeWindow();
        // Room for about six of the large pictures below.
        const long budget = 4L << 20;
        using var book = new PictureBook(new MemoryLog()) { ByteBudget = budget };
        var drawn = Ink(book, s_names, side: 80);
        book.CachePending();

        // Large pictures at many sizes, each on a page of its own: far more than the pages kept.
        var started = 0;
        for (var side = 360; side < 360 + 24; side++)
        {
            Ink(book, [PatternSearchPictures.Background], side);
            var before = book.PageCount;
            book.CachePending();
            if (book.PageCount <= before) started++;
            Assert.InRange(book.PageBytes, 1, budget);
        }
        Assert.True(started > 0, "the atlas never started afresh");
        var first = Ink(book, s_names, side: 80);
        book.CachePending();
        var again = Ink(book, s_names, side: 80);

        AssertSame(drawn, first);
        AssertSame(drawn, again);
    }

    [SkippableFact]
    public void A_picture_kept_as_a_mask_draws_the_pixels_it_draws_kept_in_four_channels()
    {
        using var gl = new ProbeWindow();
        using var masks = new PictureBook(new MemoryLog());
        using var full = new PictureBook(new MemoryLog()) { KeepsMasks = false };
        // One colour each, at sizes that land between pixels, tinted with a translucent colour over an opaque ground.
        string[] names = [.. s_names, "ship-middle"];
        foreach (var book in new[] { masks, full })
        {
            Tinted(book, names);
            book.CachePending();
        }

        Assert.True(masks.PageBytes < full.PageBytes, $"masks take {masks.PageBytes} bytes, four channels {full.PageBytes}");
        Assert.Equal(Tinted(full, names), Tinted(masks, names));
    }

    /// <summary>The pictures drawn side by side in a translucent orange on a dark ground; the pixels, row by row.</summary>
    private static byte[] Tinted(PictureBook book, string[] names)
    {
        const int cell = 72;
        var target = Raylib.LoadRenderTexture(cell * names.Length, cell);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(16, 44, 56, 255));
            for (var i = 0; i < names.Length; i++)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(cell * i + cell / 2f + 0.3f, cell / 2f + 0.6f, 0f);
                book.Draw(names[i], new Vector2(60.4f, 60.4f), new Color(255, 160, 40, 200));
                Rlgl.PopMatrix();
            }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var pixels = new byte[image.Width * image.Height * 4];
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        var at = (y * image.Width + x) * 4;
                        (pixels[at], pixels[at + 1], pixels[at + 2], pixels[at + 3]) = (c.R, c.G, c.B, c.A);
                    }
                return pixels;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    [SkippableFact]
    public void A_kept_picture_that_fills_its_box_to_the_edges_keeps_them_solid_between_pixels()
    {
        using var gl = new ProbeWindow();
        using var book = new PictureBook(new MemoryLog());
        // A hull piece drawn between pixels, as a cell on a moving or scaled board is.
        string[] hull = ["ship-middle"];
        var drawn = EdgeInk(book, hull, 80.6f, 0.37f);
        book.CachePending();
        var kept = EdgeInk(book, hull, 80.6f, 0.37f);

        Assert.True(drawn > 0, "the hull drew nothing at its edges");
        Assert.True(kept >= 0.9f * drawn, $"the kept hull's edges carry {kept} of ink, first drawn {drawn}");
    }

    [SkippableFact]
    public void A_picture_drawn_again_allocates_nothing_whether_kept_or_drawn_from_its_strokes()
    {
        using var gl = new ProbeWindow();
        using var book = new PictureBook(new MemoryLog());
        // Pipes and symbols are drawn from their strokes every frame, with their shade and given
        // colours; the others come from the atlas once kept.
        string[] names = [NetworkPictures.EndTeeLit, NetworkPictures.End, ChainPictures.Moon, "lock", PatternSearchPictures.PlusStar];
        Ink(book, names, side: 80);
        book.CachePending();
        Ink(book, names, side: 80);

        var target = Raylib.LoadRenderTexture(Cell, Cell);
        try
        {
            Raylib.BeginTextureMode(target);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 20; frame++)
                foreach (var name in names) book.Draw(name, new Vector2(80, 80), Color.White);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndTextureMode();
            Assert.Equal(0, allocated);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Draws the picture once, shifted by a fraction of a pixel, and sums the ink of the two columns at its left and right edges.</summary>
    private static float EdgeInk(PictureBook book, string[] names, float side, float shift)
    {
        var target = Raylib.LoadRenderTexture(Cell, Cell);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.PushMatrix();
            Rlgl.Translatef(Cell / 2f + shift, Cell / 2f + shift, 0f);
            book.Draw(names[0], new Vector2(side, side), Color.White);
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var left = (int)MathF.Floor(Cell / 2f + shift - side / 2f);
                var right = (int)MathF.Floor(Cell / 2f + shift + side / 2f);
                var ink = 0f;
                for (var y = 0; y < Cell; y++)
                    ink += (Raylib.GetImageColor(image, left, y).A + Raylib.GetImageColor(image, right, y).A) / 255f;
                return ink;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static void AssertSame((float Ink, Vector2 Centre)[] expected, (float Ink, Vector2 Centre)[] actual)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i].Ink > 100, $"{s_names[i]} drew nothing");
            Assert.InRange(actual[i].Ink, expected[i].Ink * 0.9f, expected[i].Ink * 1.1f);
            Assert.True(Vector2.Distance(expected[i].Centre, actual[i].Centre) < 1.5f,
                $"{s_names[i]}: ink centred at {actual[i].Centre}, first drawn at {expected[i].Centre}");
        }
    }

    /// <summary>Draws each picture in a cell of its own and measures its ink (summed coverage) and where it is centred.</summary>
    private static (float Ink, Vector2 Centre)[] Ink(PictureBook book, string[] names, float side)
    {
        var cell = Math.Max(Cell, (int)side + 8);
        var target = Raylib.LoadRenderTexture(cell * names.Length, cell);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            for (var i = 0; i < names.Length; i++)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(cell * i + cell / 2f, cell / 2f, 0f);
                book.Draw(names[i], new Vector2(side, side), Color.White);
                Rlgl.PopMatrix();
            }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom-up.
                Raylib.ImageFlipVertical(ref image);
                var result = new (float, Vector2)[names.Length];
                for (var i = 0; i < names.Length; i++)
                {
                    var ink = 0f;
                    var sum = Vector2.Zero;
                    for (var y = 0; y < cell; y++)
                        for (var x = 0; x < cell; x++)
                        {
                            var a = Raylib.GetImageColor(image, cell * i + x, y).A / 255f;
                            ink += a;
                            sum += a * new Vector2(x, y);
                        }
                    result[i] = (ink, ink > 0 ? sum / ink : Vector2.Zero);
                }
                return result;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
