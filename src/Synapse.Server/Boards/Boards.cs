using System.Globalization;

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

    public static string For(string game, Period period, DateTimeOffset now)
    {
        var day = DateOnly.FromDateTime(now.UtcDateTime);
        return period switch
        {
            Period.Week => $"{game}:week:{day.AddDays(-(((int)day.DayOfWeek + 6) % 7)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}",
            Period.Day => $"{game}:day:{day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}",
            _ => $"{game}:all",
        };
    }

    /// <summary>Every board a run of <paramref name="game"/> credited at <paramref name="now"/> counts on.</summary>
    public static string[] ForRun(string game, DateTimeOffset now) =>
        [For(game, Period.All, now), For(game, Period.Week, now), For(game, Period.Day, now)];
}
