using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Desktop;

/// <summary>
/// When the window's frames come and how far each moves the game. While anything moves or changed,
/// a frame follows a 60th of a second after the last began. Otherwise the window waits, for input or
/// for the game's next scheduled work (<see cref="Runtime.NextFrameDue"/>), and draws and shows
/// nothing meanwhile: a board waiting for a move, its clock ticking, runs a few frames a second.
/// <para>The time waited passes on the game's clock before the input that ended the wait is given
/// to it (<see cref="CatchUp"/>), in frames of at most <see cref="GameWindow.LongestIdleStep"/>, so
/// that the run's clock counts it; nothing moves in those frames, so nothing jumps, and the frame
/// that takes the input steps a 60th of a second, as it would have in a window that never waited.</para>
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The time between frames while anything moves.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Waited past the due time by a tick: the frame then reaches it, though its step is rounded to ticks.</summary>
    private const double Margin = 1.0 / RunRecord.TicksPerSecond;

    private readonly FrameClock m_clock = new();

    /// <summary>True when the window waited for the game's next work (not only for the next frame's time) before this frame.</summary>
    public bool WaitedIdle { get; private set; }

    /// <summary>
    /// After an idle wait, runs the frames that move the game's clock over the time waited, up to a
    /// frame's time before now; returns the real seconds left for the frame itself to step.
    /// Without an idle wait, nothing runs and <paramref name="realSeconds"/> comes back as it was.
    /// </summary>
    public double CatchUp(Runtime runtime, double realSeconds)
    {
        if (!WaitedIdle) return realSeconds;
        WaitedIdle = false;
        if (realSeconds <= FrameSeconds) return realSeconds;
        var waited = realSeconds - FrameSeconds;
        // What is left under half a tick goes with the frame itself.
        while (waited >= 0.5 / RunRecord.TicksPerSecond)
        {
            var step = m_clock.Next(waited, GameWindow.LongestIdleStep);
            runtime.Frame(step);
            waited -= step;
        }
        return FrameSeconds + waited;
    }

    /// <summary>The step of a frame that took <paramref name="realSeconds"/> (see <see cref="FrameClock"/>).</summary>
    public float Step(double realSeconds) => m_clock.Next(realSeconds);

    /// <summary>
    /// Seconds from the start of the frame just run to the start of the next; infinity for none until
    /// input comes. A frame that <paramref name="showed"/> something, or after which the game needs
    /// a frame at once, is followed a 60th of a second after it began; otherwise the next comes when
    /// the game's next work is due (never sooner than that 60th), or when a looping sound must be fed
    /// (<paramref name="feedWithin"/> seconds).
    /// </summary>
    public double SecondsToNext(Runtime runtime, bool showed, double feedWithin = double.PositiveInfinity)
    {
        var now = runtime.Time;
        var due = runtime.NextFrameDue;
        WaitedIdle = !showed && due > now;
        if (!WaitedIdle) return FrameSeconds;
        return Math.Max(FrameSeconds, Math.Min(due - now + Margin, feedWithin));
    }
}
