using System.ComponentModel;
using System.Diagnostics;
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

    public unsafe GlyphMetrics Glyph(int codepoint)
    {
        var i = Raylib.GetGlyphIndex(Font, codepoint);
        var rect = Font.Recs[i];
        var info = Font.Glyphs[i];
        var pad = Font.GlyphPadding;
        var advance = info.AdvanceX == 0 ? rect.Width : info.AdvanceX;
        return new GlyphMetrics(advance, info.OffsetX - pad, info.OffsetY - pad, rect.Width + 2 * pad, rect.Height + 2 * pad, rect.X - pad, rect.Y - pad);
    }
}

/// <summary>The font files for regular and bold text; null where none was found.</summary>
internal sealed record FontFiles(string? Regular, string? Bold)
{
    /// <summary>What to install when the built-in font is used, said with every line that reports it.</summary>
    public const string InstallHint = "for clear text install fontconfig and a sans-serif font (on Debian or Ubuntu the packages fontconfig and fonts-dejavu-core)";

    /// <summary>Asks fontconfig (<paramref name="program"/>) for the system's sans-serif faces; a missing fc-match is logged and finds none.</summary>
    public static FontFiles Find(ILog log, string program = "fc-match") => new(Find(program, "sans-serif", log), Find(program, "sans-serif:bold", log));

    private static string? Find(string program, string pattern, ILog log)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var p = Process.Start(start)!;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) p.Kill();
            if (file.Length > 0 && File.Exists(file)) return file;
            log.Write($"fc-match found no font file for '{pattern}'; using the built-in font; {InstallHint}");
        }
        catch (Win32Exception)
        {
            log.Write($"fc-match is not installed; using the built-in font for '{pattern}'; {InstallHint}");
        }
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
    public FontCache(ILog log, FontFiles files)
    {
        m_log = log;
        for (var c = 32; c < 127; c++) m_codepoints.Add(c);
        foreach (var r in Symbols.EnumerateRunes()) m_codepoints.Add(r.Value);
        m_regularPath = files.Regular;
        m_boldPath = files.Bold;
        Load();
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
        LoadFace(Regular, m_regularPath);
        LoadFace(Bold, m_boldPath ?? m_regularPath);
        Generation++;
    }

    private void LoadFace(FontFace face, string? path)
    {
        Unload(face);
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, m_codepointArray, m_codepointArray.Length);
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                face.Font = font;
                face.IsFallback = false;
                return;
            }
            m_log.Write($"font '{path}' could not be loaded; using the built-in font for {face.Style} text; {FontFiles.InstallHint}");
        }
        face.Font = Raylib.GetFontDefault();
        face.IsFallback = true;
    }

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
