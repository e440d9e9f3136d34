using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>What one board template is: its size, its cells and its place on the ladder.</summary>
public sealed record SkyscrapersTemplateValues(int Size, float CellSize, float CellGap, int MaxLevel, int GridLevelValue, bool IsTutorial = false);

/// <summary>
/// Where everything of one board sits, relative to the centre of its card (canvas units, y down):
/// from the top, the top clues, the cells between the left and right clues, the bottom clues, the row
/// of number buttons and the row of CLEAR and CHECK.
/// </summary>
public readonly record struct SkyscrapersGeometry(int Size, float Cell, float Gap)
{
    public float Block => Size * Cell + (Size - 1) * Gap;
    public float Pitch => Cell + Gap;
    public float CardWidth => 2 * SkyscrapersLayout.CardPadding + 2 * SkyscrapersLayout.ClueBand + Block;
    private float Inner => CardWidth - 2 * SkyscrapersLayout.CardPadding;

    /// <summary>The digit buttons and the eraser share one row: as large as fits, up to the largest key.</summary>
    public float Key => MathF.Floor(MathF.Min(SkyscrapersLayout.MaxKey, (Inner - Size * SkyscrapersLayout.KeyGap) / (Size + 1)));

    public float CardHeight => 2 * SkyscrapersLayout.CardPadding + 2 * SkyscrapersLayout.ClueBand + Block
                               + SkyscrapersLayout.RowGap + Key + SkyscrapersLayout.RowGap + SkyscrapersLayout.ControlHeight;

    private float Top => -CardHeight / 2f;
    private float CellsTop => Top + SkyscrapersLayout.CardPadding + SkyscrapersLayout.ClueBand;
    private float CellsLeft => -Block / 2f;

    public Vector2 CellCenter(int row, int column) =>
        new(CellsLeft + column * Pitch + Cell / 2f, CellsTop + row * Pitch + Cell / 2f);

    public float TopClueY => Top + SkyscrapersLayout.CardPadding + SkyscrapersLayout.ClueBand / 2f;
    public float BottomClueY => CellsTop + Block + SkyscrapersLayout.ClueBand / 2f;
    public float LeftClueX => CellsLeft - SkyscrapersLayout.ClueBand / 2f;
    public float RightClueX => CellsLeft + Block + SkyscrapersLayout.ClueBand / 2f;

    public float KeysY => CellsTop + Block + SkyscrapersLayout.ClueBand + SkyscrapersLayout.RowGap + Key / 2f;

    public float ControlsY => KeysY + Key / 2f + SkyscrapersLayout.RowGap + SkyscrapersLayout.ControlHeight / 2f;
    public float ControlWidth => (Inner - SkyscrapersLayout.ControlGap) / 2f;

    /// <summary>
    /// A run's board has five controls in that row, all as wide: UNDO, REDO, PENCIL, CLEAR, CHECK (CHECK
    /// by its word alone: beside its picture it would not fit).
    /// </summary>
    public float NarrowControl => (Inner - 4 * SkyscrapersLayout.ControlGap) / 5f;
    private float Slot(int k) => -Inner / 2f + NarrowControl / 2f + k * (NarrowControl + SkyscrapersLayout.ControlGap);
    public float UndoPairX => (Slot(0) + Slot(1)) / 2f;
    public float PencilX => Slot(2);
    public float ClearCheckPairX => (Slot(3) + Slot(4)) / 2f;
}

/// <summary>
/// The Skyscrapers screen's configuration: colours, the board's bands and the templates, in canvas
/// units (1080 x 1920, y down). The board sits in the shared board band (about y 420 to 1680).
/// </summary>
public static class SkyscrapersLayout
{
    // ----- palette -------------------------------------------------------------------------

    public static readonly Rgba Accent = Palette.Math;
    public static readonly Rgba CellFill = new(40, 88, 104);
    public static readonly Rgba CellOutline = new(78, 132, 148);
    /// <summary>The selected cell is lighter besides its ring.</summary>
    public static readonly Rgba SelectedFill = new(64, 128, 150);
    /// <summary>A given cell: the plain fill at half strength (the grey tint of the rules), besides its bar.</summary>
    public static readonly Rgba GivenFill = new(20, 44, 52);
    public static readonly Rgba DigitColor = Palette.TextOnDark;
    public static readonly Rgba GivenDigitColor = new(190, 214, 222);
    public static readonly Rgba ClueColor = Accent;
    /// <summary>A met clue turns green and shows a check.</summary>
    public static readonly Rgba MetClueColor = Palette.Success;
    public static readonly Rgba KeyFill = Palette.SurfaceRaised;
    /// <summary>Pencil marks: small and lighter than an entered digit.</summary>
    public static readonly Rgba MarkColor = new(190, 214, 222);

    // ----- run -----------------------------------------------------------------------------

    /// <summary>The energy a run costs (the clock's start comes with the start level).</summary>
    public const int EnergyCost = 1;

    /// <summary>Start levels 1 … 11, each button passing its own number and saying the board size it starts on.</summary>
    public static readonly StartLevel[] StartLevelButtons = StartLevel.Numbered(SkyscrapersLevels.LastStartLevel)
        .Select(b => b with { Starts = SizeCaption(SkyscrapersLevels.Templates[SkyscrapersLevels.StartTemplates[b.Value - 1]].Size) })
        .ToArray();

    private static string SizeCaption(int size) => size + "×" + size;

    // ----- board ---------------------------------------------------------------------------

    /// <summary>Inner margin of the board card.</summary>
    public const float CardPadding = 16f;
    public const float CellCorner = 18f;
    /// <summary>The band of clues on each side of the cells.</summary>
    public const float ClueBand = 76f;
    public const float ClueFont = 44f;
    /// <summary>The check of a met clue: beside the number above and below the board, under it left and right.</summary>
    public const float CheckSize = 30f;
    public const float CheckBeside = 40f;
    public const float CheckBelow = 42f;
    /// <summary>A digit in a cell is half the cell high.</summary>
    public const float DigitShare = 0.5f;
    public const float RowGap = 20f;
    public const float MaxKey = 150f;
    public const float KeyGap = 12f;
    public const float KeyFont = FontSizes.Heading;
    public const float ControlHeight = 120f;
    public const float ControlGap = 20f;
    /// <summary>The wrong-board and fill-all popups pop over the middle of the board band.</summary>
    public static readonly Vector2 PopupPosition = new(0f, 90f);

    /// <summary>Cell size and gap by board size: the largest board still keeps every cell at the touch size.</summary>
    private static SkyscrapersTemplateValues ValuesFor(int index, BoardTemplate template) => template.Size switch
    {
        3 => new(3, 190f, 14f, template.MaxLevel, index + 1),
        4 => new(4, 160f, 12f, template.MaxLevel, index + 1),
        5 => new(5, 136f, 10f, template.MaxLevel, index + 1),
        _ => new(template.Size, CellGeometry.TouchSize, 8f, template.MaxLevel, index + 1),
    };

    /// <summary>The run's templates in ladder order (sizes and last levels from the ladder's table).</summary>
    public static readonly SkyscrapersTemplateValues[] Templates =
        SkyscrapersLevels.Templates.Select((t, i) => ValuesFor(i, t)).ToArray();

    public static readonly SkyscrapersTemplateValues Tutorial = new(3, 190f, 14f, 0, 0, IsTutorial: true);

    public static SkyscrapersGeometry Geometry(SkyscrapersTemplateValues values) => new(values.Size, values.CellSize, values.CellGap);

    /// <summary>
    /// The digit pad of a board: digits 1 … n then the eraser in one centred row, CLEAR and CHECK sharing
    /// the row below; on a run's board (<paramref name="withUndo"/>) they share it with UNDO, REDO and PENCIL.
    /// </summary>
    public static DigitPadLook PadLook(SkyscrapersGeometry g, bool withUndo) => new(
        KeysY: g.KeysY, Key: g.Key, KeyPitch: g.Key + KeyGap, EraserFirst: false, EraserName: SkyscrapersScreen.EraserButtonName,
        ControlsY: g.ControlsY, ControlSize: new Vector2(withUndo ? g.NarrowControl : g.ControlWidth, ControlHeight), ControlGap: ControlGap,
        Accent: Accent, KeyFill: KeyFill, DigitColor: DigitColor, KeyFont: KeyFont,
        ControlsX: withUndo ? g.ClearCheckPairX : 0f, PencilAt: withUndo ? new Vector2(g.PencilX, g.ControlsY) : null);

    /// <summary>UNDO and REDO of a run's board: the left half of the controls row, from the card's centre.</summary>
    public static Vector2 UndoPosition(SkyscrapersGeometry g) => new(g.UndoPairX, g.ControlsY);
    public static Vector2 UndoButtonSize(SkyscrapersGeometry g) => new(g.NarrowControl, ControlHeight);
}
