using System.Globalization;
using System.Text;
using Synapse.Game.Platform;

namespace Synapse.Game.Services;

/// <summary>
/// The history as a CSV file for a spreadsheet: a header row, then one run per row, oldest first
/// (RFC 4180: fields with a comma, a quote or a line break quoted, quotes doubled, lines ended with
/// CR LF; numbers in the invariant culture; times in ISO 8601, UTC). Written durably and atomically
/// as the profile is, under a name no earlier export has.
/// </summary>
public static class HistoryExport
{
    public const string Header =
        "ended_utc,game,category,start_level,score,points,boards,seconds,wrong_moves,level_before,level_after,opened_start_level,daily,record";

    /// <summary>Writes <c>history-YYYYMMDD-HHMMSS.csv</c> (local time of <paramref name="now"/>) into <paramref name="folder"/>; returns its path.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static string Write(IReadOnlyList<RunSummary> runs, string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(Path.GetFullPath(folder), $"history-{stamp}.csv");
        for (var n = 2; Path.Exists(path); n++) path = Path.Combine(Path.GetFullPath(folder), $"history-{stamp}-{n}.csv");
        DurableFile.WriteAllTextDurably(path, ToCsv(runs));
        return path;
    }

    public static string ToCsv(IReadOnlyList<RunSummary> runs)
    {
        var csv = new StringBuilder(Header.Length + 2 + runs.Count * 120);
        csv.Append(Header).Append("\r\n");
        foreach (var run in runs)
        {
            // A time of no stated kind is the UTC the summary's field says it is.
            var ended = run.EndedUtc.Kind == DateTimeKind.Local ? run.EndedUtc.ToUniversalTime() : run.EndedUtc;
            Plain(csv, ended.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append(',');
            Text(csv, run.Game).Append(',');
            Text(csv, run.Category).Append(',');
            Plain(csv, run.StartLevel).Append(',');
            Plain(csv, run.Score).Append(',');
            Plain(csv, run.Points).Append(',');
            Plain(csv, run.Boards).Append(',');
            Plain(csv, run.Seconds.ToString("0.###", CultureInfo.InvariantCulture)).Append(',');
            Plain(csv, run.WrongMoves).Append(',');
            Plain(csv, run.CategoryLevelBefore).Append(',');
            Plain(csv, run.CategoryLevelAfter).Append(',');
            Plain(csv, run.OpenedStartLevel ? "true" : "false").Append(',');
            Plain(csv, run.Daily ? "true" : "false").Append(',');
            Text(csv, run.RecordName ?? "").Append("\r\n");
        }
        return csv.ToString();
    }

    private static StringBuilder Plain(StringBuilder csv, int value) => csv.Append(value.ToString(CultureInfo.InvariantCulture));

    private static StringBuilder Plain(StringBuilder csv, string value) => csv.Append(value);

    /// <summary>
    /// A text cell. One that a spreadsheet would take for a formula (starting with = + - @, or a tab
    /// or carriage return before one) gets a leading apostrophe, so opening the file runs nothing.
    /// </summary>
    public static StringBuilder Text(StringBuilder csv, string value)
    {
        if (value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r') value = "'" + value;
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0) return csv.Append(value);
        return csv.Append('"').Append(value.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
    }
}
