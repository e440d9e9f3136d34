using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;
using static Synapse.Game.Menu.Progress.ProgressLayout;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// The DAYS panel: one month as a calendar (weeks from Monday), each day played a filled disc and each
/// day not played an empty ring, the days played one after another linked by a chain; and every run's
/// totals below it.
/// </summary>
public static class ProgressCalendar
{
    public const string DayPrefix = "DayCell_";
    public const string LinkPrefix = "ChainLink_";
    public const string TotalsCardName = "TotalsCard";
    private static readonly string[] s_weekdays = ["MON", "TUE", "WED", "THU", "FRI", "SAT", "SUN"];

    public static string DayName(DateOnly day) => DayPrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The link between a day and the next one: a piece between their discs, or two where the week (or the month) breaks between them.</summary>
    public static string LinkName(DateOnly day) => LinkPrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static void Month(Element panel, DaySeries days, DateOnly month)
    {
        var height = CalendarCardHeight;
        var card = Widgets.Card(panel, "CalendarCard", At(540, PanelTop + height / 2f), new Vector2(CardWidth, height));
        for (var c = 0; c < 7; c++)
            Widgets.Label(card, "Weekday" + c, s_weekdays[c], new Vector2(ColumnX(c), -height / 2f + WeekdayRowY), new Vector2(DayPitchX, 44),
                FontSizes.Small, c >= 5 ? Palette.TextOnDark : Palette.TextMuted, bold: c >= 5);

        var first = new DateOnly(month.Year, month.Month, 1);
        var last = first.AddMonths(1).AddDays(-1);
        // The chain first, so that the discs lie on it: from the day before the month (its link reaches into the 1st) to the last day.
        for (var d = first.AddDays(-1); d <= last; d = d.AddDays(1))
            if (days.IsPlayed(d) && days.IsPlayed(d.AddDays(1))) Link(card, height, first, last, d);
        for (var d = first; d <= last; d = d.AddDays(1)) Day(card, height, first, d, days.IsPlayed(d));
    }

    private static float ColumnX(int column) => -7 * DayPitchX / 2f + (column + 0.5f) * DayPitchX;

    private static int Column(DateOnly d) => ((int)d.DayOfWeek + 6) % 7;

    private static Vector2 Centre(float height, DateOnly first, DateOnly d)
    {
        var row = (Column(first) + d.Day - 1) / 7;
        return new Vector2(ColumnX(Column(d)), -height / 2f + CalendarTop + (row + 0.5f) * DayPitchY);
    }

    private static void Day(Element card, float height, DateOnly first, DateOnly d, bool played)
    {
        var cell = Widgets.Node(card, DayName(d), Centre(height, first, d), new Vector2(DayDisc, DayDisc));
        cell.Add(played
            ? new Image { Color = Palette.Success, Shape = ImageShape.Circle, Outline = Palette.Surface, OutlineWidth = 3f }
            : new Image { Color = Rgba.Clear, Shape = ImageShape.Circle, Outline = Palette.SurfaceOutline, OutlineWidth = 3f });
        Widgets.Label(cell, "DayNumber", d.Day.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(DayDisc, 56),
            FontSizes.Body, played ? Palette.TextOnLight : Palette.TextMuted, bold: played);
    }

    private static void Link(Element card, float height, DateOnly first, DateOnly last, DateOnly d)
    {
        var next = d.AddDays(1);
        var link = Widgets.Node(card, LinkName(d), Vector2.Zero, Vector2.Zero);
        var shown = d >= first;
        var nextShown = next <= last;
        if (shown && nextShown && Column(next) != 0)
        {
            ProgressCharts.Segment(link, "Piece", Centre(height, first, d), Centre(height, first, next), ChainWidth, Palette.Warning);
            return;
        }
        // Across the end of a week or of the month: out of one disc to the edge of its cell, in from the edge of the next one's.
        if (shown)
        {
            var from = Centre(height, first, d);
            ProgressCharts.Segment(link, "PieceOut", from, from + new Vector2(DayPitchX / 2f, 0), ChainWidth, Palette.Warning);
        }
        if (nextShown)
        {
            var to = Centre(height, first, next);
            ProgressCharts.Segment(link, "PieceIn", to - new Vector2(DayPitchX / 2f, 0), to, ChainWidth, Palette.Warning);
        }
    }

    /// <summary>What all the runs add up to, with the longest chain of days and the latest.</summary>
    public static void Totals(Element panel, ProgressSeries series)
    {
        var height = TotalsCardHeight;
        var top = PanelTop + CalendarCardHeight + CardGap;
        var card = Widgets.Card(panel, TotalsCardName, At(540, top + height / 2f), new Vector2(CardWidth, height));
        Widgets.Label(card, "TotalsHeading", "ALL YOUR RUNS", new Vector2(-CardWidth / 2f + 30 + 350, -height / 2f + HeadingY), new Vector2(700, 64),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        var t = series.Totals;
        var days = series.Days;
        (string Name, string Caption, string Value)[] cells =
        [
            ("TotalRuns", "RUNS", Count(t.Runs)),
            ("TotalBoards", "BOARDS", Count(t.Boards)),
            ("TotalPoints", "POINTS", Count(t.Points)),
            ("TotalTime", "TIME PLAYED", Duration(t.Seconds)),
            ("TotalDays", "DAYS PLAYED", Count(t.DaysPlayed)),
            ("LongestChain", "LONGEST CHAIN", Days(days.Longest.Days)),
        ];
        for (var i = 0; i < cells.Length; i++)
        {
            var x = (i % 3 - 1) * (CardWidth / 3f);
            var y = -height / 2f + 190 + i / 3 * 170;
            Stat(card, cells[i].Name, cells[i].Caption, cells[i].Value, new Vector2(x, y));
        }
        var chain = days.Last;
        Widgets.Label(card, "LastChain", chain.Days == 0 ? "" : "Latest chain: " + Days(chain.Days) + ", " + Span(chain), new Vector2(0, height / 2f - 50), new Vector2(CardWidth - 60, 48),
            FontSizes.Small, Palette.TextMuted);
    }

    /// <summary>A number big and bold over its caption.</summary>
    public static void Stat(Element card, string name, string caption, string value, Vector2 at)
    {
        Widgets.Label(card, name, value, at + new Vector2(0, -26), new Vector2(CardWidth / 3f - 10, 64), FontSizes.Heading - 8, Palette.TextOnDark, bold: true);
        Widgets.Label(card, name + "Caption", caption, at + new Vector2(0, 32), new Vector2(CardWidth / 3f - 10, 44), FontSizes.Small, Palette.TextMuted);
    }

    public static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static string Days(int n) => n == 1 ? "1 day" : n.ToString(CultureInfo.InvariantCulture) + " days";

    /// <summary>"45 min", "3 h 05 min".</summary>
    public static string Duration(double seconds)
    {
        var minutes = (long)Math.Round(seconds / 60);
        if (minutes < 60) return minutes.ToString(CultureInfo.InvariantCulture) + " min";
        return (minutes / 60).ToString(CultureInfo.InvariantCulture) + " h " + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + " min";
    }

    private static string Span(Streak s) =>
        s.Days == 1
            ? s.From.ToString("d MMM yyyy", CultureInfo.InvariantCulture)
            : s.From.ToString("d MMM", CultureInfo.InvariantCulture) + " to " + s.To.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
