namespace Synapse.Game.Games.PatternSearch;

public enum TapVerdict
{
    /// <summary>The tap does nothing: no sound, no penalty.</summary>
    Ignored,
    Right,
    Wrong,
}

/// <summary>What the board looks like to a tap at the moment it lands.</summary>
public readonly record struct TapMoment(bool BoxActive, bool Fading);

/// <summary>How a tap on a box is judged, and when a wrong one closes the board.</summary>
public static class BoxTap
{
    public const int PenaltySeconds = 5;

    /// <summary>
    /// A tap counts only on an active box, with the board standing still (not fading); then the
    /// answer's code decides. Whether the run takes input at all, and whether the tutorial's message
    /// lets the tap through, the run decides before it asks here.
    /// </summary>
    public static TapVerdict Judge(in TapMoment moment, string boxCode, string ansCode)
    {
        if (!moment.BoxActive || moment.Fading) return TapVerdict.Ignored;
        return boxCode == ansCode ? TapVerdict.Right : TapVerdict.Wrong;
    }

    /// <summary>
    /// A wrong tap that empties the clock (pending rewards counted) locks the board when the run's
    /// one extra minute is already spent: the run is over and no later tap may count.
    /// </summary>
    public static bool LocksAfterPenalty(float realTimeAfterPenalty, bool inTutorial, bool moreTimeBought) =>
        realTimeAfterPenalty <= 0 && !inTutorial && moreTimeBought;
}
