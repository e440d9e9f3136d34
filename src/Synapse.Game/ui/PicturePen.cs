using System.Collections;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>
/// What a picture is drawn with: a few primitives in a 100 x 100 design box (x to the right, y down),
/// which the front end fits into the picture's square. Strokes keep one line weight whatever the
/// picture's size and have round ends; everything is in the pen's colour unless a colour is given.
/// </summary>
public interface IPicturePen
{
    /// <summary>A colour darker than the pen's, for details drawn on a filled part (keyholes, ribbons).</summary>
    Rgba Shade { get; }

    /// <summary>A stroke from a to b.</summary>
    void Line(float ax, float ay, float bx, float by);

    /// <summary>A stroke along a circle; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
    void Arc(float cx, float cy, float r, float fromDeg, float toDeg);

    void Disc(float cx, float cy, float r, Rgba? color = null);

    /// <summary>A filled slice of a disc, between two angles as in <see cref="Arc"/>.</summary>
    void Sector(float cx, float cy, float r, float fromDeg, float toDeg);

    /// <summary>A filled triangle; drawn only when its corners run counter-clockwise on screen (the renderer culls the other winding).</summary>
    void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Rgba? color = null);

    /// <summary>A filled box between two corners, its corners rounded by <paramref name="radius"/> when it is above 0.</summary>
    void Box(float x0, float y0, float x1, float y1, float radius = 0f, Rgba? color = null);

    /// <summary>A stroke around a box with rounded corners.</summary>
    void BoxOutline(float x0, float y0, float x1, float y1, float radius);

    /// <summary>A filled ring between two radii.</summary>
    void Band(float cx, float cy, float inner, float outer);
}

/// <summary>Draws one picture with the pen it is given.</summary>
public delegate void PictureRecipe(IPicturePen pen);

/// <summary>
/// Pictures by name, each with its recipe: a class that names pictures keeps its table beside the
/// names, and the game hands the front end every table.
/// </summary>
public sealed class PictureTable : IEnumerable<KeyValuePair<string, PictureRecipe>>
{
    private readonly List<KeyValuePair<string, PictureRecipe>> m_recipes = new();

    /// <param name="drawnLive">
    /// True for pictures that fill a board by the dozen from a few flat shapes: the front end draws
    /// them from their primitives every frame instead of keeping each as a texture, which costs a
    /// software renderer far more for so many quads.
    /// </param>
    public PictureTable(bool drawnLive = false) => DrawnLive = drawnLive;

    public bool DrawnLive { get; }

    public void Add(string name, PictureRecipe recipe) => m_recipes.Add(new(name, recipe));

    public IEnumerator<KeyValuePair<string, PictureRecipe>> GetEnumerator() => m_recipes.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Shapes that pictures of several screens draw alike.</summary>
public static class PictureShapes
{
    /// <summary>A five-pointed star around (50, <paramref name="cy"/>), one point up, as a fan of triangles.</summary>
    public static void Star(IPicturePen p, float cy, float outer, float inner)
    {
        for (var i = 0; i < 5; i++)
        {
            var a0 = (-90f + i * 72f) * MathF.PI / 180f;
            var aIn0 = a0 - 36f * MathF.PI / 180f;
            var aIn1 = a0 + 36f * MathF.PI / 180f;
            p.Triangle(50f, cy, 50f + inner * MathF.Cos(aIn0), cy + inner * MathF.Sin(aIn0), 50f + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0));
            p.Triangle(50f, cy, 50f + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0), 50f + inner * MathF.Cos(aIn1), cy + inner * MathF.Sin(aIn1));
        }
    }
}
