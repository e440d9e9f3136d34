using System.Numerics;

namespace Synapse.Engine.Recording;

/// <summary>
/// Hears what drives a runtime, each before the runtime acts on it: a frame's time step, and every
/// input the host delivers between frames. With these and the random seed a run can be played again.
/// Called on the runtime's thread; a steady frame must cost nothing here (no allocation).
/// </summary>
public interface IInputRecorder
{
    void Frame(float deltaTime);
    /// <param name="target">The element the tap reaches, or null when none takes it there.</param>
    void Tap(Vector2 canvasPoint, Element? target, TapKind kind);
    /// <summary>The left button's own steps (a press, a held move, a release), which taps on release and drags.</summary>
    /// <param name="target">For a press, the element a release there would activate (null for none); null for the other steps.</param>
    void Pointer(PointerPhase phase, Vector2 canvasPoint, Element? target);
    void Key(Key key);
    void Back();
    void Focus(bool focused);
}

/// <summary>Which tap: the primary one, a right click, a right click with Shift held.</summary>
public enum TapKind : byte { Primary, Secondary, ShiftSecondary }

/// <summary>A step of a held pointer.</summary>
public enum PointerPhase : byte { Down, Move, Up }
