namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// The one move of a Kakurasu board: cell (column, row) shaded when <see cref="Shades"/>; otherwise cleared,
/// and marked with a dot when <see cref="Dots"/> (the player's note that it is certainly clear; it counts nothing).
/// </summary>
public readonly record struct KakurasuMove(int Column, int Row, bool Shades, bool Dots = false);
