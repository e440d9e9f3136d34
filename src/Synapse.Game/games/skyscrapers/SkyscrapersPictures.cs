using Synapse.Game.Ui;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>The pictures the Skyscrapers screen adds to the shared ones.</summary>
[PictureNames]
public static class SkyscrapersPictures
{
    /// <summary>The number button that empties the selected cell.</summary>
    public const string Eraser = "eraser";

    public static readonly PictureTable Recipes = new()
    {
        { Eraser, DrawEraser },
    };

    /// <summary>A tilted eraser block, its rubber end filled and its sleeve drawn open, over the line it rubs out.</summary>
    private static void DrawEraser(IPicturePen p)
    {
        // Corners of the block leaning 45 degrees: a (left), b (top), c (right), d (bottom); the rubber
        // end is the part of the block nearest the a-d edge.
        p.Triangle(18, 60, 34, 44, 58, 68);
        p.Triangle(18, 60, 58, 68, 42, 84);
        p.Line(34, 44, 58, 20);
        p.Line(58, 20, 82, 44);
        p.Line(82, 44, 58, 68);
        p.Line(50, 92, 86, 92);
    }
}
