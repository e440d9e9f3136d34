using System.Numerics;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// A panel's glide: each frame it covers clamp01(frame time × speed) of the distance left, and it
/// lands exactly on its target once it comes within <see cref="ArrivalTolerance"/>.
/// </summary>
public static class PanelGlide
{
    /// <summary>Glide speed: the share of the remaining way covered per second, before clamping.</summary>
    public const float m_speed = 5f;

    /// <summary>
    /// Close enough to land, in canvas units: under a pixel in any window up to twice the canvas. A much
    /// smaller tolerance is never met far from the origin, where a frame's step rounds away to nothing
    /// before the gap closes (at 120 frames a second a target beyond x = 1500 stalls at 0.001).
    /// </summary>
    public const float ArrivalTolerance = 0.5f;

    /// <summary>One frame of a glide: the new position, and whether it has arrived (then it is the target).</summary>
    public static (Vector2 Position, bool Arrived) Step(Vector2 position, Vector2 target, float frameTime, float speed = m_speed)
    {
        var next = Vector2.Lerp(position, target, Math.Clamp(frameTime * speed, 0f, 1f));
        return IsNear(next, target) ? (target, true) : (next, false);
    }

    private static bool IsNear(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) <= ArrivalTolerance && MathF.Abs(a.Y - b.Y) <= ArrivalTolerance;
}
