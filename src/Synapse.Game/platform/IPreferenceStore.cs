namespace Synapse.Game.Platform;

/// <summary>Text values by key that outlive the process.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string? GetString(string key);
    /// <summary>Stores the value; when this returns the value is durable.</summary>
    void SetString(string key, string value);

    /// <summary>
    /// Moves the stored value of <paramref name="key"/> out of the way, kept for a person to look
    /// at, so that the key is free; returns where it went, or null when the key held nothing.
    /// Used for a value the game cannot read, which must not be silently overwritten.
    /// </summary>
    string? SetAside(string key);

    /// <summary>Where the values are kept, in words for the player (a folder on the desktop).</summary>
    string Location => "this game's memory";

    /// <summary>Why values given to this store will not outlive the process; null while they will.</summary>
    StorageProblem? Problem => null;
}

/// <summary>
/// A data folder the game cannot use (a file, out of reach, not creatable): values are kept in
/// memory for the session, and the folder is never touched.
/// </summary>
public sealed class UnusableFolderStore(string folder, StorageProblem problem) : IPreferenceStore
{
    private readonly MemoryPreferenceStore m_values = new();

    public string Location { get; } = folder;
    public StorageProblem Problem { get; } = problem;

    public bool HasKey(string key) => m_values.HasKey(key);
    public string? GetString(string key) => m_values.GetString(key);
    public void SetString(string key, string value) => m_values.SetString(key, value);
    public string? SetAside(string key) => m_values.SetAside(key);
}

/// <summary>Keeps values in memory; for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);
    private readonly List<(string Key, string Value)> m_setAside = new();

    public bool HasKey(string key) => m_values.ContainsKey(key);
    public string? GetString(string key) => m_values.GetValueOrDefault(key);
    public void SetString(string key, string value)
    {
        m_values[key] = value;
        Writes++;
    }
    public int Writes { get; private set; }

    public string? SetAside(string key)
    {
        if (!m_values.Remove(key, out var value)) return null;
        m_setAside.Add((key, value));
        return $"{key}.damaged-{m_setAside.Count}";
    }

    /// <summary>Every value moved aside, oldest first.</summary>
    public IReadOnlyList<(string Key, string Value)> SetAsideValues => m_setAside;
}
