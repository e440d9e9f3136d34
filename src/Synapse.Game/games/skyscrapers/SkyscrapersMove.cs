using Synapse.Game.Ui;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// One move on a Skyscrapers board: a tap that selects <see cref="Cell"/> or raises its height, a number
/// button or key that enters <see cref="Digit"/> into the selected cell (0 empties it), a right click that
/// empties <see cref="Cell"/>, a pencil mark of <see cref="Digit"/> toggled, CLEAR or CHECK. Cells are numbered
/// row by row, r · n + c. An entry or a mark names the cell it goes to (the selected one when it was made),
/// so redoing it lands where it first did; a CLEAR with <see cref="Restore"/> puts that filling back and shows
/// <see cref="Cell"/> selected (how a move is undone).
/// </summary>
public readonly record struct SkyscrapersMove(DigitAction Action, int Cell = -1, int Digit = 0, BoardFilling? Restore = null);
