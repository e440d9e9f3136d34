using System.Numerics;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>Turns mouse-wheel steps into scrolling of the scroll view under the pointer.</summary>
internal static class WheelScroll
{
    /// <summary>Canvas units one wheel step moves the content.</summary>
    public const float Step = 120f;

    /// <summary>
    /// Scrolls the innermost shown scroll view under <paramref name="canvasPoint"/> that moves along the
    /// wheel's axis, so a sideways strip inside a vertical list lets plain wheel steps reach the list.
    /// Positive <paramref name="steps"/> is the wheel turned away from the player (sideways: pushed left):
    /// the content moves down (right), bringing what lies above (left) into view.
    /// Returns the view that scrolled, or null.
    /// </summary>
    public static ScrollView? Apply(Runtime runtime, Vector2 canvasPoint, float steps, bool sideways)
    {
        if (steps == 0f) return null;
        var view = Find(runtime.PersistentRoot, canvasPoint, sideways) ?? Find(runtime.ScreenRoot, canvasPoint, sideways);
        if (view is null) return null;
        var delta = -steps * Step;
        view.ScrollBy(sideways ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        return view;
    }

    /// <summary>The innermost view under the point scrolling along the axis, topmost first; null if none.</summary>
    public static ScrollView? Find(Element root, Vector2 canvasPoint, bool sideways)
    {
        var children = root.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var found = FindIn(children[i], canvasPoint, sideways);
            if (found is not null) return found;
        }
        return null;
    }

    private static ScrollView? FindIn(Element e, Vector2 point, bool sideways)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return null;
        var view = e.Get<ScrollView>();
        // Content outside a view is clipped away, so the pointer cannot be over it.
        if (view is not null && !Contains(e, point)) return null;
        var inner = Find(e, point, sideways);
        if (inner is not null) return inner;
        return view is not null && view.Content is not null && (sideways ? view.Horizontal : view.Vertical) ? view : null;
    }

    private static bool Contains(Element e, Vector2 point)
    {
        if (!Matrix3x2.Invert(e.WorldMatrix, out var inv)) return false;
        var local = Vector2.Transform(point, inv);
        var half = e.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }
}
