using System.Globalization;

namespace Synapse.Game.Platform;

/// <summary>
/// Settings in the form this game writes them, read without the JSON library (a megabyte and more
/// of a start-up's memory): one object of known keys whose values are strings without escapes,
/// plain decimal numbers, true or false, and the achievement identifiers' object of such strings.
/// Anything else (a comment, an escape, an exponent, an unknown key, a value a key cannot use...)
/// gives null, and the JSON parser reads that text instead, with its messages for the log: what this
/// reads, it reads as the parser does.
/// </summary>
internal static class PlainSettingsText
{
    public static GameSettings? TryRead(string text)
    {
        var at = 0;
        var settings = new GameSettings();
        if (!Take(text, ref at, '{')) return null;
        if (Take(text, ref at, '}')) return AtEnd(text, at) ? settings : null;
        do
        {
            if (String(text, ref at) is not { } name || !Take(text, ref at, ':')) return null;
            if (GameSettingsFile.KeyNamed(name) is not { } key) return null;
            if (key.Name == GameSettingsFile.AchievementIdsKey)
            {
                if (!AchievementIds(text, ref at, settings)) return null;
                continue;
            }
            if (Value(text, ref at) is not { } value) return null;
            if (!GameSettingsFile.TryReadOne(key, value, "", out var one, out _)) return null;
            key.Copy(one, settings);
        }
        while (Take(text, ref at, ','));
        return Take(text, ref at, '}') && AtEnd(text, at) ? settings : null;
    }

    private static bool AchievementIds(string text, ref int at, GameSettings settings)
    {
        if (!Take(text, ref at, '{')) return false;
        if (Take(text, ref at, '}')) return true;
        do
        {
            if (String(text, ref at) is not { } name || !Take(text, ref at, ':') || String(text, ref at) is not { } id) return false;
            if (!GameSettings.IsAchievementKey(name) || GameSettingsFile.TrySetAchievementId(settings, name, id) is not null) return false;
        }
        while (Take(text, ref at, ','));
        return Take(text, ref at, '}');
    }

    private static GameSettingsFile.Value? Value(string text, ref int at)
    {
        SkipSpace(text, ref at);
        if (Word(text, ref at, "true")) return GameSettingsFile.Value.Of(true);
        if (Word(text, ref at, "false")) return GameSettingsFile.Value.Of(false);
        if (at < text.Length && text[at] == '"') return String(text, ref at) is { } s ? GameSettingsFile.Value.Of(s) : null;
        return Number(text, ref at);
    }

    /// <summary>
    /// -?(0|[1-9][0-9]*)(.[0-9]+)? with at most 15 digits (longer ones are left to the parser), read
    /// to the nearest double as the parser reads it; a whole one within an int's range is also a
    /// whole number.
    /// </summary>
    private static GameSettingsFile.Value? Number(string text, ref int at)
    {
        var start = at;
        if (at < text.Length && text[at] == '-') at++;
        var digitsFrom = at;
        while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
        var whole = at - digitsFrom;
        if (whole == 0 || (whole > 1 && text[digitsFrom] == '0')) return null;
        var fraction = 0;
        if (at < text.Length && text[at] == '.')
        {
            at++;
            var fractionFrom = at;
            while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
            fraction = at - fractionFrom;
            if (fraction == 0) return null;
        }
        if (whole + fraction > 15 || (at < text.Length && text[at] is 'e' or 'E')) return null;
        var span = text.AsSpan(start, at - start);
        var number = double.Parse(span, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        if (fraction == 0 && int.TryParse(span, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return GameSettingsFile.Value.Of(n);
        return GameSettingsFile.Value.Of(number);
    }

    /// <summary>A string without escapes or control characters; null for any other.</summary>
    private static string? String(string text, ref int at)
    {
        SkipSpace(text, ref at);
        if (at >= text.Length || text[at] != '"') return null;
        var start = ++at;
        while (at < text.Length && text[at] != '"')
        {
            if (text[at] is '\\' or < ' ') return null;
            at++;
        }
        if (at >= text.Length) return null;
        return text[start..at++];
    }

    private static bool Word(string text, ref int at, string word)
    {
        if (string.CompareOrdinal(text, at, word, 0, word.Length) != 0) return false;
        var end = at + word.Length;
        // "trueish" is no word of JSON.
        if (end < text.Length && char.IsAsciiLetterOrDigit(text[end])) return false;
        at = end;
        return true;
    }

    private static bool Take(string text, ref int at, char expected)
    {
        SkipSpace(text, ref at);
        if (at >= text.Length || text[at] != expected) return false;
        at++;
        return true;
    }

    private static bool AtEnd(string text, int at)
    {
        SkipSpace(text, ref at);
        return at == text.Length;
    }

    private static void SkipSpace(string text, ref int at)
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\r' or '\n') at++;
    }
}
