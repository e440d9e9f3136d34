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
        // (A plain array under a lock: a generic concurrent table costs more to compile at start-up
        // than it could ever save.)
        lock (s_kept)
        {
            for (var i = 0; i < s_keptCount; i++)
                if (s_kept[i].Duration == seconds) return s_kept[i];
            var wait = new WaitSeconds(seconds);
            if (s_keptCount < s_kept.Length) s_kept[s_keptCount++] = wait;
            return wait;
        }
    }

    private static readonly WaitSeconds[] s_kept = new WaitSeconds[64];
    private static int s_keptCount;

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
