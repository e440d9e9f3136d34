using Synapse.Desktop.Rendering;
using Synapse.Engine;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>Without a system font the window library's bitmap font draws the text; it must still read.</summary>
[Collection(MousePressesTests.Clicks)]
public class FallbackFontTests
{
    [SkippableTheory]
    [InlineData("SYNAPSE", 108f)]
    [InlineData("Skyscrapers Level 1", 40f)]
    [InlineData("WMWMW iiiil 0:37", 32f)]
    public void Each_letter_of_the_bitmap_font_stands_clear_of_the_next(string text, float fontSize)
    {
        using var gl = new ProbeWindow();
        using var fonts = new FontCache(new MemoryLog(), new FontFiles(null, null));
        Assert.True(fonts.Regular.IsFallback);
        var layout = new TextLayout();

        layout.Build(text, fontSize, 2000f, wrap: false, TextAlign.Center, fonts.Regular, fonts.Generation);

        // Its glyphs are drawn from whole pixels of its base size: at least one of those between letters.
        var pixel = fontSize / fonts.Regular.BaseSize;
        for (var i = 1; i < layout.Count; i++)
        {
            var gap = layout[i].X - (layout[i - 1].X + layout[i - 1].Width);
            Assert.True(gap >= pixel - 0.01f, $"letters {i} and {i + 1} of '{text}' are {gap:0.#} apart, less than a pixel of the font ({pixel:0.#})");
        }
    }
}
