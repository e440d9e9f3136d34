using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>What a board that takes digits into cells does for the keys a player reaches for.</summary>
public interface IDigitGrid
{
    /// <summary>Cells a side.</summary>
    int Size { get; }
    /// <summary>The selected cell as (row, column), or null.</summary>
    (int Row, int Column)? Selected { get; }
    /// <summary>Whether the player may select the cell (given cells may not).</summary>
    bool IsSelectable(int row, int column);
    /// <summary>Selects a cell as a tap on it would (the tutorial's rules apply).</summary>
    void Select(int row, int column);
    /// <summary>Enters a digit, 0 erasing, as the matching on-screen button would; false when there is no such button.</summary>
    bool Enter(int digit);
    /// <summary>The check button.</summary>
    void Check();
    /// <summary>Notes a pencil mark as a number button in pencil mode would; false when the board takes no pencil marks.</summary>
    bool Pencil(int digit);
}

/// <summary>
/// The keyboard of a digit grid, the same for every such game: digits 1 … n enter, Shift+digit notes a
/// pencil mark (where the board takes them), 0, Backspace and Delete erase, arrows move the selection
/// to the next selectable cell (with none selected they select the first one), Enter checks. Each key
/// goes the way of the button or tap it stands for.
/// </summary>
public static class DigitGridKeys
{
    public static bool Handle(IDigitGrid grid, Key key)
    {
        var digit = Keys.DigitOf(key);
        if (digit >= 1) return digit <= grid.Size && grid.Enter(digit);
        var pencil = Keys.PencilDigitOf(key);
        if (pencil >= 1) return pencil <= grid.Size && grid.Pencil(pencil);
        switch (key)
        {
            case Key.Digit0 or Key.Backspace or Key.Delete:
                return grid.Enter(0);
            case Key.Enter:
                grid.Check();
                return true;
            case Key.Left: Move(grid, 0, -1); return true;
            case Key.Right: Move(grid, 0, 1); return true;
            case Key.Up: Move(grid, -1, 0); return true;
            case Key.Down: Move(grid, 1, 0); return true;
            default: return false;
        }
    }

    private static void Move(IDigitGrid grid, int dr, int dc)
    {
        var n = grid.Size;
        if (grid.Selected is not var (r, c))
        {
            for (var row = 0; row < n; row++)
                for (var column = 0; column < n; column++)
                    if (grid.IsSelectable(row, column))
                    {
                        grid.Select(row, column);
                        return;
                    }
            return;
        }
        while (true)
        {
            r += dr;
            c += dc;
            if (r < 0 || r >= n || c < 0 || c >= n) return;
            if (!grid.IsSelectable(r, c)) continue;
            grid.Select(r, c);
            return;
        }
    }
}
