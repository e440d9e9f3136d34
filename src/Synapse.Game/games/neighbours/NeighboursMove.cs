using Synapse.Game.Games.Skyscrapers;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// One move on a Neighbours board: a tap that selects <see cref="Cell"/> or raises its digit, a digit
/// button or key that enters <see cref="Digit"/> into <see cref="Cell"/> (the selected cell; 0, the
/// rubber, empties it), a pencil mark of <see cref="Digit"/> toggled in <see cref="Cell"/>, a right click
/// that empties <see cref="Cell"/>, CLEAR or CHECK. Cells are numbered row by row, r · n + c. A move is
/// undone by a CLEAR that puts back <see cref="Filling"/> (every cell's digit and marks) and shows
/// <see cref="Cell"/> selected, where the move was made.
/// </summary>
public readonly record struct NeighboursMove(DigitAction Action, int Cell = -1, int Digit = 0, BoardFilling? Filling = null)
{
    /// <summary>The board's digits and marks as they stood, with <paramref name="cell"/> selected (none for -1).</summary>
    public static NeighboursMove Restore(BoardFilling filling, int cell = -1) => new(DigitAction.Clear, cell, Filling: filling);
}
