namespace Synapse.Engine;

/// <summary>The keys a screen can take besides the back key. Digits keep their value, so <c>(int)Key.Digit7 == 7</c>.</summary>
public enum Key
{
    Digit0 = 0,
    Digit1 = 1,
    Digit2 = 2,
    Digit3 = 3,
    Digit4 = 4,
    Digit5 = 5,
    Digit6 = 6,
    Digit7 = 7,
    Digit8 = 8,
    Digit9 = 9,
    Backspace = 10,
    Delete = 11,
    Enter = 12,
    Left = 13,
    Right = 14,
    Up = 15,
    Down = 16,
    Space = 17,
    /// <summary>Take the last move back (Ctrl+Z or U on the desktop).</summary>
    Undo = 18,
    /// <summary>Make the move taken back again (Ctrl+Y, Ctrl+Shift+Z or R).</summary>
    Redo = 19,
    /// <summary>Lock or unlock the piece under the keyboard cursor (L on the desktop).</summary>
    Lock = 20,
    /// <summary>On to the next part of a screen made of parts (Tab on the desktop).</summary>
    Tab = 21,
    /// <summary>Shift+1 … Shift+9: the digit noted as a pencil mark (a candidate) rather than entered; <c>Key.Pencil1 + d − 1</c> for digit d.</summary>
    Pencil1 = 101,
    Pencil2 = 102,
    Pencil3 = 103,
    Pencil4 = 104,
    Pencil5 = 105,
    Pencil6 = 106,
    Pencil7 = 107,
    Pencil8 = 108,
    Pencil9 = 109,
}

public static class Keys
{
    /// <summary>The digit a key types, or -1.</summary>
    public static int DigitOf(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? (int)key : -1;

    /// <summary>The digit a pencil key (Shift+digit) notes, or -1.</summary>
    public static int PencilDigitOf(Key key) => key is >= Key.Pencil1 and <= Key.Pencil9 ? key - Key.Pencil1 + 1 : -1;

    public static Key Pencil(int digit) =>
        digit is >= 1 and <= 9 ? Key.Pencil1 + (digit - 1) : throw new ArgumentOutOfRangeException(nameof(digit), digit, "A pencil mark is 1 to 9.");

    public static Key Digit(int digit) =>
        digit is >= 0 and <= 9 ? (Key)digit : throw new ArgumentOutOfRangeException(nameof(digit), digit, "A digit is 0 to 9.");

    /// <summary>Reads a key by the name a script uses: "0".."9", "shift+1".."shift+9", "backspace", "delete", "enter", "left", "right", "up", "down", "space", "undo", "redo", "lock", "tab".</summary>
    public static bool TryParse(string name, out Key key)
    {
        key = default;
        var n = name.Trim().ToLowerInvariant();
        if (n.Length == 1 && n[0] is >= '0' and <= '9')
        {
            key = (Key)(n[0] - '0');
            return true;
        }
        if (n.Length == 7 && n.StartsWith("shift+", StringComparison.Ordinal) && n[6] is >= '1' and <= '9')
        {
            key = Pencil(n[6] - '0');
            return true;
        }
        switch (n)
        {
            case "backspace": key = Key.Backspace; return true;
            case "delete": key = Key.Delete; return true;
            case "enter" or "return": key = Key.Enter; return true;
            case "left": key = Key.Left; return true;
            case "right": key = Key.Right; return true;
            case "up": key = Key.Up; return true;
            case "down": key = Key.Down; return true;
            case "space": key = Key.Space; return true;
            case "undo": key = Key.Undo; return true;
            case "redo": key = Key.Redo; return true;
            case "lock": key = Key.Lock; return true;
            case "tab": key = Key.Tab; return true;
            default: return false;
        }
    }
}

/// <summary>
/// A behaviour that takes keys implements this. A key goes to the shown handlers of the open screen,
/// the one that joined last first, until one returns true (it used the key).
/// </summary>
public interface IKeyHandler
{
    bool OnKey(Key key);
}

/// <summary>A behaviour that wants the secondary button (right click) on its element implements this beside or instead of taps.</summary>
public interface ISecondaryTapHandler
{
    void OnSecondaryTap();
}

/// <summary>
/// A behaviour whose right click means something else with Shift held implements this beside
/// <see cref="ISecondaryTapHandler"/>. On an element with none, a Shift+right click is a plain right click.
/// </summary>
public interface IShiftSecondaryTapHandler
{
    void OnShiftSecondaryTap();
}
