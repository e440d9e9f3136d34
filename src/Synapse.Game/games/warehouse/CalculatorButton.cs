using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>One key of the keypad: a press offers its move, a digit (0 to 9), delete (−1) or confirm (10).</summary>
public sealed class CalculatorButton : Behaviour
{
    public int m_value;
    public Warehouse? m_warehouse;

    protected override bool WantsUpdate => false;

    public void Press() => m_warehouse?.Offer(new WarehouseMove(m_value));
}

/// <summary>
/// The keyboard beside the keypad, while the question bar shows: digits (keypad digits arrive as
/// digits) type, Backspace and Delete delete, Enter confirms: the same moves as the keys.
/// </summary>
public sealed class AnswerKeys : Behaviour, IKeyHandler
{
    public Warehouse? m_warehouse;

    protected override bool WantsUpdate => false;

    public bool OnKey(Key key)
    {
        if (m_warehouse is null) return false;
        var digit = Keys.DigitOf(key);
        WarehouseMove? move = digit >= 0 ? WarehouseMove.Type(digit) : key switch
        {
            Key.Backspace or Key.Delete => WarehouseMove.Delete,
            Key.Enter => WarehouseMove.Confirm,
            _ => null,
        };
        if (move is not { } taken) return false;
        m_warehouse.Offer(taken);
        return true;
    }
}
