namespace Synapse.Game.Platform;

/// <summary>
/// A player's name on the shared leaderboards: 3 to 16 characters of ASCII letters, digits and single
/// spaces inside the name. The game checks a name before it sends it and the server checks it again
/// when it comes, by this one rule.
/// </summary>
public static class DisplayName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>Whether a name can hold this character at all (where in the name aside).</summary>
    public static bool IsNameCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c == ' ';

    /// <summary>Why <paramref name="name"/> cannot be a display name, or null when it can.</summary>
    public static string? Refusal(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is needed";
        if (name.Length > MaxLength) return $"a name has at most {MaxLength} characters";
        foreach (var c in name)
            if (!IsNameCharacter(c))
                return c is < ' ' or > '~'
                    ? "only letters, digits and spaces can be used"
                    : $"only letters, digits and spaces can be used, not '{c}'";
        if (name[0] == ' ' || name[^1] == ' ') return "a name cannot start or end with a space";
        if (name.Contains("  ", StringComparison.Ordinal)) return "a name cannot have two spaces in a row";
        if (name.Length < MinLength) return $"a name has at least {MinLength} characters";
        return null;
    }
}
