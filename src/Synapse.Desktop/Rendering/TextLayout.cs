using Synapse.Engine;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Measures of one glyph at the font's base size; the atlas rectangle, which includes the glyph's
/// padding, starts at (AtlasX, AtlasY) in atlas pixels and is Width x Height times AtlasScale.
/// </summary>
internal readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height, float AtlasX, float AtlasY, float AtlasScale = 1f);

/// <summary>A font as the layout sees it.</summary>
internal interface IGlyphSource
{
    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    float BaseSize { get; }
    GlyphMetrics Glyph(int codepoint);
}

/// <summary>Where one glyph goes, relative to the element's centre, and where it is in the atlas.</summary>
internal struct GlyphQuad
{
    public float X, Y, Width, Height;
    public float AtlasX, AtlasY, AtlasWidth, AtlasHeight;
}

/// <summary>
/// The glyphs of one text laid out in its element's rectangle: lines broken at '\n' and, with wrapping,
/// at the last space that keeps a line inside the width (a longer word stays whole and overflows);
/// each line aligned left, right or centred; the block centred vertically. Rebuilding reuses the
/// arrays, so a text that changes allocates only when it grows past anything it held before.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private GlyphQuad[] m_quads = new GlyphQuad[16];
    private int[] m_lineStart = new int[4];
    private float[] m_lineWidth = new float[4];

    // What the layout was built from: a new string instance or another box means building again.
    private string? m_source;
    private float m_fontSize;
    private float m_boxWidth;
    private bool m_wrap;
    private TextAlign m_align;
    private IGlyphSource? m_font;
    private int m_fontGeneration = -1;

    public int Count { get; private set; }
    public int LineCount { get; private set; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    public ref readonly GlyphQuad this[int index] => ref m_quads[index];

    public float LineWidth(int line) => m_lineWidth[line];

    /// <summary>The box the glyphs cover, relative to the element's centre (empty at the centre for no glyphs).</summary>
    public RectF Extent { get; private set; }

    public bool IsFor(string text, float fontSize, float boxWidth, bool wrap, TextAlign align, IGlyphSource font, int fontGeneration) =>
        ReferenceEquals(text, m_source) && fontSize == m_fontSize && boxWidth == m_boxWidth && wrap == m_wrap &&
        align == m_align && ReferenceEquals(font, m_font) && fontGeneration == m_fontGeneration;

    public void Build(string text, float fontSize, float boxWidth, bool wrap, TextAlign align, IGlyphSource font, int fontGeneration = 0)
    {
        m_source = text;
        m_fontSize = fontSize;
        m_boxWidth = boxWidth;
        m_wrap = wrap;
        m_align = align;
        m_font = font;
        m_fontGeneration = fontGeneration;
        Count = 0;
        LineCount = 0;

        var scale = fontSize / font.BaseSize;
        var maxWidth = wrap ? boxWidth : float.PositiveInfinity;
        var pen = 0f;          // x where the next glyph starts on the current line
        var contentEnd = 0f;   // x after the last glyph that is not a space
        var lineStart = 0;
        var breakGlyph = -1;   // first glyph after the last space on this line
        var penAtBreak = 0f;
        var widthAtBreak = 0f;

        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(lineStart, contentEnd);
                lineStart = Count;
                pen = contentEnd = 0f;
                breakGlyph = -1;
                continue;
            }
            if (cp == '\t') cp = ' ';
            var g = font.Glyph(cp);
            var advance = g.Advance * scale;
            if (cp == ' ')
            {
                if (Count > lineStart)
                {
                    breakGlyph = Count;
                    widthAtBreak = contentEnd;
                    penAtBreak = pen + advance;
                }
                pen += advance;
                continue;
            }
            if (breakGlyph >= 0 && pen + advance > maxWidth + 0.01f)
            {
                // Move the word that does not fit to a new line, starting at the left edge.
                EndLine(lineStart, widthAtBreak);
                for (var i = breakGlyph; i < Count; i++) m_quads[i].X -= penAtBreak;
                lineStart = breakGlyph;
                pen -= penAtBreak;
                contentEnd -= penAtBreak;
                breakGlyph = -1;
            }
            Add(new GlyphQuad
            {
                X = pen + g.OffsetX * scale,
                Y = g.OffsetY * scale,
                Width = g.Width * scale,
                Height = g.Height * scale,
                AtlasX = g.AtlasX,
                AtlasY = g.AtlasY,
                AtlasWidth = g.Width * g.AtlasScale,
                AtlasHeight = g.Height * g.AtlasScale,
            });
            pen += advance;
            contentEnd = pen;
        }
        EndLine(lineStart, contentEnd);
        Place(fontSize, boxWidth, align);
    }

    private void Place(float fontSize, float boxWidth, TextAlign align)
    {
        var lineHeight = fontSize * LineSpacing;
        Height = fontSize + (LineCount - 1) * lineHeight;
        var top = -Height / 2f;
        var width = 0f;
        for (var line = 0; line < LineCount; line++)
        {
            var w = m_lineWidth[line];
            width = MathF.Max(width, w);
            var x = align switch
            {
                TextAlign.Left => -boxWidth / 2f,
                TextAlign.Right => boxWidth / 2f - w,
                _ => -w / 2f,
            };
            var y = top + line * lineHeight;
            var end = line + 1 < LineCount ? m_lineStart[line + 1] : Count;
            for (var i = m_lineStart[line]; i < end; i++)
            {
                m_quads[i].X += x;
                m_quads[i].Y += y;
            }
        }
        Width = width;
        if (Count == 0)
        {
            Extent = default;
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var q = ref m_quads[i];
            minX = MathF.Min(minX, q.X);
            minY = MathF.Min(minY, q.Y);
            maxX = MathF.Max(maxX, q.X + q.Width);
            maxY = MathF.Max(maxY, q.Y + q.Height);
        }
        Extent = new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    private void Add(in GlyphQuad quad)
    {
        if (Count == m_quads.Length) Array.Resize(ref m_quads, Count * 2);
        m_quads[Count++] = quad;
    }

    private void EndLine(int firstGlyph, float width)
    {
        if (LineCount == m_lineStart.Length)
        {
            Array.Resize(ref m_lineStart, LineCount * 2);
            Array.Resize(ref m_lineWidth, LineCount * 2);
        }
        m_lineStart[LineCount] = firstGlyph;
        m_lineWidth[LineCount] = width;
        LineCount++;
    }
}
