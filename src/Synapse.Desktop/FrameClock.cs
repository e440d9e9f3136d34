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

    /// <summary>The step for a frame that took <paramref name="realSeconds"/>: never less than one tick.</summary>
    public float Next(float realSeconds)
    {
        var wanted = Math.Min(Math.Max(realSeconds, 0f), GameWindow.MaxStep) + m_carry;
        var ticks = Math.Max(1, (int)Math.Round(wanted * RunRecord.TicksPerSecond));
        var step = ticks / RunRecord.TicksPerSecond;
        m_carry = Math.Clamp(wanted - step, -GameWindow.MaxStep, GameWindow.MaxStep);
        return step;
    }
}
