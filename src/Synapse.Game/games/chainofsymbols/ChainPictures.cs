/*
 * Draws the symbols that the chain board shows on its tiles. Board building takes a name from the
 * kind list by the symbol's kind number and gives it to an image as its picture; the recipe table
 * ties that same name to the method that draws it. The drawing methods keep no state and place
 * simple pen shapes around (50, 50), within 0 to 100 on both axes. Those that need triangles go
 * through one helper that settles the corner order.
 */
using Synapse.Game.Ui;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>The symbol kinds' pictures, one distinct shape per kind, in kind order.</summary>
[PictureNames]
public static class ChainPictures
{
    public const string Circle = "chain-circle";
    public const string Square = "chain-square";
    public const string Triangle = "chain-triangle";
    public const string Diamond = "chain-diamond";
    public const string Star = "chain-star";
    public const string Plus = "chain-plus";
    public const string Hexagon = "chain-hexagon";
    public const string Heart = "chain-heart";
    public const string Moon = "chain-moon";
    public const string Ring = "chain-ring";
    public const string Arrow = "chain-arrow";
    public const string Hourglass = "chain-hourglass";

    /// <summary>
    /// The position is the kind number and also picks the tile's colour in KindColors, so
    /// reordering one list alone re-pairs shapes and colours. Lookups wrap by length: kind 12 would
    /// show the circle again.
    /// </summary>
    public static readonly string[] Kinds =
        [Circle, Square, Triangle, Diamond, Star, Plus, Hexagon, Heart, Moon, Ring, Arrow, Hourglass];

    /// <summary>
    /// Solid shapes that stay apart at a glance, also without their colours. A board is full of
    /// them: they are drawn live.
    /// </summary>
    public static readonly PictureTable Recipes = new(drawnLive: true)
    {
        { Circle, DrawCircle },
        { Square, DrawSquare },
        { Triangle, DrawTriangle },
        { Diamond, DrawDiamond },
        { Star, Pictures.DrawStar },
        { Plus, DrawPlus },
        { Hexagon, DrawHexagon },
        { Heart, DrawHeart },
        { Moon, DrawMoon },
        { Ring, DrawRing },
        { Arrow, DrawArrow },
        { Hourglass, DrawHourglass },
    };

    /// <summary>A triangle in whichever order its corners come: the pen fills only one winding.</summary>
    private static void Tri(IPicturePen p, float ax, float ay, float bx, float by, float cx, float cy)
    {
        // Twice the signed area. DrawDiamond's second half gives 3128, so its last two corners
        // swap; DrawTriangle's gives -6384 and passes unchanged.
        var cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (cross > 0f) p.Triangle(ax, ay, cx, cy, bx, by);
        else p.Triangle(ax, ay, bx, by, cx, cy);
    }

    private static void DrawCircle(IPicturePen p) => p.Disc(50, 50, 40);

    private static void DrawSquare(IPicturePen p) => p.Box(14, 14, 86, 86, radius: 6);

    private static void DrawTriangle(IPicturePen p) => Tri(p, 50, 10, 8, 86, 92, 86);

    private static void DrawDiamond(IPicturePen p)
    {
        Tri(p, 50, 4, 16, 50, 84, 50);
        Tri(p, 50, 96, 16, 50, 84, 50);
    }

    private static void DrawPlus(IPicturePen p)
    {
        p.Box(36, 8, 64, 92, radius: 4);
        p.Box(8, 36, 92, 64, radius: 4);
    }

    private static void DrawHexagon(IPicturePen p)
    {
        for (var i = 0; i < 6; i++)
        {
            // Starting at -90 degrees puts the first corner at (50, 6); six triangles fan out from
            // the centre.
            var a0 = (i * 60f - 90f) * MathF.PI / 180f;
            var a1 = ((i + 1) * 60f - 90f) * MathF.PI / 180f;
            Tri(p, 50, 50, 50 + 44 * MathF.Cos(a0), 50 + 44 * MathF.Sin(a0), 50 + 44 * MathF.Cos(a1), 50 + 44 * MathF.Sin(a1));
        }
    }

    private static void DrawHeart(IPicturePen p)
    {
        p.Disc(31, 36, 22);
        p.Disc(69, 36, 22);
        Tri(p, 10, 44, 90, 44, 50, 90);
    }

    /// <summary>A crescent: discs along an arc, thickest in the middle.</summary>
    private static void DrawMoon(IPicturePen p)
    {
        const int steps = 40;
        for (var i = 0; i <= steps; i++)
        {
            // The cast keeps the division fractional; whole numbers would give 0 until the last
            // step.
            var t = i / (float)steps;
            var a = (110f + 140f * t) * MathF.PI / 180f;
            // The radius runs from 4 at the tips to 19 at the middle, and centres lie under 2
            // units apart, so the discs merge.
            var r = 4f + 15f * MathF.Sin(t * MathF.PI);
            p.Disc(58 + 30 * MathF.Cos(a), 50 + 30 * MathF.Sin(a), r);
        }
    }

    private static void DrawRing(IPicturePen p) => p.Band(50, 50, 22, 42);

    private static void DrawArrow(IPicturePen p)
    {
        Tri(p, 50, 6, 10, 50, 90, 50);
        // The shaft starts at 48, inside the head that ends at 50, so no seam shows.
        p.Box(36, 48, 64, 94, radius: 3);
    }

    private static void DrawHourglass(IPicturePen p)
    {
        p.Box(16, 6, 84, 18, radius: 3);
        p.Box(16, 82, 84, 94, radius: 3);
        Tri(p, 22, 18, 78, 18, 50, 50);
        Tri(p, 22, 82, 78, 82, 50, 50);
    }
}
