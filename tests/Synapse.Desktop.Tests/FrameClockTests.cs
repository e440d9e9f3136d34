/*
 * Checks that FrameClock turns uneven frame times into steps of whole run-record ticks, carrying
 * the rounding error into later frames so that the game's time stays with the real time.
 */
using Synapse.Game.Run;

namespace Synapse.Desktop.Tests;

public class FrameClockTests
{
    /// <summary>
    /// The comparison is exact on purpose: a step must be the very float that a tick count divided
    /// by the rate gives.
    /// </summary>
    private static bool IsWholeTicks(float step) =>
        (int)MathF.Round(step * RunRecord.TicksPerSecond) / RunRecord.TicksPerSecond == step;

    [Theory]
    [InlineData(60.0, 0.0)]
    [InlineData(144.0, 0.0004)]
    [InlineData(59.94, 0.002)]
    [InlineData(1000.0, 0.00005)]
    public void Steps_are_whole_ticks_that_keep_to_the_real_clock(double hertz, double jitter)
    {
        var clock = new FrameClock();
        var random = new Random(1);
        double real = 0, game = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var frame = (float)(1 / hertz + (random.NextDouble() * 2 - 1) * jitter);
            var step = clock.Next(frame);
            real += frame;
            game += step;
            Assert.True(IsWholeTicks(step), $"frame {i}: {step} is no whole number of ticks");
            Assert.True(step > 0f);
        }
        // One tick either way after 20,000 frames shows that rounding errors do not add up.
        Assert.InRange(game - real, -1.0 / RunRecord.TicksPerSecond, 1.0 / RunRecord.TicksPerSecond);
    }

    [Fact]
    public void A_stall_is_one_slow_step_and_a_frame_of_no_time_still_moves_a_tick()
    {
        var clock = new FrameClock();

        // The rest of the three seconds is dropped, not owed: the next frame yields a single tick.
        Assert.Equal(GameWindow.MaxStep, clock.Next(3f));
        Assert.Equal(1 / RunRecord.TicksPerSecond, clock.Next(0f));
        // The tick given beyond the real time is taken back from the next frames.
        Assert.Equal(0.0166f, clock.Next(0.0167f), 4);
    }
}
