using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// A behaviour that can be dragged by the pointer (a tile to move) implements this. A press on its
/// element that moves past the tap threshold asks <see cref="OnDragBegin"/>; a handler that takes
/// the drag gets every move and the release, and the press then neither taps nor scrolls a list.
/// A handler that refuses leaves the press as it would be without one (a list under it scrolls).
/// Points are on the canvas.
/// </summary>
public interface IDragHandler
{
    /// <summary>The press at <paramref name="from"/> has moved to <paramref name="at"/>: true takes the drag.</summary>
    bool OnDragBegin(Vector2 from, Vector2 at);

    /// <summary>The dragging pointer is at a new point.</summary>
    void OnDragMove(Vector2 at);

    /// <summary>The pointer was released at <paramref name="at"/>: the drag is over.</summary>
    void OnDragEnd(Vector2 at);
}
