using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>
/// Keeps the left button's presses and releases, in order and each with the pointer's place, and
/// the right button's presses, each with whether Shift was held, as the window system reports them between frames. The window
/// library keeps only each button's latest state per frame, so a press and release inside one frame
/// (a quick click, or xdotool's) leaves no trace in <see cref="Raylib.IsMouseButtonPressed"/>. Here
/// the library's own button callback is wrapped: every event is kept, then handed on, so the library
/// sees what it saw before.
/// </summary>
/// <remarks>
/// The two functions needed come from the <see cref="WindowLayer"/>. A library built without its
/// symbol table gives false from <see cref="Install"/>, and the window falls back to the per-frame state.
/// </remarks>
internal static unsafe class MousePresses
{
    // The window layer's numbers: buttons 0 left, 1 right, 2 middle; actions 0 release, 1 press.
    private const int LeftButton = 0;
    private const int RightButton = 1;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;
    // The window layer's modifier bit for Shift, as it reports it with each button event.
    private const int ShiftModifier = 0x0001;

    private static delegate* unmanaged<nint, int, int, int, void> s_previous;
    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> s_setCallback;
    private static delegate* unmanaged<nint> s_currentWindow;
    // Taken once, so that the wrapper is known again by its address.
    private static readonly delegate* unmanaged<nint, int, int, int, void> s_onButton = &OnButton;
    private static readonly Queue<ButtonChange> s_left = new(16);
    /// <summary>The right button's presses not taken yet, oldest first: whether Shift was held with each.</summary>
    private static readonly Queue<bool> s_right = new(16);

    /// <summary>Wraps the button callback of the window that is open now. False (with a line in the log) when it cannot.</summary>
    public static bool Install(ILog log)
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            if (s_currentWindow == null) FindWindowLayer();
            var window = s_currentWindow();
            if (window == 0) throw new InvalidOperationException("no window is open");
            // Installing twice must not make the wrapper hand on to itself; a window opened after
            // another (as tests do) gets its own wrapper.
            var previous = s_setCallback(window, s_onButton);
            if ((nint)previous != (nint)s_onButton) s_previous = previous;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException or InvalidDataException)
        {
            log.Write($"quick clicks (press and release within one frame) may be missed: {e.Message}");
            return false;
        }
    }

    private static void FindWindowLayer()
    {
        s_setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)WindowLayer.Find("glfwSetMouseButtonCallback");
        s_currentWindow = (delegate* unmanaged<nint>)WindowLayer.Find("glfwGetCurrentContext");
    }

    /// <summary>Presses of the right button since the last call, forgotten once counted.</summary>
    public static int TakeRightPresses()
    {
        var presses = s_right.Count;
        s_right.Clear();
        return presses;
    }

    /// <summary>The oldest press of the right button not taken yet, and whether Shift was held with it; false when there is none.</summary>
    public static bool TryTakeRight(out bool withShift) => s_right.TryDequeue(out withShift);

    /// <summary>The oldest press or release of the left button not taken yet; false when there is none.</summary>
    public static bool TryTakeLeft(out ButtonChange change) => s_left.TryDequeue(out change);

    /// <summary>Keeps one button event as the window layer reports it (button, action and modifiers in its numbers) at a window point.</summary>
    internal static void Record(int button, int action, Vector2 windowPoint, int modifiers = 0)
    {
        if (button == LeftButton && action is PressAction or ReleaseAction) s_left.Enqueue(new ButtonChange(action == PressAction, windowPoint));
        else if (button == RightButton && action == PressAction) s_right.Enqueue((modifiers & ShiftModifier) != 0);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The library's pointer place is where the window layer's events so far have left it: where this one happened.
        Record(button, action, Raylib.GetMousePosition(), mods);
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    /// <summary>A press (or release) of a button at a window point.</summary>
    public readonly record struct ButtonChange(bool IsPress, Vector2 WindowPoint);
}
