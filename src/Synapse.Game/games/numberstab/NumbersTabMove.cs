namespace Synapse.Game.Games.NumbersTab;

/// <summary>What a move on a NumbersTab board does.</summary>
public enum PanelAction
{
    /// <summary>Picks a loose panel up (it becomes the selected one).</summary>
    Select,
    /// <summary>Gives the selected panel a quarter turn clockwise.</summary>
    Turn,
    /// <summary>Moves the selected panel onto a free cell.</summary>
    Place,
    /// <summary>Sends the selected panel back to its tray place; with none selected only the click plays.</summary>
    ReturnToTray,
}

/// <summary>
/// One move of a NumbersTab board. <see cref="Index"/> is the panel a <see cref="PanelAction.Select"/>
/// picks up or the cell a <see cref="PanelAction.Place"/> fills; turning and the tray act on the selected panel.
/// </summary>
public readonly record struct NumbersTabMove(PanelAction Action, int Index = -1)
{
    public static NumbersTabMove Select(int panel) => new(PanelAction.Select, panel);
    public static NumbersTabMove Place(int cell) => new(PanelAction.Place, cell);
    public static readonly NumbersTabMove Turn = new(PanelAction.Turn);
    public static readonly NumbersTabMove ReturnToTray = new(PanelAction.ReturnToTray);
}
