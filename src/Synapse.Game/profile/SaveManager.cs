using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>Owner of the one live profile for the whole process.</summary>
public sealed class SaveManager : Behaviour
{
    public const string SaveKey = "save";

    private readonly IPreferenceStore m_store;

    public SaveManager(IPreferenceStore store)
    {
        m_store = store;
    }

    /// <summary>The shared instance of the running game.</summary>
    public static SaveManager Instance =>
        Runtime.Current?.Shared.Get<SaveManager>() ?? throw new InvalidOperationException("The profile owner has not started.");

    public SavedData m_savedData = new();

    public void Load()
    {
        // filled in by the profile work
    }

    public void Save()
    {
        // filled in by the profile work
    }
}
