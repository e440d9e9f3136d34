namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The picture of a box's look: one picture per code, drawn by the front end with all four layers
/// in their palette colours (background, the shape's silhouette in the outline colour, the shape
/// again smaller in the fill colour, and the pattern on it: a small core of the shape or a plus).
/// One picture instead of four layers makes a 7 × 7 field a quarter of the quads to draw each frame.
/// </summary>
public static class PatternSearchPictures
{
    public const string LookPrefix = "ps-look-";

    /// <summary>The picture name of a look, e.g. "ps-look-214300".</summary>
    public static string LookOf(BoxLook look) => LookPrefix + look.Code;

    /// <summary>The look a picture name shows, or null when it names none (a wrong length, a shape or colour out of range).</summary>
    public static BoxLook? FromPicture(string picture)
    {
        if (!picture.StartsWith(LookPrefix, StringComparison.Ordinal)) return null;
        var code = picture[LookPrefix.Length..];
        if (code.Length != 6 || !code.All(char.IsAsciiDigit)) return null;
        var look = BoxLook.FromCode(code);
        var colorsFit = look.PatternColor < BoxLook.PaletteSize && look.FillColor < BoxLook.PaletteSize &&
                        look.BackgroundColor < BoxLook.PaletteSize && look.OutlineColor < BoxLook.PaletteSize;
        return look.Shape < PatternSearchLayout.ShapeCount && look.PatternVariant < BoxLook.PatternVariants && colorsFit ? look : null;
    }
}
