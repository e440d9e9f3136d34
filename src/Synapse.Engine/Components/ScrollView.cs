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

    protected internal override void OnCopied(CloneMap map) => Content = map.Map(Content);
}
