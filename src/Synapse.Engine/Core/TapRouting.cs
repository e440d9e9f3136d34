/*
 * Walks the element tree depth first, later siblings before earlier ones and children before their
 * parent, so the first element to accept the point wins. Hit starts below the root, which is
 * itself never a result; HitTree recurses, and TakesTap judges one element by its components, area
 * and mask. The point stays in world coordinates until Contains or LocalUv maps it through the
 * inverse world matrix.
 */
using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// Finds the element a tap reaches: the topmost shown element (last drawn) whose tap area holds
/// the point and that takes taps (a button, a tap or drag handler, or an image set to block taps).
/// Scroll views clip their content's tap areas to the view.
/// </summary>
internal static class TapRouting
{
    public static Element? Hit(Element root, Vector2 point, Dictionary<string, Func<Vector2, float>> masks)
    {
        var children = root.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var found = HitTree(children[i], point, masks);
            if (found is not null) return found;
        }
        return null;
    }

    private static Element? HitTree(Element e, Vector2 point, Dictionary<string, Func<Vector2, float>> masks)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return null;
        // Only a scroll view prunes its subtree; children reaching outside any other parent can
        // still be hit.
        var clipsChildren = e.Has<ScrollView>() && !Contains(e, point, TapShape.Rectangle);
        if (!clipsChildren)
        {
            var children = e.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var found = HitTree(children[i], point, masks);
                if (found is not null) return found;
            }
        }
        return TakesTap(e, point, masks) ? e : null;
    }

    private static bool TakesTap(Element e, Vector2 point, Dictionary<string, Func<Vector2, float>> masks)
    {
        var button = e.Get<Button>();
        var takes = button is not null || e.Get<Image>() is { BlocksTaps: true };
        if (!takes)
            foreach (var c in e.Components)
                if (c is ITapHandler or IDragHandler) { takes = true; break; }
        if (!takes) return false;
        if (!Contains(e, point, button?.TapArea ?? TapShape.Rectangle)) return false;
        // Without a mask for the picture the area alone decides; below the threshold the tap falls
        // through to what lies behind.
        if (button is { AlphaHitThreshold: > 0f } && e.Get<Image>()?.Picture is { } pic && masks.TryGetValue(pic, out var mask))
            return mask(LocalUv(e, point)) >= button.AlphaHitThreshold;
        return true;
    }

    internal static bool Contains(Element e, Vector2 point, TapShape shape)
    {
        if (!Matrix3x2.Invert(e.WorldMatrix, out var inv)) return false;
        var local = Vector2.Transform(point, inv);
        var half = e.Size / 2f;
        // Also keeps the division below from a zero size.
        if (half.X <= 0 || half.Y <= 0) return false;
        if (shape == TapShape.Circle)
        {
            // An ellipse when the sides differ: at size 200x100, local (90, 40) gives (0.9, 0.8),
            // squared length 1.45, a miss.
            var n = local / half;
            return n.LengthSquared() <= 1f;
        }
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    private static Vector2 LocalUv(Element e, Vector2 point)
    {
        // The result can go unchecked because Contains has already inverted this matrix.
        Matrix3x2.Invert(e.WorldMatrix, out var inv);
        var local = Vector2.Transform(point, inv);
        return (local + e.Size / 2f) / e.Size;
    }
}
