using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// What the PROGRESS charts show, worked out once when the screen opens: per skill its level over time
/// and its points per week, per game every score with its running median and personal bests, the days
/// played and the totals. Times are the player's wall-clock times in the zone given; days and weeks
/// (from Monday) are counted there. Every step is linear in the runs but sorting them, which is done
/// only where the history is not already oldest first.
/// </summary>
public sealed class ProgressSeries
{
    /// <summary>The running median of a score is that of the run's own and the runs before it, this many in all.</summary>
    public const int MedianWindow = 9;

    private readonly SkillSeries[] m_skills;
    private readonly GameSeries[] m_games;

    private ProgressSeries(int runs, SkillSeries[] skills, GameSeries[] games, DaySeries days, ProgressTotals totals)
    {
        RunCount = runs;
        m_skills = skills;
        m_games = games;
        Days = days;
        Totals = totals;
    }

    public int RunCount { get; }
    public bool IsEmpty => RunCount == 0;
    public DaySeries Days { get; }
    public ProgressTotals Totals { get; }

    /// <summary>The skill's series; one for each of the five, with no runs where none was played.</summary>
    public SkillSeries Skill(Category category) => m_skills[(int)category];

    /// <summary>The series of a game of <see cref="MiniGames.All"/>, by its place there.</summary>
    public GameSeries Game(int index) => m_games[index];

    public static ProgressSeries Of(IReadOnlyList<RunSummary> history, TimeZoneInfo zone)
    {
        var order = OldestFirst(history);
        var skills = new SkillBuilder[MiniGames.Categories.Count];
        for (var i = 0; i < skills.Length; i++) skills[i] = new SkillBuilder((Category)i);
        var games = new GameBuilder[MiniGames.All.Count];
        for (var i = 0; i < games.Length; i++) games[i] = new GameBuilder(MiniGames.All[i]);
        var days = new DayBuilder();
        long boards = 0, points = 0;
        double seconds = 0;

        foreach (var index in order)
        {
            var run = history[index];
            var at = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(run.EndedUtc, DateTimeKind.Utc), zone);
            boards += run.Boards;
            points += run.Points;
            seconds += run.Seconds;
            days.Add(DateOnly.FromDateTime(at));
            var game = GameIndex(run.Game);
            if (game >= 0) games[game].Add(run, at);
            if (CategoryOf(run, game) is { } category) skills[(int)category].Add(run, at);
        }

        var dayList = days.Build();
        return new ProgressSeries(order.Length,
            Array.ConvertAll(skills, static s => s.Build()),
            Array.ConvertAll(games, static g => g.Build()),
            dayList,
            new ProgressTotals(order.Length, boards, points, seconds, dayList.Played.Count));
    }

    /// <summary>The history's indices, oldest first; equal times keep the history's order.</summary>
    private static int[] OldestFirst(IReadOnlyList<RunSummary> history)
    {
        var order = new int[history.Count];
        var sorted = true;
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            if (i > 0 && history[i].EndedUtc < history[i - 1].EndedUtc) sorted = false;
        }
        if (!sorted)
        {
            var keys = new (DateTime, int)[order.Length];
            for (var i = 0; i < keys.Length; i++) keys[i] = (history[i].EndedUtc, i);
            Array.Sort(keys, order);
        }
        return order;
    }

    private static int GameIndex(string screen)
    {
        for (var i = 0; i < MiniGames.All.Count; i++)
            if (MiniGames.All[i].Screen == screen) return i;
        return -1;
    }

    /// <summary>The skill the summary names, or that of its game when the name is not one.</summary>
    private static Category? CategoryOf(RunSummary run, int game)
    {
        foreach (var c in MiniGames.Categories)
            if (string.Equals(MiniGames.Name(c), run.Category, StringComparison.OrdinalIgnoreCase)) return c;
        return game >= 0 ? MiniGames.All[game].Category : null;
    }

    /// <summary>The Monday that begins the week of <paramref name="day"/>.</summary>
    public static DateOnly WeekOf(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    internal static DateTime DayStart(DateOnly day) => day.ToDateTime(TimeOnly.MinValue);

    // ----- builders --------------------------------------------------------------------------------

    private sealed class SkillBuilder(Category category)
    {
        private readonly List<LevelStep> m_levels = new();
        private readonly List<(DateOnly Week, int Points)> m_weeks = new();
        private int m_runs;
        private long m_points;
        private DateTime m_last;

        public void Add(RunSummary run, DateTime at)
        {
            if (m_levels.Count == 0) m_levels.Add(new LevelStep(at, run.CategoryLevelBefore));
            // A level that moved between runs (a recalculation) is shown where it was first seen.
            if (run.CategoryLevelBefore != m_levels[^1].Level) m_levels.Add(new LevelStep(at, run.CategoryLevelBefore));
            if (run.CategoryLevelAfter != m_levels[^1].Level) m_levels.Add(new LevelStep(at, run.CategoryLevelAfter));
            var week = WeekOf(DateOnly.FromDateTime(at));
            if (m_weeks.Count == 0 || m_weeks[^1].Week != week)
            {
                // Weeks with no run of the skill between two that had one count as 0.
                if (m_weeks.Count > 0)
                    for (var w = m_weeks[^1].Week.AddDays(7); w < week; w = w.AddDays(7)) m_weeks.Add((w, 0));
                m_weeks.Add((week, 0));
            }
            m_weeks[^1] = (week, m_weeks[^1].Points + run.Points);
            m_runs++;
            m_points += run.Points;
            m_last = at;
        }

        public SkillSeries Build() =>
            new(category, m_runs, m_points, m_levels.ToArray(), m_last, m_weeks.ConvertAll(static w => new WeekPoints(w.Week, w.Points)).ToArray());
    }

    private sealed class GameBuilder(MiniGame game)
    {
        private readonly List<GameRun> m_runs = new();
        private readonly int[] m_window = new int[MedianWindow];
        private readonly int[] m_sorted = new int[MedianWindow];
        private int m_best = int.MinValue;
        private int m_highestStart = int.MinValue;
        private int m_newStarts;
        private long m_boards;

        public void Add(RunSummary run, DateTime at)
        {
            var n = m_runs.Count;
            m_window[n % MedianWindow] = run.Score;
            var count = Math.Min(n + 1, MedianWindow);
            Array.Copy(m_window, m_sorted, count);
            Array.Sort(m_sorted, 0, count);
            var median = count % 2 == 1 ? m_sorted[count / 2] : (m_sorted[count / 2 - 1] + m_sorted[count / 2]) / 2.0;
            var isBest = run.Score > m_best && run.Score > 0;
            if (run.Score > m_best) m_best = run.Score;
            // The first run opens nothing new: there is no earlier start level to pass.
            var newStart = n > 0 && run.StartLevel > m_highestStart;
            if (newStart) m_newStarts++;
            m_highestStart = Math.Max(m_highestStart, run.StartLevel);
            m_boards += run.Boards;
            m_runs.Add(new GameRun(run, at, median, isBest, newStart));
        }

        public GameSeries Build() => new(game, m_runs.ToArray(), m_boards, m_newStarts, m_runs.Count == 0 ? 0 : m_best);
    }

    private sealed class DayBuilder
    {
        private readonly List<(DateOnly Day, int Runs)> m_days = new();

        public void Add(DateOnly day)
        {
            // Oldest first, so a day's runs come together.
            if (m_days.Count > 0 && m_days[^1].Day == day) m_days[^1] = (day, m_days[^1].Runs + 1);
            else m_days.Add((day, 1));
        }

        public DaySeries Build()
        {
            var days = new DateOnly[m_days.Count];
            var runs = new Dictionary<DateOnly, int>(m_days.Count);
            for (var i = 0; i < days.Length; i++)
            {
                days[i] = m_days[i].Day;
                runs[days[i]] = m_days[i].Runs;
            }
            return new DaySeries(days, runs);
        }
    }
}

/// <summary>The level a skill had from <see cref="At"/> on.</summary>
public readonly record struct LevelStep(DateTime At, int Level);

/// <summary>The points a skill's runs brought in the week that begins on <see cref="Monday"/>.</summary>
public readonly record struct WeekPoints(DateOnly Monday, int Points);

/// <summary>One skill's runs: its level over time (the level before the first run, then each change at the run that made it) and its points per week.</summary>
public sealed class SkillSeries(Category category, int runs, long points, IReadOnlyList<LevelStep> levels, DateTime lastRunAt, IReadOnlyList<WeekPoints> weeks)
{
    public Category Category { get; } = category;
    public int Runs { get; } = runs;
    public long Points { get; } = points;
    public IReadOnlyList<LevelStep> Levels { get; } = levels;
    public DateTime LastRunAt { get; } = lastRunAt;
    /// <summary>Every week from the first run's to the last run's; weeks with no run count 0.</summary>
    public IReadOnlyList<WeekPoints> Weeks { get; } = weeks;
    public int LevelNow => Levels.Count == 0 ? 0 : Levels[^1].Level;

    /// <summary>The charts' span: from the Monday of the first run's week to the end of the last run's week.</summary>
    public DateTime From => ProgressSeries.DayStart(Weeks[0].Monday);
    public DateTime To => ProgressSeries.DayStart(Weeks[^1].Monday.AddDays(7));
}

/// <summary>
/// One run of a game as its chart shows it. <see cref="IsBest"/>: it scored above every earlier run of
/// the game (and above 0). <see cref="NewStartLevel"/>: it began at a start level above that of every
/// earlier run of the game, so the player had reached a start level new to them.
/// </summary>
public readonly record struct GameRun(RunSummary Summary, DateTime At, double Median, bool IsBest, bool NewStartLevel)
{
    public int Score => Summary.Score;
}

/// <summary>One game's runs oldest first, with what its panel counts.</summary>
public sealed class GameSeries(MiniGame game, IReadOnlyList<GameRun> runs, long boards, int newStartLevelRuns, int best)
{
    public MiniGame Game { get; } = game;
    public IReadOnlyList<GameRun> Runs { get; } = runs;
    public long Boards { get; } = boards;
    public int NewStartLevelRuns { get; } = newStartLevelRuns;
    public int Best { get; } = best;

    /// <summary>The share of runs (0 to 1) that began at a start level new to the player.</summary>
    public double NewStartLevelShare => Runs.Count == 0 ? 0 : (double)NewStartLevelRuns / Runs.Count;

    /// <summary>The chart's span: from the first run's day to the end of the last run's.</summary>
    public DateTime From => Runs[0].At.Date;
    public DateTime To => Runs[^1].At.Date.AddDays(1);
}

/// <summary>A chain of days played one after another.</summary>
public readonly record struct Streak(DateOnly From, int Days)
{
    public DateOnly To => From.AddDays(Days - 1);
}

/// <summary>The days with at least one run, oldest first, and the chains they make.</summary>
public sealed class DaySeries
{
    private readonly Dictionary<DateOnly, int> m_runs;

    internal DaySeries(IReadOnlyList<DateOnly> played, Dictionary<DateOnly, int> runs)
    {
        Played = played;
        m_runs = runs;
        for (var i = 0; i < played.Count;)
        {
            var j = i + 1;
            while (j < played.Count && played[j] == played[j - 1].AddDays(1)) j++;
            var chain = new Streak(played[i], j - i);
            if (chain.Days > Longest.Days) Longest = chain;
            Last = chain;
            i = j;
        }
    }

    public IReadOnlyList<DateOnly> Played { get; }
    /// <summary>The longest chain (the earliest of equal ones); no days when nothing was played.</summary>
    public Streak Longest { get; }
    /// <summary>The chain that ends on the last day played.</summary>
    public Streak Last { get; }

    public bool IsPlayed(DateOnly day) => m_runs.ContainsKey(day);
    public int RunsOn(DateOnly day) => m_runs.TryGetValue(day, out var n) ? n : 0;

    /// <summary>The first days of the months from the first day played to the last.</summary>
    public IReadOnlyList<DateOnly> Months()
    {
        var months = new List<DateOnly>();
        if (Played.Count == 0) return months;
        var last = new DateOnly(Played[^1].Year, Played[^1].Month, 1);
        for (var m = new DateOnly(Played[0].Year, Played[0].Month, 1); m <= last; m = m.AddMonths(1)) months.Add(m);
        return months;
    }
}

/// <summary>What every run adds up to.</summary>
public readonly record struct ProgressTotals(int Runs, long Boards, long Points, double Seconds, int DaysPlayed);
