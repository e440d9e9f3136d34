using Synapse.Game.Platform;
using Synapse.Game.Services;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// Where the PROGRESS screen gets what it shows, given by the host when the game is installed. Each is
/// asked only when the screen opens (or the player asks for it), so nothing here costs the start-up.
/// </summary>
public sealed class ProgressSources
{
    /// <summary>The finished runs kept on this machine; asked once each time the screen opens.</summary>
    public Func<IRunHistory> History { get; init; } = static () => new MemoryRunHistory();

    /// <summary>Writes the history as CSV; returns the file's path, or null when nothing could be written.</summary>
    public Func<string?> ExportCsv { get; init; } = static () => null;

    /// <summary>
    /// All players' best scores of a game (by its screen name) and where the player stands among them;
    /// null while none is known (no server configured, or no answer yet). Asked when a game's panel is built.
    /// </summary>
    public Func<string, DistributionAnswer?> Distribution { get; init; } = static _ => null;

    /// <summary>The zone whose days and weeks the charts count in (the player's own).</summary>
    public TimeZoneInfo Zone { get; init; } = TimeZoneInfo.Local;
}
