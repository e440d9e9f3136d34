/*
 * Checks how text is broken into lines and aligned in a box centred on the origin. Each test
 * builds a layout with a fixed-width font, so the expected positions can be worked out by hand.
 * ReadBack then turns the placed glyphs back into text and line starts, which lets the tests
 * compare plain strings instead of quads.
 */
using System.Text;
using Synapse.Desktop.Rendering;
using Synapse.Engine;

namespace Synapse.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    // Every glyph 5 wide at a base size of 10: at font size 20 each character takes 10 units.
    private sealed class MonoFont : IGlyphSource
    {
        public float BaseSize => 10f;
        /// <summary>
        /// The codepoint travels in AtlasX, which is how ReadBack recovers the character from a
        /// placed glyph.
        /// </summary>
        public GlyphMetrics Glyph(int codepoint) => new(Advance: 5f, OffsetX: 0f, OffsetY: 0f, Width: 5f, Height: 10f, AtlasX: codepoint, AtlasY: 0f);
    }

    private const float FontSize = 20f;
    private const float CharWidth = 10f;

    /// <summary>
    /// A box 100 wide runs from -50 to 50, so "abc", 30 wide, starts at -15 centred and at 20 on
    /// the right. Spaces at a break do not count: "aa" ends at 22.5 and starts at 2.5. A word wider
    /// than the box stays whole, and a surrogate pair takes one character's width.
    /// </summary>
    [Theory]
    [InlineData("abc", 100f, false, TextAlign.Center, "abc", new[] { -15f })]
    [InlineData("abc", 100f, false, TextAlign.Left, "abc", new[] { -50f })]
    [InlineData("abc", 100f, false, TextAlign.Right, "abc", new[] { 20f })]
    [InlineData("aaa bbb ccc", 75f, true, TextAlign.Left, "aaa bbb|ccc", new[] { -37.5f, -37.5f })]
    [InlineData("aaa bbb ccc", 65f, true, TextAlign.Center, "aaa|bbb|ccc", new[] { -15f, -15f, -15f })]
    [InlineData("aaa bbb ccc", 65f, false, TextAlign.Center, "aaa bbb ccc", new[] { -55f })]
    [InlineData("abcdefghij xy", 50f, true, TextAlign.Left, "abcdefghij|xy", new[] { -25f, -25f })]
    [InlineData("ab\ncd", 100f, false, TextAlign.Right, "ab|cd", new[] { 30f, 30f })]
    [InlineData("aa  bb", 45f, true, TextAlign.Right, "aa|bb", new[] { 2.5f, 2.5f })]
    [InlineData("a\U0001D11Eb", 100f, false, TextAlign.Center, "a\U0001D11Eb", new[] { -15f })]
    public void Breaks_and_aligns_lines(string text, float boxWidth, bool wrap, TextAlign align, string expectedLines, float[] expectedLineStarts)
    {
        var layout = new TextLayout();
        layout.Build(text, FontSize, boxWidth, wrap, align, new MonoFont());

        var (lines, starts) = ReadBack(layout);
        Assert.Equal(expectedLines, lines);
        Assert.Equal(expectedLineStarts, starts);
    }

    [Fact]
    public void Centres_the_block_of_lines_vertically()
    {
        var layout = new TextLayout();
        layout.Build("a\nb\nc", FontSize, 100f, false, TextAlign.Center, new MonoFont());

        var lineHeight = FontSize * TextLayout.LineSpacing;
        // Three lines have two line steps between them, plus the font size for one line.
        Assert.Equal(FontSize + 2 * lineHeight, layout.Height, 3);
        Assert.Equal(-layout.Height / 2f, layout[0].Y, 3);
        Assert.Equal(-layout.Height / 2f + 2 * lineHeight, layout[2].Y, 3);
    }

    [Fact]
    public void A_rebuild_with_fewer_glyphs_forgets_the_old_ones()
    {
        var layout = new TextLayout();
        layout.Build("a long first text that wraps", FontSize, 80f, true, TextAlign.Left, new MonoFont());
        layout.Build("ok", FontSize, 80f, true, TextAlign.Left, new MonoFont());

        Assert.Equal("ok", ReadBack(layout).Lines);
        Assert.Equal(2 * CharWidth, layout.Width);
    }

    /// <summary>The laid-out text, lines joined by '|', with spaces where glyphs leave a gap; and each line's first x.</summary>
    private static (string Lines, float[] Starts) ReadBack(TextLayout layout)
    {
        var sb = new StringBuilder();
        var starts = new List<float>();
        float? lineY = null;
        var lastEnd = 0f;
        for (var i = 0; i < layout.Count; i++)
        {
            var q = layout[i];
            if (q.Y != lineY)
            {
                if (lineY is not null) sb.Append('|');
                lineY = q.Y;
                starts.Add(q.X);
            }
            else
            {
                // Spaces are recovered from the distance between glyphs: a gap of 10 gives one
                // space, then falls to 0. Stopping at half a character absorbs float rounding.
                for (var gap = q.X - lastEnd; gap > CharWidth / 2f; gap -= CharWidth) sb.Append(' ');
            }
            sb.Append(char.ConvertFromUtf32((int)q.AtlasX));
            lastEnd = q.X + CharWidth;
        }
        return (sb.ToString(), starts.ToArray());
    }
}
