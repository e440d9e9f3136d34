using Synapse.Engine;

namespace Synapse.Game.Games.Warehouse;

/// <summary>One key of the keypad: a digit (0 to 9), delete (−1) or confirm (10).</summary>
public sealed class CalculatorButton : Behaviour
{
    public int m_value;
    public Warehouse? m_warehouse;

    protected override bool WantsUpdate => false;

    public void Press() => m_warehouse?.CalculatorKey(m_value);
}

/// <summary>
/// The keyboard beside the keypad, while the question bar shows: digits (keypad digits arrive as
/// digits) type, Backspace and Delete delete, Enter confirms, through the same path as a tap.
/// </summary>
public sealed class AnswerKeys : Behaviour, IKeyHandler
{
    public Warehouse? m_warehouse;

    protected override bool WantsUpdate => false;

    public bool OnKey(Key key)
    {
        if (m_warehouse is null) return false;
        var value = Keys.DigitOf(key);
        if (value < 0)
        {
            value = key switch
            {
                Key.Backspace or Key.Delete => AnswerText.m_undoValue,
                Key.Enter => AnswerText.m_enterValue,
                _ => int.MinValue,
            };
        }
        if (value == int.MinValue) return false;
        m_warehouse.CalculatorKey(value);
        return true;
    }
}
