using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>What one board template is: its size, its cell geometry, its clue fonts and its run values.</summary>
public sealed record BoardTemplateValues(
    int Size,
    float CellSize,
    float CellGap,
    int WhiteFontSize,
    int RedFontSize,
    int GreenFontSize,
    int MaxLevel,
    int GridLevelValue,
    int TimeRewardValue,
    bool IsTutorial = false,
    float RowClueWidth = KakurasuLayout.RowClueWidth);

/// <summary>
/// The Kakurasu screen's configuration: colours, bands of the screen and the board templates, in
/// canvas units (1080 x 1920, y down). Tuning the look happens here, not in the layout code.
/// </summary>
public static class KakurasuLayout
{
    // ----- palette: the game's shared colours, plus the board's own ---------------------------

    /// <summary>The Math category colour: title, chosen size, shaded cells.</summary>
    public static readonly Rgba Accent = Palette.Math;
    /// <summary>A clear cell: a step lighter than the card it sits on, so it reads as something to tap.</summary>
    public static readonly Rgba CellFill = new(40, 88, 104);
    public static readonly Rgba CellOutline = new(78, 132, 148);
    /// <summary>Laid over a shaded cell: the accent, nearly opaque, so shaded and clear read apart at a glance.</summary>
    public static readonly Rgba ShadedTint = Accent.WithAlpha(235);
    public static readonly Rgba InstructionColor = new(190, 214, 222);
    /// <summary>The dot of a cell marked certainly clear: light on the cell's fill.</summary>
    public static readonly Rgba DotColor = new(190, 214, 222);
    /// <summary>The keyboard's ring: light, so it reads on a shaded cell as on a clear one.</summary>
    public static readonly Rgba CursorColor = Palette.TextOnDark;

    // ----- screen ---------------------------------------------------------------------------

    /// <summary>Centre of the board; the band from about 420 to 1680 is the board's.</summary>
    public const float BoardCenterY = 1050f;

    /// <summary>UNDO and REDO below the board, in the board area's own coordinates (its centre, y down), clear of the largest card.</summary>
    public static readonly Vector2 UndoPosition = new(0f, 560f);
    public static readonly Vector2 UndoButtonSize = new(240f, 120f);

    /// <summary>The energy a run costs and the clock it starts with.</summary>
    public const int EnergyCost = 1;
    public const int RunSeconds = 60;

    /// <summary>The start-level buttons: the template index each passes, captioned with the run level it begins at.</summary>
    public static readonly StartLevel[] StartLevelButtons = [new(0, "1", "3×3"), new(1, "17", "4×4"), new(2, "28", "5×5"), new(3, "35", "6×6")];

    // ----- board ---------------------------------------------------------------------------

    /// <summary>Inner margin of the board card.</summary>
    public const float CardPadding = 16f;
    public const float CardCorner = 24f;
    public const float CellCorner = 18f;
    /// <summary>A dot is this share of its cell across.</summary>
    public const float DotShare = 0.16f;
    public const string CursorName = "KeyboardCursor";
    /// <summary>The keyboard's ring sits this far outside its cell, this thick.</summary>
    public const float CursorOutset = 4f;
    public const float CursorLine = 8f;
    /// <summary>Band of the weight numbers above the columns and left of the rows.</summary>
    public const float WeightBand = 44f;
    /// <summary>Space between the cells and the bands around them.</summary>
    public const float BandGap = 10f;
    /// <summary>Width of the row clues right of the rows: a slot for the check next to the cells, then room for "21/21".</summary>
    public const float RowClueWidth = 210f;
    public const float ColumnClueHeight = 56f;
    public const float CheckSize = 32f;
    /// <summary>Space between a row's check slot and its clue text.</summary>
    public const float CheckGap = 8f;
    /// <summary>Below the column clues: the check marks.</summary>
    public const float ColumnCheckBand = 40f;

    /// <summary>The four templates in run order, then the tutorial board.</summary>
    public static readonly BoardTemplateValues[] Templates =
    [
        new(Size: 3, CellSize: 200f, CellGap: 14f, WhiteFontSize: 48, RedFontSize: 58, GreenFontSize: 52,
            MaxLevel: 15, GridLevelValue: 10, TimeRewardValue: 5),
        // From 4 x 4 on, cells and row clues are sized so the card stays inside the board area.
        new(Size: 4, CellSize: 168f, CellGap: 12f, WhiteFontSize: 46, RedFontSize: 54, GreenFontSize: 50,
            MaxLevel: 26, GridLevelValue: 20, TimeRewardValue: 8, RowClueWidth: 190f),
        new(Size: 5, CellSize: 132f, CellGap: 10f, WhiteFontSize: 42, RedFontSize: 48, GreenFontSize: 44,
            MaxLevel: 33, GridLevelValue: 35, TimeRewardValue: 12, RowClueWidth: 200f),
        // A 6 x 6 board at the touch size fills the board area: tighter gaps, and row clues just wide
        // enough for the check and "21/21" (a row's largest sum) at its font.
        new(Size: 6, CellSize: 120f, CellGap: 4f, WhiteFontSize: 34, RedFontSize: 38, GreenFontSize: 36,
            MaxLevel: 50, GridLevelValue: 50, TimeRewardValue: 16, RowClueWidth: 160f),
    ];

    public static readonly BoardTemplateValues Tutorial =
        new(Size: 3, CellSize: 200f, CellGap: 14f, WhiteFontSize: 48, RedFontSize: 58, GreenFontSize: 52,
            MaxLevel: 0, GridLevelValue: 0, TimeRewardValue: 0, IsTutorial: true);
}
