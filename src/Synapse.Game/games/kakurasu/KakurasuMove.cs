namespace Synapse.Game.Games.Kakurasu;

/// <summary>The one move of a Kakurasu board: cell (column, row) shaded when <see cref="Shades"/>, cleared otherwise.</summary>
public readonly record struct KakurasuMove(int Column, int Row, bool Shades);
