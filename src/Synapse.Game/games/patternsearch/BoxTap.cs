namespace Synapse.Game.Games.PatternSearch;

public enum TapVerdict
{
    /// <summary>The tap does nothing: no sound, no penalty.</summary>
    Ignored,
    Right,
    Wrong,
}

/// <summary>
/// What the board looks like to a tap at the moment it lands. <see cref="InputHeld"/>: the run holds
/// the board's input (the buy-more-time offer is open, the run is over, or the board is solved).
/// </summary>
public readonly record struct TapMoment(
    bool BoxActive,
    bool Fading,
    bool InputHeld,
    bool InTutorial,
    bool PanelsLocked);

/// <summary>How a tap on a box is judged, and when a wrong one closes the board.</summary>
public static class BoxTap
{
    public const int PenaltySeconds = 5;

    /// <summary>
    /// A tap counts only on an active box, with the board standing still (not fading) and taking
    /// input; in the tutorial also only once its boxes are unlocked. Then the answer's code decides.
    /// </summary>
    public static TapVerdict Judge(in TapMoment moment, string boxCode, string ansCode)
    {
        if (!moment.BoxActive || moment.Fading || moment.InputHeld) return TapVerdict.Ignored;
        if (moment.InTutorial && moment.PanelsLocked) return TapVerdict.Ignored;
        return boxCode == ansCode ? TapVerdict.Right : TapVerdict.Wrong;
    }

    /// <summary>
    /// A wrong tap that empties the clock (pending rewards counted) locks the board when the run's
    /// one extra minute is already spent: the run is over and no later tap may count.
    /// </summary>
    public static bool LocksAfterPenalty(float realTimeAfterPenalty, bool inTutorial, bool moreTimeBought) =>
        realTimeAfterPenalty <= 0 && !inTutorial && moreTimeBought;
}
