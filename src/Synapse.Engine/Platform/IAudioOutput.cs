namespace Synapse.Engine;

/// <summary>Where sounds go: a sound card on the desktop, a list under test.</summary>
public interface IAudioOutput
{
    void PlayOnce(SoundClip clip, float volume);
    void StartLoop(AudioSource source);
    /// <summary>The source's mute or volume changed while it plays.</summary>
    void UpdateLoop(AudioSource source);
    void StopLoop(AudioSource source);
}

/// <summary>One sound that was played once.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, double Time);

/// <summary>Records sounds instead of playing them.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<PlayedSound> m_played = new();
    private readonly HashSet<AudioSource> m_loops = new();
    private readonly Func<double> m_clock;

    public RecordingAudio(Func<double> clock) => m_clock = clock;

    /// <summary>The sounds played, oldest first: all of them, or the newest <see cref="KeptSounds"/>.</summary>
    public IReadOnlyList<PlayedSound> Played => m_played;

    /// <summary>How many of the newest sounds are kept at least; older ones are let go.</summary>
    public int KeptSounds { get; set; } = int.MaxValue;
    public IReadOnlyCollection<AudioSource> Loops => m_loops;

    public void PlayOnce(SoundClip clip, float volume)
    {
        m_played.Add(new PlayedSound(clip.Name, volume, m_clock()));
        if (m_played.Count > KeptSounds && m_played.Count - KeptSounds >= Math.Max(KeptSounds, 16)) m_played.RemoveRange(0, m_played.Count - KeptSounds);
    }
    public void StartLoop(AudioSource source) => m_loops.Add(source);
    public void UpdateLoop(AudioSource source) { }
    public void StopLoop(AudioSource source) => m_loops.Remove(source);
    public void Clear() => m_played.Clear();
}
