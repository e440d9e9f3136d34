using System.Numerics;
using Raylib_cs;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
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
        using var book = new PictureBook(new MemoryLog());
        var drawn = Ink(book, s_names, side: 80);
        book.CachePending();

        // Large pictures at many sizes: four to a page, far more than the pages kept.
        for (var side = 360; side < 360 + 24; side++)
        {
            Ink(book, [PatternSearchPictures.Background], side);
            book.CachePending();
            Assert.InRange(book.PageCount, 1, PictureBook.MaxPages);
        }
        var first = Ink(book, s_names, side: 80);
        book.CachePending();
        var again = Ink(book, s_names, side: 80);

        AssertSame(drawn, first);
        AssertSame(drawn, again);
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

    private sealed class ProbeWindow : IDisposable
    {
        public ProbeWindow()
        {
            WindowTests.RequireDisplay();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Not hidden: the window flags outlive the window and would hide the next test's window too.
            Raylib.InitWindow(64, 64, "picture-book-probe");
            // As the canvas renderer draws: pictures of triangle fans do not depend on their winding.
            Rlgl.DisableBackfaceCulling();
        }

        public void Dispose() => Raylib.CloseWindow();
    }
}
