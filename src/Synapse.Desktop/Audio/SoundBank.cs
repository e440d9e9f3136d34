using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Audio;

/// <summary>
/// The game's sound output on the desktop: clips made by <see cref="SoundSynth"/>, loaded on first
/// use, and one looping source streamed from its samples. Without an audio device (or before
/// <see cref="Open"/>) every call does nothing, and the game goes on silent.
/// </summary>
internal sealed class SoundBank : IAudioOutput, IDisposable
{
    private const int StreamFrames = 4096;

    private readonly ILog m_log;
    private readonly Dictionary<string, Sound> m_sounds = new(StringComparer.Ordinal);
    private readonly short[] m_chunk = new short[StreamFrames];
    private bool m_opened;
    private AudioStream m_stream;
    private bool m_hasStream;
    private AudioSource? m_loopSource;
    private short[] m_loop = [];
    private int m_loopPosition;

    public SoundBank(ILog log) => m_log = log;

    private bool Ready => m_opened && Raylib.IsAudioDeviceReady();

    /// <summary>Opens the audio device; call after the window exists.</summary>
    public void Open()
    {
        m_opened = true;
        if (MayHaveSoundOutput()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            m_log.Write("no audio device; the game goes on without sound");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        m_stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        m_hasStream = true;
        if (m_loopSource is { } waiting) StartLoop(waiting);
    }

    /// <summary>
    /// False when there is neither a sound card nor a sound server to reach (a container, a CI machine):
    /// trying anyway only fills the log with the sound library's complaints.
    /// </summary>
    private static bool MayHaveSoundOutput()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) &&
               (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    public void PlayOnce(SoundClip clip, float volume)
    {
        if (!Ready) return;
        var sound = Get(clip.Name);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void StartLoop(AudioSource source)
    {
        m_loopSource = source;
        if (!Ready || !m_hasStream || source.Clip is null) return;
        Raylib.StopAudioStream(m_stream);
        m_loop = SoundSynth.Render(source.Clip.Name);
        m_loopPosition = 0;
        Feed();
        UpdateLoop(source);
        Raylib.PlayAudioStream(m_stream);
    }

    public void UpdateLoop(AudioSource source)
    {
        if (source != m_loopSource || !Ready || !m_hasStream) return;
        Raylib.SetAudioStreamVolume(m_stream, source.Mute ? 0f : source.Volume);
    }

    public void StopLoop(AudioSource source)
    {
        if (source != m_loopSource) return;
        m_loopSource = null;
        if (Ready && m_hasStream) Raylib.StopAudioStream(m_stream);
    }

    /// <summary>True while a looping source plays: its stream must be fed every few hundredths of a second.</summary>
    public bool IsLooping => m_loopSource is not null && m_hasStream && Ready;

    /// <summary>Keeps the looping source fed; call once per frame.</summary>
    public void Update()
    {
        if (m_loopSource is null || !Ready || !m_hasStream) return;
        Feed();
    }

    private unsafe void Feed()
    {
        if (m_loop.Length == 0) return;
        while (Raylib.IsAudioStreamProcessed(m_stream))
        {
            for (var i = 0; i < m_chunk.Length; i++)
            {
                m_chunk[i] = m_loop[m_loopPosition];
                if (++m_loopPosition == m_loop.Length) m_loopPosition = 0;
            }
            fixed (short* p = m_chunk) Raylib.UpdateAudioStream(m_stream, p, m_chunk.Length);
        }
    }

    private unsafe Sound Get(string name)
    {
        if (m_sounds.TryGetValue(name, out var sound)) return sound;
        var samples = SoundSynth.Render(name);
        fixed (short* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; the same as samples in mono
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The sound keeps its own copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        m_sounds[name] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!m_opened) return;
        if (Raylib.IsAudioDeviceReady())
        {
            foreach (var s in m_sounds.Values) Raylib.UnloadSound(s);
            if (m_hasStream) Raylib.UnloadAudioStream(m_stream);
            Raylib.CloseAudioDevice();
        }
        m_sounds.Clear();
        m_hasStream = false;
        m_opened = false;
    }
}
