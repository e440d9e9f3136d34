namespace Synapse.Engine;

/// <summary>What a routine step yields to pause until a later frame.</summary>
public abstract class Wait
{
    /// <summary>Resume at the first frame whose clock has reached now + seconds.</summary>
    public static Wait Seconds(float seconds)
    {
        Scheduler.CheckDelay(seconds);
        return new WaitSeconds(seconds);
    }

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
