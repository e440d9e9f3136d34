using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>Where the window's key presses come from: the window library's queue, or a test's.</summary>
internal interface IKeySource
{
    /// <summary>The next key pressed since the last frame, oldest first; 0 when none is left.</summary>
    int NextPressed();

    /// <summary>Whether the system repeated this held key during the last frame.</summary>
    bool Repeated(KeyboardKey key);

    /// <summary>Whether the key is held now (the modifiers of a shortcut).</summary>
    bool IsDown(KeyboardKey key);
}

/// <summary>What the window's keys act on.</summary>
internal interface IKeyTarget
{
    /// <summary>The back key.</summary>
    void Back();

    /// <summary>The full-window view on or off.</summary>
    void ToggleFullWindow();

    void Press(Key key);
}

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
        KeyboardKey.L when !control => Key.Lock,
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
        KeyboardKey.Tab => Key.Tab,
        _ => null,
    };

    /// <summary>
    /// Hands every key pressed since the last frame to the target, in the order pressed: Escape is the
    /// back key, F11 toggles the full-window view. Only the window library's queue keeps a key pressed
    /// and released within one frame (its per-frame key state has lost it), so every key is read
    /// from there. Held keys repeat as the system repeats them.
    /// </summary>
    public static void Deliver(IKeySource source, IKeyTarget target)
    {
        var control = source.IsDown(KeyboardKey.LeftControl) || source.IsDown(KeyboardKey.RightControl);
        var shift = ShiftHeld(source);
        for (var k = source.NextPressed(); k != 0; k = source.NextPressed())
        {
            var pressed = (KeyboardKey)k;
            if (pressed == KeyboardKey.Escape) target.Back();
            else if (pressed == KeyboardKey.F11) target.ToggleFullWindow();
            else if (Map(pressed, control, shift) is { } key) target.Press(key);
        }
        foreach (var repeat in s_repeating)
            if (source.Repeated(repeat) && Map(repeat) is { } key) target.Press(key);
    }

    /// <summary>Whether either Shift key is held now: with a digit, the wheel or a right click it means something else.</summary>
    public static bool ShiftHeld(IKeySource source) => source.IsDown(KeyboardKey.LeftShift) || source.IsDown(KeyboardKey.RightShift);

    // Keys worth repeating while held: deleting and moving a selection.
    private static readonly KeyboardKey[] s_repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];
}

/// <summary>The window library's key queue and repeat flags.</summary>
internal sealed class WindowKeys : IKeySource
{
    public static readonly WindowKeys Instance = new();

    public int NextPressed() => Raylib.GetKeyPressed();

    public bool Repeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);

    public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
}
