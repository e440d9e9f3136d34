using System.Numerics;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>
/// Hands the left button to the runtime as presses: each press and release where it happened, in
/// order, also both inside one frame; then where the held pointer is now, which may drag a list.
/// What a press activates, and when, is the runtime's (<see cref="Runtime.PointerUp"/>).
/// </summary>
internal static class PointerInput
{
    /// <summary>From the events <see cref="MousePresses"/> kept since the last frame.</summary>
    public static void DeliverKept(Runtime runtime, CanvasFit fit, Vector2 pointerNow)
    {
        while (MousePresses.TryTakeLeft(out var change))
            Deliver(runtime, fit, change.IsPress, change.WindowPoint);
        Move(runtime, fit, pointerNow);
    }

    /// <summary>From the library's per-frame state, where no button callback could be installed: a click inside one frame is lost.</summary>
    public static void DeliverPerFrame(Runtime runtime, CanvasFit fit)
    {
        var pointer = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Deliver(runtime, fit, isPress: true, pointer);
        Move(runtime, fit, pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Deliver(runtime, fit, isPress: false, pointer);
    }

    private static void Deliver(Runtime runtime, CanvasFit fit, bool isPress, Vector2 windowPoint)
    {
        // Beyond the canvas (a margin) a press goes down on nothing and a release activates nothing.
        if (fit.ToCanvasPlane(windowPoint) is not { } point) return;
        if (isPress) runtime.PointerDown(point);
        else runtime.PointerUp(point);
    }

    private static void Move(Runtime runtime, CanvasFit fit, Vector2 windowPoint)
    {
        // Only a held button moves a press: a release the window never heard of (focus taken mid-press)
        // must not leave the list following a free pointer, nor a resting mouse pull a script's held drag.
        if (!Raylib.IsMouseButtonDown(MouseButton.Left)) return;
        if (fit.ToCanvasPlane(windowPoint) is { } point) runtime.PointerMove(point);
    }
}
