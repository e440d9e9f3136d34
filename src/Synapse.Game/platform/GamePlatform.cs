namespace Synapse.Game.Platform;

/// <summary>
/// The services the game reaches outside itself, passed in by the host: files on the desktop,
/// in-memory stand-ins under test.
/// </summary>
public sealed class GamePlatform
{
    public GamePlatform(IPreferenceStore preferences)
    {
        Preferences = preferences;
    }

    public IPreferenceStore Preferences { get; }

    /// <summary>A platform with nothing outside memory; what tests start from.</summary>
    public static GamePlatform InMemory() => new(new MemoryPreferenceStore());
}
