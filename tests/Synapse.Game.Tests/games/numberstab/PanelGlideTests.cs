/*
 * Checks the step that moves a gliding panel: each call takes the position, the target and the
 * frame time, and returns the new position with a flag for arrival. The caller feeds the position
 * back in until the flag is set.
 */
using System.Numerics;
using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

public class PanelGlideTests
{
    [Theory]
    [InlineData(30, 100f, 100f, 400f, 900f)]
    [InlineData(60, 200f, 1700f, 860f, 1500f)]
    [InlineData(120, 200f, 1700f, 1540f, 1800f)]
    [InlineData(240, 1800f, 1860f, 1600f, 1900f)]
    [InlineData(1000, -1000f, 1800f, 1900f, -1700f)]
    public void A_glide_lands_exactly_on_its_target_within_a_couple_of_seconds(int fps, float x0, float y0, float x1, float y1)
    {
        var position = new Vector2(x0, y0);
        var target = new Vector2(x1, y1);
        var frames = 0;
        var arrived = false;

        // The cap of three seconds' worth of frames turns a glide that never arrives into a failed
        // assert instead of an endless loop.
        while (!arrived && frames < 3 * fps)
        {
            (position, arrived) = PanelGlide.Step(position, target, 1f / fps);
            frames++;
        }

        Assert.True(arrived, $"still {Vector2.Distance(position, target)} away after {frames} frames");
        Assert.Equal(target, position);
        Assert.InRange(frames / (float)fps, 0.5f, 2.5f);
    }

    [Fact]
    public void A_glide_closes_a_share_of_the_gap_each_frame()
    {
        var (position, arrived) = PanelGlide.Step(new Vector2(0, 0), new Vector2(100, -200), 0.1f);

        Assert.False(arrived);
        // A frame of 0.1 s closes half the gap on both axes: 50 of 100 and 100 of 200.
        Assert.Equal(new Vector2(50, -100), position);
    }

    [Fact]
    public void A_long_frame_lands_at_once()
    {
        var target = new Vector2(300, 40);

        Assert.Equal((target, true), PanelGlide.Step(new Vector2(-500, 900), target, 0.5f));
    }
}
