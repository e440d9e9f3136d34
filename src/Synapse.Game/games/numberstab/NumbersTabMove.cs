namespace Synapse.Game.Games.NumbersTab;

/// <summary>What a move on a NumbersTab board does.</summary>
public enum PanelAction
{
    /// <summary>Picks a loose panel up (it becomes the selected one).</summary>
    Select,
    /// <summary>Gives the panel a quarter turn clockwise.</summary>
    Turn,
    /// <summary>Moves the panel onto a free cell.</summary>
    Place,
    /// <summary>Sends the panel back to its tray place; with no panel named only the click plays.</summary>
    ReturnToTray,
    /// <summary>A quarter turn anticlockwise: what takes a turn back.</summary>
    TurnBack,
    /// <summary>The panel and <see cref="NumbersTabMove.Other"/> change places (a cell, or the tray); its own taking back.</summary>
    Swap,
}

/// <summary>
/// One move of a NumbersTab board: the panel it acts on (<see cref="Panel"/>, the selected one when a
/// player's tap makes it), for a <see cref="PanelAction.Place"/> the cell it fills, for a
/// <see cref="PanelAction.Swap"/> the panel it changes places with (<see cref="Other"/>). Each move names
/// its panel, so a move taken back or made again acts on that panel whichever is picked up by then.
/// A player's move leaves its panel picked up; one that takes a move back (<see cref="PutsDown"/>)
/// leaves nothing picked up, the board as it was before the panel was.
/// </summary>
public readonly record struct NumbersTabMove(PanelAction Action, int Panel = -1, int Cell = -1, bool PutsDown = false, int Other = -1)
{
    public const int None = -1;

    public static NumbersTabMove Select(int panel) => new(PanelAction.Select, panel);
    public static NumbersTabMove Turn(int panel) => new(PanelAction.Turn, panel);
    public static NumbersTabMove TurnBack(int panel) => new(PanelAction.TurnBack, panel);
    public static NumbersTabMove Place(int panel, int cell) => new(PanelAction.Place, panel, cell);
    public static NumbersTabMove ReturnToTray(int panel) => new(PanelAction.ReturnToTray, panel);
    public static NumbersTabMove Swap(int panel, int other) => new(PanelAction.Swap, panel, Other: other);
}
