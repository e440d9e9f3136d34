namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The one input of a question: a key of the answer, as the keypad numbers it (<see cref="AnswerText"/>):
/// a digit 0 to 9 typed, the last digit deleted, or the answer confirmed.
/// </summary>
public readonly record struct WarehouseMove(int Key)
{
    public static WarehouseMove Type(int digit) => new(digit);
    public static readonly WarehouseMove Delete = new(AnswerText.m_undoValue);
    public static readonly WarehouseMove Confirm = new(AnswerText.m_enterValue);

    public bool Confirms => Key == AnswerText.m_enterValue;
}
