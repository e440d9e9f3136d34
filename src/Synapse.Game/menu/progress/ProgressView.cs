/*
 * Drives the PROGRESS screen: keeps the player's place, builds panels on demand and fills the
 * texts around them. ChooseSection must run first. It and Step lead to ShowItem, which closes the
 * run card, swaps the visible panel and rewrites the heading from m_section and m_item. Building
 * the panel of a game with runs also stores its chart in m_scoreCharts, which TapScores and Pick
 * need to turn runs into positions. Selected, the ring on the chart and the run card change
 * together, through Pick and CloseRunCard. ProgressSwipe turns a sideways drag into a Step.
 */
using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Menu.Progress.ProgressLayout;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// What the PROGRESS screen shows and how the player moves through it. Three sections, each a row of
/// items: SKILLS (the five skills), GAMES (the ten games) and DAYS (the months played). One panel is
/// shown at a time; each is built the first time it is shown and kept, so the screen opens with one
/// panel's elements only. Left and Right step through a section's items (as do the arrows and a
/// sideways swipe over the panels), Tab goes on to the next section; on a game's panel Up and Down
/// pick the previous or next run, as a tap on its dot does.
/// </summary>
public sealed class ProgressView : Behaviour, IKeyHandler
{
    /// <summary>
    /// The section numbers index m_sections and m_item and form the hundreds of the panel keys in
    /// ShowItem, so they must stay 0, 1 and 2 unless those change too.
    /// </summary>
    public const int Skills = 0;
    public const int Games = 1;
    public const int Days = 2;
    /// <summary>The main menu's PLAYER tab, where the back button returns.</summary>
    public const int PlayerTab = 1;
    /// <summary>
    /// The menu's tab numbers are separate from the section numbers above: the games are tab 0 of
    /// the menu but section 1 here.
    /// </summary>
    public const int GamesTab = 0;

    public sealed record SectionTab(Image Fill, Text Caption, Element Mark);

    private readonly ProgressSeries m_series;
    private readonly ProgressSources m_sources;
    /// <summary>
    /// Read once in the constructor, so an index into it stays valid for as long as the view lives.
    /// </summary>
    private readonly IReadOnlyList<DateOnly> m_months;
    /// <summary>
    /// Panels by section * 100 + item, as ShowItem computes it. An entry is added once its panel is
    /// fully built and is not removed here, so a panel keeps the data it was built with.
    /// </summary>
    private readonly Dictionary<int, Element> m_built = new();
    /// <summary>
    /// By game index, filled by BuildGame and only for a game with at least one run. TapScores and
    /// Pick index it without a check, so they may be called only for a game whose panel has been
    /// built with runs.
    /// </summary>
    private readonly Dictionary<int, (Element Plot, ChartAxes Axes, Element Ring)> m_scoreCharts = new();
    /// <summary>
    /// The current item of each section, kept apart so that coming back to a section shows the item
    /// the player left there.
    /// </summary>
    private readonly int[] m_item = new int[3];
    /// <summary>
    /// -1 until the first ChooseSection. Until then Item answers 0 and OnKey takes no key; Step has
    /// no such check and needs a chosen section.
    /// </summary>
    private int m_section = -1;
    private Element? m_shown;

    /// <summary>
    /// An empty place is allowed here, since ChooseSection skips it. The elements and texts below
    /// start as null and are used without a check, so they must be set before the first
    /// ChooseSection.
    /// </summary>
    internal readonly SectionTab?[] m_sections = new SectionTab?[3];
    internal Element m_panels = null!;
    internal Element m_previous = null!;
    internal Element m_next = null!;
    internal Text m_itemTitle = null!;
    internal Text m_itemCaption = null!;
    internal Element m_runCard = null!;
    internal Text m_runTitle = null!;
    internal Text m_runScore = null!;
    internal Text m_runDetails = null!;
    internal Text m_runNote = null!;
    internal Element m_watch = null!;
    internal Element m_exportCard = null!;
    internal Text m_exportText = null!;
    public SoundClip? m_btnClickSFX = new(Sounds.Click);

    public ProgressView(ProgressSeries series, ProgressSources sources)
    {
        m_series = series;
        m_sources = sources;
        // With no months the Math.Max below keeps the index at 0 instead of -1.
        m_months = series.Days.Months();
        // The latest month first: where the player is now.
        m_item[Days] = Math.Max(0, m_months.Count - 1);
    }

    public ProgressSeries Series => m_series;
    public int Section => m_section;
    public int Item => m_section < 0 ? 0 : m_item[m_section];

    /// <summary>The run whose card is open: its game's place in <see cref="MiniGames.All"/> and its place in that game's runs.</summary>
    public (int Game, int Run)? Selected { get; private set; }

    protected override bool WantsUpdate => false;

    public int ItemCount(int section) => section switch
    {
        Skills => MiniGames.Categories.Count,
        Games => MiniGames.All.Count,
        _ => m_months.Count,
    };

    // ----- moving around ---------------------------------------------------------------------------

    public void ChooseSection(int section) => ChooseSection(section, quiet: false);

    /// <summary>
    /// The quiet form changes the section without the click sound, for a change the player did not
    /// ask for by a press.
    /// </summary>
    internal void ChooseSection(int section, bool quiet)
    {
        if (!quiet) Click();
        m_section = section;
        for (var i = 0; i < m_sections.Length; i++)
        {
            if (m_sections[i] is not { } tab) continue;
            var chosen = i == section;
            tab.Fill.Color = chosen ? Palette.TabSelected : Palette.Surface;
            tab.Caption.Color = chosen ? Palette.TextOnLight : Palette.TextMuted;
            tab.Mark.SetActive(chosen);
        }
        ShowItem();
    }

    /// <summary>The next or previous item of the section: skills and games go round, months stop at the first and the last.</summary>
    public void Step(int delta)
    {
        // Skills and games wrap by taking the remainder twice, because C# keeps the sign of a
        // negative number: with ten games, -1 from item 0 gives -1 % 10 = -1, then (-1 + 10) % 10
        // = 9, the last game.
        var count = ItemCount(m_section);
        var item = m_item[m_section] + delta;
        if (m_section == Days)
        {
            // Leaves before the click, so a step past the first or last month is silent and
            // changes nothing.
            if (item < 0 || item >= count) return;
        }
        else item = (item % count + count) % count;
        Click();
        m_item[m_section] = item;
        ShowItem();
    }

    /// <summary>
    /// From Days this gives (2 + 1) % 3 = 0, so Tab goes round to Skills.
    /// </summary>
    public void NextSection() => ChooseSection((m_section + 1) % m_sections.Length);

    public bool OnKey(Key key)
    {
        if (m_section < 0) return false;
        switch (key)
        {
            // Left and Right count as handled even when Step stops at the end of the months.
            case Key.Left: Step(-1); return true;
            case Key.Right: Step(+1); return true;
            case Key.Tab: NextSection(); return true;
            // Up and Down are taken only in the Games section, and only when the game has runs;
            // otherwise the answer is false and the key counts as not handled.
            case Key.Up when m_section == Games: return PickNeighbour(-1);
            case Key.Down when m_section == Games: return PickNeighbour(+1);
            default: return false;
        }
    }

    public void Back()
    {
        Click();
        ShopLink.OpenMenuTab(World, PlayerTab);
    }

    public void ToTheGames()
    {
        Click();
        ShopLink.OpenMenuTab(World, GamesTab);
    }

    private void ShowItem()
    {
        // Must come before the panel changes: it hides the ring on the old game's chart and clears
        // Selected, so no card stays open over another item.
        CloseRunCard(quiet: true);
        m_shown?.Hide();
        // Month 5 of Days gets 205. Skills and Games must each stay under 100 items or their keys
        // would run into the next section's; Days is the highest section, so more than 100 months
        // collide with nothing.
        var key = m_section * 100 + m_item[m_section];
        if (!m_built.TryGetValue(key, out var panel))
        {
            panel = Widgets.Node(m_panels, PanelName(m_section, m_item[m_section]), Vector2.Zero, Runtime.ReferenceCanvas);
            BuildPanel(panel, m_section, m_item[m_section]);
            m_built[key] = panel;
        }
        panel.Show();
        m_shown = panel;
        // Worked out on each showing, also for a panel that was already built.
        var (title, color, caption) = Heading(m_section, m_item[m_section]);
        m_itemTitle.Value = title;
        m_itemTitle.Color = color;
        m_itemCaption.Value = caption;
        var item = m_item[m_section];
        // Only Days has ends. Skills and Games go round, so both of their arrows stay live.
        Dim(m_previous, m_section != Days || item > 0);
        Dim(m_next, m_section != Days || item < ItemCount(Days) - 1);
    }

    /// <summary>An arrow with nowhere to go is pale and takes no press.</summary>
    private static void Dim(Element arrow, bool live)
    {
        arrow.Require<Button>().Interactable = live;
        arrow.Alpha = live ? 1f : 0.35f;
        // The arrow's first child gets the same alpha by hand, so that what is drawn on the button
        // pales with it.
        if (arrow.Children.Count > 0) arrow.Children[0].Alpha = arrow.Alpha;
    }

    /// <summary>
    /// Names must differ within a section. A month is named by its index, not its date, so the
    /// fourth month is DaysPanel_3.
    /// </summary>
    public static string PanelName(int section, int item) => section switch
    {
        Skills => "SkillPanel_" + MiniGames.Name(MiniGames.Categories[item]),
        Games => "GamePanel_" + MiniGames.All[item].Screen,
        _ => "DaysPanel_" + item.ToString(CultureInfo.InvariantCulture),
    };

    private (string Title, Rgba Color, string Caption) Heading(int section, int item)
    {
        switch (section)
        {
            case Skills:
            {
                var category = MiniGames.Categories[item];
                var skill = m_series.Skill(category);
                var caption = skill.Runs == 0
                    ? "No runs yet"
                    : "Level " + skill.LevelNow.ToString(CultureInfo.InvariantCulture) + " · " + ProgressCalendar.Count(skill.Points) + " points · " + Runs(skill.Runs);
                return (MiniGames.Name(category).ToUpperInvariant(), CategoryFields.Accent(category), caption);
            }
            case Games:
            {
                var game = MiniGames.All[item];
                var series = m_series.Game(item);
                var caption = MiniGames.Name(game.Category) + " · " + (series.Runs.Count == 0 ? "no runs yet" : "best " + ProgressCalendar.Count(series.Best));
                return (game.Heading, CategoryFields.Accent(game.Category), caption);
            }
            default:
            {
                var month = m_months[item];
                var played = 0;
                // Walks day by day until the month number changes: the day after 31 January is 1
                // February, which ends the loop. Month lengths and leap years need no care of
                // their own.
                for (var d = month; d.Month == month.Month; d = d.AddDays(1))
                    if (m_series.Days.IsPlayed(d)) played++;
                return (month.ToString("MMMM yyyy", CultureInfo.InvariantCulture).ToUpperInvariant(), Palette.TextOnDark,
                    ProgressCalendar.Days(played) + " played this month");
            }
        }
    }

    private static string Runs(int n) => n == 1 ? "1 run" : ProgressCalendar.Count(n) + " runs";

    // ----- panels ----------------------------------------------------------------------------------

    private void BuildPanel(Element panel, int section, int item)
    {
        switch (section)
        {
            case Skills: BuildSkill(panel, MiniGames.Categories[item]); break;
            case Games: BuildGame(panel, item); break;
            default:
                ProgressCalendar.Month(panel, m_series.Days, m_months[item]);
                ProgressCalendar.Totals(panel, m_series);
                break;
        }
    }

    private void BuildSkill(Element panel, Category category)
    {
        var skill = m_series.Skill(category);
        // Without runs there is nothing to scale the charts by, so a card with a hint takes the
        // place of both.
        if (skill.Runs == 0)
        {
            NoRuns(panel, "No " + MiniGames.Name(category) + " runs yet", "Play " + MiniGames.TrainedBy(category) + " to see your " + MiniGames.Name(category) + " level and points here.");
            return;
        }
        var accent = CategoryFields.Accent(category);
        // Starting from the opposite extremes lets the first step set both values: levels 3, 5, 4
        // end as low 3 and high 5, the range of the level axis.
        var low = int.MaxValue;
        var high = int.MinValue;
        foreach (var step in skill.Levels)
        {
            low = Math.Min(low, step.Level);
            high = Math.Max(high, step.Level);
        }
        var (_, levelPlot, levelAxes) = ProgressCharts.ChartCard(panel, "LevelChart", "LEVEL", PanelTop, SkillCardHeight, skill.From, skill.To, low, high);
        ProgressCharts.LevelSteps(levelPlot, levelAxes, skill, accent);

        // The bars are measured from 0, so only the largest week is needed for the top of the
        // axis.
        var most = 0;
        foreach (var week in skill.Weeks) most = Math.Max(most, week.Points);
        var (_, barPlot, barAxes) = ProgressCharts.ChartCard(panel, "WeekChart", "POINTS PER WEEK", PanelTop + SkillCardHeight + CardGap, SkillCardHeight,
            skill.From, skill.To, 0, most);
        ProgressCharts.WeekBars(barPlot, barAxes, skill, accent);
    }

    private void BuildGame(Element panel, int index)
    {
        var game = MiniGames.All[index];
        var series = m_series.Game(index);
        // Leaves before m_scoreCharts gets an entry. PickNeighbour makes the same test on the run
        // count, so keys do not reach Pick for such a game.
        if (series.Runs.Count == 0)
        {
            NoRuns(panel, "No " + game.Title + " runs yet", "Play a run of " + game.Title + " to see every score and your best ones here.");
            return;
        }
        var accent = CategoryFields.Accent(game.Category);
        // The score axis runs from 0 to the best score, but at least to 1, so that a game whose
        // runs all scored 0 still has an axis with some height.
        var (card, plot, axes) = ProgressCharts.ChartCard(panel, "ScoreChart", "SCORE PER RUN", PanelTop, ScoreCardHeight, series.From, series.To, 0, Math.Max(1, series.Best),
            legend: true);
        ProgressCharts.Legend(card, ScoreCardHeight, accent);
        ProgressCharts.ScoreDots(plot, axes, series, accent);
        // One ring serves the whole chart: Pick moves it to the chosen run's dot. As a child of
        // the plot it takes positions straight from axes.At.
        var ring = Widgets.Node(plot, "SelectedRun", Vector2.Zero, new Vector2(SelectedRing, SelectedRing));
        ring.Add(new Image { Color = Rgba.Clear, Shape = ImageShape.Circle, Outline = Palette.TextOnDark, OutlineWidth = SelectedRingWidth });
        ring.Hide();
        plot.Add(new Button()).OnClick.Add(this, v => v.TapScores(index));
        plot.Add(new ProgressSwipe { m_view = this });
        m_scoreCharts[index] = (plot, axes, ring);

        // Cards are placed by their centres, so each top is the previous top plus that card's
        // height and the gap, and half the card's own height is added when placing it.
        var statsTop = PanelTop + ScoreCardHeight + CardGap;
        var stats = Widgets.Card(panel, "GameStats", At(540, statsTop + StatsCardHeight / 2f), new Vector2(CardWidth, StatsCardHeight));
        ProgressCalendar.Stat(stats, "GameRuns", "RUNS", ProgressCalendar.Count(series.Runs.Count), new Vector2(-CardWidth / 3f, 0));
        ProgressCalendar.Stat(stats, "GameBoards", "BOARDS SOLVED", ProgressCalendar.Count(series.Boards), Vector2.Zero);
        ProgressCalendar.Stat(stats, "GameNewStartLevel", "NEW START LEVEL", Percent(series.NewStartLevelShare), new Vector2(CardWidth / 3f, 0));

        var top = statsTop + StatsCardHeight + CardGap;
        var against = Widgets.Card(panel, "DistributionCard", At(540, top + DistributionCardHeight / 2f), new Vector2(CardWidth, DistributionCardHeight));
        // The label is 700 wide and placed by its centre, so 30 + 350 from the card's left edge
        // makes the left-aligned text begin 30 inside it.
        Widgets.Label(against, "DistributionHeading", "AGAINST EVERYONE", new Vector2(-CardWidth / 2f + 30 + 350, -DistributionCardHeight / 2f + HeadingY), new Vector2(700, 64),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        // No answer and an answer without bins both lead to the explaining text. The panel is kept
        // once built, so an answer that arrives later does not appear on it.
        if (m_sources.Distribution(game.Screen) is { Bins.Count: > 0 } answer)
            ProgressCharts.Histogram(against, DistributionCardHeight, answer, accent);
        else
            Widgets.Label(against, "DistributionSlotText", "With a game server set up, this shows where your best stands among all players' bests.",
                new Vector2(0, 30), new Vector2(860, 200), FontSizes.Body, Palette.TextMuted, wrap: true);
    }

    /// <summary>"12%": the share as a whole percentage.</summary>
    public static string Percent(double share) => Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    private static void NoRuns(Element panel, string heading, string text)
    {
        var card = Widgets.Card(panel, "NoRunsCard", At(540, PanelTop + 260), new Vector2(CardWidth, 440));
        Widgets.Label(card, "NoRunsHeading", heading, new Vector2(0, -110), new Vector2(900, 72), FontSizes.Heading - 8, Palette.TextOnDark, bold: true);
        Widgets.Label(card, "NoRunsText", text, new Vector2(0, 50), new Vector2(860, 200), FontSizes.Body, Palette.TextMuted, wrap: true);
    }

    // ----- a run's card ----------------------------------------------------------------------------

    /// <summary>A tap on a game's chart: the card of the run whose dot is nearest the finger, or no card when none is within reach.</summary>
    public void TapScores(int game)
    {
        var (plot, axes, _) = m_scoreCharts[game];
        // Dots are placed in the plot's own coordinates, so the tap point is brought from world
        // space into the plot's before distances are taken.
        Matrix3x2.Invert(plot.WorldMatrix, out var toPlot);
        var at = Vector2.Transform(World.TapPoint, toPlot);
        var runs = m_series.Game(game).Runs;
        var best = -1;
        // Squared distances are compared, which gives the same order without a square root.
        // Starting at the reach itself means a dot farther than TapRadius is never chosen.
        var nearest = TapRadius * TapRadius;
        for (var i = 0; i < runs.Count; i++)
        {
            var d = Vector2.DistanceSquared(axes.At(runs[i].At, runs[i].Score), at);
            // Only a farther dot is skipped, so of two runs at the same distance the later in the
            // list wins.
            if (d > nearest) continue;
            nearest = d;
            best = i;
        }
        if (best < 0) CloseRunCard();
        else Pick(game, best);
    }

    private bool PickNeighbour(int delta)
    {
        var game = m_item[Games];
        var count = m_series.Game(game).Runs.Count;
        if (count == 0) return false;
        // With five runs and run 4 selected, Down clamps 5 back to 4 and picks the same run again.
        // With nothing selected in this game, Up starts at the last run and Down at the first.
        var run = Selected is { } s && s.Game == game ? Math.Clamp(s.Run + delta, 0, count - 1) : delta < 0 ? count - 1 : 0;
        Pick(game, run);
        return true;
    }

    /// <summary>Opens the card of one run: when it ended, its score and boards, and WATCH REPLAY where its record is still kept.</summary>
    public void Pick(int game, int run)
    {
        // Needs the game's entry in m_scoreCharts and a run index within that game's list. The
        // ring is moved rather than added, so picking another run needs no closing of the first.
        Click();
        var (_, axes, ring) = m_scoreCharts[game];
        var r = m_series.Game(game).Runs[run];
        Selected = (game, run);
        ring.Position = axes.At(r.At, r.Score);
        ring.Show();
        var info = MiniGames.All[game];
        var s = r.Summary;
        m_runCard.Require<Image>().Outline = CategoryFields.Accent(info.Category);
        m_runTitle.Value = info.Title + " · " + r.At.ToString("ddd d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        m_runScore.Value = "SCORE " + ProgressCalendar.Count(s.Score);
        m_runDetails.Value = Plural(s.Boards, "board") + " · " + ProgressCalendar.Duration(s.Seconds) + " played · " + Plural(s.WrongMoves, "wrong move");
        var kept = KeptRecord(info.Screen, s.RecordName);
        m_watch.SetActive(kept is not null);
        var note = r.IsBest ? "A new best at the time. " : "";
        if (kept is null && s.RecordName is not null) note += "Its replay is no longer kept.";
        m_runNote.Value = note;
        // Beside the button where there is one, across the card where there is none.
        var noteWidth = kept is null ? CardWidth - 80 : 460f;
        // Both widths keep the note's left edge 40 inside the card: the centre is set to the
        // card's edge + 40 + half the note's width. The full width, CardWidth - 80, leaves 40 on
        // the right as well.
        m_runNote.Owner.Size = new Vector2(noteWidth, m_runNote.Owner.Size.Y);
        m_runNote.Owner.Position = new Vector2(-CardWidth / 2f + 40 + noteWidth / 2f, m_runNote.Owner.Position.Y);
        m_runCard.Show();
    }

    /// <summary>
    /// Only adds an s, so it suits words with a regular plural: 1 gives "1 board", 0 gives "0
    /// boards".
    /// </summary>
    private static string Plural(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    /// <summary>The record's name when the archive still keeps it and the game can show it; null otherwise.</summary>
    private string? KeptRecord(string game, string? name)
    {
        // A run without a record name, no RunRecords in the shared services and records that
        // cannot be watched all give null, and the button stays hidden.
        if (name is null || World.Shared.Get<RunRecords>() is not { CanWatch: true } records) return null;
        foreach (var e in records.Archive.List(game))
            if (e.Name == name) return name;
        return null;
    }

    public void WatchReplay()
    {
        if (Selected is not { } s) return;
        Click();
        var name = m_series.Game(s.Game).Runs[s.Run].Summary.RecordName;
        // The comparison with true takes a missing RunRecords and a refused Watch alike. The
        // button is then hidden and the note says why, while the card stays open.
        if (name is null || World.Shared.Get<RunRecords>()?.Watch(name) != true)
        {
            m_watch.Hide();
            m_runNote.Value = "This replay cannot be shown now.";
        }
    }

    public void CloseRunCard() => CloseRunCard(quiet: false);

    private void CloseRunCard(bool quiet)
    {
        // The ring is found through Selected, so it must be hidden before Selected is cleared.
        if (Selected is { } s && m_scoreCharts.TryGetValue(s.Game, out var chart)) chart.Ring.Hide();
        // Clicks only when a card was really open, so a tap on an empty spot of the chart makes no
        // sound if there was nothing to close. ActiveSelf has to be read before Hide.
        if (!quiet && m_runCard.ActiveSelf) Click();
        Selected = null;
        m_runCard.Hide();
    }

    // ----- export ----------------------------------------------------------------------------------

    public void Export()
    {
        Click();
        string? path;
        // File, access and database errors are logged and end as a null path, the same as an
        // export that reports failure itself. Other exceptions pass on to the caller.
        try
        {
            path = m_sources.ExportCsv();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            World.Log.Write($"the history could not be exported: {e.Message}");
            path = null;
        }
        m_exportText.Value = path is null
            ? "The history could not be written. Your runs are still kept."
            : "Your history is written as CSV to\n" + BreakPath(path);
        m_exportCard.Show();
    }

    public void CloseExport()
    {
        Click();
        m_exportCard.Hide();
    }

    /// <summary>A path on lines of at most <paramref name="width"/> characters, broken after a folder's slash where it can be.</summary>
    public static string BreakPath(string path, int width = 44)
    {
        var lines = new List<string>();
        var rest = path;
        while (rest.Length > width)
        {
            // Searches backwards from the last character that fits. With width 10,
            // "/data/reports/out.csv" becomes "/data/", "reports/" and "out.csv".
            var cut = rest.LastIndexOf('/', width - 1);
            // No slash in reach, or only the one at the very start, means a hard cut after exactly
            // width characters. With a width of at least 1, each round takes a character or more,
            // so the loop ends.
            if (cut <= 0) cut = width - 1;
            lines.Add(rest[..(cut + 1)]);
            rest = rest[(cut + 1)..];
        }
        lines.Add(rest);
        return string.Join("\n", lines);
    }

    private void Click() => GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);
}

/// <summary>A sideways drag over the panels steps to the next item (dragged to the left) or the previous one.</summary>
public sealed class ProgressSwipe : Behaviour, IDragHandler
{
    /// <summary>
    /// Must be set by whoever adds the behaviour, as BuildGame does, because OnDragEnd calls it
    /// without a check.
    /// </summary>
    internal ProgressView m_view = null!;
    private Vector2 m_from;

    protected override bool WantsUpdate => false;

    public bool OnDragBegin(Vector2 from, Vector2 at)
    {
        var moved = at - from;
        // Only a drag that is more sideways than upright is taken; equal parts of both are
        // refused. The start is stored for accepted drags only.
        if (MathF.Abs(moved.X) <= MathF.Abs(moved.Y)) return false;
        m_from = from;
        return true;
    }

    public void OnDragMove(Vector2 at) { }

    public void OnDragEnd(Vector2 at)
    {
        // Only start and end count, so a finger that goes out and comes back does not step. From x
        // 600 to x 300 gives -300, and if that reaches SwipeDistance the next item is shown.
        var dx = at.X - m_from.X;
        if (MathF.Abs(dx) >= SwipeDistance) m_view.Step(dx < 0 ? +1 : -1);
    }
}
