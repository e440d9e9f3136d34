namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The answer typed on the keypad: at most four digits, no leading zero (a lone "0" stays possible),
/// and a delete key. The confirm key is the caller's: it checks the text with <see cref="IsRight"/>.
/// </summary>
public static class AnswerText
{
    public const int m_undoValue = -1;
    public const int m_enterValue = 10;
    public const int m_maxTextLenght = 4;

    /// <summary>The answer after a digit (0 to 9) or the delete key; any other key leaves it as it is.</summary>
    public static string Apply(string answer, int key)
    {
        if (key == m_undoValue) return answer.Length > 0 ? answer[..^1] : answer;
        if (key is < 0 or > 9) return answer;
        var digit = (char)('0' + key);
        if (answer == "0") return digit.ToString();
        if (answer.Length >= m_maxTextLenght) return answer;
        return answer + digit;
    }

    /// <summary>The typed text is the decimal text of the count; an empty answer is never right.</summary>
    public static bool IsRight(string answer, int count) => answer == count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
