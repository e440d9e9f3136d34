using System.Globalization;

namespace Synapse.TimeService;

/// <summary>The text the time service answers with, and the time zone it is written in.</summary>
public static class TimeAnswer
{
    /// <summary>Month-day-year, then the time: the game reads the date as year, month, day run together.</summary>
    public const string Format = "MM-dd-yyyy/HH:mm:ss";

    // Quoted separators: a bare "/" or ":" in a .NET format means the culture's separator.
    private const string DotNetFormat = "MM'-'dd'-'yyyy'/'HH':'mm':'ss";

    public static string For(DateTimeOffset now, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTime(now, zone).ToString(DotNetFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The zone with this IANA id; empty means UTC. An unknown id is reported through
    /// <paramref name="warn"/> and UTC is used, so a typo never stops the service.
    /// </summary>
    public static TimeZoneInfo ResolveZone(string? id, Action<string> warn)
    {
        if (string.IsNullOrWhiteSpace(id)) return TimeZoneInfo.Utc;
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id.Trim());
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            warn($"time service: unknown time zone '{id}', answering in UTC");
            return TimeZoneInfo.Utc;
        }
    }
}
