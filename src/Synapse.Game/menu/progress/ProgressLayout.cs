using System.Numerics;

namespace Synapse.Game.Menu.Progress;

/// <summary>
/// Every number of the PROGRESS screen, in canvas units from the canvas's top-left corner unless said
/// otherwise. Top to bottom: the top bar, the three sections, the item selector, then the panel area
/// that each panel fills with its cards.
/// </summary>
public static class ProgressLayout
{
    public const float CardWidth = 1000f;
    public const float TouchSize = 120f;

    // ----- top bar -------------------------------------------------------------------------------
    public static readonly Vector2 BackAt = new(90, 80);
    public static readonly Vector2 TitleAt = new(455, 80);
    public static readonly Vector2 TitleSize = new(420, 120);
    public static readonly Vector2 ExportAt = new(905, 80);
    public static readonly Vector2 ExportSize = new(270, TouchSize);

    // ----- sections (SKILLS, GAMES, DAYS) ---------------------------------------------------------
    public const float SectionsY = 225f;
    public static readonly Vector2 SectionSize = new(320, TouchSize);
    public const float SectionPitch = 340f;
    public static readonly Vector2 SectionMarkSize = new(160, 8);

    // ----- item selector: ◀ name ▶ --------------------------------------------------------------
    public const float SelectorY = 370f;
    public const float PreviousX = 100f;
    public const float NextX = 980f;
    public static readonly Vector2 ItemTitleSize = new(700, 70);
    public static readonly Vector2 ItemCaptionSize = new(700, 44);

    // ----- the panel area ------------------------------------------------------------------------
    public const float PanelTop = 450f;
    public const float PanelBottom = 1900f;
    public const float CardGap = 20f;
    /// <summary>A sideways drag at least this long over the panels steps to the next or previous item.</summary>
    public const float SwipeDistance = 160f;

    // ----- a chart card: its plot inside, measured from the card's edges --------------------------
    public const float PlotLeft = 130f;
    public const float PlotRight = 50f;
    public const float PlotTop = 100f;
    public const float PlotBottom = 80f;
    /// <summary>A chart with a legend under its heading starts its plot this much lower.</summary>
    public const float LegendHeight = 56f;
    public const float HeadingY = 50f;
    public const float DateLabelY = 40f;
    public static readonly Vector2 ValueLabelSize = new(110, 44);
    public static readonly Vector2 DateLabelSize = new(170, 44);
    public const float GridLine = 2f;
    public const float AxisLine = 3f;
    public const float TickLength = 12f;

    // ----- skills panel --------------------------------------------------------------------------
    public const float SkillCardHeight = 700f;
    public const float LevelLine = 8f;
    public const float LevelPoint = 26f;
    public const float BarGap = 8f;
    public const float BarMinWidth = 2f;
    /// <summary>Bars at least this wide carry their value above them.</summary>
    public const float BarValueMinWidth = 48f;

    // ----- games panel ---------------------------------------------------------------------------
    public const float ScoreCardHeight = 690f;
    public const float StatsCardHeight = 170f;
    public const float DistributionCardHeight = 530f;
    public const float Dot = 26f;
    public const float BestMark = 54f;
    public const float SelectedRing = 64f;
    public const float SelectedRingWidth = 5f;
    public const float MedianLine = 6f;
    /// <summary>A tap picks the run whose dot is nearest within this distance: a touch-sized target around every dot.</summary>
    public const float TapRadius = TouchSize / 2f;
    /// <summary>
    /// Dots closer than this to one already drawn add nothing a player can see, so only the first of
    /// them is drawn (thousands of runs stay a few hundred dots); a tap still finds each run.
    /// </summary>
    public const float DotCell = 8f;
    /// <summary>The median line takes a corner at most this often along the time axis.</summary>
    public const float MedianStep = 4f;
    public const float RunCardY = 1335f;
    public const float RunCardHeight = 370f;
    public static readonly Vector2 HistogramPlotSize = new(840, 250);
    public const float HistogramTop = 150f;
    public const float YouLine = 6f;

    // ----- days panel ----------------------------------------------------------------------------
    public const float CalendarCardHeight = 880f;
    public const float WeekdayRowY = 60f;
    public const float CalendarTop = 110f;
    public const float DayPitchX = 136f;
    public const float DayPitchY = 124f;
    public const float DayDisc = 96f;
    public const float ChainWidth = 22f;
    public const float TotalsCardHeight = 530f;

    /// <summary>A point given from the canvas's top-left corner, as a position under a full-canvas node.</summary>
    public static Vector2 At(float x, float y) => Ui.Widgets.FromTopLeft(x, y);
}
