using System.Globalization;
using System.Numerics;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// A chart's plot area and the spans it shows: time from left to right, values from the bottom up. Points
/// are given under the plot's element (origin at its centre, y pointing down, as the engine's); the
/// ticks are the dates and values the axes are labelled with, at round steps.
/// </summary>
public sealed class ChartAxes
{
    /// <summary>At most this many dates along the time axis, so that they never run into each other at 32 units.</summary>
    public const int MaxTicks = 5;
    /// <summary>At most this many values up the value axis, where labels are one line apart.</summary>
    public const int MaxValueTicks = 6;

    private static readonly int[] s_daySteps = [1, 2, 3, 7, 14];
    private static readonly int[] s_monthSteps = [1, 2, 3, 6, 12];
    private static readonly double[] s_multiples = [1, 2, 2.5, 5, 10, 20];

    /// <param name="max">The highest value to show; the axis reaches the next round step at or above it.</param>
    public ChartAxes(Vector2 plotSize, DateTime from, DateTime to, double min, double max)
    {
        Size = plotSize;
        From = from;
        To = to > from ? to : from.AddDays(1);
        (Min, Max, Step) = NiceSpan(min, max);
        TimeTicks = PickTimeTicks(From, To, out m_monthLabels);
        var ticks = new List<double>();
        for (var v = Min; v <= Max + Step / 2; v += Step) ticks.Add(Math.Round(v, 6));
        ValueTicks = ticks;
    }

    private readonly bool m_monthLabels;

    public Vector2 Size { get; }
    public DateTime From { get; }
    public DateTime To { get; }
    public double Min { get; }
    public double Max { get; }
    public double Step { get; }
    public IReadOnlyList<DateTime> TimeTicks { get; }
    public IReadOnlyList<double> ValueTicks { get; }

    /// <summary>The span's ends lie this far inside the plot, so that a dot at either end clears the value axis.</summary>
    public const float Inset = 20f;

    public float X(DateTime t) => -Size.X / 2f + Inset + (float)((t - From).TotalSeconds / (To - From).TotalSeconds) * (Size.X - 2 * Inset);

    public float Y(double v) => Size.Y / 2f - (float)((v - Min) / (Max - Min)) * Size.Y;

    public Vector2 At(DateTime t, double v) => new(X(t), Y(v));

    /// <summary>Canvas units per day along the time axis.</summary>
    public float DayWidth => (float)((Size.X - 2 * Inset) / (To - From).TotalDays);

    /// <summary>The label of a time tick: "5 Jan" while the ticks are days apart, "Feb" (with the year where it changes) when months apart.</summary>
    public string TimeLabel(int tick)
    {
        var t = TimeTicks[tick];
        if (!m_monthLabels) return t.ToString("d MMM", CultureInfo.InvariantCulture);
        var withYear = tick == 0 || TimeTicks[tick - 1].Year != t.Year;
        return t.ToString(withYear ? "MMM yyyy" : "MMM", CultureInfo.InvariantCulture);
    }

    /// <summary>A value as an axis shows it: whole numbers, thousands as "12k" from 10,000 on.</summary>
    public static string ValueLabel(double v)
    {
        if (Math.Abs(v) >= 10_000) return (v / 1000).ToString("0.#", CultureInfo.InvariantCulture) + "k";
        return v.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A span from at or below <paramref name="min"/> to at or above <paramref name="max"/> in whole
    /// steps of 1, 2, 2.5 or 5 times a power of ten (whole steps only: the values counted are whole),
    /// with at most <see cref="MaxValueTicks"/> ticks.
    /// </summary>
    public static (double Min, double Max, double Step) NiceSpan(double min, double max)
    {
        if (max <= min) max = min + 1;
        var raw = (max - min) / (MaxValueTicks - 1);
        var magnitude = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        foreach (var m in s_multiples)
        {
            var step = Math.Max(1.0, m * magnitude);
            if (step != Math.Floor(step)) continue;
            var lo = Math.Floor(min / step) * step;
            var hi = Math.Ceiling(max / step) * step;
            if ((hi - lo) / step + 1 <= MaxValueTicks + 1e-9) return (lo, hi, step);
        }
        // Not reached: twenty times the magnitude always spans the values in fewer ticks.
        return (min, max, max - min);
    }

    /// <summary>Day starts a round number of days apart, or month starts a round number of months apart when the span is long.</summary>
    private static List<DateTime> PickTimeTicks(DateTime from, DateTime to, out bool months)
    {
        var ticks = new List<DateTime>();
        var first = from.Date == from ? from : from.Date.AddDays(1);
        var days = (to - first).TotalDays;
        foreach (var step in s_daySteps)
        {
            if (Math.Floor(days / step) + 1 > MaxTicks) continue;
            for (var t = first; t <= to; t = t.AddDays(step)) ticks.Add(t);
            months = false;
            return ticks;
        }
        months = true;
        var firstMonth = new DateTime(first.Year, first.Month, 1);
        if (firstMonth < first) firstMonth = firstMonth.AddMonths(1);
        foreach (var step in s_monthSteps)
        {
            ticks.Clear();
            for (var t = firstMonth; t <= to; t = t.AddMonths(step)) ticks.Add(t);
            if (ticks.Count <= MaxTicks) return ticks;
        }
        // Decades of play: a tick every few years.
        var years = Math.Max(1, (int)Math.Ceiling((to - firstMonth).TotalDays / 365.25 / (MaxTicks - 1)));
        ticks.Clear();
        for (var t = firstMonth; t <= to; t = t.AddYears(years)) ticks.Add(t);
        return ticks;
    }
}
