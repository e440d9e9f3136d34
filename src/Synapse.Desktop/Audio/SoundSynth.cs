namespace Synapse.Desktop.Audio;

/// <summary>
/// Makes the game's short, soft sounds in code: 44.1 kHz mono 16-bit samples by clip name.
/// Every clip starts and ends at silence except the hum, which is built from whole periods of
/// every part so that it loops without a click.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;
    public const string LoopingClip = "hum";

    private delegate void Voice(float[] buffer);

    private static readonly Dictionary<string, (float Seconds, Voice Voice)> s_clips = new(StringComparer.Ordinal)
    {
        ["click"] = (0.045f, Click),
        ["success"] = (0.5f, Success),
        ["fail"] = (0.45f, Fail),
        ["tick"] = (0.05f, Tick),
        ["countdown"] = (0.2f, Countdown),
        ["timesup"] = (0.8f, TimesUp),
        ["chime"] = (0.9f, Chime),
        ["particles"] = (0.6f, Particles),
        [LoopingClip] = (2f, Hum),
    };

    public static IReadOnlyCollection<string> Names => s_clips.Keys;

    /// <summary>The samples of a clip; a name the game has no sound for gets a short soft tone.</summary>
    public static short[] Render(string name)
    {
        var (seconds, voice) = s_clips.TryGetValue(name, out var clip) ? clip : (0.15f, Generic);
        var buffer = new float[(int)(seconds * SampleRate)];
        voice(buffer);
        var samples = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
            samples[i] = (short)(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return samples;
    }

    // ----- voices ---------------------------------------------------------------------------

    private static void Click(float[] b)
    {
        var noise = new Random(3);
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var env = MathF.Exp(-t * 140f);
            b[i] = 0.35f * env * (0.6f * Sine(1900f, t) + 0.4f * (float)(noise.NextDouble() * 2 - 1));
        }
        FadeEdges(b);
    }

    private static void Tick(float[] b)
    {
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            b[i] = 0.3f * MathF.Exp(-t * 90f) * Sine(1250f, t);
        }
        FadeEdges(b);
    }

    private static void Countdown(float[] b)
    {
        Tone(b, 0, b.Length, 880f, 0.3f, 14f);
        FadeEdges(b);
    }

    private static void Success(float[] b)
    {
        // A rising major arpeggio.
        Notes(b, 0.11f, 0.28f, 660f, 830f, 990f, 1320f);
    }

    private static void Fail(float[] b)
    {
        // Two falling tones with a soft edge of odd harmonics.
        var half = b.Length / 2;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var f = i < half ? 330f : 247f;
            var local = Time(i < half ? i : i - half);
            var env = MathF.Exp(-local * 7f) * Ramp(local, 0.01f);
            b[i] = 0.28f * env * (Sine(f, t) + 0.25f * Sine(3f * f, t));
        }
        FadeEdges(b);
    }

    private static void TimesUp(float[] b) => Notes(b, 0.2f, 0.3f, 784f, 622f, 523f, 392f);

    private static void Chime(float[] b)
    {
        // A small bell: inharmonic partials that die away at different speeds.
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var a = Ramp(t, 0.004f);
            b[i] = a * (0.22f * MathF.Exp(-t * 4f) * Sine(1046f, t)
                      + 0.10f * MathF.Exp(-t * 7f) * Sine(1046f * 2.76f, t)
                      + 0.05f * MathF.Exp(-t * 11f) * Sine(1046f * 5.4f, t));
        }
        FadeEdges(b);
    }

    private static void Particles(float[] b)
    {
        // Sparkles: short high blips at random moments and pitches (fixed seed: the same every time).
        var rng = new Random(11);
        for (var n = 0; n < 14; n++)
        {
            var start = (int)(rng.NextDouble() * (b.Length - SampleRate * 0.06));
            var f = 2000f + (float)rng.NextDouble() * 2500f;
            Tone(b, start, (int)(SampleRate * 0.06f), f, 0.09f, 60f);
        }
        FadeEdges(b);
    }

    private static void Hum(float[] b)
    {
        // 55 Hz and its harmonics with a 0.5 Hz swell: whole periods in 2 s, so the loop is seamless.
        var seconds = b.Length / (float)SampleRate;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Time(i);
            var swell = 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * t / seconds);
            b[i] = 0.16f * swell * (Sine(55f, t) + 0.5f * Sine(110f, t) + 0.25f * Sine(165f, t));
        }
    }

    private static void Generic(float[] b)
    {
        Tone(b, 0, b.Length, 660f, 0.2f, 18f);
        FadeEdges(b);
    }

    // ----- helpers --------------------------------------------------------------------------

    private static void Notes(float[] b, float step, float volume, params float[] pitches)
    {
        var stepSamples = (int)(step * SampleRate);
        for (var n = 0; n < pitches.Length; n++)
        {
            var start = n * stepSamples;
            if (start >= b.Length) break;
            Tone(b, start, b.Length - start, pitches[n], volume, 9f);
        }
        FadeEdges(b);
    }

    /// <summary>Adds a sine with a quick attack and an exponential decay.</summary>
    private static void Tone(float[] b, int start, int length, float hz, float volume, float decay)
    {
        var end = Math.Min(b.Length, start + length);
        for (var i = start; i < end; i++)
        {
            var t = Time(i - start);
            b[i] += volume * Ramp(t, 0.005f) * MathF.Exp(-t * decay) * Sine(hz, t);
        }
    }

    /// <summary>Brings the first and last 3 ms to silence so no clip starts or stops with a click.</summary>
    private static void FadeEdges(float[] b)
    {
        var n = Math.Min(b.Length / 2, SampleRate * 3 / 1000);
        for (var i = 0; i < n; i++)
        {
            var k = i / (float)n;
            b[i] *= k;
            b[b.Length - 1 - i] *= k;
        }
    }

    private static float Time(int sample) => sample / (float)SampleRate;
    private static float Sine(float hz, float t) => MathF.Sin(2f * MathF.PI * hz * t);
    private static float Ramp(float t, float seconds) => t >= seconds ? 1f : t / seconds;
}
