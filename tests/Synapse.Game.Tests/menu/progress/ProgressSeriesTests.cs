/*
 * Checks the figures the progress charts draw by feeding hand-made run summaries to
 * ProgressSeries.Of and comparing the result with values worked out by hand. Each test builds its
 * runs with the fixture's Summary, names a time zone, and reads one part of the series: a game, a
 * skill, the days or the totals. The zone is passed in because it decides which day and week a run
 * falls on. The tests share nothing but a read-only index.
 */
using Synapse.Game.Menu;
using Synapse.Game.Menu.Progress;
using Synapse.Game.Run;
using static Synapse.Game.Tests.Menu.Progress.ProgressFixture;

namespace Synapse.Game.Tests.Menu.Progress;

/// <summary>What the charts are drawn from: worked out once from the history, in the player's days and weeks.</summary>
public class ProgressSeriesTests
{
    /// <summary>
    /// ProgressSeries.Game takes a position in MiniGames.All, so it is looked up here and the tests
    /// survive a reordering of that list.
    /// </summary>
    private static readonly int s_kakurasu = MiniGames.All.ToList().IndexOf(MiniGames.Kakurasu);

    [Theory]
    // Start levels run by run → runs that began above every earlier one. The first run opens nothing.
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 0, 1, 1, 2 }, 2)]
    [InlineData(new[] { 2, 0, 1, 2, 3 }, 1)]   // back down and up again: only passing the highest counts
    [InlineData(new[] { 3 }, 0)]
    public void A_run_reached_a_new_start_level_when_it_began_above_every_earlier_run(int[] starts, int expected)
    {
        // The literal 0 before the day number keeps the dates valid for up to nine runs; a tenth
        // would give "010".
        var runs = starts.Select((s, i) => Summary("Kakurasu", $"2026-11-0{i + 1} 10:00", 10, startLevel: s)).ToList();

        var game = ProgressSeries.Of(runs, TimeZoneInfo.Utc).Game(s_kakurasu);

        Assert.Equal(expected, game.NewStartLevelRuns);
        // The share is over all runs, the first included: starts 0, 1, 1, 2 give 2 of 4, so 0.5.
        // The cast keeps the division from being a whole-number one.
        Assert.Equal((double)expected / starts.Length, game.NewStartLevelShare, 6);
    }

    [Fact]
    public void The_median_runs_over_the_last_nine_scores_and_bests_are_scores_above_every_earlier_one()
    {
        int[] scores = [5, 0, 9, 9, 3, 12, 7, 1, 20, 2, 2, 1];
        var runs = scores.Select((s, i) => Summary("Kakurasu", $"2026-11-{i + 1:00} 10:00", s)).ToList();

        // The ninth median takes all nine scores so far, sorted 0 1 3 5 7 9 9 12 20, so 7. The
        // twelfth has dropped the first three and sorts 1 1 2 2 3 7 9 12 20, so 3. An even count
        // averages the middle two: the eighth is (5 + 7) / 2 = 6.
        var game = ProgressSeries.Of(runs, TimeZoneInfo.Utc).Game(s_kakurasu);

        // By hand: 5 | 0 5 → 2.5 | 0 5 9 → 5 | … | from the ninth on, the nine latest.
        double[] medians = [5, 2.5, 5, 7, 5, 7, 7, 6, 7, 7, 7, 3];
        Assert.Equal(medians, game.Runs.Select(r => r.Median));
        // The first run counts as a best, unlike the first run in the start-level count. The
        // second 9, at index 3, only equals the best so far and is left out.
        Assert.Equal([0, 2, 5, 8], game.Runs.Select((r, i) => (r, i)).Where(x => x.r.IsBest).Select(x => x.i));
        Assert.Equal(20, game.Best);
    }

    [Fact]
    public void Weeks_begin_on_monday_in_the_player_s_zone_and_a_week_with_no_run_counts_nothing()
    {
        // Sunday 1 Nov 2026 23:30 UTC is Monday 2 Nov already an hour east of it.
        var runs = new[]
        {
            Summary("Kakurasu", "2026-11-01 23:30", 10, points: 7),
            Summary("Skyscrapers", "2026-11-03 09:00", 10, points: 5),
            Summary("Kakurasu", "2026-11-17 09:00", 10, points: 11),
        };

        var utc = ProgressSeries.Of(runs, TimeZoneInfo.Utc).Skill(Category.Math).Weeks;
        // A custom zone with a fixed offset has no daylight saving and does not depend on the
        // zones installed on the machine.
        var east = ProgressSeries.Of(runs, TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(1), "east", "east")).Skill(Category.Math).Weeks;

        // Kakurasu and Skyscrapers both feed the Math skill. The empty week of 9 November must
        // still appear with 0, or the chart would close the gap.
        Assert.Equal([(new DateOnly(2026, 10, 26), 7), (new DateOnly(2026, 11, 2), 5), (new DateOnly(2026, 11, 9), 0), (new DateOnly(2026, 11, 16), 11)],
            utc.Select(w => (w.Monday, w.Points)));
        // The first run now falls in the week of 2 November and joins the second: 7 + 5 = 12, and
        // the October week is gone.
        Assert.Equal([(new DateOnly(2026, 11, 2), 12), (new DateOnly(2026, 11, 9), 0), (new DateOnly(2026, 11, 16), 11)], east.Select(w => (w.Monday, w.Points)));
    }

    [Fact]
    public void The_level_line_starts_at_the_level_before_the_first_run_and_steps_at_each_change()
    {
        var runs = new[]
        {
            Summary("Ships", "2026-11-02 10:00", 10, levelBefore: 2, levelAfter: 2),
            Summary("Ships", "2026-11-03 10:00", 10, levelBefore: 2, levelAfter: 3),
            Summary("Neighbours", "2026-11-04 10:00", 10, levelBefore: 3, levelAfter: 3),
            // A level that moved between runs shows where it was first seen.
            Summary("Neighbours", "2026-11-05 10:00", 10, levelBefore: 4, levelAfter: 5),
        };

        var skill = ProgressSeries.Of(runs, TimeZoneInfo.Utc).Skill(Category.Tactical);

        // The third run begins and ends at 3, so it adds no point. The last begins at 4 where 3
        // was known, so it adds two points at the same time, 4 and then 5.
        Assert.Equal([("11-02", 2), ("11-03", 3), ("11-05", 4), ("11-05", 5)], skill.Levels.Select(l => (l.At.ToString("MM-dd"), l.Level)));
        Assert.Equal(5, skill.LevelNow);
        Assert.Equal(new DateTime(2026, 11, 5, 10, 0, 0), skill.LastRunAt);
    }

    [Fact]
    public void Days_played_make_chains_and_totals_add_every_run()
    {
        string[] ended = ["2026-11-01 09:00", "2026-11-01 21:00", "2026-11-02 10:00", "2026-11-04 10:00", "2026-11-05 10:00", "2026-11-06 10:00", "2026-11-09 10:00"];
        // Out of order, as a store might give them: the series sorts them.
        var runs = ended.Select(e => Summary("Warehouse", e, 10, boards: 2, points: 3)).Reverse().ToList();

        var series = ProgressSeries.Of(runs, TimeZoneInfo.Utc);

        // Seven runs fall on six days, since 1 November has two. The chains are 1–2, 4–6 and 9
        // November, so the longest starts on the 4th and the last is a single day.
        Assert.Equal(6, series.Days.Played.Count);
        Assert.Equal(2, series.Days.RunsOn(new DateOnly(2026, 11, 1)));
        Assert.Equal(new Streak(new DateOnly(2026, 11, 4), 3), series.Days.Longest);
        Assert.Equal(new Streak(new DateOnly(2026, 11, 9), 1), series.Days.Last);
        Assert.Equal(new ProgressTotals(7, 14, 21, 7 * 120, 6), series.Totals);
        Assert.Equal([new DateOnly(2026, 11, 1)], series.Days.Months());
    }

    [Fact]
    public void Runs_of_games_the_menu_does_not_list_count_in_the_totals_and_nowhere_else()
    {
        // The second run is an ordinary one with its game and category renamed to ones the menu
        // lacks, so only those names can keep it out.
        var runs = new[] { Summary("Kakurasu", "2026-11-01 09:00", 10), Summary("Kakurasu", "2026-11-01 10:00", 12) with { Game = "Solitaire", Category = "Luck" } };

        var series = ProgressSeries.Of(runs, TimeZoneInfo.Utc);

        Assert.Equal(2, series.Totals.Runs);
        Assert.Single(series.Game(s_kakurasu).Runs);
        // Summing over every category shows that the unlisted run was not slipped into some other
        // skill.
        Assert.Equal(1, MiniGames.Categories.Sum(c => series.Skill(c).Runs));
    }
}
