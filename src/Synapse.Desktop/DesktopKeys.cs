using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>The window's keys as the game's: number row and keypad digits, editing keys and arrows.</summary>
internal static class DesktopKeys
{
    /// <summary>The game key for a window key, or null for one the game does not take.</summary>
    public static Key? Map(KeyboardKey key, bool control = false, bool shift = false) => key switch
    {
        // Undo and redo as desktop programs take them, and as single letters.
        KeyboardKey.Z when control => shift ? Key.Redo : Key.Undo,
        KeyboardKey.Y when control => Key.Redo,
        KeyboardKey.U when !control => Key.Undo,
        KeyboardKey.R when !control => Key.Redo,
        // Shift with a digit notes it as a pencil mark.
        >= KeyboardKey.One and <= KeyboardKey.Nine when shift => Keys.Pencil(key - KeyboardKey.Zero),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 when shift => Keys.Pencil(key - KeyboardKey.Kp0),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => (Key)(key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => (Key)(key - KeyboardKey.Kp0),
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Space => Key.Space,
        _ => null,
    };

    /// <summary>
    /// Hands every key pressed since the last frame to the runtime. The window library queues presses,
    /// so a key tapped faster than a frame still counts; held keys repeat as the system repeats them.
    /// </summary>
    public static void Deliver(Runtime runtime)
    {
        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Map((KeyboardKey)k, control, shift) is { } key) runtime.PressKey(key);
        foreach (var repeat in s_repeating)
            if (Raylib.IsKeyPressedRepeat(repeat) && Map(repeat) is { } key) runtime.PressKey(key);
    }

    // Keys worth repeating while held: deleting and moving a selection.
    private static readonly KeyboardKey[] s_repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];
}
