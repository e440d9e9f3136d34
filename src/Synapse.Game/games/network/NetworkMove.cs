namespace Synapse.Game.Games.Network;

/// <summary>What a move on a Network board does.</summary>
public enum NetworkAction
{
    /// <summary>A quarter turn of one tile clockwise.</summary>
    Turn,
    /// <summary>A quarter turn of one tile anticlockwise.</summary>
    TurnBack,
    /// <summary>A press of the board's CHECK button.</summary>
    Check,
    /// <summary>Locks a tile (it takes no turn) or unlocks it, as a player marks a tile certainly right.</summary>
    Lock,
}

/// <summary>One move of a Network board: a tile (row, column) turned either way or locked, or the board checked.</summary>
public readonly record struct NetworkMove(NetworkAction Action, int Row = -1, int Column = -1)
{
    public static NetworkMove Turn(int row, int column, bool clockwise = true) =>
        new(clockwise ? NetworkAction.Turn : NetworkAction.TurnBack, row, column);

    public static readonly NetworkMove Check = new(NetworkAction.Check);

    public static NetworkMove Lock(int row, int column) => new(NetworkAction.Lock, row, column);

    public bool Clockwise => Action == NetworkAction.Turn;
}
