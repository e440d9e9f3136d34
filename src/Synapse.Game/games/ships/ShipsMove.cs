namespace Synapse.Game.Games.Ships;

/// <summary>What a move on a Ships board does.</summary>
public enum ShipsAction
{
    /// <summary>Cell (<see cref="ShipsMove.Row"/>, <see cref="ShipsMove.Col"/>) takes its next mark: empty, ship, water, empty again (a tap, Space).</summary>
    Mark,
    /// <summary>The cell is marked water at once, or cleared when it is water already (a right click, Backspace, Delete).</summary>
    Water,
    /// <summary>The whole marking goes (the Clear control).</summary>
    Clear,
    /// <summary>The marking is judged (the Check control, Enter).</summary>
    Check,
    /// <summary>The marking is put back as <see cref="ShipsMove.Marks"/> wrote it down (an undo).</summary>
    Restore,
}

/// <summary>
/// A move on a Ships board; only <see cref="ShipsAction.Mark"/> and <see cref="ShipsAction.Water"/> name a
/// cell (row 0 at the top); a <see cref="ShipsAction.Restore"/> carries the whole marking (see <see cref="ShipsMarking.Snapshot"/>).
/// </summary>
public readonly record struct ShipsMove(ShipsAction Action, int Row = -1, int Col = -1, string? Marks = null)
{
    public static ShipsMove Restore(string marks) => new(ShipsAction.Restore, Marks: marks);
    public static ShipsMove Mark(int row, int col) => new(ShipsAction.Mark, row, col);
    public static ShipsMove Water(int row, int col) => new(ShipsAction.Water, row, col);
    public static readonly ShipsMove Clear = new(ShipsAction.Clear);
    public static readonly ShipsMove Check = new(ShipsAction.Check);

    public bool NamesCell => Action is ShipsAction.Mark or ShipsAction.Water;
}
