using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// The ChainOfSymbols screen's configuration, in canvas units (1080 x 1920, y down from the top).
/// The board's own formulas (<see cref="ChainGeometry"/>) measure y upward from the line between
/// the chain and the slots; <see cref="ToFrame"/> is the one place that turns them into element positions.
/// </summary>
public static class ChainOfSymbolsLayout
{
    // ----- palette ------------------------------------------------------------------------------

    public static readonly Rgba Accent = Palette.Memory;
    /// <summary>A symbol's tile: a step lighter than the board so the glyph reads on it.</summary>
    public static readonly Rgba TileFill = Palette.SurfaceRaised;
    /// <summary>None: on a software renderer every outline costs, and the tile reads on the board without one.</summary>
    public static readonly Rgba TileOutline = new(0, 0, 0, 0);
    /// <summary>An empty room of the chain: only a faint outline says where a symbol goes.</summary>
    public static readonly Rgba RoomFill = new(0, 0, 0, 0);
    public static readonly Rgba RoomOutline = new(160, 190, 200, 120);
    /// <summary>The line between the chain above and the slots below.</summary>
    public static readonly Rgba LineColor = Palette.Memory.WithAlpha(120);
    public const float LineThickness = 4f;
    public static readonly Rgba FlashFill = Palette.Error.WithAlpha(90);
    public static readonly Rgba FlashOutline = Palette.Error;

    /// <summary>One colour per symbol kind; the shape tells the kinds apart, the colour only helps.</summary>
    public static readonly Rgba[] KindColors =
    [
        new(255, 120, 120), new(110, 200, 255), new(255, 205, 90), new(120, 230, 150),
        new(255, 160, 60), new(200, 140, 255), new(90, 225, 215), new(255, 130, 200),
        new(240, 240, 170), new(170, 220, 110), new(244, 248, 250), new(180, 190, 255),
    ];

    // ----- run ----------------------------------------------------------------------------------

    public const int EnergyCost = 1;

    /// <summary>Start-level buttons: 3 to 14 symbols, the most the start menu holds, each saying its chain's length.</summary>
    public static readonly StartLevel[] StartLevelButtons =
        Enumerable.Range(0, 12).Select(i => StartLevelOf(ChainRunRules.SymbolsOfStartButton(i))).ToArray();

    /// <summary>Where "12 symbols" stands on its start button, from the button's centre: below the lock, above "LEVEL 12".</summary>
    public const float StartsLineY = 2f;

    private static StartLevel StartLevelOf(int symbols)
    {
        var count = symbols.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new StartLevel(symbols, count, count + " symbols");
    }

    // ----- board ------------------------------------------------------------------------------

    /// <summary>Symbol kinds the desktop draws, each its own shape (K): up to 12 symbols of a board all differ.</summary>
    public const int SymbolKinds = 12;

    public static float CanvasWidth => Runtime.ReferenceCanvas.X;
    public static float CanvasHeight => Runtime.ReferenceCanvas.Y;

    /// <summary>
    /// Below the boards counter and above the level bar, as wide as the grids (95 % of the canvas), so
    /// the pause card covers every cell.
    /// </summary>
    public static readonly RectF BoardArea = new(27, 420, 1026, 1290);

    /// <summary>
    /// The line between chain and slots, from the canvas top. Below the middle: the chain with its
    /// countdown above needs more height than the slots, and there the grids keep cells of at least
    /// the touch size up to 21 symbols (taps up to 32, see <see cref="TapSide"/>).
    /// </summary>
    public const float LineFromTop = 1040f;

    public static readonly Vector2 CountdownSize = new(520, 84);
    public const float CountdownFontSize = 64f;

    /// <summary>The countdown's centre stays this far below the canvas top: the board area's top, half its height and a margin.</summary>
    public const float CountdownTopMargin = 420f + 42f + 13f;

    /// <summary>How high the countdown may stand above the line (565 with no inset): the columns grow to keep it there.</summary>
    public static float MaxTimerY(float topInset = 0f) => ChainGeometry.MaxTimerY(LineFromTop, topInset, CountdownTopMargin);

    /// <summary>The check button stays in one place on every board, under the deepest slot grid a run reaches.</summary>
    public static readonly Vector2 CheckButtonSize = new(420, 130);
    /// <summary>CHECK while the chain is on show: muted and locked, and it takes no press.</summary>
    public static readonly Rgba CheckWaitingFill = Palette.SurfaceRaised;
    public const float CheckButtonFromTop = 1640f;

    /// <summary>Seconds the right chain shows when a run ends on it, before the board fades out.</summary>
    public const float AnswerSeconds = 2.5f;

    /// <summary>The wrong and not-filled popups.</summary>
    public static readonly Vector2 PopupSize = new(760, 120);

    /// <summary>A symbol's glyph within its tile.</summary>
    public const float GlyphShare = 0.66f;
    public const float TileCorner = 18f;
    /// <summary>A selected tile lifts a little besides its ring.</summary>
    public const float SelectedScale = 1.08f;
    /// <summary>A room grows by a tenth while it flashes.</summary>
    public const float FlashScale = 1.1f;
    public const float FlashSeconds = 0.7f;

    /// <summary>Tutorial panels sit over the empty band above the tutorial's one-row chain.</summary>
    public const float TutorialPanelY = 520f;

    /// <summary>
    /// The side of a room's or symbol's tap square: the whole pitch, so the gap between two cells
    /// belongs to one of them and a grid of cells just under the touch size still takes taps of it.
    /// </summary>
    public static float TapSide(ChainGeometry g) => g.BlockOffset;

    /// <summary>The board's frame (y up from the line) to a position under the board root (y down from the area's centre).</summary>
    public static Vector2 ToFrame(float x, float y) => new(x, LineFromTop - BoardArea.Center.Y - y);

    public static Vector2 ToFrame((float X, float Y) point) => ToFrame(point.X, point.Y);

    /// <summary>A canvas height (from the top) to a position under the board root.</summary>
    public static float FromTop(float y) => y - BoardArea.Center.Y;
}
