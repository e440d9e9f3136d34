/*
 * Opens the PROGRESS screen on hand-made or generated run histories and checks what is drawn and
 * how it answers taps, keys and swipes. ProgressStage.Open builds the stage, OpenGame or OpenSkill
 * goes to a panel, and Axes gives two functions that turn a value and a date into a place on the
 * screen. Tests of charts compare those places with the marks found by name, whose suffix is a
 * run's index, a week's Monday or a step. Navigation tests carry the selected section, item and
 * run from one key press to the next, so the order of their steps matters.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Menu.Progress;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using static Synapse.Game.Tests.Menu.Progress.ProgressFixture;

namespace Synapse.Game.Tests.Menu.Progress;

/// <summary>The PROGRESS screen as drawn: marks where the labelled axes put them, a tapped dot's card, the ways around.</summary>
public class ProgressScreenTests
{
    /// <summary>Six Kakurasu runs over nine days: scores 12, 30, 20, 41, 35, 55; the first, second, fourth and last are bests.</summary>
    private static List<RunSummary> SixRuns(string? lastRecord = null) =>
    [
        Summary("Kakurasu", "2026-11-02 10:00", 12, boards: 2),
        Summary("Kakurasu", "2026-11-03 18:00", 30),
        Summary("Kakurasu", "2026-11-05 09:00", 20, record: "Kakurasu-gone.run"),
        Summary("Kakurasu", "2026-11-06 12:00", 41),
        Summary("Kakurasu", "2026-11-09 08:00", 35),
        Summary("Kakurasu", "2026-11-10 20:00", 55, boards: 9, record: lastRecord),
    ];

    /// <summary>
    /// The scores of SixRuns in the same order; change both together, along with the bests and
    /// medians worked out from them below.
    /// </summary>
    private static readonly int[] s_sixScores = [12, 30, 20, 41, 35, 55];

    /// <summary>
    /// Allows half a pixel for rounding, and names the mark and both places when it fails.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{what}: expected at {expected}, drawn at {actual}");

    [Fact]
    public void Each_run_is_a_dot_where_the_axes_put_its_date_and_score_and_a_best_is_a_star_instead()
    {
        var runs = SixRuns();
        var stage = ProgressStage.Open(runs).OpenGame("Kakurasu");
        // y takes a score and x a time in UTC, and both give world coordinates, so the results
        // compare directly with WorldCenter.
        var (y, x) = stage.Axes("ScoreChart", 2026);

        for (var i = 0; i < runs.Count; i++)
        {
            var dot = stage.InChart("ScoreChart", "ScoreDot_" + i);
            var star = stage.InChart("ScoreChart", "BestMark_" + i);
            // A run is a best when it beats all those before it: 20 falls short of 30 and 35 short
            // of 41, which leaves indices 0, 1, 3 and 5.
            var best = i is 0 or 1 or 3 or 5;
            // A best is marked by its shape, in place of the dot.
            Assert.True(best ? dot is null && star is not null : dot is not null && star is null, $"run {i}: dot {dot is not null}, star {star is not null}");
            // The check above has made sure that exactly one of the two exists, so the fallback
            // cannot end in null.
            Near(new Vector2(x(runs[i].EndedUtc), y(s_sixScores[i])), (dot ?? star)!.WorldCenter, "run " + i);
        }
    }

    [Fact]
    public void The_median_line_bends_at_each_run_s_running_median()
    {
        var runs = SixRuns();
        var stage = ProgressStage.Open(runs).OpenGame("Kakurasu");
        var (y, x) = stage.Axes("ScoreChart", 2026);

        var segments = stage.Marks("ScoreChart", "MedianLine_").Select(ProgressStage.Ends).ToList();
        // One line: each segment starts where the one before ended.
        for (var i = 1; i < segments.Count; i++) Near(segments[i - 1].B, segments[i].A, "joint " + i);
        // The starts of the segments plus the end of the last one: five segments give six corners,
        // one for each run.
        var corners = segments.Select(s => s.A).Append(segments[^1].B).ToList();

        // The middle of the scores so far, or the mean of the middle two when their number is
        // even. After four runs the sorted scores are 12, 20, 30, 41, giving (20 + 30) / 2 = 25;
        // after all six it is (30 + 35) / 2 = 32.5.
        double[] medians = [12, 21, 20, 25, 30, 32.5];
        Assert.Equal(medians.Length, corners.Count);
        for (var i = 0; i < medians.Length; i++) Near(new Vector2(x(runs[i].EndedUtc), y(medians[i])), corners[i], "median after run " + i);
    }

    [Fact]
    public void A_skill_s_bars_rise_to_its_points_per_week_and_its_level_steps_at_the_runs_that_raised_it()
    {
        // Weeks from Monday 2 Nov: 10 + 20 points, none, 45.
        List<RunSummary> runs =
        [
            Summary("Kakurasu", "2026-11-02 10:00", 10, points: 10, levelBefore: 1, levelAfter: 1),
            Summary("Skyscrapers", "2026-11-04 10:00", 10, points: 20, levelBefore: 1, levelAfter: 2),
            Summary("Kakurasu", "2026-11-18 10:00", 10, points: 45, levelBefore: 2, levelAfter: 3),
            Summary("Ships", "2026-11-11 10:00", 10, points: 99),
        ];
        // Ships trains another skill. Were its 99 points counted here, a bar would appear for the
        // week of 9 November, in which no Math game was played.
        var stage = ProgressStage.Open(runs).OpenSkill(Synapse.Game.Run.Category.Math);

        var (y, x) = stage.Axes("WeekChart", 2026);
        (string Monday, int Points)[] weeks = [("2026-11-02", 30), ("2026-11-16", 45)];
        // Comparing the whole list of names also proves that the empty week between the two has no
        // bar.
        Assert.Equal(weeks.Select(w => "WeekBar_" + w.Monday), stage.Marks("WeekChart", "WeekBar_").Select(b => b.Name));
        foreach (var (monday, points) in weeks)
        {
            var bar = stage.InChart("WeekChart", "WeekBar_" + monday)!.WorldBounds;
            var start = DateTime.Parse(monday);
            // Screen y grows downwards, so the bar's Bottom rests on the zero line and its Y, the
            // upper edge, reaches the points.
            Assert.Equal(y(0), bar.Bottom, 0.5f);
            Assert.Equal(y(points), bar.Y, 0.5f);
            // The bar covers its week, a small gap apart from the next.
            Assert.InRange(bar.Center.X, x(start.AddDays(3.5)) - 0.5f, x(start.AddDays(3.5)) + 0.5f);
            // At most 10 pixels narrower than seven days on the time axis, and never wider, so
            // neighbouring weeks cannot overlap.
            Assert.InRange(bar.Width, x(start.AddDays(7)) - x(start) - 10, x(start.AddDays(7)) - x(start));
            Assert.Equal(points.ToString(), stage.Text("WeekBarValue_" + monday));
        }

        // The first point is the level after the first run, which stayed at 1; the other two stand
        // at the runs that took it from 1 to 2 and from 2 to 3.
        var (level, at) = stage.Axes("LevelChart", 2026);
        (int Step, string When, int Level)[] points2 = [(0, "2026-11-02 10:00", 1), (1, "2026-11-04 10:00", 2), (2, "2026-11-18 10:00", 3)];
        Assert.Equal(points2.Length, stage.Marks("LevelChart", "LevelPoint_").Count);
        foreach (var (step, when, value) in points2)
            Near(new Vector2(at(DateTime.Parse(when)), level(value)), stage.InChart("LevelChart", "LevelPoint_" + step)!.WorldCenter, "level point " + step);
    }

    [Fact]
    public void The_calendar_s_chain_links_exactly_the_days_played_one_after_another()
    {
        // Sat 31 Oct, Sun 1 Nov, Mon 2, Tue 3, Thu 5, Sun 8, Mon 9, Mon 30, Tue 1 Dec.
        string[] played = ["2026-10-31", "2026-11-01", "2026-11-02", "2026-11-03", "2026-11-05", "2026-11-08", "2026-11-09", "2026-11-30", "2026-12-01"];
        var stage = ProgressStage.Open(played.Select(d => Summary("Ships", d + " 12:00", 10)));
        // The calendar opens on the latest month played, December, so one step left leads to
        // November.
        stage.Host.Tap(ProgressScreen.SectionNames[ProgressView.Days]).Key(Key.Left);
        Assert.Equal("NOVEMBER 2026", stage.Text(ProgressScreen.ItemTitleName));

        var card = stage.Get("CalendarCard");
        // A link is named after the day it starts from. The checks below pick links by their index
        // in this list, so the order asserted next matters to them: 2 is the link from the 2nd, 3
        // the one from the 8th.
        var links = card.Children.Where(c => c.Name.StartsWith(ProgressCalendar.LinkPrefix, StringComparison.Ordinal)).ToList();
        // Into the 1st from October, over the weekend breaks, out of the 30th into December; not from the 3rd nor the 5th.
        Assert.Equal(["2026-10-31", "2026-11-01", "2026-11-02", "2026-11-08", "2026-11-30"], links.Select(l => l.Name[ProgressCalendar.LinkPrefix.Length..]));
        Vector2 Day(string d) => stage.Get(ProgressCalendar.DayName(DateOnly.Parse(d))).WorldCenter;

        // The 2nd and 3rd lie in the same week, so this link is one straight piece between the two
        // discs.
        var (a, b) = ProgressStage.Ends(links[2].FindChild("Piece")!);
        Near(Day("2026-11-02"), a, "the chain from the 2nd");
        Near(Day("2026-11-03"), b, "the chain to the 3rd");
        // Sunday to Monday: out of the week's last cell, into the next week's first.
        foreach (var (link, from, to) in new[] { (1, "2026-11-01", "2026-11-02"), (3, "2026-11-08", "2026-11-09") })
        {
            var (outFrom, outTo) = ProgressStage.Ends(links[link].FindChild("PieceOut")!);
            var (inFrom, inTo) = ProgressStage.Ends(links[link].FindChild("PieceIn")!);
            Near(Day(from), outFrom, "out of " + from);
            // Half a day's pitch from the disc's centre is the edge of its cell, where the row
            // ends; the other piece starts at the same distance before the next row's first disc.
            Near(Day(from) + new Vector2(ProgressLayout.DayPitchX / 2f, 0), outTo, "to the edge after " + from);
            Near(Day(to) - new Vector2(ProgressLayout.DayPitchX / 2f, 0), inFrom, "from the edge before " + to);
            Near(Day(to), inTo, "into " + to);
        }
        // The link from 31 October has only its incoming half in this month, and the link from 30
        // November only its outgoing half.
        Assert.Null(links[0].FindChild("PieceOut"));
        Assert.NotNull(links[0].FindChild("PieceIn"));
        Assert.Null(links[4].FindChild("PieceIn"));
        // Played days are filled discs, the others empty rings.
        Assert.Equal(Rgba.Clear, stage.Get(ProgressCalendar.DayName(new DateOnly(2026, 11, 4))).Require<Image>().Color);
        // The 5th is a played day without neighbours: it has no link, yet its disc must still be
        // filled.
        Assert.NotEqual(0, stage.Get(ProgressCalendar.DayName(new DateOnly(2026, 11, 5))).Require<Image>().Color.A);
        // 31 October to 3 November makes four days, counted across the month's border; the other
        // chains are two days long.
        Assert.Equal("4 days", stage.Text("LongestChain"));
    }

    [Fact]
    public void A_tap_near_a_dot_opens_that_run_s_card_and_a_tap_far_from_every_dot_closes_it()
    {
        var archive = new MemoryRunArchive();
        // Keep returns the record's name, which the last run then carries, so its replay can be
        // found. The name on the third run was never kept in this archive.
        var kept = archive.Keep("Kakurasu", 55, [5, 5]);
        var stage = ProgressStage.Open(SixRuns(lastRecord: kept), archive).OpenGame("Kakurasu");
        var plot = stage.Get("ScoreChart" + ProgressCharts.PlotSuffix);

        // Within a finger's reach of the third run's dot (and nearer it than any other).
        var third = stage.InChart("ScoreChart", "ScoreDot_2")!.WorldCenter;
        // 35 pixels both ways is about 49 from the dot's centre, so the tap need not hit the dot
        // itself.
        stage.Host.TapAt(third.X + 35, third.Y + 35);
        // The second number is the run's index in the game's series.
        Assert.Equal((0, 2), stage.View.Selected);
        Assert.Equal("Kakurasu · Thu 5 Nov 2026, 09:00", stage.Text("RunCardTitle"));
        Assert.Equal("SCORE 20", stage.Text("RunCardScore"));
        // The fixture gives a run 120 seconds and one wrong move, hence 2 minutes and the singular
        // "move".
        Assert.Equal("3 boards · 2 min played · 1 wrong move", stage.Text("RunCardDetails"));
        // Its record is named but no longer kept: nothing to watch, and the card says why.
        Assert.False(stage.IsShown(ProgressScreen.WatchButtonName));
        Assert.Equal("Its replay is no longer kept.", stage.Text("RunCardNote"));
        Near(third, stage.InChart("ScoreChart", "SelectedRun")!.WorldCenter, "the ring");

        var last = stage.InChart("ScoreChart", "BestMark_5")!.WorldCenter;
        stage.Host.TapAt(last.X - 20, last.Y + 10);
        Assert.Equal("SCORE 55", stage.Text("RunCardScore"));
        Assert.StartsWith("A new best", stage.Text("RunCardNote"));
        stage.Host.Tap(ProgressScreen.WatchButtonName);
        // The replay received exactly the bytes that were put into the archive.
        Assert.Equal([[5, 5]], stage.Watched.Shown);

        // The plot's top left corner: no dot within reach.
        var corner = plot.WorldBounds;
        stage.Host.TapAt(corner.X + 10, corner.Y + 10);
        // The selection, the card and the ring have to go together; a ring left behind would point
        // at a run no longer selected.
        Assert.Null(stage.View.Selected);
        Assert.False(stage.IsShown(ProgressScreen.RunCardName));
        Assert.False(stage.IsShown("SelectedRun"));
    }

    [Fact]
    public void Crowded_runs_are_drawn_once_per_spot_and_a_tap_still_finds_each_of_them()
    {
        // The times repeat after 60 runs and the scores after 7, so the 2000 runs fall on only 420
        // different spots, four or five runs on each. That makes marks that coincide exactly,
        // besides those that are merely close.
        var runs = Enumerable.Range(0, 2000).Select(i => Summary("Network", $"2026-11-{1 + i % 20:00} {8 + i % 12:00}:{i % 60:00}", 40 + i % 7)).OrderBy(r => r.EndedUtc).ToList();
        var stage = ProgressStage.Open(runs).OpenGame("Network");
        var drawn = stage.Marks("ScoreChart", "ScoreDot_").Concat(stage.Marks("ScoreChart", "BestMark_")).Select(e => e.WorldCenter).ToList();
        var (y, x) = stage.Axes("ScoreChart", 2026);

        // Far fewer marks than runs, but not so few that the shape of the history is lost.
        Assert.InRange(drawn.Count, 100, 1000);
        var series = stage.View.Series.Game(MiniGames.All.ToList().IndexOf(MiniGames.Network));
        // The diagonal of a square cell is the farthest apart two runs sharing it can be, so a run
        // left undrawn must have a mark within this distance.
        var reach = ProgressLayout.DotCell * MathF.Sqrt(2);
        foreach (var run in series.Runs)
        {
            var at = new Vector2(x(run.At), y(run.Score));
            Assert.Contains(drawn, d => Vector2.Distance(d, at) <= reach + 0.5f);
        }
        // The first run that has no dot and is no best; a best would lack a dot too, but only
        // because it is drawn as a star.
        var hidden = series.Runs.Select((r, i) => (r, i)).First(p => stage.InChart("ScoreChart", "ScoreDot_" + p.i) is null && !p.r.IsBest);
        var point = new Vector2(x(hidden.r.At), y(hidden.r.Score));
        stage.Host.TapAt(point.X, point.Y);
        var picked = series.Runs[stage.View.Selected!.Value.Run];
        // Compares places, not indices: several runs share the same time and score, and a tap
        // cannot tell them apart.
        Assert.Equal(point, new Vector2(x(picked.At), y(picked.Score)));
    }

    [Fact]
    public void Left_right_and_tab_move_through_the_panels_and_escape_closes_the_card_then_goes_back_to_the_player_tab()
    {
        var stage = ProgressStage.Open(SixRuns());
        Assert.Equal((ProgressView.Skills, 0), (stage.View.Section, stage.View.Item));
        Assert.Equal("MATH", stage.Text(ProgressScreen.ItemTitleName));

        stage.Host.Key(Key.Right);
        Assert.Equal("VISUAL", stage.Text(ProgressScreen.ItemTitleName));
        // A skill with no run says what to play instead of drawing empty axes.
        Assert.Equal("Play Numbers Tab and Network to see your Visual level and points here.", stage.Text("NoRunsText"));
        Assert.Null(stage.Host.Find("LevelChartPlot"));
        // The first press returns to Math, the second wraps round from the first skill to the
        // last.
        stage.Host.Key(Key.Left).Key(Key.Left);
        Assert.Equal("MEMORY", stage.Text(ProgressScreen.ItemTitleName));
        stage.Host.Key(Key.Tab);
        Assert.Equal((ProgressView.Games, "KAKURASU"), (stage.View.Section, stage.Text(ProgressScreen.ItemTitleName)));
        stage.Host.Key(Key.Tab);
        Assert.Equal((ProgressView.Days, "NOVEMBER 2026"), (stage.View.Section, stage.Text(ProgressScreen.ItemTitleName)));
        // One month played: no way to another, and the arrows say so by taking no press.
        stage.Host.Key(Key.Right).Key(Key.Left);
        Assert.Equal("NOVEMBER 2026", stage.Text(ProgressScreen.ItemTitleName));
        Assert.False(stage.Host.IsPressable(ProgressScreen.NextButtonName));
        // Tab goes round the sections as well: from Days to Skills, then on to Games.
        stage.Host.Key(Key.Tab).Key(Key.Tab);

        // Up and down pick runs on a game's chart, as taps on their dots would.
        stage.Host.Key(Key.Down).Key(Key.Down);
        Assert.Equal((0, 1), stage.View.Selected);
        // One press more than needed: going up stops at the first run and does not wrap as the
        // items do.
        stage.Host.Key(Key.Up).Key(Key.Up).Key(Key.Up);
        Assert.Equal((0, 0), stage.View.Selected);

        // The first Back only closes the card and stays on this screen; the next one leaves, and
        // the two frames let the change of screen happen.
        stage.Host.Back();
        Assert.Null(stage.View.Selected);
        Assert.Equal(ProgressScreen.Name, stage.Runtime.ActiveScreen);
        stage.Host.Back().Frames(2);
        Assert.Equal(SceneLoader.MainMenuScreen, stage.Runtime.ActiveScreen);
        Assert.Equal(ProgressView.PlayerTab, stage.Runtime.ScreenRoot.GetInChildren<NavigationBar>()!.m_currentSceneIdx);
    }

    [Fact]
    public void A_sideways_swipe_over_the_panels_steps_to_the_next_item_and_back()
    {
        var stage = ProgressStage.Open(SixRuns()).OpenGame("Kakurasu");
        var rt = stage.Runtime;

        // The cases build on one another. A drag of 500 pixels to the left goes on to the next
        // game and one of 500 to the right comes back, while 60 pixels is too short to count and
        // leaves the item as it is. The small drift of 10 pixels downwards must not spoil a swipe.
        foreach (var (from, to, expected) in new[] { (850f, 350f, "SKYSCRAPERS"), (300f, 800f, "KAKURASU"), (600f, 540f, "KAKURASU") })
        {
            rt.PointerDown(new Vector2(from, 1000));
            rt.PointerMove(new Vector2((from + to) / 2f, 1010));
            rt.PointerUp(new Vector2(to, 1010));
            Assert.Equal(expected, stage.Text(ProgressScreen.ItemTitleName));
        }
    }

    [Fact]
    public void The_player_tab_opens_progress_and_with_no_run_kept_it_says_what_to_do()
    {
        // Starts on the main menu, unlike the other tests, so that the way in through the player's
        // tab is covered too.
        var stage = ProgressStage.Open([], screen: SceneLoader.MainMenuScreen);
        stage.Host.Tap("TabPlayer").Tap(MainMenuScreen.ProgressButtonName);

        Assert.Equal(ProgressScreen.Name, stage.Runtime.ActiveScreen);
        Assert.Equal(ProgressScreen.EmptyText, stage.Text("ProgressEmptyText"));
        // Nothing to show nor to export: no sections, no axes, no export.
        foreach (var name in ProgressScreen.SectionNames.Append(ProgressScreen.ExportButtonName).Append("ProgressPanels"))
            Assert.False(stage.IsShown(name), name);
        stage.Host.Tap(ProgressScreen.ToGamesButtonName).Frames(2);
        Assert.Equal(ProgressView.GamesTab, stage.Runtime.ScreenRoot.GetInChildren<NavigationBar>()!.m_currentSceneIdx);
    }

    /// <summary>
    /// A null path and an exception both mean that the export failed, and the player gets the same
    /// message for either.
    /// </summary>
    public static TheoryData<string?, bool, string> Exports() => new()
    {
        { "/data/synapse/history.csv", false, "Your history is written as CSV to\n/data/synapse/history.csv" },
        { null, false, "The history could not be written. Your runs are still kept." },
        { null, true, "The history could not be written. Your runs are still kept." },
    };

    [Theory]
    [MemberData(nameof(Exports))]
    public void Export_shows_where_the_csv_went_or_that_it_could_not_be_written(string? path, bool throws, string shown)
    {
        var asked = 0;
        var stage = ProgressStage.Open(SixRuns(), export: () =>
        {
            asked++;
            // The exception is thrown inside the callback, so the screen has to catch it for the
            // card to appear at all.
            return throws ? throw new IOException("disk full") : path;
        });

        stage.Host.Tap(ProgressScreen.ExportButtonName);

        // One tap asks for one export, also when it fails: there is no silent second try.
        Assert.Equal(1, asked);
        Assert.Equal(shown, stage.Text("ExportCardText"));
        stage.Host.Back();
        Assert.False(stage.IsShown(ProgressScreen.ExportCardName));
    }

    [Fact]
    public void A_long_path_breaks_after_its_folders()
    {
        Assert.Equal("/home/someone/.local/share/synapse/exports/\nhistory-20270105.csv",
            ProgressView.BreakPath("/home/someone/.local/share/synapse/exports/history-20270105.csv"));
        // Without a folder to break after, the text is cut at the limit: 11 characters at 5 to a
        // line give 5, 5 and 1.
        Assert.Equal("abcde\nfghij\nk", ProgressView.BreakPath("abcdefghijk", 5));
    }

    [Fact]
    public void All_players_bests_are_drawn_with_the_player_s_marked_and_the_percentile_said()
    {
        // Four bins of scores with 5, 10, 0 and 2 players, then the player's own best and
        // percentile.
        var answer = new DistributionAnswer([new(0, 20, 5), new(20, 40, 10), new(40, 60, 0), new(60, 80, 2)], 55, 88.4);
        var asked = new List<string>();
        var stage = ProgressStage.Open(SixRuns(), distribution: g =>
        {
            asked.Add(g);
            return g == "Kakurasu" ? answer : null;
        }).OpenGame("Kakurasu");

        var plot = stage.Get("DistributionPlot").WorldBounds;
        var bars = stage.Marks("Distribution", "DistributionBar_");
        // The empty third bin gets no bar, and the last keeps its number 3, so the names follow
        // the bins and not the bars.
        Assert.Equal(["DistributionBar_0", "DistributionBar_1", "DistributionBar_3"], bars.Select(b => b.Name));
        // Heights in proportion to the players, the tallest the plot's height; each over its bin.
        Assert.Equal(plot.Height, bars[1].WorldBounds.Height, 0.5f);
        Assert.Equal(plot.Height / 2f, bars[0].WorldBounds.Height, 0.5f);
        // The second bin runs from 20 to 40, so its middle, 30, lies at 3/8 of the axis that ends
        // at 80. The player's 55 is placed on the same scale.
        Assert.Equal(plot.X + plot.Width * 3 / 8f, bars[1].WorldBounds.Center.X, 0.5f);
        Assert.Equal(plot.X + plot.Width * 55 / 80f, stage.Get("DistributionYouLine").WorldCenter.X, 0.5f);
        Assert.Equal("YOU 55", stage.Text("DistributionYou"));
        Assert.Equal("Your best is above 88% of all players' bests.", stage.Text("DistributionPercentile"));

        // Asked once for each game's panel as it is first built; a game with no run has no panel to ask for.
        stage.Host.Key(Key.Right).Key(Key.Left);
        // Coming back to Kakurasu uses the panel already built, and Skyscrapers, passed on the
        // way, has no runs and so is not asked about.
        Assert.Equal(["Kakurasu"], asked);
    }

    [Fact]
    public void Without_an_answer_a_game_s_panel_keeps_the_place_and_says_what_would_show_there()
    {
        var stage = ProgressStage.Open(SixRuns()).OpenGame("Kakurasu");

        Assert.Equal("With a game server set up, this shows where your best stands among all players' bests.", stage.Text("DistributionSlotText"));
        Assert.Null(stage.Host.Find("DistributionPlot"));
        // The boards add up as 2 + 3 + 3 + 3 + 3 + 9 = 23, and no run began above start level 0,
        // hence 0%.
        Assert.Equal(("6", "23", "0%"), (stage.Text("GameRuns"), stage.Text("GameBoards"), stage.Text("GameNewStartLevel")));
    }

    [Fact]
    public void Every_panel_reads_at_the_smallest_window_and_every_control_takes_a_finger()
    {
        var stage = ProgressStage.Open(Generated());
        // Every skill, every game (with a run's card open) and every month, the latest first.
        foreach (var (section, keys, step) in new[] { (0, 5, Key.Right), (1, 10, Key.Right), (2, 3, Key.Left) })
        {
            stage.Host.Tap(ProgressScreen.SectionNames[section]);
            for (var i = 0; i < keys; i++)
            {
                // Picks the game's first run so that its card is measured too.
                if (section == 1) stage.Host.Key(Key.Down);
                var texts = new List<Text>();
                Collect(stage.Runtime.ScreenRoot, texts);
                foreach (var t in texts.Where(t => t.Value.Length > 0))
                {
                    // Font sizes and boxes are in the units of a 1080 by 1920 screen; text must be
                    // at least 32 high and lie wholly inside it.
                    Assert.True(t.FontSize >= 32, $"'{t.Value}' at {t.FontSize}");
                    var box = t.Owner.WorldBounds;
                    Assert.True(box.X >= 0 && box.Right <= 1080 && box.Y >= 0 && box.Bottom <= 1920, $"'{t.Value}' at {box}");
                }
                foreach (var button in Shown<Button>(stage.Runtime.ScreenRoot))
                {
                    var box = button.Owner.WorldBounds;
                    // Measures the area of the button's own element, 120 each way at the least,
                    // whatever the size of the picture or caption on it.
                    Assert.True(box.Width >= 120 && box.Height >= 120, $"{button.Owner.Name} takes taps on {box.Width} x {box.Height}");
                }
                stage.Host.Key(step);
            }
        }
    }

    [Fact]
    public void A_steady_frame_on_the_progress_screen_allocates_nothing()
    {
        var stage = ProgressStage.Open(Generated());
        // Visits the sections, opens a card and lets 60 frames pass first, so that panels built on
        // first view and other one-time work are not counted as part of a steady frame.
        stage.Host.Tap(ProgressScreen.SectionNames[ProgressView.Days]).Tap(ProgressScreen.SectionNames[ProgressView.Games]).Key(Key.Down).Frames(60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.Host.Frames(120);
        // The difference is taken before the assertion, whose own allocations would otherwise be
        // counted. The counter covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Gathers texts depth first into the caller's list. A switched-off element ends the walk for
    /// its whole branch, since its children are not shown even when they are active themselves.
    /// </summary>
    private static void Collect(Element e, List<Text> into)
    {
        if (!e.ActiveSelf) return;
        if (e.Get<Text>() is { } t) into.Add(t);
        foreach (var c in e.Children) Collect(c, into);
    }

    /// <summary>
    /// The same walk for any component type, yielding as it goes: the tree is read while the caller
    /// loops, so the caller must not change it before the loop ends.
    /// </summary>
    private static IEnumerable<T> Shown<T>(Element e) where T : class
    {
        if (!e.ActiveSelf) yield break;
        if (e.Get<T>() is { } c) yield return c;
        foreach (var child in e.Children)
            foreach (var found in Shown<T>(child)) yield return found;
    }
}
