using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Network;

/// <summary>
/// The Network screen's configuration, in canvas units (1080 x 1920). The board's formulas measure
/// y upward from <see cref="RulesOriginY"/>, as the rules give them; <see cref="TileCenter"/> is the
/// one place that turns them into the engine's frame of the board area, whose y points down.
/// </summary>
public static class NetworkLayout
{
    // ----- run ------------------------------------------------------------------------------

    public const int EnergyCost = 1;
    /// <summary>The clock before a start level is chosen; each start level sets its own (60, 70 or 80 s).</summary>
    public const int RunSeconds = 60;
    public const int MinGridSize = 2;
    /// <summary>Chance in tenths that a bare terminal on the border links forward.</summary>
    public const int ConnectionProbability = 3;

    /// <summary>Six start levels, one per board size: values 0 to 5, captions 1 to 6, each saying its size ("2×2" to "7×7").</summary>
    public static readonly StartLevel[] StartLevelButtons =
        Enumerable.Range(0, StageLadder.MaxStage + 1)
            .Select(level => new StartLevel(level, (level + 1).ToString(), (MinGridSize + level) + "×" + (MinGridSize + level))).ToArray();

    // ----- board --------------------------------------------------------------------------

    /// <summary>Share of the canvas width the board fills, at every size.</summary>
    public const float ScreenWidthFilledPercentage = 0.8f;
    /// <summary>Height of the board's top edge above <see cref="RulesOriginY"/>.</summary>
    public const float StartY = 630f;
    /// <summary>
    /// Where the rules' y is 0, in canvas units from the top. On the phone it was the canvas centre
    /// (960); 130 lower, the board's top edge (at 460) clears the clock, score and counter above it,
    /// and the tutorial's panels fit between the top bar and the board.
    /// </summary>
    public const float RulesOriginY = 1090f;
    /// <summary>The board area's centre, canvas units from the top: the engine's origin for the board.</summary>
    private static float AreaCenterY => RunScreenLook.DefaultBoardArea.Center.Y;
    public static float ScreenWidth => Runtime.ReferenceCanvas.X;

    /// <summary>Side of one tile: with 7 tiles a row, the largest board, it still is a full touch target.</summary>
    public static float BlockSize(int n) => ScreenWidth * ScreenWidthFilledPercentage / n;

    /// <summary>x of column 0: the board is centred on x = 0.</summary>
    public static float StartX(int n) => BlockSize(n) * (1 - n) * 0.5f;

    /// <summary>Centre of tile (row, column) in the engine's frame of the board area (y down).</summary>
    public static Vector2 TileCenter(int n, int row, int column)
    {
        var size = BlockSize(n);
        return new Vector2(StartX(n) + column * size, ToArea(StartY - size / 2f - row * size));
    }

    /// <summary>Centre of the whole board, engine frame.</summary>
    public static Vector2 BoardCenter => new(0f, ToArea(StartY - ScreenWidth * ScreenWidthFilledPercentage / 2f));

    /// <summary>The rules' y (up from <see cref="RulesOriginY"/>) as the engine's y in the board area (down from its centre).</summary>
    public static float ToArea(float yUp) => RulesOriginY - yUp - AreaCenterY;
    public static float BoardSide => ScreenWidth * ScreenWidthFilledPercentage;

    /// <summary>The card behind the tiles reaches this far past them.</summary>
    public const float CardPadding = 14f;
    public const float CardCorner = 24f;
    /// <summary>Corner of the keyboard cursor's ring.</summary>
    public const float TileCorner = 14f;
    /// <summary>The lines between tiles.</summary>
    public const float TileLineWidth = 3f;
    public static readonly Rgba TileFill = new(34, 78, 94);
    public static readonly Rgba TileOutline = new(60, 112, 128);

    /// <summary>Pipes not (yet) joined to a terminal: muted, and drawn narrow.</summary>
    public static readonly Rgba PipeColor = new(150, 178, 188);
    /// <summary>Pipes joined to a terminal: the category colour, and drawn wide with a channel.</summary>
    public static readonly Rgba LitPipeColor = Palette.Visual;

    /// <summary>The collar across a joint where two pipes meet: its length along the edge and its depth into the tile, in shares of a tile.</summary>
    public const float JointLength = 0.34f;
    public const float JointDepth = 0.07f;

    /// <summary>A loose end's cross after a failed check: a red disc with a cross, its size and how far from the tile's centre toward the side, in shares of a tile.</summary>
    public const float LooseEndSize = 0.24f;
    public const float LooseEndOffset = 0.36f;
    public static readonly Rgba LooseEndFill = Palette.Error;

    /// <summary>A locked tile: its ground darker, a padlock in its top-right corner (size and offset in shares of a tile).</summary>
    public static readonly Rgba LockedFill = new(14, 40, 52);
    public const float LockSize = 0.2f;
    public const float LockOffset = 0.36f;

    /// <summary>How long a tile's picture takes to ease through a quarter turn.</summary>
    public const float TurnSeconds = 0.15f;

    /// <summary>The keyboard cursor's ring.</summary>
    public const float CursorWidth = 8f;

    // ----- below the board -----------------------------------------------------------------

    public static readonly Vector2 CheckButtonSize = new(440f, 140f);
    /// <summary>Space between the board's bottom edge and the check button.</summary>
    public const float CheckButtonGap = 50f;
    public static Vector2 CheckButtonCenter => new(0f, BoardCenter.Y + BoardSide / 2f + CheckButtonGap + CheckButtonSize.Y / 2f);

    /// <summary>UNDO and REDO under the check button, in the board area's frame.</summary>
    public static readonly Vector2 UndoButtonSize = new(240f, 120f);
    public const float UndoGap = 24f;
    public static Vector2 UndoPosition => new(0f, CheckButtonCenter.Y + CheckButtonSize.Y / 2f + UndoGap + UndoButtonSize.Y / 2f);

    /// <summary>The tutorial's panels sit between the top bar and the board (the clock and score are hidden then).</summary>
    public const float TutorialPanelY = 296f;
    /// <summary>Laid over the board when a tutorial step explains instead of asking for a turn.</summary>
    public static readonly Rgba TransparentPanelColor = new(0, 0, 0, 70);

    public static readonly Vector2 WrongPopupSize = new(620f, 160f);
}
