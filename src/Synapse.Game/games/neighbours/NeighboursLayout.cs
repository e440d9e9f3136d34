using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// The sizes of one board, worked out by the board's own formulas: cells fill a share of the width
/// with gaps of 0.4 of a cell, a diamond is 0.32 of a cell, the buttons share the same width. When a
/// board would be too tall the cells shrink and the narrower share is kept for later boards.
/// </summary>
public readonly record struct NeighboursGeometry(int Size, float BlockSize, float BlockOffset, float DiamondSize,
    float NumberButtonOffset, float WidthShare)
{
    public const float OffsetToBlockSizeFactor = 0.4f;
    public const float FontToBlockSizeRatio = 0.6f;
    public const float ButtonToBlockSizeRatio = 0.8f;

    /// <param name="width">The width the board is laid out in.</param>
    /// <param name="height">The height it must stay well inside (0.6 of it for the cells).</param>
    /// <param name="share">The share of the width the cells fill; what comes back replaces it for later boards.</param>
    public static NeighboursGeometry SetupBoard(int n, float width, float height, float share)
    {
        var blockSize = width * share / (n + OffsetToBlockSizeFactor * (n - 1));
        var blockOffset = (1f + OffsetToBlockSizeFactor) * blockSize;
        var diamondSize = OffsetToBlockSizeFactor * blockSize * ButtonToBlockSizeRatio;
        if (blockOffset * n > 0.6f * height)
        {
            var smaller = 0.45f * height * share / n;
            blockOffset = (1f + OffsetToBlockSizeFactor) * smaller;
            share = 0.85f * smaller / blockSize;
            diamondSize = OffsetToBlockSizeFactor * smaller * ButtonToBlockSizeRatio;
            blockSize = smaller;
        }
        return new NeighboursGeometry(n, blockSize, blockOffset, diamondSize, width * share / (n + 1), share);
    }

    /// <summary>Distance from the first to the last cell centre of a row.</summary>
    public float Span => BlockOffset * (Size - 1);

    /// <summary>
    /// The centre of cell (row, column) relative to the board's centre, y down. The board's formulas
    /// count rows downward from a top row with y upward; centring the rows turns that into this.
    /// </summary>
    public Vector2 CellCenter(int row, int column) =>
        new(-Span / 2f + column * BlockOffset, -Span / 2f + row * BlockOffset);

    /// <summary>The digit size in a cell: ⌊0.6 × cell⌋.</summary>
    public float DigitFont => MathF.Floor(FontToBlockSizeRatio * BlockSize);

    /// <summary>The side of a digit or rubber button: 0.8 of a cell, but never below the touch size nor above the largest key.</summary>
    public float Key => Math.Clamp(ButtonToBlockSizeRatio * BlockSize, CellGeometry.TouchSize, NeighboursLayout.MaxKey);

    /// <summary>The buttons' spacing: the board's own, widened where the keys would touch.</summary>
    public float KeyPitch => MathF.Max(NumberButtonOffset, Key + NeighboursLayout.KeyGap);

    /// <summary>The board card around the cells.</summary>
    public Vector2 CardSize => new(Span + BlockSize + 2 * NeighboursLayout.CardPadding, Span + BlockSize + 2 * NeighboursLayout.CardPadding);
}

/// <summary>
/// The Neighbours screen's configuration, in canvas units (1080 x 1920, y down). The board area is the
/// shared band, a little wider so that the eight buttons of a 7 x 7 board fit at the touch size: from
/// its top, the board card, the row of the rubber and digit buttons, and at its foot UNDO, REDO, PENCIL,
/// CLEAR and CHECK on a run's board (the tutorial's has CLEAR and CHECK alone).
/// </summary>
public static class NeighboursLayout
{
    // ----- palette -------------------------------------------------------------------------

    public static readonly Rgba Accent = Palette.Tactical;
    public static readonly Rgba CellFill = new(58, 52, 96);
    public static readonly Rgba CellOutline = new(104, 92, 150);
    /// <summary>The selected cell is lighter besides its ring and its bold digit.</summary>
    public static readonly Rgba SelectedFill = new(92, 80, 146);
    /// <summary>A given cell is darker besides its bar.</summary>
    public static readonly Rgba GivenFill = new(34, 30, 58);
    public static readonly Rgba DigitColor = Palette.TextOnDark;
    public static readonly Rgba GivenDigitColor = new(196, 186, 222);
    public static readonly Rgba DiamondColor = Accent;
    public static readonly Rgba KeyFill = Palette.SurfaceRaised;
    /// <summary>Pencil marks: small and lighter than an entered digit.</summary>
    public static readonly Rgba MarkColor = new(196, 186, 232);

    // ----- run -----------------------------------------------------------------------------

    public const int EnergyCost = 1;

    /// <summary>Ten start levels; each button passes its index 0 … 9, says the size of its first board and shows its number beneath.</summary>
    public static readonly StartLevel[] StartLevelButtons =
        Enumerable.Range(0, NeighboursLevels.StartLevelCount).Select(i => new StartLevel(i, (i + 1).ToString(), Starts(i))).ToArray();

    private static string Starts(int startLevel)
    {
        var n = NeighboursLevels.SizeAt(NeighboursLevels.m_mapLevelToButton[startLevel]);
        return n + "×" + n;
    }

    /// <summary>The board waits this long behind the loading card before a 7 x 7 board is built.</summary>
    public const float LoadingSeconds = 0.8f;

    // ----- board ---------------------------------------------------------------------------

    public static readonly RectF BoardArea = new(20, 420, 1040, 1260);
    /// <summary>The width the board's formulas lay the cells out in, and the share of it they fill.</summary>
    public const float BoardWidth = 1000f;
    public const float StartWidthShare = 0.85f;
    /// <summary>The height the too-tall test compares with: the canvas's.</summary>
    public const float ScreenHeight = 1920f;

    public const float CardPadding = 24f;
    public const float CellCorner = 18f;
    public const float MaxKey = 160f;
    public const float KeyGap = 8f;
    public const float KeyFont = FontSizes.Heading;
    public const float ControlHeight = 120f;
    /// <summary>CLEAR and CHECK of the tutorial's board, the only controls of its row, wide apart.</summary>
    public const float ControlWidth = 290f;
    public const float ControlGap = 428f;
    /// <summary>
    /// A run's board has five controls in that row, all as wide: UNDO, REDO, PENCIL, CLEAR, CHECK (CHECK by
    /// its word alone: beside its picture it would not fit), as on a Skyscrapers board.
    /// </summary>
    public const float ControlRowWidth = 1000f;
    public const float RunControlGap = 20f;
    public const float RunControlWidth = (ControlRowWidth - 4 * RunControlGap) / 5f;
    private static float Slot(int k) => -ControlRowWidth / 2f + RunControlWidth / 2f + k * (RunControlWidth + RunControlGap);
    public static readonly Vector2 UndoButtonSize = new(RunControlWidth, ControlHeight);
    public const float UndoGap = RunControlGap;
    public static Vector2 UndoPosition => new((Slot(0) + Slot(1)) / 2f, ControlsY);
    public static Vector2 PencilPosition => new(Slot(2), ControlsY);
    private static float ClearCheckPairX => (Slot(3) + Slot(4)) / 2f;
    public const float RowGap = 28f;
    public const float BottomMargin = 10f;
    /// <summary>The mark between two cells that break a rule together is this much larger than a diamond.</summary>
    public const float BrokenMarkScale = 1.6f;
    public const float MinBrokenMark = 48f;

    /// <summary>Board-area positions (y down from its centre) of the control row, the key row and the card's centre.</summary>
    public static float ControlsY => BoardArea.Height / 2f - BottomMargin - ControlHeight / 2f;
    public static float KeysY => ControlsY - ControlHeight / 2f - RowGap - MaxKey / 2f;
    private static float CardsBottom => KeysY - MaxKey / 2f - RowGap;
    public static float CardY => (-BoardArea.Height / 2f + CardsBottom) / 2f;
    /// <summary>The height left for the board card above the buttons.</summary>
    public static float CardSpace => CardsBottom + BoardArea.Height / 2f;

    /// <summary>
    /// The digit pad of a board: the rubber first, then 1 … n, in one centred row; CLEAR and CHECK at the
    /// area's foot, on a run's board (<paramref name="forRun"/>) the right two of five controls, PENCIL in the middle.
    /// </summary>
    public static DigitPadLook PadLook(NeighboursGeometry g, bool forRun) => new(
        KeysY: KeysY, Key: g.Key, KeyPitch: g.KeyPitch, EraserFirst: true, EraserName: GridCreator.RubberButtonName,
        ControlsY: ControlsY, ControlSize: new Vector2(forRun ? RunControlWidth : ControlWidth, ControlHeight),
        ControlGap: forRun ? RunControlGap : ControlGap,
        Accent: Accent, KeyFill: KeyFill, DigitColor: DigitColor, KeyFont: KeyFont,
        ControlsX: forRun ? ClearCheckPairX : 0f, PencilAt: forRun ? PencilPosition : null);

    /// <summary>The loading card shown while a 7 x 7 board is built.</summary>
    public static readonly Vector2 LoadingCardSize = new(640f, 220f);

    /// <summary>
    /// The check's popups sit over the level bar below the board area for their moment: clear of the
    /// board and its marks, the buttons, the clock and the score.
    /// </summary>
    public static readonly Vector2 CheckPopupPosition = Widgets.FromTopLeft(540f, BoardArea.Bottom + CheckPopups.Size.Y / 2f + 20f);

    /// <summary>The tutorial's popups sit over the heads-up band, clear of the 3 x 3 board's cells.</summary>
    public const float TutorialPanelY = 290f;
}
