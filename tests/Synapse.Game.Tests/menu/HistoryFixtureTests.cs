using Synapse.Game.Menu;
using Synapse.Game.Services;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Menu;

/// <summary>The made-up history the progress screens are pictured and tested with: it has to look like a player's.</summary>
public class HistoryFixtureTests
{
    private static readonly DateTime s_end = new(2027, 1, 15, 20, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Three_hundred_runs_over_ninety_days_look_like_a_player_s_and_come_out_the_same_each_time()
    {
        var runs = HistoryFixture.Generate(seed: 7, runs: 300, days: 90, s_end);

        Assert.Equal(300, runs.Count);
        Assert.Equal(runs.OrderBy(r => r.EndedUtc), runs);
        Assert.InRange(runs[0].EndedUtc, s_end.Date.AddDays(-89), s_end);
        Assert.InRange(runs[^1].EndedUtc, s_end.Date, s_end);
        Assert.Equal(runs, HistoryFixture.Generate(seed: 7, runs: 300, days: 90, s_end));
        Assert.NotEqual(runs, HistoryFixture.Generate(seed: 8, runs: 300, days: 90, s_end));

        // Every game, each under its own skill's name.
        Assert.Equal(MiniGames.All.Select(g => (g.Screen, MiniGames.Name(g.Category))).Order(),
            runs.Select(r => (r.Game, r.Category)).Distinct().Order());
        // Days missed between streaks of several days.
        var days = runs.Select(r => r.EndedUtc.Date).Distinct().ToList();
        Assert.InRange(days.Count, 30, 85);
        Assert.True(LongestStreak(days) >= 4, $"longest streak {LongestStreak(days)}");
        // Getting better: each game's later runs score above its earlier ones, with runs below the trend on the way.
        foreach (var game in runs.GroupBy(r => r.Game).Where(g => g.Count() >= 12))
        {
            var scores = game.Select(r => r.Score).ToList();
            var third = scores.Count / 3;
            Assert.True(Median(scores[^third..]) > Median(scores[..third]), game.Key);
        }
        Assert.Contains(runs.Zip(runs.Skip(1)), p => p.First.Game == p.Second.Game && p.Second.Score < p.First.Score);
        // Levels climb by the profile's rule: each run of a skill starts where the one before it ended.
        foreach (var skill in runs.GroupBy(r => r.Category))
        {
            var ofSkill = skill.ToList();
            Assert.All(ofSkill.Zip(ofSkill.Skip(1)), p => Assert.Equal(p.First.CategoryLevelAfter, p.Second.CategoryLevelBefore));
            Assert.True(ofSkill[^1].CategoryLevelAfter > ofSkill[0].CategoryLevelBefore, skill.Key);
        }
        Assert.InRange(runs.Count(r => r.OpenedStartLevel), 10, 60);
        Assert.All(runs.Where(r => r.Game is "Kakurasu" or "NumbersTab"), r => Assert.Equal(0, r.WrongMoves));
        Assert.Contains(runs, r => r.WrongMoves > 0);
    }

    [Fact]
    public void The_made_up_runs_are_all_within_the_history_s_ranges_and_read_back_whole()
    {
        using var folder = new TempFolder();
        var runs = HistoryFixture.Generate(seed: 1, runs: 300, days: 90, s_end);
        using (var history = new SqliteRunHistory(folder.Path))
        {
            Assert.True(history.AddAllIfEmpty(runs));
            Assert.False(history.AddAllIfEmpty(runs));
        }
        using var next = new SqliteRunHistory(folder.Path);
        Assert.Equal(runs, next.ReadAll());
    }

    private static int LongestStreak(List<DateTime> days)
    {
        int longest = 1, current = 1;
        for (var i = 1; i < days.Count; i++)
        {
            current = days[i] - days[i - 1] == TimeSpan.FromDays(1) ? current + 1 : 1;
            longest = Math.Max(longest, current);
        }
        return longest;
    }

    private static double Median(List<int> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
    }
}
