using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Rendering;

/// <summary>One loaded font; the instance stays the same when the atlas is rebuilt with more glyphs.</summary>
internal sealed class FontFace : IGlyphSource
{
    public FontFace(string style) => Style = style;

    public string Style { get; }
    public Font Font { get; internal set; }
    /// <summary>True for raylib's built-in bitmap font, which is never unloaded.</summary>
    public bool IsFallback { get; internal set; }

    public float BaseSize => Font.BaseSize;

    /// <summary>Atlas texture pixels per pixel of the size the glyphs were measured at (see <see cref="RasterisedFace.HalvingsFor"/>).</summary>
    public float AtlasScale { get; internal set; } = 1f;

    /// <summary>
    /// Pixels of its base size between two letters of the built-in font. Its glyphs carry no advance
    /// and their ink fills their whole width: the window library spaces them by a pixel when it
    /// draws them itself, and letters set edge to edge run together ("SY" reads "SS").
    /// </summary>
    public const float FallbackSpacing = 1f;

    public unsafe GlyphMetrics Glyph(int codepoint)
    {
        var i = Raylib.GetGlyphIndex(Font, codepoint);
        var rect = Font.Recs[i];
        var info = Font.Glyphs[i];
        var pad = Font.GlyphPadding;
        var advance = info.AdvanceX != 0 ? info.AdvanceX : rect.Width + (IsFallback ? FallbackSpacing : 0f);
        return new GlyphMetrics(advance, info.OffsetX - pad, info.OffsetY - pad, rect.Width + 2 * pad, rect.Height + 2 * pad,
            (rect.X - pad) * AtlasScale, (rect.Y - pad) * AtlasScale, AtlasScale);
    }
}

/// <summary>The font files for regular and bold text; null where none was found.</summary>
internal sealed record FontFiles(string? Regular, string? Bold)
{
    /// <summary>What to install when the built-in font is used, said with every line that reports it.</summary>
    public const string InstallHint = "for clear text install fontconfig and a sans-serif font (on Debian or Ubuntu the packages fontconfig and fonts-dejavu-core)";

    /// <summary>
    /// Asks fontconfig (the library <paramref name="library"/>, or with <paramref name="configFile"/>
    /// that configuration alone) for the system's sans-serif faces; a missing library is logged and finds none.
    /// </summary>
    public static FontFiles Find(ILog log, string library = Fontconfig.Library, string? configFile = null)
    {
        using var fontconfig = Fontconfig.Open(library, configFile);
        if (fontconfig is null)
        {
            log.Write($"fontconfig ({library}) could not be loaded; using the built-in font; {InstallHint}");
            return new FontFiles(null, null);
        }
        return new FontFiles(Find(fontconfig, "sans-serif", log), Find(fontconfig, "sans-serif:bold", log));
    }

    private static string? Find(Fontconfig fontconfig, string pattern, ILog log)
    {
        var file = fontconfig.MatchFile(pattern);
        if (file is { Length: > 0 } && File.Exists(file)) return file;
        log.Write($"fontconfig found no font file for '{pattern}'; using the built-in font; {InstallHint}");
        return null;
    }
}

/// <summary>
/// The regular and bold sans-serif faces, found through fontconfig once at start-up and rasterised
/// large so that every canvas size draws smoothly scaled down. The atlas holds ASCII and the symbols
/// the screens use; a text with another character rebuilds it with that character added.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int AtlasSize = 96;
    private const string Symbols = "✓✔✗★☆←→↑↓⚡•×÷±–—…°♪▶◀❤·";

    private readonly ILog m_log;
    private readonly string? m_regularPath;
    private readonly string? m_boldPath;
    private readonly HashSet<int> m_codepoints = new();
    private int[] m_codepointArray = [];

    /// <summary>Loads the faces; needs the window (the atlases are textures).</summary>
    public FontCache(ILog log, FontFiles files) : this(log, PreparedFonts.Rasterise(files, FirstCodepoints())) { }

    /// <summary>Loads faces rasterised beforehand (see <see cref="PreparedFonts"/>); needs the window.</summary>
    public FontCache(ILog log, PreparedFonts prepared)
    {
        m_log = log;
        foreach (var c in prepared.Codepoints) m_codepoints.Add(c);
        m_regularPath = prepared.Files.Regular;
        m_boldPath = prepared.Files.Bold;
        m_codepointArray = prepared.Codepoints;
        m_halvings = prepared.Halvings;
        LoadFace(Regular, m_regularPath, prepared.Regular);
        LoadFace(Bold, m_boldPath ?? m_regularPath, prepared.Bold);
        Generation++;
    }

    /// <summary>ASCII and the symbols the screens use, in the atlas from the start.</summary>
    public static int[] FirstCodepoints()
    {
        var set = new HashSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) set.Add(r.Value);
        var array = new int[set.Count];
        set.CopyTo(array);
        return array;
    }

    public FontFace Regular { get; } = new("regular");
    public FontFace Bold { get; } = new("bold");

    /// <summary>Bumped whenever the atlases were rebuilt; layouts made before are stale.</summary>
    public int Generation { get; private set; }

    public FontFace Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlases.</summary>
    public void Cover(string text)
    {
        var added = false;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && m_codepoints.Add(r.Value)) added = true;
        if (!added) return;
        // Vertices already batched still point at the old atlas texture: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        Load();
    }

    private void Load()
    {
        m_codepointArray = new int[m_codepoints.Count];
        m_codepoints.CopyTo(m_codepointArray);
        LoadFace(Regular, m_regularPath, PreparedFonts.Rasterise(m_regularPath, m_codepointArray, m_halvings));
        LoadFace(Bold, m_boldPath ?? m_regularPath, PreparedFonts.Rasterise(m_boldPath ?? m_regularPath, m_codepointArray, m_halvings));
        Generation++;
    }

    private void LoadFace(FontFace face, string? path, RasterisedFace? rasterised)
    {
        Unload(face);
        if (path is not null)
        {
            var atlasScale = rasterised?.AtlasScale ?? 1f;
            var font = rasterised?.Upload() ?? default;
            if (font.Texture.Id != 0 && Raylib.IsFontValid(font))
            {
                face.Font = font;
                face.AtlasScale = atlasScale;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                face.IsFallback = false;
                return;
            }
            m_log.Write($"font '{path}' could not be loaded; using the built-in font for {face.Style} text; {FontFiles.InstallHint}");
        }
        face.Font = Raylib.GetFontDefault();
        face.AtlasScale = 1f;
        face.IsFallback = true;
    }

    /// <summary>
    /// Canvas pixels per canvas unit that the letters will be drawn at. Letters are drawn from twice
    /// to ten times smaller than rasterised, which plain filtering keeps smooth, but not much smaller
    /// (thin strokes drop out): a window with well under a pixel per canvas unit samples an atlas
    /// halved, or halved twice, a quarter of the texture each time. A scale that needs another
    /// halving rasterises the faces again.
    /// </summary>
    public float PixelScale
    {
        set
        {
            var halvings = RasterisedFace.HalvingsFor(value);
            if (halvings == m_halvings) return;
            m_halvings = halvings;
            Rlgl.DrawRenderBatchActive();
            Load();
        }
    }

    private int m_halvings;

    private static void Unload(FontFace face)
    {
        if (!face.IsFallback && face.Font.Texture.Id != 0) Raylib.UnloadFont(face.Font);
        face.Font = default;
    }

    public void Dispose()
    {
        Unload(Regular);
        Unload(Bold);
    }
}

/// <summary>
/// One face's glyphs and atlas image, rasterised from its file without the window, so that this
/// part of loading a font (most of its cost) can run on another thread while the window opens.
/// The same steps as raylib's own font loading, which does them all on the window's thread.
/// </summary>
internal sealed unsafe class RasterisedFace
{
    /// <summary>raylib's padding around each glyph in the atlas.</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* m_glyphs;
    private Rectangle* m_recs;
    private Raylib_cs.Image m_atlas;
    private readonly int m_count;

    private RasterisedFace(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, float atlasScale)
    {
        m_glyphs = glyphs;
        m_recs = recs;
        m_atlas = atlas;
        m_count = count;
        AtlasScale = atlasScale;
    }

    /// <summary>The most times an atlas is halved: enough for the smallest canvas scale.</summary>
    public const int MaxHalvings = 2;

    /// <summary>
    /// Halvings of the atlas for drawing at this many canvas pixels per canvas unit: the atlas is
    /// drawn between 0.6 and 1.2 times as large as the full-size canvas draws its full atlas (see
    /// <see cref="FontCache.PixelScale"/>).
    /// </summary>
    public static int HalvingsFor(float pixelScale)
    {
        var halvings = 0;
        while (halvings < MaxHalvings && pixelScale <= HalvingBelow / (1 << halvings)) halvings++;
        return halvings;
    }

    private const float HalvingBelow = 0.6f;

    /// <summary>Atlas pixels per pixel of the size the glyphs are measured at.</summary>
    public float AtlasScale { get; }

    /// <summary>
    /// The face at the atlas size, its atlas image halved <paramref name="halvings"/> times (the
    /// glyphs keep their full-size measures, so text lays out alike at every scale), or null when the
    /// file cannot be read as a font.
    /// </summary>
    public static RasterisedFace? From(string path, int[] codepoints, int halvings)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, FontCache.AtlasSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontCache.AtlasSize, GlyphPadding, 0);
            // Letters are drawn from the atlas only: the glyphs' own images (which raylib would keep,
            // a megabyte for both faces) go now. Unloading the font later frees the empty ones harmlessly.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            var done = 0;
            while (done < halvings && Halve(ref atlas)) done++;
            return new RasterisedFace(glyphs, recs, atlas, codepoints.Length, 1f / (1 << done));
        }
    }

    /// <summary>
    /// Replaces a grey-and-alpha image by one of half its width and height, each pixel the mean of the
    /// 2 x 2 block it covers (pixels past an odd edge count as clear). False, and the image as it was,
    /// for any other format.
    /// </summary>
    internal static bool Halve(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Width < 2 || image.Height < 2) return false;
        var width = (image.Width + 1) / 2;
        var height = (image.Height + 1) / 2;
        var source = (byte*)image.Data;
        var halved = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            int grey = 0, alpha = 0;
            for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                int sx = 2 * x + dx, sy = 2 * y + dy;
                if (sx >= image.Width || sy >= image.Height) continue;
                var p = source + 2 * (sy * image.Width + sx);
                grey += p[0];
                alpha += p[1];
            }
            // The grey of clear pixels past the edge is taken as white: the atlas is white throughout.
            var inside = Math.Min(2, image.Width - 2 * x) * Math.Min(2, image.Height - 2 * y);
            grey += (4 - inside) * 255;
            halved[2 * (y * width + x)] = (byte)((grey + 2) / 4);
            halved[2 * (y * width + x) + 1] = (byte)((alpha + 2) / 4);
        }
        Raylib.UnloadImage(image);
        image.Data = halved;
        image.Width = width;
        image.Height = height;
        return true;
    }

    /// <summary>The font with its atlas made a texture; needs the window. The face is used up.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = FontCache.AtlasSize,
            GlyphCount = m_count,
            GlyphPadding = GlyphPadding,
            Glyphs = m_glyphs,
            Recs = m_recs,
            Texture = Raylib.LoadTextureFromImage(m_atlas),
        };
        Raylib.UnloadImage(m_atlas);
        m_atlas = default;
        m_glyphs = null;
        m_recs = null;
        return font;
    }
}

/// <summary>The font files and both faces rasterised, ready for <see cref="FontCache"/> to upload.</summary>
internal sealed record PreparedFonts(FontFiles Files, int[] Codepoints, int Halvings, RasterisedFace? Regular, RasterisedFace? Bold)
{
    /// <summary>Rasterises both faces, their atlases halved so many times; runs on any thread, without the window.</summary>
    public static PreparedFonts Rasterise(FontFiles files, int[] codepoints, int halvings = 0) =>
        new(files, codepoints, halvings, Rasterise(files.Regular, codepoints, halvings), Rasterise(files.Bold ?? files.Regular, codepoints, halvings));

    public static RasterisedFace? Rasterise(string? path, int[] codepoints, int halvings) =>
        path is null ? null : RasterisedFace.From(path, codepoints, halvings);
}
