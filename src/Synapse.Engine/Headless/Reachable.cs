using System.Numerics;

namespace Synapse.Engine;

/// <summary>A script step the player could not have done; the message says which and why.</summary>
public sealed class ScriptFailure(string message) : Exception(message);

/// <summary>Where a tap on an element lands, checked the way a mouse click would be.</summary>
public static class Reachable
{
    /// <summary>
    /// The element's centre on the canvas, when a tap there reaches the element: the hit test finds it,
    /// a part of it, or the element that takes its taps (a button around a label). Otherwise a
    /// <see cref="ScriptFailure"/> that names what covers it or says it is off the canvas.
    /// </summary>
    public static Vector2 PointOf(Runtime runtime, Element target)
    {
        var point = target.WorldCenter;
        var canvas = runtime.CanvasSize;
        if (point.X < 0 || point.Y < 0 || point.X > canvas.X || point.Y > canvas.Y)
            throw new ScriptFailure($"'{target.Name}' has its centre at ({point.X:0}, {point.Y:0}), off the canvas: no tap reaches it.");
        var hit = runtime.HitTest(point);
        if (hit is null)
            throw new ScriptFailure($"A tap at the centre of '{target.Name}' reaches nothing that takes taps.");
        if (hit != target && !hit.IsDescendantOf(target) && !target.IsDescendantOf(hit))
            throw new ScriptFailure($"'{target.Name}' is covered by '{hit.Name}': a tap at its centre reaches that instead.");
        return point;
    }
}
