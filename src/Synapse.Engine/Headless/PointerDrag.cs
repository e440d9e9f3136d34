using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// A scripted drag, as a hand would make it: down on one element's centre (checked like a tap, so a
/// covered element cannot be dragged), along a straight line in even steps to another element's
/// centre, and up there. Used by <see cref="HeadlessHost"/> and <see cref="InputScript"/>.
/// </summary>
public static class PointerDrag
{
    /// <summary>Steps on the way: enough that the first one already passes the tap threshold on any board.</summary>
    public const int Steps = 8;

    /// <summary>Goes down on <paramref name="from"/> and moves to <paramref name="to"/>, still held; returns the point it holds at.</summary>
    public static Vector2 Hold(Runtime runtime, Element from, Element to)
    {
        var start = Reachable.PointOf(runtime, from);
        var end = to.WorldCenter;
        var canvas = runtime.CanvasSize;
        if (end.X < 0 || end.Y < 0 || end.X > canvas.X || end.Y > canvas.Y)
            throw new ScriptFailure($"'{to.Name}' has its centre at ({end.X:0}, {end.Y:0}), off the canvas: no drag ends there.");
        runtime.PointerDown(start);
        for (var i = 1; i <= Steps; i++) runtime.PointerMove(Vector2.Lerp(start, end, i / (float)Steps));
        return end;
    }
}
