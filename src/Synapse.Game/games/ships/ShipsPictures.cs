using Synapse.Game.Ui;

namespace Synapse.Game.Games.Ships;

/// <summary>The pictures of the Ships board.</summary>
[PictureNames]
public static class ShipsPictures
{
    /// <summary>A whole one-cell ship, rounded at both ends.</summary>
    public const string Single = "ship-single";
    /// <summary>The right end of a ship: flat on the left where the ship goes on, the bow on the right.</summary>
    public const string End = "ship-end";
    /// <summary>A ship's middle: flat on both sides.</summary>
    public const string Middle = "ship-middle";
    /// <summary>The water mark: waves.</summary>
    public const string Water = "ship-water";

    public static string Of(PieceImage image) => image switch
    {
        PieceImage.End => End,
        PieceImage.Middle => Middle,
        _ => Single,
    };

    /// <summary>Hull pieces meet flush at the cell's edges, so a run of cells reads as one ship.</summary>
    public static readonly PictureTable Recipes = new()
    {
        { Single, DrawSingle },
        { End, DrawEnd },
        { Middle, DrawMiddle },
        { Water, DrawWater },
    };

    private static void DrawSingle(IPicturePen p)
    {
        p.Box(30, 26, 70, 74);
        p.Disc(30, 50, 24);
        p.Disc(70, 50, 24);
        p.Disc(50, 50, 7, p.Shade);
    }

    /// <summary>The right end: the hull runs on to the left edge, the bow rounds off on the right.</summary>
    private static void DrawEnd(IPicturePen p)
    {
        p.Box(0, 26, 58, 74);
        p.Disc(58, 50, 24);
        p.Disc(40, 50, 7, p.Shade);
    }

    private static void DrawMiddle(IPicturePen p)
    {
        p.Box(0, 26, 100, 74);
        p.Disc(50, 50, 7, p.Shade);
    }

    /// <summary>Two rows of waves.</summary>
    private static void DrawWater(IPicturePen p)
    {
        foreach (var y0 in (ReadOnlySpan<float>)[36f, 64f])
        {
            const int steps = 12;
            for (var i = 0; i < steps; i++)
            {
                float X(int k) => 18f + 64f * k / steps;
                float Y(int k) => y0 + 7f * MathF.Sin(k * MathF.PI * 4f / steps);
                p.Line(X(i), Y(i), X(i + 1), Y(i + 1));
            }
        }
    }
}
