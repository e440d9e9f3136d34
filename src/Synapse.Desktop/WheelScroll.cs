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
    /// wheel's axis (<see cref="ScrollView.Under"/>), so a sideways strip inside a vertical list lets plain
    /// wheel steps reach the list.
    /// Positive <paramref name="steps"/> is the wheel turned away from the player (sideways: pushed left):
    /// the content moves down (right), bringing what lies above (left) into view.
    /// Returns the view that scrolled, or null.
    /// </summary>
    public static ScrollView? Apply(Runtime runtime, Vector2 canvasPoint, float steps, bool sideways)
    {
        if (steps == 0f) return null;
        var view = ScrollView.Under(runtime, canvasPoint, sideways);
        if (view is null) return null;
        var delta = -steps * Step;
        view.ScrollBy(sideways ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        return view;
    }
}
