/*
 * Builds the progress screen's nodes under a given root and wires each control to one
 * ProgressView, which answers the taps. Build reads the run history, turns it into a
 * ProgressSeries and then takes one of two paths: a single card when there are no runs, or the
 * full screen. Nodes that change later are handed to the view through its m_ fields, so these are
 * filled before the first section is chosen. Siblings added later are drawn over earlier ones,
 * which makes the order of the calls part of the layout.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Ui;
using static Synapse.Game.Menu.Progress.ProgressLayout;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// Layout of the screen "Progress", opened from the PLAYER tab, built top to bottom: the back button,
/// the title and EXPORT CSV; the three sections (SKILLS, GAMES, DAYS); the item selector (◀ name ▶)
/// with its caption; the panel area, where <see cref="ProgressView"/> shows one panel at a time; the
/// card of a tapped run and the export card over everything. With no run kept, one card says what to do.
/// </summary>
public static class ProgressScreen
{
    public const string Name = "Progress";
    public const string Title = "PROGRESS";
    public const string ExportButtonName = "ExportCsvButton";
    public const string PreviousButtonName = "ProgressPrevious";
    public const string NextButtonName = "ProgressNext";
    public const string ItemTitleName = "ProgressItemTitle";
    public const string ItemCaptionName = "ProgressItemCaption";
    public const string PanelsName = "ProgressPanels";
    public const string EmptyCardName = "ProgressEmpty";
    public const string EmptyText = "Play a run to see your progress here: your skills over time, your scores in every game and the days you played.";
    public const string ToGamesButtonName = "ToTheGamesButton";
    public const string RunCardName = "RunCard";
    public const string WatchButtonName = "WatchReplayButton";
    public const string CloseRunCardName = "CloseRunCardButton";
    public const string ExportCardName = "ExportCard";
    public const string CloseExportName = "CloseExportButton";

    /// <summary>
    /// The position in this array is the section's number: it also picks the caption, the view's
    /// tab slot and the argument of ChooseSection, so these must keep the same order. The tab
    /// positions in Build assume three entries.
    /// </summary>
    public static readonly string[] SectionNames = ["ProgressSection_Skills", "ProgressSection_Games", "ProgressSection_Days"];
    public static readonly string[] SectionCaptions = ["SKILLS", "GAMES", "DAYS"];

    public static void Build(Element root, ProgressSources sources)
    {
        var runtime = root.Runtime ?? throw new InvalidOperationException("The progress screen is built on a runtime's screen.");
        // Read gives an empty list when the store fails, so IsEmpty below covers both a player
        // without runs and a history that could not be read.
        var series = ProgressSeries.Of(Read(sources, runtime.Log), sources.Zone);
        var view = new ProgressView(series, sources);

        Widgets.Label(root, "Title", Title, At(TitleAt.X, TitleAt.Y), TitleSize, FontSizes.Title, Palette.TextOnDark, bold: true);
        Widgets.Button(root, TopBar.BackButtonName, "", At(BackAt.X, BackAt.Y), new Vector2(TouchSize, TouchSize), Palette.SurfaceRaised,
                picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark)
            .Require<Button>().OnClick.Add(view, static v => v.Back());

        // On this path the view gets no panels, tabs or cards and no section is chosen; only Back
        // and ToTheGames are wired to it. It is still added to the tree, as on the full path.
        if (series.IsEmpty)
        {
            BuildEmpty(root, view);
            root.AddChild("ProgressView").Add(view);
            return;
        }

        // Made after the empty check, so the button exists only when there are runs to export.
        Widgets.Button(root, ExportButtonName, "EXPORT CSV", At(ExportAt.X, ExportAt.Y), ExportSize, Palette.SurfaceRaised, textColor: Palette.TextOnDark, fontSize: FontSizes.Small)
            .Require<Button>().OnClick.Add(view, static v => v.Export());

        // The panels first: the selector and the cards are drawn over them, and a sideways drag that
        // starts on a card (which takes no taps) reaches the swipe area under it.
        var panels = Widgets.Node(root, PanelsName, At(540, (PanelTop + PanelBottom) / 2f), new Vector2(Runtime.ReferenceCanvas.X, PanelBottom - PanelTop));
        // The swipe area covers the panel area alone: centred at y 1175 and 1450 high, it runs
        // from 450 to 1900, leaving the tabs and the selector outside it.
        panels.Add(new ProgressSwipe { m_view = view });
        // The holder is as large as the canvas and centred on it, so positions made by
        // ProgressLayout.At hold for what is put under it.
        view.m_panels = Widgets.Node(root, "ProgressPanelHolder", Vector2.Zero, Runtime.ReferenceCanvas);

        for (var i = 0; i < SectionNames.Length; i++)
        {
            // The middle tab sits on x 540 and its neighbours one pitch away, at 200 and 880. With
            // tabs 320 wide and a pitch of 340, 20 units stay free between them.
            var at = At(540 + (i - 1) * SectionPitch, SectionsY);
            var section = Widgets.Node(root, SectionNames[i], at, SectionSize);
            var fill = section.Add(new Image { Color = Palette.Surface, Shape = ImageShape.RoundedRectangle, CornerRadius = 24, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
            // A for loop has one variable shared by every lambda made in it. Without this copy
            // each tab would call ChooseSection(3) once the loop has ended.
            var index = i;
            section.Add(new Button()).OnClick.Add(view, v => v.ChooseSection(index));
            var caption = Widgets.Label(section, SectionNames[i] + "Text", SectionCaptions[i], new Vector2(0, -6), SectionSize, FontSizes.Body, Palette.TextMuted, bold: true);
            // The chosen section is told by its mark and its filled face, not by colour alone.
            var mark = Widgets.Node(section, SectionNames[i] + "Mark", new Vector2(0, SectionSize.Y / 2f - 18), SectionMarkSize);
            mark.Add(new Image { Color = Palette.TextOnLight, Shape = ImageShape.RoundedRectangle, CornerRadius = 4 });
            view.m_sections[i] = new ProgressView.SectionTab(fill, caption.Require<Text>(), mark);
        }

        view.m_previous = StepButton(root, PreviousButtonName, PreviousX, mirrored: false, view, -1);
        view.m_next = StepButton(root, NextButtonName, NextX, mirrored: true, view, +1);
        // The title takes y 313 to 383 and the caption 386 to 430, which leaves 20 units above the
        // panels. Both are 700 wide, from x 190 to 890, clear of the arrow buttons that end at 160
        // and begin at 920.
        view.m_itemTitle = Widgets.Label(root, ItemTitleName, "", At(540, SelectorY - 22), ItemTitleSize, FontSizes.Heading, Palette.TextOnDark, bold: true).Require<Text>();
        view.m_itemCaption = Widgets.Label(root, ItemCaptionName, "", At(540, SelectorY + 38), ItemCaptionSize, FontSizes.Small, Palette.TextMuted).Require<Text>();

        // Both cards come after the panels, tabs and selector so that they cover them, and the
        // export card comes last so that it also covers the run card.
        BuildRunCard(root, view);
        BuildExportCard(root, view);
        root.AddChild("ProgressView").Add(view);
        // Comes last, once the tabs, labels, panel holder and cards above have been handed to the
        // view.
        view.ChooseSection(ProgressView.Skills, quiet: true);
    }

    /// <summary>The history as kept; a store that cannot be opened is an empty one here (its owner says why).</summary>
    private static IReadOnlyList<RunSummary> Read(ProgressSources sources, ILog log)
    {
        try
        {
            // Getting the history is inside the try along with reading it, so a failure in either
            // gives the empty list. Exceptions of other kinds than file, access and database
            // errors pass through to the caller of Build.
            return sources.History().ReadAll();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            log.Write($"the run history could not be read ({e.Message}); the progress screen shows none");
            return [];
        }
    }

    private static Element StepButton(Element root, string name, float x, bool mirrored, ProgressView view, int delta)
    {
        var button = Widgets.Button(root, name, "", At(x, SelectorY), new Vector2(TouchSize, TouchSize), Palette.SurfaceRaised,
            picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark);
        // One left arrow picture serves both directions. Only the icon child is flipped, found by
        // the button's name plus "Icon"; a change to that naming in Widgets.Button would break
        // this lookup.
        if (mirrored) button.FindChild(name + "Icon")!.Scale = new Vector2(-1, 1);
        button.Require<Button>().OnClick.Add(view, v => v.Step(delta));
        return button;
    }

    private static void BuildEmpty(Element root, ProgressView view)
    {
        // Children are placed from the card's centre with y growing downwards. At 620 high the
        // card reaches 310 each way, and the button at 220 ends at 280, inside it.
        var card = Widgets.Card(root, EmptyCardName, At(540, 860), new Vector2(CardWidth, 620));
        var icon = Widgets.Node(card, "ProgressEmptyIcon", new Vector2(0, -200), new Vector2(140, 140));
        icon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Chart, PictureColor = Palette.TextMuted });
        Widgets.Label(card, "ProgressEmptyHeading", "NO RUNS YET", new Vector2(0, -80), new Vector2(900, 80), FontSizes.Heading, Palette.TextOnDark, bold: true);
        Widgets.Label(card, "ProgressEmptyText", EmptyText, new Vector2(0, 50), new Vector2(860, 160), FontSizes.Body, Palette.TextMuted, wrap: true);
        Widgets.Button(card, ToGamesButtonName, "TO THE GAMES", new Vector2(0, 220), new Vector2(460, TouchSize), Palette.Success, picture: Pictures.Play)
            .Require<Button>().OnClick.Add(view, static v => v.ToTheGames());
    }

    /// <summary>The card of a tapped run, over the panel under the chart; filled in when a run is picked.</summary>
    private static void BuildRunCard(Element root, ProgressView view)
    {
        var card = Widgets.Card(root, RunCardName, At(540, RunCardY), new Vector2(CardWidth, RunCardHeight), Palette.SurfaceRaised);
        var image = card.Require<Image>();
        image.OutlineWidth = 4;
        // Cards otherwise take no taps, so without this a tap on the card would reach the panel
        // below it.
        image.BlocksTaps = true;
        // Labels are placed by their centres, so each adds half its own width to this edge: 380
        // for 760, 460 for 920, 230 for 460. Their left edges then all fall on -460; a changed
        // width needs its offset changed too.
        const float left = -CardWidth / 2f + 40;
        view.m_runTitle = Widgets.Label(card, "RunCardTitle", "", new Vector2(left + 380, -RunCardHeight / 2f + 55), new Vector2(760, 56),
            FontSizes.Body, Palette.TextOnDark, bold: true, align: TextAlign.Left).Require<Text>();
        view.m_runScore = Widgets.Label(card, "RunCardScore", "", new Vector2(left + 380, -RunCardHeight / 2f + 130), new Vector2(760, 72),
            FontSizes.Heading, Palette.Warning, bold: true, align: TextAlign.Left).Require<Text>();
        view.m_runDetails = Widgets.Label(card, "RunCardDetails", "", new Vector2(left + 460, -RunCardHeight / 2f + 200), new Vector2(920, 48),
            FontSizes.Small + 4, Palette.TextOnDark, align: TextAlign.Left).Require<Text>();
        view.m_runNote = Widgets.Label(card, "RunCardNote", "", new Vector2(left + 230, RunCardHeight / 2f - 75), new Vector2(460, 100),
            FontSizes.Small, Palette.TextMuted, wrap: true, align: TextAlign.Left).Require<Text>();
        // The button spans x 30 to 470 from the card's centre, and the note beside it ends at 0,
        // so a wider note or button would soon make them meet.
        view.m_watch = Widgets.Button(card, WatchButtonName, "WATCH REPLAY", new Vector2(CardWidth / 2f - 250, RunCardHeight / 2f - 85), new Vector2(440, TouchSize),
            Palette.Success, picture: Pictures.Play, fontSize: FontSizes.Body - 4);
        view.m_watch.Require<Button>().OnClick.Add(view, static v => v.WatchReplay());
        Widgets.Button(card, CloseRunCardName, "", new Vector2(CardWidth / 2f - 80, -RunCardHeight / 2f + 80), new Vector2(TouchSize, TouchSize), Palette.Surface,
                picture: Pictures.Cross, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag)
            .Require<Button>().OnClick.Add(view, static v => v.CloseRunCard());
        // The card starts hidden because its texts are empty until a run is picked.
        card.Hide();
        view.m_runCard = card;
    }

    private static void BuildExportCard(Element root, ProgressView view)
    {
        // Modal returns the outer node, and the contents belong in its child named "Card". The
        // view keeps the outer one, so that showing or hiding it takes the card along.
        var dim = Widgets.Modal(root, ExportCardName, new Vector2(CardWidth, 560));
        var card = dim.FindChild("Card")!;
        Widgets.Label(card, "ExportCardTitle", "EXPORT CSV", new Vector2(0, -200), new Vector2(900, 72), FontSizes.Heading, Palette.TextOnDark, bold: true);
        view.m_exportText = Widgets.Label(card, "ExportCardText", "", new Vector2(0, -20), new Vector2(920, 250), FontSizes.Small + 4, Palette.TextOnDark)
            .Require<Text>();
        Widgets.Button(card, CloseExportName, "OK", new Vector2(0, 190), new Vector2(300, TouchSize), Palette.Success)
            .Tag(Widgets.CloseControlTag)
            .Require<Button>().OnClick.Add(view, static v => v.CloseExport());
        dim.Hide();
        view.m_exportCard = dim;
    }
}
