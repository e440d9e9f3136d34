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
}
