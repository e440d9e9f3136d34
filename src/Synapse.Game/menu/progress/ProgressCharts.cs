using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;
using static Synapse.Game.Menu.Progress.ProgressLayout;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// The charts of the PROGRESS panels, built from the engine's shapes: a line is a thin rounded box
/// turned to run from one point to the next, a dot a disc, a bar a box. Each chart is a card with its
/// heading and a plot element whose children are the drawn marks, placed where its axes put them.
/// </summary>
public static class ProgressCharts
{
    public const string ValueLabelTag = "ChartValueLabel";
    public const string DateLabelTag = "ChartDateLabel";
    public const string PlotSuffix = "Plot";

    // ----- chart cards -----------------------------------------------------------------------------

    /// <summary>
    /// A chart card from <paramref name="top"/> on the canvas, its heading, and its plot with labelled
    /// axes: a value line with a faint rule at every value tick, a date under every time tick.
    /// </summary>
    public static (Element Card, Element Plot, ChartAxes Axes) ChartCard(Element panel, string name, string heading, float top, float height,
        DateTime from, DateTime to, double min, double max, bool legend = false)
    {
        var card = Widgets.Card(panel, name, At(540, top + height / 2f), new Vector2(CardWidth, height));
        Widgets.Label(card, name + "Heading", heading, new Vector2(-CardWidth / 2f + 30 + 350, -height / 2f + HeadingY), new Vector2(700, 64),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        var left = -CardWidth / 2f + PlotLeft;
        var right = CardWidth / 2f - PlotRight;
        var plotTop = -height / 2f + PlotTop + (legend ? LegendHeight : 0f);
        var bottom = height / 2f - PlotBottom;
        var size = new Vector2(right - left, bottom - plotTop);
        var plot = Widgets.Node(card, name + PlotSuffix, new Vector2((left + right) / 2f, (plotTop + bottom) / 2f), size);
        var axes = new ChartAxes(size, from, to, min, max);
        DrawAxes(plot, axes);
        return (card, plot, axes);
    }

    private static void DrawAxes(Element plot, ChartAxes axes)
    {
        var w = axes.Size.X;
        var h = axes.Size.Y;
        for (var i = 0; i < axes.ValueTicks.Count; i++)
        {
            var y = axes.Y(axes.ValueTicks[i]);
            if (i > 0) Box(plot, "Rule" + i, new Vector2(0, y), new Vector2(w, GridLine), Palette.SurfaceOutline);
            Widgets.Label(plot, "ValueLabel" + i, ChartAxes.ValueLabel(axes.ValueTicks[i]), new Vector2(-w / 2f - 16 - ValueLabelSize.X / 2f, y), ValueLabelSize,
                FontSizes.Small, Palette.TextMuted, align: TextAlign.Right).Tag(ValueLabelTag);
        }
        Box(plot, "ValueAxis", new Vector2(-w / 2f, 0), new Vector2(AxisLine, h), Palette.TextMuted);
        Box(plot, "TimeAxis", new Vector2(0, h / 2f), new Vector2(w + AxisLine, AxisLine), Palette.TextMuted);
        for (var i = 0; i < axes.TimeTicks.Count; i++)
        {
            var x = axes.X(axes.TimeTicks[i]);
            Box(plot, "Tick" + i, new Vector2(x, h / 2f + TickLength / 2f), new Vector2(AxisLine, TickLength), Palette.TextMuted);
            Widgets.Label(plot, "DateLabel" + i, axes.TimeLabel(i), new Vector2(x, h / 2f + DateLabelY), DateLabelSize,
                FontSizes.Small, Palette.TextMuted).Tag(DateLabelTag);
        }
    }

    // ----- skills ----------------------------------------------------------------------------------

    /// <summary>The level as a step line: flat while it holds, up (or down) at the run that changed it, with a point at every change.</summary>
    public static void LevelSteps(Element plot, ChartAxes axes, SkillSeries skill, Rgba accent)
    {
        var levels = skill.Levels;
        var points = new List<Vector2>();
        for (var i = 0; i < levels.Count; i++)
        {
            var p = axes.At(levels[i].At, levels[i].Level);
            if (i > 0) points.Add(new Vector2(p.X, points[^1].Y));
            points.Add(p);
        }
        points.Add(new Vector2(axes.X(skill.LastRunAt), points[^1].Y));
        Polyline(plot, "LevelLine_", points, LevelLine, accent);
        // A change followed within half a point's width by the next would hide under it: the next stands for it.
        for (var i = 0; i < levels.Count; i++)
        {
            var p = axes.At(levels[i].At, levels[i].Level);
            if (i + 1 < levels.Count && axes.X(levels[i + 1].At) - p.X < LevelPoint / 2f) continue;
            Disc(plot, "LevelPoint_" + i, p, LevelPoint, accent, Palette.Surface);
        }
    }

    /// <summary>One bar per week from its Monday to the next, as high as the week's points, its value above it where it fits.</summary>
    public static void WeekBars(Element plot, ChartAxes axes, SkillSeries skill, Rgba accent)
    {
        var width = MathF.Max(BarMinWidth, axes.DayWidth * 7f - BarGap);
        var baseY = axes.Y(0);
        foreach (var week in skill.Weeks)
        {
            if (week.Points <= 0) continue;
            var day = week.Monday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var x = axes.X(ProgressSeries.DayStart(week.Monday).AddDays(3.5));
            var top = axes.Y(week.Points);
            Box(plot, "WeekBar_" + day, new Vector2(x, (top + baseY) / 2f), new Vector2(width, baseY - top), accent);
            if (width >= BarValueMinWidth)
                Widgets.Label(plot, "WeekBarValue_" + day, week.Points.ToString(CultureInfo.InvariantCulture), new Vector2(x, top - 26), new Vector2(width + BarGap, 40),
                    FontSizes.Small, Palette.TextOnDark, bold: true);
        }
    }

    // ----- games -----------------------------------------------------------------------------------

    /// <summary>
    /// Every run as a dot at its time and score, the running median as a line over them, and each
    /// personal best as a star in place of its dot. Dots that would land on one already drawn are
    /// left out (see <see cref="DotCell"/>); stars never are.
    /// </summary>
    public static void ScoreDots(Element plot, ChartAxes axes, GameSeries game, Rgba accent)
    {
        var taken = new HashSet<(int, int)>();
        var runs = game.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            if (runs[i].IsBest) continue;
            var p = axes.At(runs[i].At, runs[i].Score);
            if (!taken.Add(((int)MathF.Floor(p.X / DotCell), (int)MathF.Floor(p.Y / DotCell)))) continue;
            Disc(plot, "ScoreDot_" + i, p, Dot, accent, Palette.Surface);
        }
        var median = new List<Vector2>();
        for (var i = 0; i < runs.Count; i++)
        {
            var p = axes.At(runs[i].At, runs[i].Median);
            // Where runs crowd the time axis the line bends at most every few units: the latest run of
            // a stretch shorter than that stands for it.
            if (median.Count >= 2 && p.X - median[^2].X < MedianStep) median[^1] = p;
            else median.Add(p);
        }
        Polyline(plot, "MedianLine_", median, MedianLine, Palette.TextOnDark);
        for (var i = 0; i < runs.Count; i++)
            if (runs[i].IsBest) Star(plot, "BestMark_" + i, axes.At(runs[i].At, runs[i].Score), BestMark);
    }

    /// <summary>What the chart's marks mean, in their own shapes: a dot for a run, a line for the median, a star for a best.</summary>
    public static void Legend(Element card, float height, Rgba accent)
    {
        var y = -height / 2f + PlotTop + 4f;
        var x = -CardWidth / 2f + PlotLeft;
        Disc(card, "LegendDot", new Vector2(x + 12, y), Dot, accent, Palette.Surface);
        Widgets.Label(card, "LegendDotText", "run", new Vector2(x + 40 + 60, y), new Vector2(120, 44), FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);
        Segment(card, "LegendLine", new Vector2(x + 180, y), new Vector2(x + 230, y), MedianLine, Palette.TextOnDark);
        Widgets.Label(card, "LegendLineText", "median of " + ProgressSeries.MedianWindow, new Vector2(x + 250 + 120, y), new Vector2(240, 44),
            FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);
        Star(card, "LegendStar", new Vector2(x + 540, y), BestMark * 0.8f);
        Widgets.Label(card, "LegendStarText", "new best", new Vector2(x + 570 + 80, y), new Vector2(160, 44), FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);
    }

    /// <summary>
    /// All players' bests as bars over the score, the player's best as an upright line marked "YOU"
    /// (a shape and a word, not a colour) and the percentile in words under it.
    /// </summary>
    public static void Histogram(Element card, float height, DistributionAnswer answer, Rgba accent)
    {
        var size = HistogramPlotSize;
        var plot = Widgets.Node(card, "Distribution" + PlotSuffix, new Vector2(-CardWidth / 2f + PlotLeft + size.X / 2f - 40, -height / 2f + HistogramTop + size.Y / 2f), size);
        var bins = answer.Bins;
        var from = bins.Count > 0 ? bins[0].From : 0;
        var to = bins.Count > 0 ? bins[^1].To : 1;
        if (to <= from) to = from + 1;
        var most = 1;
        foreach (var b in bins) most = Math.Max(most, b.Players);
        float X(double score) => -size.X / 2f + (float)((score - from) / (to - from)) * size.X;
        float Y(double players) => size.Y / 2f - (float)(players / most) * size.Y;
        for (var i = 0; i < bins.Count; i++)
        {
            var b = bins[i];
            if (b.Players <= 0) continue;
            var left = X(b.From);
            var right = X(b.To);
            var top = Y(b.Players);
            Box(plot, "DistributionBar_" + i, new Vector2((left + right) / 2f, (top + size.Y / 2f) / 2f), new Vector2(MathF.Max(BarMinWidth, right - left - 4f), size.Y / 2f - top),
                accent.WithAlpha(170));
        }
        Box(plot, "DistributionAxis", new Vector2(0, size.Y / 2f), new Vector2(size.X + AxisLine, AxisLine), Palette.TextMuted);
        Widgets.Label(plot, "DistributionFrom", ChartAxes.ValueLabel(from), new Vector2(-size.X / 2f, size.Y / 2f + DateLabelY), DateLabelSize, FontSizes.Small, Palette.TextMuted);
        Widgets.Label(plot, "DistributionTo", ChartAxes.ValueLabel(to), new Vector2(size.X / 2f, size.Y / 2f + DateLabelY), DateLabelSize, FontSizes.Small, Palette.TextMuted);
        var you = X(Math.Clamp(answer.PlayerBest, from, to));
        Box(plot, "DistributionYouLine", new Vector2(you, -8f), new Vector2(YouLine, size.Y + 16f), Palette.TextOnDark);
        Widgets.Label(plot, "DistributionYou", "YOU " + answer.PlayerBest.ToString(CultureInfo.InvariantCulture), new Vector2(Math.Clamp(you, -size.X / 2f + 90, size.X / 2f - 90), -size.Y / 2f - 36f),
            new Vector2(200, 44), FontSizes.Small, Palette.TextOnDark, bold: true);
        var share = Math.Clamp(answer.Percentile, 0, 100).ToString("0", CultureInfo.InvariantCulture);
        Widgets.Label(card, "DistributionPercentile", "Your best is above " + share + "% of all players' bests.", new Vector2(0, height / 2f - 50f), new Vector2(CardWidth - 60, 48),
            FontSizes.Body - 4, Palette.TextOnDark);
    }

    // ----- shapes ----------------------------------------------------------------------------------

    /// <summary>Segments from each point to the next, named with their index after <paramref name="prefix"/>.</summary>
    public static void Polyline(Element parent, string prefix, List<Vector2> points, float width, Rgba color)
    {
        for (var i = 0; i + 1 < points.Count; i++)
        {
            if (points[i] == points[i + 1]) continue;
            Segment(parent, prefix + i, points[i], points[i + 1], width, color);
        }
    }

    /// <summary>A line from a to b with round ends: a box as long as the line plus its width, turned to lie along it.</summary>
    public static Element Segment(Element parent, string name, Vector2 a, Vector2 b, float width, Rgba color)
    {
        var d = b - a;
        var e = Widgets.Node(parent, name, (a + b) / 2f, new Vector2(d.Length() + width, width));
        // Rotation counts counter-clockwise on screen, where y points down.
        e.Rotation = -MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        e.Add(new Image { Color = color, Shape = ImageShape.RoundedRectangle, CornerRadius = width / 2f });
        return e;
    }

    public static Element Disc(Element parent, string name, Vector2 at, float size, Rgba color, Rgba? outline = null) =>
        Shape(parent, name, at, new Vector2(size, size), new Image { Color = color, Shape = ImageShape.Circle, Outline = outline, OutlineWidth = 3f });

    public static Element Box(Element parent, string name, Vector2 at, Vector2 size, Rgba color) =>
        Shape(parent, name, at, size, new Image { Color = color, Shape = ImageShape.Rectangle });

    public static Element Star(Element parent, string name, Vector2 at, float size) =>
        Shape(parent, name, at, new Vector2(size, size), new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Palette.Warning });

    private static Element Shape(Element parent, string name, Vector2 at, Vector2 size, Image image)
    {
        var e = Widgets.Node(parent, name, at, size);
        e.Add(image);
        return e;
    }
}
