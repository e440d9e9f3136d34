using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// One press of the pointer, from going down to its release, as desktop and touch toolkits treat it:
/// <list type="bullet">
/// <item>going down only remembers what it went down on;</item>
/// <item>a move of more than <see cref="DragThreshold"/> from where it went down, on an element with a
/// live <see cref="IDragHandler"/> that takes it, drags that element: the handler gets the moves and
/// the release, and the press activates nothing and scrolls nothing;</item>
/// <item>otherwise such a move, along an axis a
/// scroll view under it moves, makes it a drag: that view follows the pointer (what was pressed
/// stays under it) and the press will activate nothing;</item>
/// <item>the release activates what the press went down on if the press is still one and a tap at
/// the release point reaches that same element; anywhere else it does nothing.</item>
/// </list>
/// A press and release at one point is so exactly a tap.
/// </summary>
internal sealed class PointerPress
{
    /// <summary>
    /// How far (canvas units) a press may wander and still be a press: a phone's touch slop, for the
    /// canvas has a phone's pixels (about 12 window pixels in the default window).
    /// </summary>
    public const float DragThreshold = 24f;

    private Element? m_pressed;
    private ScrollView? m_dragging;
    private IDragHandler? m_handler;
    private bool m_handlerAsked;
    private Vector2 m_start;
    private Vector2 m_last;

    /// <summary>True from going down until the release.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Starts a press on <paramref name="pressed"/> (null: on nothing that takes taps). A press not released before is dropped.</summary>
    public void Down(Element? pressed, Vector2 point)
    {
        // A handler's drag whose release never came ends where the pointer last was.
        if (m_handler is not null) EndHandlerDrag(m_last);
        IsDown = true;
        m_pressed = pressed;
        m_dragging = null;
        m_handlerAsked = false;
        m_start = m_last = point;
    }

    public void Move(Runtime runtime, Vector2 point)
    {
        if (!IsDown) return;
        if (m_handler is not null)
        {
            m_last = point;
            if (IsLive(m_handler)) m_handler.OnDragMove(point);
            return;
        }
        if (m_dragging is null && !StartDrag(runtime, point)) return;
        if (m_handler is not null) return;
        var view = m_dragging!;
        if (view.IsAttached && !view.Owner.IsDestroyed && view.Owner.ActiveInHierarchy) view.ScrollBy(m_last - point);
        m_last = point;
    }

    /// <summary>Ends the press at <paramref name="point"/>; returns what it pressed when that is to be activated, or null.</summary>
    public Element? Up(Runtime runtime, Vector2 point)
    {
        Move(runtime, point);
        if (m_handler is not null)
        {
            EndHandlerDrag(point);
            IsDown = false;
            return null;
        }
        var pressed = m_pressed;
        IsDown = false;
        m_pressed = null;
        m_dragging = null;
        if (pressed is null || pressed.IsDestroyed) return null;
        return runtime.HitTest(point) == pressed ? pressed : null;
    }

    private bool StartDrag(Runtime runtime, Vector2 point)
    {
        var moved = point - m_start;
        if (moved.LengthSquared() <= DragThreshold * DragThreshold) return false;
        // The handler is asked once per press; one that refused leaves the press as it would be without it.
        var ask = !m_handlerAsked;
        m_handlerAsked = true;
        if (ask && m_pressed is { IsDestroyed: false } held && HandlerOf(held) is { } handler && handler.OnDragBegin(m_start, point))
        {
            m_handler = handler;
            m_pressed = null;
            m_last = point;
            return true;
        }
        var horizontal = MathF.Abs(moved.X) > MathF.Abs(moved.Y);
        // The list holding what was pressed; over nothing that takes taps, the list under the point.
        m_dragging = m_pressed is { IsDestroyed: false } pressed
            ? ScrollView.Holding(pressed, horizontal)
            : ScrollView.Under(runtime, m_start, horizontal);
        if (m_dragging is null) return false;
        // From here on a drag, never a tap; the content moves by all the way from the start.
        m_pressed = null;
        m_last = m_start;
        return true;
    }

    private void EndHandlerDrag(Vector2 point)
    {
        var handler = m_handler!;
        m_handler = null;
        // An element gone meanwhile (the board was taken away) hears nothing more.
        if (IsLive(handler)) handler.OnDragEnd(point);
    }

    private static IDragHandler? HandlerOf(Element e)
    {
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IDragHandler h && IsLive(h)) return h;
        return null;
    }

    private static bool IsLive(IDragHandler handler) => handler is not Behaviour b || b.IsLive;
}
