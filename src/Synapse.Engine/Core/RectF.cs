/*
 * Stores one corner and a size, and derives the far edges from them for point and overlap tests.
 */
using System.Numerics;

namespace Synapse.Engine;

/// <summary>An axis-aligned rectangle in canvas units (x right, y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    /// <summary>
    /// Strict comparisons: spans 0..10 and 10..20 fail at 10 &lt; 10, so touching edges don't
    /// overlap.
    /// </summary>
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}
