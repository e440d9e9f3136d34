using Synapse.Engine;

namespace Synapse.Game.Profile;

/// <summary>Sounds of the game screens: they play only while the profile has sounds switched on.</summary>
public static class GameSound
{
    public const float ClickVolume = 0.3f;

    /// <summary>
    /// The profile's sound switch. The runtime's own profile owner is asked rather than the ambient one,
    /// so a call made outside a frame still reads the right profile; with none yet, a new profile's default (on).
    /// </summary>
    public static bool Enabled(Runtime runtime) => runtime.Shared.Get<SaveManager>()?.m_savedData.m_playSounds ?? true;

    /// <summary>Plays <paramref name="clip"/> once when it is set and sounds are on.</summary>
    public static void Play(Runtime runtime, SoundClip? clip, float volume = 1f)
    {
        if (clip is not null && Enabled(runtime)) runtime.PlaySound(clip, volume);
    }
}
