namespace Synapse.Game.Services;

/// <summary>
/// The values a kept run can hold. What the history reads back is checked against them, so a file
/// edited by hand (a score of -5, a date in the year 9000, a name of 10,000 characters) leaves that
/// run out instead of reaching a screen; what it writes is brought inside them first.
/// </summary>
public static class HistoryRanges
{
    /// <summary>The first moment a run can have ended; the game's trusted dates start here too.</summary>
    public static readonly DateTime FirstEnd = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>The moment after the last one a run can have ended.</summary>
    public static readonly DateTime EndOfEnds = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly long s_firstMs = ToMilliseconds(FirstEnd);
    private static readonly long s_lastMs = ToMilliseconds(EndOfEnds);

    public const int MaxNameLength = 40;
    public const int MaxRecordNameLength = 120;
    /// <summary>Far above any run's score, and low enough that ten thousand of them add up in a long.</summary>
    public const int MaxScore = 10_000_000;
    public const int MaxBoards = 100_000;
    public const int MaxWrongMoves = 100_000;
    public const int MaxStartLevel = 1_000;
    public const int MaxLevel = 100_000;
    /// <summary>A day: no run lasts longer, even a Warehouse run answered right for hours.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>Milliseconds since 1970 (UTC) of a run's end; a local time is taken as local, any other as UTC.</summary>
    public static long ToMilliseconds(DateTime ended)
    {
        var utc = ended.Kind == DateTimeKind.Local ? ended.ToUniversalTime() : DateTime.SpecifyKind(ended, DateTimeKind.Utc);
        if (utc < FirstEnd) utc = FirstEnd;
        if (utc >= EndOfEnds) utc = EndOfEnds.AddMilliseconds(-1);
        return (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;
    }

    /// <summary>The run with every value brought inside its range, as it is written.</summary>
    public static RunSummary Clamped(RunSummary run) => run with
    {
        EndedUtc = DateTime.UnixEpoch.AddMilliseconds(ToMilliseconds(run.EndedUtc)),
        StartLevel = Math.Clamp(run.StartLevel, 0, MaxStartLevel),
        Score = Math.Clamp(run.Score, 0, MaxScore),
        Points = Math.Clamp(run.Points, 0, MaxScore),
        Boards = Math.Clamp(run.Boards, 0, MaxBoards),
        Seconds = double.IsFinite(run.Seconds) ? Math.Clamp(run.Seconds, 0, MaxSeconds) : 0,
        WrongMoves = Math.Clamp(run.WrongMoves, 0, MaxWrongMoves),
        CategoryLevelBefore = Math.Clamp(run.CategoryLevelBefore, 1, MaxLevel),
        CategoryLevelAfter = Math.Clamp(run.CategoryLevelAfter, Math.Clamp(run.CategoryLevelBefore, 1, MaxLevel), MaxLevel),
        RecordName = IsRecordName(run.RecordName) ? run.RecordName : null,
    };

    /// <summary>
    /// A run from its stored values, or null when one of them lies outside its range: the run is left
    /// out. A record name that could not be a kept record's is dropped; the run stays.
    /// </summary>
    public static RunSummary? Checked(long endedMs, string game, string category, long startLevel, long score, long points,
        long boards, double seconds, long wrongMoves, long levelBefore, long levelAfter, string? record, long daily, long opened)
    {
        if (endedMs < s_firstMs || endedMs > s_lastMs) return null;
        if (!IsName(game) || !IsName(category)) return null;
        if (!In(startLevel, 0, MaxStartLevel) || !In(score, 0, MaxScore) || !In(points, 0, MaxScore) || !In(boards, 0, MaxBoards) ||
            !In(wrongMoves, 0, MaxWrongMoves) || !In(levelBefore, 1, MaxLevel) || !In(levelAfter, levelBefore, MaxLevel) ||
            !In(daily, 0, 1) || !In(opened, 0, 1))
            return null;
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxSeconds) return null;
        return new RunSummary(DateTime.UnixEpoch.AddMilliseconds(endedMs), game, category, (int)startLevel, (int)score, (int)points,
            (int)boards, seconds, (int)wrongMoves, (int)levelBefore, (int)levelAfter, IsRecordName(record) ? record : null, daily == 1)
        {
            OpenedStartLevel = opened == 1,
        };
    }

    /// <summary>A game's screen name or a skill's name: letters and digits, at most <see cref="MaxNameLength"/>.</summary>
    public static bool IsName(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxNameLength) return false;
        foreach (var c in text)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>A name a run archive could have given a record: a plain file name, no folder, nothing to climb out with.</summary>
    public static bool IsRecordName(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxRecordNameLength || text.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    private static bool In(long value, long min, long max) => value >= min && value <= max;
}
