namespace Synapse.Game.Games.PatternSearch;

/// <summary>The one move of a PatternSearch board: the player picks the box in row <see cref="Row"/> (0 at the top) and column <see cref="Column"/>.</summary>
public readonly record struct PatternSearchMove(int Row, int Column);
