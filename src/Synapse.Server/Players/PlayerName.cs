using Synapse.Game.Platform;

namespace Synapse.Server.Players;

/// <summary>Display names, by the game's own rule (<see cref="DisplayName"/>), so the game refuses before sending what the server would.</summary>
public static class PlayerName
{
    public const int MinLength = DisplayName.MinLength;
    public const int MaxLength = DisplayName.MaxLength;

    /// <summary>Why <paramref name="name"/> cannot be a display name, or null when it can.</summary>
    public static string? Refusal(string? name) => DisplayName.Refusal(name);
}
