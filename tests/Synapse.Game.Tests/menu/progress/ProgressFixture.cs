using System.Globalization;
using Synapse.Game.Menu;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Menu.Progress;

/// <summary>Histories for the progress screen: small hand-made ones, and a generated one that reads like months of play.</summary>
public static class ProgressFixture
{
    /// <summary>A run of <paramref name="game"/> that ended on that day and time (UTC), with the rest as plain as can be.</summary>
    public static RunSummary Summary(string game, string endedUtc, int score, int boards = 3, int points = 10, int startLevel = 0,
        int levelBefore = 1, int levelAfter = 1, string? record = null) =>
        new(DateTime.ParseExact(endedUtc, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
            game, MiniGames.Find(game)!.Category.ToString(), startLevel, score, points, boards, 120, 1, levelBefore, levelAfter, record, false);

    /// <summary>
    /// <paramref name="runs"/> runs over <paramref name="days"/> days from 1 October 2026, on about four
    /// days in five, every game, scores that grow with practice (and scatter), skill levels that rise
    /// with the points, start levels that open now and then; each run names a record.
    /// </summary>
    public static List<RunSummary> Generated(int runs = 300, int days = 90, int seed = 5)
    {
        var random = new Random(seed);
        var start = new DateTime(2026, 10, 1, 0, 0, 0, DateTimeKind.Utc);
        var played = new List<int>();
        for (var d = 0; d < days; d++)
            if (d == days - 1 || random.NextDouble() > 0.2) played.Add(d);
        var games = MiniGames.All;
        var perGame = new int[games.Count];
        var startLevels = new int[games.Count];
        var points = new int[5];
        var history = new List<RunSummary>(runs);
        for (var i = 0; i < runs; i++)
        {
            var day = played[(int)((long)i * played.Count / runs)];
            var g = random.Next(games.Count);
            var game = games[g];
            var practice = perGame[g]++ / (double)Math.Max(1, runs / games.Count);
            var score = Math.Max(0, (int)(20 + 60 * practice + random.Next(-12, 13)));
            if (random.Next(6) == 0) startLevels[g]++;
            var category = (int)game.Category;
            var before = 1 + points[category] / 250;
            var gained = score + random.Next(0, 10);
            points[category] += gained;
            var ended = start.AddDays(day).AddHours(8 + random.Next(0, 14)).AddMinutes(random.Next(0, 60)).AddSeconds(i % 60);
            var name = game.Screen + "-" + ended.ToString("yyyyMMdd-HHmmssfff", CultureInfo.InvariantCulture) + "-" + score.ToString("0000", CultureInfo.InvariantCulture) + ".run";
            history.Add(new RunSummary(ended, game.Screen, game.Category.ToString(), startLevels[g], score, gained, Math.Max(0, score / 6),
                90 + random.Next(0, 150), random.Next(0, 5), before, 1 + points[category] / 250, name, false));
        }
        history.Sort((a, b) => a.EndedUtc.CompareTo(b.EndedUtc));
        return history;
    }

    public static MemoryRunHistory History(IEnumerable<RunSummary> runs)
    {
        var history = new MemoryRunHistory();
        foreach (var r in runs) history.Add(r);
        return history;
    }
}
