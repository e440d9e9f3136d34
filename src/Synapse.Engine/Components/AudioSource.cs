namespace Synapse.Engine;

/// <summary>A named sound; the front end knows how to make it.</summary>
public sealed record SoundClip(string Name);

/// <summary>The one looping sound source of a screen (a conveyor hum): play, stop, mute.</summary>
public sealed class AudioSource : Behaviour
{
    private bool m_mute;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying { get; private set; }

    public bool Mute
    {
        get => m_mute;
        set
        {
            m_mute = value;
            if (IsPlaying) World.Audio.UpdateLoop(this);
        }
    }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        World.Audio.StartLoop(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.StopLoop(this);
    }

    protected internal override bool WantsUpdate => false;

    // A copy has not been started on the audio output, whatever its template was doing.
    private protected override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        IsPlaying = false;
    }
    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();
}
