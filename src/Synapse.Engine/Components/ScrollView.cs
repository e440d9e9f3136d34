using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// Shows a window onto a taller (or wider) content element; drawing and taps are clipped to the view.
/// The content's top edge sits at the view's top edge when the offset is zero.
/// </summary>
public sealed class ScrollView : Component
{
    public Element? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public Vector2 Offset { get; private set; }

    /// <summary>Moves the content by a delta in canvas units (positive scrolls down or right), kept in range.</summary>
    public void ScrollBy(Vector2 delta) => ScrollTo(Offset + delta);

    public void ScrollTo(Vector2 offset)
    {
        if (Content is null) return;
        var view = Owner.Size;
        var max = Vector2.Max(Vector2.Zero, Content.Size - view);
        var x = Horizontal ? Math.Clamp(offset.X, 0f, max.X) : 0f;
        var y = Vertical ? Math.Clamp(offset.Y, 0f, max.Y) : 0f;
        Offset = new Vector2(x, y);
        Content.Position = new Vector2(
            (Content.Size.X - view.X) / 2f - x,
            (Content.Size.Y - view.Y) / 2f - y);
    }

    /// <summary>Whether the view moves its content along that axis at all.</summary>
    public bool ScrollsAlong(bool horizontal) => Content is not null && (horizontal ? Horizontal : Vertical);

    /// <summary>
    /// The innermost shown scroll view under a canvas point that moves along the axis, process-wide
    /// elements first (they are drawn above the screen), topmost first; null if none. A sideways strip
    /// inside a vertical list so lets a vertical scroll reach the list.
    /// </summary>
    public static ScrollView? Under(Runtime runtime, Vector2 canvasPoint, bool horizontal) =>
        Under(runtime.PersistentRoot, canvasPoint, horizontal) ?? Under(runtime.ScreenRoot, canvasPoint, horizontal);

    /// <summary>The innermost scroll view holding <paramref name="element"/> that moves along the axis; null if none.</summary>
    public static ScrollView? Holding(Element element, bool horizontal)
    {
        for (var e = element.Parent; e is not null; e = e.Parent)
            if (e.Get<ScrollView>() is { } view && view.ScrollsAlong(horizontal)) return view;
        return null;
    }

    private static ScrollView? Under(Element root, Vector2 point, bool horizontal)
    {
        var children = root.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var found = UnderIn(children[i], point, horizontal);
            if (found is not null) return found;
        }
        return null;
    }

    private static ScrollView? UnderIn(Element e, Vector2 point, bool horizontal)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return null;
        var view = e.Get<ScrollView>();
        // Content outside a view is clipped away, so the pointer cannot be over it.
        if (view is not null && !TapRouting.Contains(e, point, TapShape.Rectangle)) return null;
        var inner = Under(e, point, horizontal);
        if (inner is not null) return inner;
        return view is not null && view.ScrollsAlong(horizontal) ? view : null;
    }

    protected internal override void OnCopied(CloneMap map) => Content = map.Map(Content);
}
