namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>The one move of a board: a tap on the box in (column, row) of the grid as laid out, before it turned.</summary>
public readonly record struct RotatingMatrixMove(int Column, int Row);
