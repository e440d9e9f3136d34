using Synapse.Game.Ui;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// One move on a Neighbours board: a tap that selects <see cref="Cell"/> or raises its digit, a digit
/// button or key that enters <see cref="Digit"/> into <see cref="Cell"/> (the selected cell; 0, the
/// rubber, empties it), a right click that empties <see cref="Cell"/>, CLEAR or CHECK. Cells are numbered
/// row by row, r · n + c. The undo of a CLEAR is a CLEAR that puts back <see cref="Values"/> (every cell's digit).
/// </summary>
public readonly record struct NeighboursMove(DigitAction Action, int Cell = -1, int Digit = 0, IReadOnlyList<int>? Values = null)
{
    /// <summary>The board's digits as they stood.</summary>
    public static NeighboursMove Restore(IReadOnlyList<int> values) => new(DigitAction.Clear, Values: values);
}
