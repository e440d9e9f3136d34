using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Ships;

/// <summary>Where one board's parts go inside the board area: the cells, the clues, the legend rows and the two controls.</summary>
public readonly record struct ShipsGeometry(
    int GridSize,
    float Cell,
    float Gap,
    float GridTop,
    float LegendTop,
    int LegendColumns,
    int LegendRowsPerColumn,
    float LegendPiece,
    float LegendRowHeight,
    float LegendBlockWidth,
    float ControlsY)
{
    public float Pitch => Cell + Gap;
    public float GridSide => GridSize * Cell + (GridSize - 1) * Gap;
    public float GridBottom => GridTop + GridSide;

    /// <summary>Centre of cell (row, col): the grid is centred across the area.</summary>
    public Vector2 CellCenter(int row, int col) =>
        new(-GridSide / 2f + Cell / 2f + col * Pitch, GridTop + Cell / 2f + row * Pitch);

    public Vector2 ColumnClueCenter(int col) => new(CellCenter(0, col).X, GridTop - ShipsLayout.ClueGap - ShipsLayout.ColumnClueBand / 2f);

    public Vector2 RowClueCenter(int row) => new(-GridSide / 2f - ShipsLayout.ClueGap - ShipsLayout.RowClueBand / 2f, CellCenter(row, 0).Y);

    /// <summary>The left edge and centre height of legend row <paramref name="index"/> (rows fill the first column first).</summary>
    public Vector2 LegendRowStart(int index)
    {
        var column = index / LegendRowsPerColumn;
        var row = index % LegendRowsPerColumn;
        // The columns, each as wide as the widest row, are centred together.
        var total = LegendColumns * LegendBlockWidth + (LegendColumns - 1) * ShipsLayout.LegendColumnGap;
        return new Vector2(-total / 2f + column * (LegendBlockWidth + ShipsLayout.LegendColumnGap),
            LegendTop + row * LegendRowHeight + LegendRowHeight / 2f);
    }

    public float LegendBottom => LegendTop + LegendRowsPerColumn * LegendRowHeight;
}

/// <summary>
/// The Ships screen's numbers, in canvas units (y down, from the board area's centre). The rules give
/// their layout with y up from a point near the top; here everything is laid out downward from the top
/// of the board area instead, so this file is the only place positions are worked out.
/// </summary>
public static class ShipsLayout
{
    // ----- run ------------------------------------------------------------------------------

    public const int EnergyCost = 1;

    /// <summary>One button per stage: it says the size of the boards it starts with, its stage number beneath.</summary>
    public static readonly StartLevel[] StartLevelButtons =
        [new(0, "1", "3×3"), new(1, "2", "4×4"), new(2, "3", "5×5"), new(3, "4", "6×6")];

    // ----- palette --------------------------------------------------------------------------

    public static readonly Rgba Accent = Palette.Tactical;
    /// <summary>A cell is a patch of sea: a blue a step lighter than the card.</summary>
    /// <summary>No outline: the gaps between cells draw the grid, and 36 rounded outlines cost the software renderer about a tenth of a frame.</summary>
    public static readonly Rgba SeaFill = new(28, 86, 116);
    /// <summary>The water mark: pale waves, a shape of their own beside the empty cell's plain sea.</summary>
    public static readonly Rgba WaterMark = new(150, 206, 232);
    public static readonly Rgba Hull = new(232, 238, 242);
    /// <summary>The length written on a legend ship: dark on the pale hull.</summary>
    public static readonly Rgba HullText = Palette.TextOnLight;

    // ----- area -----------------------------------------------------------------------------

    /// <summary>The board area: from under the boards counter down to the level bar.</summary>
    public static readonly RectF BoardArea = new(40, 410, 1000, 1290);
    /// <summary>The tutorial's cards sit above the board, clear of the cells and the controls.</summary>
    public const float TutorialPanelY = 320f;
    /// <summary>
    /// The tutorial's board is laid out below its cards: the frame around the column clues (the clues'
    /// band and its padding) then stays clear of them, with this much between.
    /// </summary>
    public const float TutorialFrameClearance = 16f;
    public static float TutorialTopInset => TutorialPanelY + TutorialPanels.PanelSize.Y / 2f + TutorialFrameClearance + BoardCreator.FramePadding - BoardArea.Y;

    // ----- grid -----------------------------------------------------------------------------

    /// <summary>Cell side by grid size 3, 4, 5, 6; the 6 x 6 cell is the touch size.</summary>
    public static readonly float[] CellSizes = [240f, 180f, 150f, CellGeometry.TouchSize];
    public const float CellGap = 6f;
    public const float CellCorner = 14f;
    /// <summary>Height of the column clues above the grid and width of the row clues left of it.</summary>
    public const float ColumnClueBand = 70f;
    public const float RowClueBand = 110f;
    public const float ClueGap = 12f;
    public const float ClueFontSize = 48f;
    /// <summary>An over count grows as well as turning red.</summary>
    public const float OverClueFontSize = 58f;
    public const float ClueMarkSize = 34f;
    /// <summary>A clue's mark sits right beside its one digit: right of a column's, left of a row's.</summary>
    public const float ClueMarkOffset = 0.35f * OverClueFontSize + ClueMarkSize / 2f + 6f;

    // ----- legend ---------------------------------------------------------------------------

    public const float LegendWidth = 1000f;
    public const float LegendInset = 24f;
    public const float LegendColumnGap = 40f;
    /// <summary>Up to this many lengths stand in one column; more share two.</summary>
    public const int LegendOneColumnMost = 2;
    public const float MaxLegendPiece = 80f;
    /// <summary>The smallest legend piece: a long ship in a two-column legend still reads as a ship.</summary>
    public const float MinLegendPiece = 44f;
    public const float LegendRowGap = 14f;
    /// <summary>The ship's length, written left of its picture.</summary>
    public const float LegendLengthWidth = 56f;
    /// <summary>Room right of a legend ship for "2 / 3" and its mark.</summary>
    public const float LegendCountWidth = 130f;
    public const float LegendCountGap = 20f;
    /// <summary>Legend texts keep one size, bold and bright, readable at half scale (540 x 960), whatever the pieces' size.</summary>
    public const float LegendFontSize = FontSizes.Body;
    public const float LegendLengthFontSize = FontSizes.Body;
    /// <summary>A ship type whose count is met is struck through, its pieces dimmed.</summary>
    public const float LegendStrikeHeight = 10f;
    public static readonly Rgba StruckHull = new(120, 150, 166);

    // ----- controls -------------------------------------------------------------------------

    /// <summary>One row under the legend: CHECK, then CLEAR, UNDO and REDO, the tools that change the marks, side by side.</summary>
    public static readonly Vector2 ControlSize = new(280f, 130f);
    public static readonly Vector2 UndoButtonSize = new(190f, 130f);
    public const float ControlGap = 20f;
    public const float CheckX = -LegendWidth / 2f + 140f;
    public const float ClearX = CheckX + 280f + ControlGap;
    /// <summary>The centre of the UNDO and REDO pair.</summary>
    public const float UndoX = ClearX + 140f + ControlGap + 190f + ControlGap / 2f;
    /// <summary>Space between the grid and the legend, and between the legend and the controls.</summary>
    public const float SectionGap = 34f;

    /// <summary>The auto-water switch's card, above the start menu's card.</summary>
    public static readonly Vector2 AutoWaterCardSize = new(1000f, 150f);
    public static readonly Vector2 AutoWaterSwitchSize = new(240f, 120f);
    public const float AutoWaterCardGap = 40f;

    /// <summary>The wrong-answer message, over the middle of the board.</summary>
    public static readonly Vector2 WrongPopupSize = new(620f, 150f);

    /// <summary>
    /// One board's geometry for a grid of <paramref name="n"/> and a fleet of <paramref name="lengths"/>
    /// different lengths, the longest <paramref name="longest"/>: the whole stack (column clues, grid,
    /// legend, controls) is centred in the board area. The controls always come below the legend. The
    /// legend takes two columns when it has more than two rows and its ships fit them, and its pieces
    /// shrink to fit the room left, never below <see cref="MinLegendPiece"/>. A <paramref name="topInset"/>
    /// keeps that much of the area's top free (the tutorial's cards) and centres the stack below it.
    /// </summary>
    public static ShipsGeometry Geometry(int n, int lengths, int longest, float topInset = 0f)
    {
        var cell = CellSizes[ShipsLevels.ClampStage(n - ShipsLevels.m_minGridSize)];
        var gridSide = n * cell + (n - 1) * CellGap;
        lengths = Math.Max(1, lengths);
        longest = Math.Max(1, longest);
        var largest = MathF.Min(MaxLegendPiece, 0.75f * cell);
        var columns = lengths <= LegendOneColumnMost || PieceAcross(2, longest) < MinLegendPiece ? 1 : 2;
        var rows = (lengths + columns - 1) / columns;
        var height = BoardArea.Height - topInset;
        var room = height - (ColumnClueBand + ClueGap + gridSide + 2 * SectionGap + ControlSize.Y);
        var rowHeight = MathF.Min(MathF.Max(largest, LegendTextHeight) + LegendRowGap, room / rows);
        var piece = Math.Clamp(MathF.Min(PieceAcross(columns, longest), rowHeight - LegendRowGap), MinLegendPiece, largest);
        rowHeight = MathF.Max(rowHeight, MathF.Max(piece, LegendTextHeight));
        var stack = ColumnClueBand + ClueGap + gridSide + SectionGap + rows * rowHeight + SectionGap + ControlSize.Y;
        var top = -BoardArea.Height / 2f + topInset + (height - MathF.Min(stack, height)) / 2f;
        var gridTop = top + ColumnClueBand + ClueGap;
        var legendTop = gridTop + gridSide + SectionGap;
        var controlsY = legendTop + rows * rowHeight + SectionGap + ControlSize.Y / 2f;
        var block = LegendLengthWidth + longest * piece + LegendCountGap + LegendCountWidth + ClueMarkSize;
        return new ShipsGeometry(n, cell, CellGap, gridTop, legendTop, columns, rows, piece, rowHeight, block, controlsY);
    }

    /// <summary>The legend piece that lets a ship of <paramref name="longest"/> and its count fit one of <paramref name="columns"/> columns.</summary>
    private static float PieceAcross(int columns, int longest) =>
        ((LegendWidth - (columns - 1) * LegendColumnGap) / columns - 2 * LegendInset - LegendLengthWidth - LegendCountGap - LegendCountWidth - ClueMarkSize) / longest;

    /// <summary>A legend row is never lower than its text.</summary>
    private const float LegendTextHeight = LegendFontSize * 1.3f;
}
