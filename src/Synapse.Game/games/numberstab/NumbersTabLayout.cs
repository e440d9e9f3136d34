using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>What one board template is: its cells, the side of its cells and panels, and how its tray is laid out.</summary>
public sealed record BoardTemplateValues(int BoardSize, int Columns, int Rows, float Side, int TrayColumns, bool IsTutorial = false)
{
    public int TrayRows => (BoardSize + TrayColumns - 1) / TrayColumns;
}

/// <summary>
/// The NumbersTab screen's configuration, in canvas units (1080 x 1920, y down from the parent's
/// centre). A board card holds the cells at the top and the tray of loose panels below them; each
/// panel is exactly a cell's size, so a placed panel covers its cell. The rules number cells row by
/// row from the top-left, which is already the engine's y-down order: no axis to convert.
/// </summary>
public static class NumbersTabLayout
{
    // ----- run values ------------------------------------------------------------------------

    public const int EnergyCost = 1;
    /// <summary>The clock of a run from the first start level; the others set their own (see <see cref="NumbersTabLevels.RunSecondsFor"/>).</summary>
    public const int RunSeconds = 60;


    /// <summary>A board of this many cells as the player reads it: columns × rows.</summary>
    public static string BoardName(int boardSize)
    {
        var t = TemplateFor(boardSize);
        return t.Columns + "×" + t.Rows;
    }

    // ----- palette ----------------------------------------------------------------------------

    public static readonly Rgba Accent = Palette.Visual;
    /// <summary>A loose panel and a selected one.</summary>
    public static readonly Rgba PanelNormalColor = new(255, 255, 255, 255);
    public static readonly Rgba PanelSelectedColor = new(255, 244, 124, 255);
    public static readonly Rgba PanelOutline = new(190, 206, 212);
    public static readonly Rgba NumberColor = Palette.TextOnLight;
    /// <summary>A frozen panel sinks into the board: a dark half-transparent face, light numbers and a lock.</summary>
    public static readonly Rgba FreezedPanelColor = new(60, 110, 126, (byte)(255 * m_opacityForFreezedPanel));
    public static readonly Rgba FreezedTextColor = new(221, 224, 219, 255);
    public const float m_opacityForFreezedPanel = 0.5f;
    /// <summary>An empty cell: a slot darker than the card.</summary>
    public static readonly Rgba CellFill = new(14, 40, 52);
    public static readonly Rgba CellOutline = new(70, 120, 138);
    public static readonly Rgba TrayFill = new(30, 70, 86);
    public static readonly Rgba EdgeMatchColor = Palette.Success;
    public static readonly Rgba EdgeMismatchColor = Palette.Error;

    // ----- board card --------------------------------------------------------------------------

    public const float CardPadding = 24f;
    public const float CardCorner = 24f;
    /// <summary>Between two cells, and between two tray places.</summary>
    public const float Gap = 16f;
    /// <summary>Between the cells and the tray.</summary>
    public const float TrayGap = 40f;
    public const float TrayPadding = 12f;
    public const float PanelCorner = 18f;

    // ----- panel -------------------------------------------------------------------------------

    /// <summary>Corner numbers sit this share of the side from the panel's centre, on both axes.</summary>
    public const float CornerInset = 0.28f;
    /// <summary>Corner numbers' size as a share of the side (at least small print on every board).</summary>
    public const float NumberSize = 0.26f;
    /// <summary>
    /// The panel side the marks were drawn for (the 2 × 2 and 3 × 2 boards'); on a smaller panel every mark
    /// shrinks with it, so the corner numbers, the padlock and the edge badges keep their room.
    /// </summary>
    public const float MarkReferenceSide = 220f;
    private static float MarkScale(float side) => side / MarkReferenceSide;

    /// <summary>An edge highlight: a strip along the edge, and its check or cross badge inside the panel at the edge's middle (12, 40 and 38 on a 220 panel).</summary>
    public static float EdgeThickness(float side) => 12f * MarkScale(side);
    public static float EdgeBadge(float side) => 40f * MarkScale(side);
    public static float EdgeBadgeInset(float side) => 38f * MarkScale(side);
    /// <summary>The selected panel lifts and grows a little besides its tint and ring.</summary>
    public const float SelectedLift = 8f;
    public const float SelectedGrowth = 0.05f;
    /// <summary>A locked panel's padlock, at its centre (52 on a 220 panel).</summary>
    public static float LockBadge(float side) => 52f * MarkScale(side);
    /// <summary>How long a quarter turn takes on screen; the numbers are rewritten upright at its end.</summary>
    public const float TurnSeconds = 0.22f;

    /// <summary>The templates by board size, then the tutorial's.</summary>
    public static readonly BoardTemplateValues[] Templates =
    [
        new(BoardSize: 4, Columns: 2, Rows: 2, Side: 220f, TrayColumns: 4),
        new(BoardSize: 6, Columns: 3, Rows: 2, Side: 220f, TrayColumns: 3),
        new(BoardSize: 9, Columns: 3, Rows: 3, Side: 170f, TrayColumns: 5),
    ];

    public static readonly BoardTemplateValues Tutorial = new(BoardSize: 4, Columns: 2, Rows: 2, Side: 220f, TrayColumns: 4, IsTutorial: true);

    // After the templates: a static field is set in the order written.
    /// <summary>The seven start levels, numbered for the player, each saying the board it starts ("3×2": columns × rows); each passes its index.</summary>
    public static readonly StartLevel[] StartLevelButtons = StartLevel.Numbered(NumbersTabLevels.m_mapLevelToButton.Length, first: 1)
        .Select((s, i) => s with { Value = i, Starts = BoardName(NumbersTabLevels.BoardFor(NumbersTabLevels.m_mapLevelToButton[i]).BoardSize) }).ToArray();

    public static BoardTemplateValues TemplateFor(int boardSize) => Array.Find(Templates, t => t.BoardSize == boardSize)
        ?? throw new ArgumentOutOfRangeException(nameof(boardSize), boardSize, "No template has this many cells.");

    public static Vector2 CellBlock(BoardTemplateValues t) => Block(t.Columns, t.Rows, t.Side);

    public static Vector2 TrayBlock(BoardTemplateValues t) => Block(t.TrayColumns, t.TrayRows, t.Side);

    private static Vector2 Block(int columns, int rows, float side) => new(columns * side + (columns - 1) * Gap, rows * side + (rows - 1) * Gap);

    /// <summary>The tray area: its block of places with a margin.</summary>
    public static Vector2 TraySize(BoardTemplateValues t) => TrayBlock(t) + new Vector2(2 * TrayPadding, 2 * TrayPadding);

    /// <summary>UNDO and REDO at the foot of the board area (its centre, y down): the area is 1260 high.</summary>
    public static readonly Vector2 UndoButtonSize = new(240f, 120f);
    public static readonly Vector2 UndoPosition = new(0f, RunScreenLook.DefaultBoardArea.Height / 2f - UndoButtonSize.Y / 2f);
    /// <summary>Least space between a board card and the undo buttons under it.</summary>
    public const float UndoGap = 16f;

    /// <summary>A board card's centre in the board area: centred, or raised as far as its foot must clear the undo buttons.</summary>
    public static Vector2 CardCenter(BoardTemplateValues t) =>
        new(0f, MathF.Min(0f, UndoPosition.Y - UndoButtonSize.Y / 2f - UndoGap - CardSize(t).Y / 2f));

    public static Vector2 CardSize(BoardTemplateValues t)
    {
        var cells = CellBlock(t);
        var tray = TraySize(t);
        return new Vector2(MathF.Max(cells.X, tray.X) + 2 * CardPadding, CardPadding + cells.Y + TrayGap + tray.Y + CardPadding);
    }

    /// <summary>Centre of cell <paramref name="index"/> on the card (row by row from the top-left).</summary>
    public static Vector2 CellCenter(BoardTemplateValues t, int index)
    {
        var card = CardSize(t);
        var block = CellBlock(t);
        var top = -card.Y / 2f + CardPadding;
        var column = index % t.Columns;
        var row = index / t.Columns;
        return new Vector2(-block.X / 2f + t.Side / 2f + column * (t.Side + Gap), top + t.Side / 2f + row * (t.Side + Gap));
    }

    public static Vector2 TrayCenter(BoardTemplateValues t) =>
        new(0f, CardSize(t).Y / 2f - CardPadding - TraySize(t).Y / 2f);

    /// <summary>Centre of tray place <paramref name="slot"/> on the card: rows from the top, a short last row centred.</summary>
    public static Vector2 TraySlotCenter(BoardTemplateValues t, int slot)
    {
        var block = TrayBlock(t);
        var row = slot / t.TrayColumns;
        var inRow = Math.Min(t.TrayColumns, t.BoardSize - row * t.TrayColumns);
        var rowWidth = inRow * t.Side + (inRow - 1) * Gap;
        var column = slot % t.TrayColumns;
        var center = TrayCenter(t);
        return center + new Vector2(-rowWidth / 2f + t.Side / 2f + column * (t.Side + Gap), -block.Y / 2f + t.Side / 2f + row * (t.Side + Gap));
    }

    /// <summary>
    /// Home of the loose panel of rank <paramref name="rank"/> among <paramref name="count"/> on the card: as
    /// few rows as the tray's columns allow, as even as they can be (7 panels: 4 and 3), each centred, the
    /// rows centred in the tray.
    /// </summary>
    public static Vector2 PackedTrayPlace(BoardTemplateValues t, int rank, int count)
    {
        var rows = (count + t.TrayColumns - 1) / t.TrayColumns;
        var perRow = (count + rows - 1) / rows;
        var row = rank / perRow;
        var inRow = Math.Min(perRow, count - row * perRow);
        var step = t.Side + Gap;
        return TrayCenter(t) + new Vector2((rank % perRow - (inRow - 1) / 2f) * step, (row - (rows - 1) / 2f) * step);
    }

    /// <summary>Where corner k's number sits on a panel (0 top-left, clockwise).</summary>
    public static Vector2 CornerOffset(float side, int corner)
    {
        var d = side * CornerInset;
        return corner switch
        {
            0 => new Vector2(-d, -d),
            1 => new Vector2(d, -d),
            2 => new Vector2(d, d),
            _ => new Vector2(-d, d),
        };
    }

    /// <summary>The unit direction of an edge from the panel's centre (y down).</summary>
    public static Vector2 EdgeDirection(PanelBorders border) => border switch
    {
        PanelBorders.Top => new Vector2(0, -1),
        PanelBorders.Right => new Vector2(1, 0),
        PanelBorders.Bottom => new Vector2(0, 1),
        _ => new Vector2(-1, 0),
    };
}
