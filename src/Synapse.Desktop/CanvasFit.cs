using System.Numerics;

namespace Synapse.Desktop;

/// <summary>
/// Where the canvas sits in the window: scaled uniformly to fit, centred, on whole pixels.
/// Maps mouse positions back to canvas units.
/// </summary>
internal readonly record struct CanvasFit(float Scale, Vector2 Offset, Vector2 CanvasSize)
{
    public static CanvasFit For(Vector2 window, Vector2 canvas)
    {
        var scale = MathF.Max(0f, MathF.Min(window.X / canvas.X, window.Y / canvas.Y));
        var drawn = canvas * scale;
        var offset = new Vector2(MathF.Floor((window.X - drawn.X) / 2f), MathF.Floor((window.Y - drawn.Y) / 2f));
        return new CanvasFit(scale, offset, canvas);
    }

    /// <summary>The canvas's size in window pixels.</summary>
    public Vector2 DrawnSize => CanvasSize * Scale;

    /// <summary>The canvas point under a window point, or null outside the canvas (in a margin, or a window of no size).</summary>
    public Vector2? ToCanvas(Vector2 windowPoint)
    {
        if (ToCanvasPlane(windowPoint) is not { } p) return null;
        if (p.X < 0 || p.Y < 0 || p.X > CanvasSize.X || p.Y > CanvasSize.Y) return null;
        return p;
    }

    /// <summary>The canvas point under a window point, also beyond the canvas's edges (a press dragged into a margin); null for a window of no size.</summary>
    public Vector2? ToCanvasPlane(Vector2 windowPoint) => Scale <= 0f ? null : (windowPoint - Offset) / Scale;
}
