using System.Collections.Concurrent;

namespace Synapse.Engine;

/// <summary>What a routine step yields to pause until a later frame.</summary>
public abstract class Wait
{
    /// <summary>Resume at the first frame whose clock has reached now + seconds.</summary>
    public static Wait Seconds(float seconds)
    {
        Scheduler.CheckDelay(seconds);
        // A wait holds nothing but its length, so one serves every routine that waits as long: a
        // clock ticking once a second allocates nothing. Few lengths are kept; odd ones are made anew.
        if (s_seconds.TryGetValue(seconds, out var kept)) return kept;
        var wait = new WaitSeconds(seconds);
        if (s_seconds.Count < MaxKept) s_seconds.TryAdd(seconds, wait);
        return wait;
    }

    private const int MaxKept = 64;
    private static readonly ConcurrentDictionary<float, Wait> s_seconds = new();

    /// <summary>Resume at the first frame in which the condition holds (checked once per frame, after the due work, from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

internal sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
