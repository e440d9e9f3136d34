using Synapse.Game.Ui;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The pictures of a box's layers, white and tinted with their palette colour: per shape its
/// silhouette (the outline layer, seen as a ring around the fill), its fill (the same shape, smaller)
/// and two patterns inside it (a small core of the shape, or a plus).
/// </summary>
[PictureNames]
public static class PatternSearchPictures
{
    /// <summary>The background layer: a rounded square (a picture rather than a plain shape, so a whole field draws from one texture).</summary>
    public const string Background = "ps-background";
    public const string OutlineCircle = "ps-outline-circle";
    public const string OutlineSquare = "ps-outline-square";
    public const string OutlineTriangle = "ps-outline-triangle";
    public const string OutlineDiamond = "ps-outline-diamond";
    public const string OutlineHexagon = "ps-outline-hexagon";
    public const string OutlineStar = "ps-outline-star";
    public const string FillCircle = "ps-fill-circle";
    public const string FillSquare = "ps-fill-square";
    public const string FillTriangle = "ps-fill-triangle";
    public const string FillDiamond = "ps-fill-diamond";
    public const string FillHexagon = "ps-fill-hexagon";
    public const string FillStar = "ps-fill-star";
    public const string CoreCircle = "ps-pattern-circle-core";
    public const string PlusCircle = "ps-pattern-circle-plus";
    public const string CoreSquare = "ps-pattern-square-core";
    public const string PlusSquare = "ps-pattern-square-plus";
    public const string CoreTriangle = "ps-pattern-triangle-core";
    public const string PlusTriangle = "ps-pattern-triangle-plus";
    public const string CoreDiamond = "ps-pattern-diamond-core";
    public const string PlusDiamond = "ps-pattern-diamond-plus";
    public const string CoreHexagon = "ps-pattern-hexagon-core";
    public const string PlusHexagon = "ps-pattern-hexagon-plus";
    public const string CoreStar = "ps-pattern-star-core";
    public const string PlusStar = "ps-pattern-star-plus";

    /// <summary>The outline images by shape index.</summary>
    public static readonly string[] Outlines = [OutlineCircle, OutlineSquare, OutlineTriangle, OutlineDiamond, OutlineHexagon, OutlineStar];
    /// <summary>The fill images by shape index.</summary>
    public static readonly string[] Fills = [FillCircle, FillSquare, FillTriangle, FillDiamond, FillHexagon, FillStar];
    /// <summary>The pattern images by 2 · shape + variant.</summary>
    public static readonly string[] Patterns =
    [
        CoreCircle, PlusCircle,
        CoreSquare, PlusSquare,
        CoreTriangle, PlusTriangle,
        CoreDiamond, PlusDiamond,
        CoreHexagon, PlusHexagon,
        CoreStar, PlusStar,
    ];

    // A box is its background, then the shape's silhouette (the outline colour, seen as a ring),
    // the shape again smaller (the fill) and a pattern on it: a small core of the shape or a plus.
    // Every shape is centred in the 100-unit design box (the triangle and the star on their centres
    // of area). The fill and the pattern come on smaller squares of their own, centred on the box
    // (PatternSearchLayout's shares), so they are drawn larger here by the inverse of those shares.
    public static readonly PictureTable Recipes = BoxLayers();

    private static PictureTable BoxLayers()
    {
        var table = new PictureTable
        {
            { Background, p => p.Box(0f, 0f, 100f, 100f, radius: 100f * PatternSearchLayout.BoxCornerShare) },
        };
        for (var i = 0; i < Outlines.Length; i++)
        {
            var shape = i;
            table.Add(Outlines[shape], p => BoxShape(p, shape, 1f));
            table.Add(Fills[shape], p => BoxShape(p, shape, FillScale / PatternSearchLayout.FillShare));
            table.Add(Patterns[2 * shape], p => BoxShape(p, shape, CoreScale / PatternSearchLayout.PatternShare));
            table.Add(Patterns[2 * shape + 1], p => BoxPlus(p, shape));
        }
        return table;
    }

    /// <summary>Sizes against the silhouette: the fill, and the core pattern.</summary>
    private const float FillScale = 0.72f;
    private const float CoreScale = 0.34f;

    /// <summary>Per shape index, the half length and half width of its plus at the box's scale (it must stay inside the fill).</summary>
    private static readonly (float Arm, float HalfWidth)[] s_plus =
    [
        (16f, 5f), // circle
        (16f, 5f), // square
        (11f, 4f), // triangle
        (15f, 5f), // diamond
        (16f, 5f), // hexagon
        (12f, 4f), // star
    ];

    private static void BoxShape(IPicturePen p, int shape, float scale)
    {
        switch (shape)
        {
            case 0: p.Disc(50f, 50f, 42f * scale); break;
            case 1: p.Box(50f - 37f * scale, 50f - 37f * scale, 50f + 37f * scale, 50f + 37f * scale, radius: 10f * scale); break;
            case 2: Polygon(p, 50f, 3, 43f * scale, -90f); break;
            case 3: Polygon(p, 50f, 4, 45f * scale, -90f); break;
            case 4: Polygon(p, 50f, 6, 43f * scale, -90f); break;
            default: PictureShapes.Star(p, 50f, 46f * scale, 23f * scale); break;
        }
    }

    private static void BoxPlus(IPicturePen p, int shape)
    {
        var k = 1f / PatternSearchLayout.PatternShare;
        var (arm, half) = s_plus[shape];
        p.Box(50f - arm * k, 50f - half * k, 50f + arm * k, 50f + half * k);
        p.Box(50f - half * k, 50f - arm * k, 50f + half * k, 50f + arm * k);
    }

    /// <summary>A regular polygon around (50, cy), one corner at <paramref name="firstDeg"/>, as a fan of triangles.</summary>
    private static void Polygon(IPicturePen p, float cy, int corners, float radius, float firstDeg)
    {
        var step = 360f / corners;
        for (var i = 0; i < corners; i++)
        {
            var a0 = (firstDeg + i * step) * MathF.PI / 180f;
            var a1 = (firstDeg + (i + 1) * step) * MathF.PI / 180f;
            p.Triangle(50f, cy, 50f + radius * MathF.Cos(a0), cy + radius * MathF.Sin(a0), 50f + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1));
        }
    }
}
