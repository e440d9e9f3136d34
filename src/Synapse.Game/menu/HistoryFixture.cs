using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Menu;

/// <summary>
/// A history as a player builds it, made up from a seed: for tests of what reads the history and for
/// pictures of the screens that show it (the desktop's <c>--history-fixture</c>). Days come in streaks
/// with gaps between them, every game is played, a game's scores rise over the weeks with the noise of
/// real runs (now and then a bad one), start levels open one after another, and the skills' levels
/// climb by the profile's own rule. The same arguments give the same runs.
/// </summary>
public static class HistoryFixture
{
    // A played day is followed by another more often than a missed one is: streaks and gaps both show.
    private const double PlayAfterPlayed = 0.8;
    private const double PlayAfterMissed = 0.45;

    /// <param name="runs">How many runs.</param>
    /// <param name="days">Over how many days, the last of them the day of <paramref name="endUtc"/>, which is always played.</param>
    /// <param name="endUtc">No run ends later than this.</param>
    public static IReadOnlyList<RunSummary> Generate(int seed, int runs, int days, DateTime endUtc)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(runs);
        ArgumentOutOfRangeException.ThrowIfLessThan(days, 1);
        var random = new Random(seed);
        var end = DateTime.SpecifyKind(endUtc, DateTimeKind.Utc);
        var first = end.Date.AddDays(1 - days);
        var times = RunTimes(random, runs, PlayedDays(random, first, days), end);
        var games = Games(random, runs);
        var talent = MiniGames.All.ToDictionary(g => g, _ => 0.8 + 0.4 * random.NextDouble());
        var opened = MiniGames.All.ToDictionary(g => g, _ => 0);
        var profile = new SavedData();
        var span = Math.Max(1.0, (end - first).TotalDays);
        var summaries = new RunSummary[runs];
        for (var i = 0; i < runs; i++)
        {
            var game = games[i];
            var progress = Math.Clamp((times[i] - first).TotalDays / span, 0, 1);
            // Mostly the highest start level open, sometimes the one below it.
            var startIndex = Math.Max(0, opened[game] - (random.NextDouble() < 0.3 ? 1 : 0));
            var start = game.StartLevels[startIndex].Value;
            var bad = random.NextDouble() < 0.05 ? 0.35 : 1.0;
            var score = (int)Math.Round(BaseScore(game) * talent[game] * (1 + 0.3 * startIndex) * (0.55 + 0.9 * progress) * Noise(random) * bad);
            var boards = Math.Max(0, (int)Math.Round(score / (20.0 + 8 * startIndex)));
            var seconds = game == MiniGames.Warehouse
                ? 20 + boards * 9 + random.NextDouble() * 15
                : 60 + boards * 2 + (random.NextDouble() < 0.2 ? 60 : 0) + random.NextDouble() * 4;
            var wrong = HasWrongMoves(game) ? Poisson(random, 2.5 * (1 - 0.6 * progress)) : 0;
            ref var level = ref CategoryFields.Level(profile, game.Category);
            var before = level;
            profile.calculateLevel(ref level, ref CategoryFields.PointsLeft(profile, game.Category), score);
            // A good run opens the next start level now and then, more often as the player grows.
            var opens = opened[game] < game.StartLevels.Count - 1 && bad == 1.0 && random.NextDouble() < 0.15 + 0.2 * progress;
            if (opens) opened[game]++;
            summaries[i] = new RunSummary(times[i], game.Screen, MiniGames.Name(game.Category), start, score, score, boards, Math.Round(seconds, 1),
                wrong, before, level, FolderRunArchive.FileName(game.Screen, times[i], score), Daily: false)
            {
                OpenedStartLevel = opens,
            };
        }
        return summaries;
    }

    private static List<DateTime> PlayedDays(Random random, DateTime first, int days)
    {
        var played = new List<DateTime>();
        var yesterday = true;
        for (var d = 0; d < days; d++)
        {
            var today = d == days - 1 || random.NextDouble() < (yesterday ? PlayAfterPlayed : PlayAfterMissed);
            if (today) played.Add(first.AddDays(d));
            yesterday = today;
        }
        return played;
    }

    /// <summary>The runs' ends in time order: on played days, between 7:00 and 23:00, later days a little busier, none after <paramref name="end"/>.</summary>
    private static DateTime[] RunTimes(Random random, int runs, List<DateTime> played, DateTime end)
    {
        var times = new DateTime[runs];
        for (var i = 0; i < runs; i++)
        {
            // Weighted towards later days: the square root of an even draw leans high.
            var day = played[Math.Min(played.Count - 1, (int)(Math.Sqrt(random.NextDouble()) * played.Count))];
            var t = day.AddMinutes(7 * 60 + random.Next(16 * 60)).AddSeconds(random.Next(60));
            if (t > end) t = end.AddMinutes(-random.Next(1, 180));
            times[i] = t;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>Each run's game: the first ten runs play every game once, the rest favour a few.</summary>
    private static MiniGame[] Games(Random random, int runs)
    {
        var all = MiniGames.All.ToArray();
        random.Shuffle(all);
        var weights = all.Select(_ => 1 + random.Next(4)).ToArray();
        var total = weights.Sum();
        var games = new MiniGame[runs];
        for (var i = 0; i < runs; i++)
        {
            if (i < all.Length)
            {
                games[i] = all[i];
                continue;
            }
            var pick = random.Next(total);
            var g = 0;
            while (pick >= weights[g]) pick -= weights[g++];
            games[i] = all[g];
        }
        return games;
    }

    private static double BaseScore(MiniGame game) => 90 + 12 * IndexOf(game);

    private static int IndexOf(MiniGame game)
    {
        for (var i = 0; i < MiniGames.All.Count; i++)
            if (MiniGames.All[i] == game) return i;
        return 0;
    }

    /// <summary>Kakurasu and Numbers Tab boards are solved the moment they are right: no wrong answers.</summary>
    private static bool HasWrongMoves(MiniGame game) => game != MiniGames.Kakurasu && game != MiniGames.NumbersTab;

    /// <summary>A factor around 1: most runs within a quarter of it.</summary>
    private static double Noise(Random random)
    {
        var normal = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
        return Math.Exp(0.22 * normal);
    }

    private static int Poisson(Random random, double mean)
    {
        var limit = Math.Exp(-mean);
        var k = 0;
        for (var p = random.NextDouble(); p > limit; p *= random.NextDouble()) k++;
        return k;
    }
}
