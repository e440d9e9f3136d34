using System.Numerics;
using Synapse.Game.Menu.Progress;

namespace Synapse.Game.Tests.Menu.Progress;

/// <summary>Round steps up the value axis and dates along the time axis, never more than fit.</summary>
public class ChartAxesTests
{
    [Theory]
    [InlineData(0, 55, 0, 60, 20)]
    [InlineData(0, 104, 0, 125, 25)]
    [InlineData(0, 12345, 0, 12500, 2500)]
    [InlineData(3, 17, 0, 20, 5)]      // 2.5 is no step for whole values
    [InlineData(1, 3, 1, 3, 1)]
    [InlineData(0, 0, 0, 1, 1)]        // nothing to span: one step all the same
    public void A_value_axis_spans_its_values_in_round_whole_steps(double min, double max, double lo, double hi, double step)
    {
        Assert.Equal((lo, hi, step), ChartAxes.NiceSpan(min, max));
        Assert.InRange((hi - lo) / step + 1, 2, ChartAxes.MaxValueTicks);
    }

    [Theory]
    [InlineData("2026-11-02", 3, "2 Nov|3 Nov|4 Nov|5 Nov")]
    [InlineData("2026-11-02", 9, "2 Nov|4 Nov|6 Nov|8 Nov|10 Nov")]
    [InlineData("2026-11-02", 21, "2 Nov|9 Nov|16 Nov|23 Nov")]
    [InlineData("2026-10-01", 100, "Oct 2026|Nov|Dec|Jan 2027")]
    [InlineData("2026-03-15", 700, "Apr 2026|Oct|Apr 2027|Oct")]
    public void The_time_axis_is_labelled_with_round_dates_that_fit(string from, int days, string labels)
    {
        var start = DateTime.Parse(from);
        var axes = new ChartAxes(new Vector2(840, 400), start, start.AddDays(days), 0, 10);

        Assert.Equal(labels, string.Join("|", Enumerable.Range(0, axes.TimeTicks.Count).Select(axes.TimeLabel)));
        // Both ends of the span lie inside the plot, clear of the value axis.
        Assert.Equal(-420 + ChartAxes.Inset, axes.X(start), 3);
        Assert.Equal(420 - ChartAxes.Inset, axes.X(start.AddDays(days)), 3);
    }
}
