namespace Synapse.Game.Platform;

/// <summary>Text values by key that outlive the process.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string? GetString(string key);
    /// <summary>Stores the value; when this returns the value is durable.</summary>
    void SetString(string key, string value);
}

/// <summary>Keeps values in memory; for tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => m_values.ContainsKey(key);
    public string? GetString(string key) => m_values.GetValueOrDefault(key);
    public void SetString(string key, string value)
    {
        m_values[key] = value;
        Writes++;
    }
    public int Writes { get; private set; }
}
