using Synapse.Game.Ui;

namespace Synapse.Game.Games.Neighbours;

/// <summary>The pictures the Neighbours screen adds to the shared ones.</summary>
[PictureNames]
public static class NeighboursPictures
{
    /// <summary>The mark between two neighbours whose digits are one apart.</summary>
    public const string Diamond = "diamond";

    public static readonly PictureTable Recipes = new()
    {
        { Diamond, DrawDiamond },
    };

    /// <summary>A filled diamond (a square on its corner) filling the frame.</summary>
    private static void DrawDiamond(IPicturePen p)
    {
        // Same winding as the other pictures' triangles, or the renderer culls them.
        p.Triangle(50, 4, 96, 50, 4, 50);
        p.Triangle(4, 50, 96, 50, 50, 96);
    }
}
