using Synapse.Game.Ui;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// One move on a Neighbours board: a tap that selects <see cref="Cell"/> or raises its digit, a digit
/// button or key that enters <see cref="Digit"/> into the selected cell (0, the rubber, empties it), a
/// right click that empties <see cref="Cell"/>, CLEAR or CHECK. Cells are numbered row by row, r · n + c.
/// </summary>
public readonly record struct NeighboursMove(DigitAction Action, int Cell = -1, int Digit = 0);
