using System.Globalization;
using Synapse.Game.Menu;
using Synapse.Game.Services;
using Synapse.Server.Runs;

namespace Synapse.Server.Boards;

public enum Period
{
    All,
    Week,
    Day,
}

/// <summary>
/// Board keys as stored. HighScores adds up every verified point; a game's boards keep each player's
/// best verified run score all time, in the UTC week (from Monday) and on the UTC day of the server's
/// clock when the run was credited.
/// </summary>
public static class BoardKeys
{
    public const string HighScores = "HighScores";
    public const int MaxGameLength = 32;

    public static bool IsGame(string? game)
    {
        if (string.IsNullOrEmpty(game) || game.Length > MaxGameLength) return false;
        foreach (var c in game)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>A game of this build, by the name its runs carry ("Kakurasu").</summary>
    public static bool IsKnownGame(string game) => MiniGames.Find(game) is { Build: not null };

    public static string KnownGames => string.Join(", ", MiniGames.All.Where(g => g.Build is not null).Select(g => g.Screen));

    public static bool TryParsePeriod(string? text, out Period period)
    {
        switch (text)
        {
            case "all": period = Period.All; return true;
            case "week": period = Period.Week; return true;
            case "day": period = Period.Day; return true;
            default: period = Period.All; return false;
        }
    }

    public static DateOnly Today(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime);

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A day as the routes write it, YYYY-MM-DD and nothing else.</summary>
    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The day a board counts: the week's Monday, the day itself; none for all time.</summary>
    public static DateOnly? DayOf(Period period, DateTimeOffset now)
    {
        var day = Today(now);
        return period switch
        {
            Period.Week => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            Period.Day => day,
            _ => null,
        };
    }

    public static string For(string game, Period period, DateTimeOffset now) => period switch
    {
        Period.Week => $"{game}:week:{Text(DayOf(period, now)!.Value)}",
        Period.Day => $"{game}:day:{Text(DayOf(period, now)!.Value)}",
        _ => $"{game}:all",
    };

    /// <summary>The board of a day's challenge of a game: each player's first verified run of it.</summary>
    public static string Daily(string game, DateOnly day) => $"{game}:daily:{Text(day)}";

    /// <summary>Every board a run of <paramref name="game"/> credited at <paramref name="now"/> counts on.</summary>
    public static string[] ForRun(string game, DateTimeOffset now) =>
        [For(game, Period.All, now), For(game, Period.Week, now), For(game, Period.Day, now)];
}

/// <summary>
/// A day's challenge, as the server sees a verified run: the game marks such a run in its play options
/// and plays it on the seed of that day and game. The day is found from the seed among today and the
/// days before it (server UTC), so a run played offline still counts when it arrives later.
/// </summary>
public static class DailyRuns
{
    /// <summary>How many days before today a day's challenge may still arrive.</summary>
    public const int DaysBack = 7;

    public static bool IsMarked(VerifiedRun run) => (run.PlayOptions & DailyChallenge.PlayOptionBit) != 0;

    /// <summary>Marked by the game as practice: the day's boards played again after the scored try, which credits nothing.</summary>
    public static bool IsPractice(VerifiedRun run) => IsMarked(run) && (run.PlayOptions & DailyChallenge.PracticeOptionBit) != 0;

    /// <summary>The challenge's day of a marked run; null when the run is not marked or its seed is no recent day's.</summary>
    public static DateOnly? DayOf(VerifiedRun run, DateTimeOffset now) =>
        IsMarked(run) ? DailyChallenge.DayOf(run.Seed, run.Game, BoardKeys.Today(now), DaysBack) : null;
}
