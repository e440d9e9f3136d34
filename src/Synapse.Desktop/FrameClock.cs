using Synapse.Game.Run;

namespace Synapse.Desktop;

/// <summary>
/// Turns the real time a frame took into the step the game is moved on by: at most
/// <see cref="GameWindow.MaxStep"/> (after a stall the game takes one slow step, not a jump), and a
/// whole number of ticks (tenths of a millisecond), what is cut off carried to the next frame so that
/// the game's clock keeps to the real one. A run's record keeps every step; steps in ticks that change
/// little pack into a byte a frame, where a float's arbitrary bits would take three.
/// </summary>
internal sealed class FrameClock
{
    private double m_carry;

    /// <summary>
    /// The step for a frame that took <paramref name="realSeconds"/>: never less than one tick, nor
    /// more than <paramref name="longest"/> (a time the window chose to wait passes in steps of up to
    /// <see cref="GameWindow.LongestIdleStep"/>, where nothing moves to jump).
    /// </summary>
    public float Next(double realSeconds, float longest = GameWindow.MaxStep)
    {
        var wanted = Math.Min(Math.Max(realSeconds, 0.0), longest) + m_carry;
        var ticks = Math.Clamp((int)Math.Round(wanted * RunRecord.TicksPerSecond), 1, (int)(longest * RunRecord.TicksPerSecond));
        var step = ticks / RunRecord.TicksPerSecond;
        m_carry = Math.Clamp(wanted - step, -GameWindow.MaxStep, GameWindow.MaxStep);
        return step;
    }
}
