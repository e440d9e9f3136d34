namespace Synapse.Game.Platform;

/// <summary>Where the game keeps its files when the host names no folder.</summary>
public static class DataDirectory
{
    public const string AppFolder = "synapse";

    /// <summary>
    /// <c>$XDG_DATA_HOME/synapse</c> when that variable holds an absolute path, otherwise
    /// <c>~/.local/share/synapse</c>. A relative value is ignored, as the XDG rules ask: it would
    /// depend on the folder the game happened to start in.
    /// </summary>
    public static string Resolve(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolder);
        return Path.Combine(home, ".local", "share", AppFolder);
    }
}
