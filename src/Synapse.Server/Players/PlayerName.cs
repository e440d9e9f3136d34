namespace Synapse.Server.Players;

/// <summary>Display names: 3 to 16 characters of ASCII letters, digits and single spaces inside the name.</summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>Why <paramref name="name"/> cannot be a display name, or null when it can.</summary>
    public static string? Refusal(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is needed";
        if (name.Length > MaxLength) return $"a name has at most {MaxLength} characters";
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == ' '))
                return c is < ' ' or > '~'
                    ? "only letters, digits and spaces can be used"
                    : $"only letters, digits and spaces can be used, not '{c}'";
        if (name[0] == ' ' || name[^1] == ' ') return "a name cannot start or end with a space";
        if (name.Contains("  ", StringComparison.Ordinal)) return "a name cannot have two spaces in a row";
        if (name.Length < MinLength) return $"a name has at least {MinLength} characters";
        return null;
    }
}
