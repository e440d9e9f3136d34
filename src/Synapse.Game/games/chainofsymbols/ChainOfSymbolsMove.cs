namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>What a move on a chain board does.</summary>
public enum ChainAction
{
    /// <summary>Selects symbol <see cref="ChainOfSymbolsMove.Index"/>, letting go of the one selected before.</summary>
    Pick,
    /// <summary>Puts the selected symbol into room <see cref="ChainOfSymbolsMove.Index"/>.</summary>
    Place,
    /// <summary>Sends symbol <see cref="ChainOfSymbolsMove.Index"/>, standing in a room, home to its slot (the right click).</summary>
    TakeBack,
    /// <summary>Lets go of the selected symbol; one standing in a room flies home (the open board, Backspace).</summary>
    LetGo,
    /// <summary>Judges the rooms (the check button, Enter).</summary>
    Check,
}

/// <summary>
/// A move on a chain board. <see cref="Index"/> is a symbol's number in the order the chain was shown
/// (it keeps it through the shuffle) or a room's number; <see cref="ChainAction.LetGo"/> and
/// <see cref="ChainAction.Check"/> name none.
/// </summary>
public readonly record struct ChainOfSymbolsMove(ChainAction Action, int Index = -1)
{
    public static ChainOfSymbolsMove Pick(int symbol) => new(ChainAction.Pick, symbol);
    public static ChainOfSymbolsMove Place(int room) => new(ChainAction.Place, room);
    public static ChainOfSymbolsMove TakeBack(int symbol) => new(ChainAction.TakeBack, symbol);
    public static readonly ChainOfSymbolsMove LetGo = new(ChainAction.LetGo);
    public static readonly ChainOfSymbolsMove Check = new(ChainAction.Check);
}
