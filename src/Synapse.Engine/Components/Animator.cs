using System.Numerics;

namespace Synapse.Engine;

/// <summary>How an animation changes its element's look at one moment; poses of several effects combine.</summary>
public struct AnimPose
{
    public Vector2 Offset;
    public float Scale;
    public float AlphaFactor;
    public float Rotation;
    /// <summary>Colour laid over the element's image, with its alpha as the strength.</summary>
    public Rgba Tint;
    /// <summary>Strength 0..1 of a glowing outline.</summary>
    public float Glow;

    public static AnimPose Identity => new() { Scale = 1f, AlphaFactor = 1f };
}

/// <summary>What a flag or a named animation looks like, as a function of the seconds since it began.</summary>
public delegate void AnimEffect(float seconds, ref AnimPose pose);

/// <summary>
/// Boolean animation flags and named animations of one element. The logic only sets flags and plays
/// names; what they look like is configured with the screen and read by the front end as <see cref="Pose"/>.
/// A flag's or clip's time starts counting in the frame after the one that set or played it, so it does
/// not matter whether the behaviour asking updates before or after the animator.
/// </summary>
public sealed class Animator : Behaviour
{
    private Dictionary<string, bool> m_flags = new(StringComparer.Ordinal);
    private Dictionary<string, (float Seconds, long SetInFrame)> m_flagSince = new(StringComparer.Ordinal);
    private Dictionary<string, AnimEffect> m_flagEffects = new(StringComparer.Ordinal);
    // After how many seconds of being set a flag's look stands still; absent for one that never does.
    private Dictionary<string, float> m_flagSettles = new(StringComparer.Ordinal);
    private Dictionary<string, (float Duration, bool Loop, AnimEffect Effect)> m_clips = new(StringComparer.Ordinal);
    private float m_clipTime;
    private long m_clipStartFrame;
    // Set flags whose look still moves, and whether the clip playing still moves: with neither, the
    // pose stands still and the animator takes no frames (most of a board's cells, most of the time).
    private int m_flagsMoving;
    private bool m_clipMoving;

    /// <summary>The named animation playing now, or null.</summary>
    public string? Playing { get; private set; }

    /// <summary>The combined look of all effects this frame.</summary>
    public AnimPose Pose { get; private set; } = AnimPose.Identity;

    public bool GetBool(string flag) => m_flags.TryGetValue(flag, out var v) && v;

    /// <summary>Every flag set so far, with its value.</summary>
    public IReadOnlyDictionary<string, bool> Flags => m_flags;

    public void SetBool(string flag, bool value)
    {
        if (GetBool(flag) == value && m_flags.ContainsKey(flag)) return;
        m_flags[flag] = value;
        m_flagSince[flag] = (0f, CurrentFrame);
        CountFlagsMoving();
        RefreshPose();
    }

    /// <summary>
    /// Configures what a flag looks like while it is set. <paramref name="settlesAfter"/>: the seconds
    /// after which the look stands still (an easing in that ends, a look that never moves at 0);
    /// from then on the flag takes no frames. By default it moves as long as it is set.
    /// </summary>
    public Animator WhileFlag(string flag, AnimEffect effect, float settlesAfter = float.PositiveInfinity)
    {
        m_flagEffects[flag] = effect;
        if (float.IsPositiveInfinity(settlesAfter)) m_flagSettles.Remove(flag);
        else m_flagSettles[flag] = settlesAfter;
        CountFlagsMoving();
        return this;
    }

    /// <summary>Configures a named animation.</summary>
    public Animator Clip(string name, float duration, AnimEffect effect, bool loop = false)
    {
        m_clips[name] = (duration, loop, effect);
        if (name == Playing) m_clipMoving = true;
        return this;
    }

    /// <summary>Starts a named animation from its beginning; unknown names are remembered but change nothing.</summary>
    public void Play(string name)
    {
        Playing = name;
        m_clipTime = 0f;
        m_clipStartFrame = CurrentFrame;
        m_clipMoving = m_clips.ContainsKey(name);
        RefreshPose();
    }

    private long CurrentFrame => Runtime?.FrameCount ?? -1;

    /// <summary>Only while a set flag's look moves or a clip has time left to play: otherwise every frame would draw the same pose.</summary>
    protected internal override bool WantsUpdate => m_flagsMoving > 0 || m_clipMoving;

    private void CountFlagsMoving()
    {
        m_flagsMoving = 0;
        foreach (var key in m_flagEffects.Keys)
            if (GetBool(key) && (!m_flagSettles.TryGetValue(key, out var settles) || m_flagSince.GetValueOrDefault(key).Seconds < settles))
                m_flagsMoving++;
    }

    protected internal override void Update(float deltaTime)
    {
        var frame = CurrentFrame;
        foreach (var key in m_flagEffects.Keys)
        {
            if (!GetBool(key)) continue;
            var (seconds, setIn) = m_flagSince.GetValueOrDefault(key);
            if (setIn != frame) m_flagSince[key] = (seconds + deltaTime, setIn);
        }
        if (m_flagSettles.Count > 0) CountFlagsMoving();
        if (Playing is not null && m_clipStartFrame != frame)
        {
            m_clipTime += deltaTime;
            if (m_clips.TryGetValue(Playing, out var clip) && !clip.Loop && m_clipTime >= clip.Duration)
            {
                m_clipTime = clip.Duration;
                // Its last pose is refreshed below, and stays.
                m_clipMoving = false;
            }
        }
        RefreshPose();
    }

    private void RefreshPose()
    {
        var pose = AnimPose.Identity;
        foreach (var (flag, effect) in m_flagEffects)
            if (GetBool(flag)) effect(m_flagSince.GetValueOrDefault(flag).Seconds, ref pose);
        if (Playing is not null && m_clips.TryGetValue(Playing, out var clip))
        {
            var t = clip.Loop && clip.Duration > 0 ? m_clipTime % clip.Duration : m_clipTime;
            clip.Effect(t, ref pose);
        }
        Pose = pose;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        m_flags = new Dictionary<string, bool>(m_flags, StringComparer.Ordinal);
        m_flagSince = new Dictionary<string, (float, long)>(m_flagSince, StringComparer.Ordinal);
        m_flagEffects = new Dictionary<string, AnimEffect>(m_flagEffects, StringComparer.Ordinal);
        m_flagSettles = new Dictionary<string, float>(m_flagSettles, StringComparer.Ordinal);
        m_clips = new Dictionary<string, (float, bool, AnimEffect)>(m_clips, StringComparer.Ordinal);
    }
}
