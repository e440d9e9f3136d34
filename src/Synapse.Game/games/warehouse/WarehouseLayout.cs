using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The Warehouse screen's numbers in canvas units (1080 x 1920, y down). The game area's own
/// positions are relative to the area's centre; nothing here uses an upward y.
/// </summary>
public static class WarehouseLayout
{
    // ----- boxes ------------------------------------------------------------------------------

    /// <summary>Orange, yellow, brown: the colours of the three box kinds, in kind order.</summary>
    public static readonly Rgba[] BoxColors = [new(255, 150, 52), new(255, 218, 72), new(150, 98, 58)];
    /// <summary>
    /// The mark each kind carries besides its colour: orange a band of tape, yellow a ring, brown two
    /// crossed straps. Built of plain shapes, which the renderer draws in one batch with the boxes
    /// (a picture per box would cost a texture change per box).
    /// </summary>
    public static readonly string[] BoxMarkNames = ["Band", "Ring", "Straps"];
    /// <summary>The marks are drawn dark over the box's colour.</summary>
    public static readonly Rgba BoxMarkColor = new(58, 36, 22, 210);
    /// <summary>Mark sizes as shares of the box's side.</summary>
    public const float BandHeight = 0.28f;
    public const float RingDiameter = 0.5f;
    public const float RingWidth = 0.11f;
    public const float StrapLength = 1.16f;
    public const float StrapWidth = 0.17f;
    public static readonly string[] BoxNames = ["OrangeBox", "YellowBox", "BrownBox"];
    public const float BoxSide = 110f;
    public static readonly Vector2 BoxSize = new(BoxSide, BoxSide);

    /// <summary>Canvas units per second of every moving box and of the belt's stripes: a box crosses the canvas in about 4.5 s.</summary>
    public const float BoxSpeed = 240f;

    /// <summary>The desktop never runs a frame longer than this (a slow frame is cut to it).</summary>
    public const float LongestFrameStep = 0.25f;

    // ----- the game area ----------------------------------------------------------------------

    /// <summary>The area in its own units: drawn at <see cref="AreaScale"/>, it is the canvas's width, and so is its belt.</summary>
    public static readonly Vector2 AreaSize = new(1080f / AreaScale, 420f);
    /// <summary>Height of the boxes' path: they ride on top of the belt.</summary>
    public const float BoxLaneY = 40f;
    public const float BeltHeight = 44f;
    public const float BeltY = BoxLaneY + BoxSide / 2f + BeltHeight / 2f;
    public const float StripeWidth = 14f;
    public const float StripeSpacing = 60f;

    /// <summary>
    /// The warehouse: wide enough to hide several boxes stopped at its centre. Its height is only its
    /// look (the gates are the zones below), so it stands tall above the belt, its base under the belt.
    /// </summary>
    public const float HidingBoxWidth = 460f;
    public static readonly Vector2 HidingBoxSize = new(HidingBoxWidth, 330f);
    public const float HidingBoxY = BoxLaneY - 45f;
    public const float HidingBoxCorner = 20f;
    public const float RoofHeight = 60f;

    /// <summary>Width of each trigger zone along the lane; tall enough to meet every box on it.</summary>
    public const float ZoneWidth = 40f;
    public const float ZoneHeight = 160f;
    /// <summary>The entrance starts at the left wall, so a box counts in as it starts to disappear.</summary>
    public const float EntranceX = -HidingBoxWidth / 2f + ZoneWidth / 2f;
    public const float CentreX = 0f;
    /// <summary>The exit ends at the right wall, so a box counts out while still hidden, just before it shows.</summary>
    public const float ExitX = HidingBoxWidth / 2f - ZoneWidth / 2f;
    /// <summary>Past the canvas edge by more than a box: a box is out of sight when it is removed.</summary>
    public const float EndOfBoardX = 540f + BoxSide + ZoneWidth / 2f;
    /// <summary>Boxes appear out of sight at the left.</summary>
    public const float SpawnerX = -540f - 80f;

    public static readonly Rgba BeltColor = new(46, 60, 70);
    public static readonly Rgba StripeColor = new(92, 112, 124);
    public static readonly Rgba HidingBoxColor = new(96, 124, 138);
    public static readonly Rgba RoofColor = new(72, 96, 110);
    public static readonly Rgba DoorColor = new(34, 46, 56);

    // ----- the screen -------------------------------------------------------------------------

    public const int EnergyCost = 1;
    public const int StartLevelCount = WarehouseLevels.LastLevel;
    /// <summary>Levels 1 to 12, each saying how many colours ride on its belt ("2 colours").</summary>
    public static readonly StartLevel[] StartLevelButtons = StartLevel.Numbered(StartLevelCount)
        .Select(l => l with { Starts = Colours(WarehouseLevels.ForLevel(l.Value).Colours) }).ToArray();

    private static string Colours(int count) => count == 1 ? "1 colour" : count + " colours";

    /// <summary>The board area: the band between the heads-up band and the level bar.</summary>
    public static readonly RectF BoardArea = new(40, 420, 1000, 1260);

    /// <summary>
    /// The game area is drawn this much larger than its own units. Every length of the traffic (box,
    /// gates, speed, spawn and end points) is in the area's units, so the scale changes no timing:
    /// a box takes as long from gate to gate as before, it only looks larger. Kept small, so a box
    /// still shows for about a second on the belt before it goes in.
    /// </summary>
    public const float AreaScale = 1.2f;

    /// <summary>Canvas heights (from the top) of the screen's bands, top to bottom: the game area fills the board area's upper part (the warehouse's roof just under the tutorial's panels, the belt above the cards of a right answer), the question and keypad the rest.</summary>
    public const float AreaCenterY = 675f;
    /// <summary>The tutorial's panels sit between the top bar and the warehouse's roof.</summary>
    public const float TutorialPanelY = 312f;
    public const float QuestionBarY = 930f;
    public const float AnswerY = 1045f;
    public const float FirstKeyRowY = 1170f;

    public static readonly Vector2 QuestionCardSize = new(1000f, 120f);
    public static readonly Vector2 QuestionBoxSize = new(90f, 90f);
    public const float QuestionBoxX = -430f;
    public static readonly Vector2 QuestionTextSize = new(840f, 110f);
    public const float QuestionTextX = 50f;
    public static readonly Vector2 AnswerFieldSize = new(420f, 100f);

    /// <summary>Keys of the keypad: three columns of four rows, each wider and taller than the touch size.</summary>
    public static readonly Vector2 KeySize = new(280f, 130f);
    public const float KeyPitchX = 296f;
    public const float KeyPitchY = 144f;
    /// <summary>The keypad's values row by row: digits, then delete, 0 and confirm.</summary>
    public static readonly int[] KeyValues = [1, 2, 3, 4, 5, 6, 7, 8, 9, AnswerText.m_undoValue, 0, AnswerText.m_enterValue];

    /// <summary>How far the veil of the keys between questions reaches past the answer field and the keypad.</summary>
    public const float VeilMargin = 4f;

    public static readonly Vector2 CountsPanelSize = new(1000f, 120f);
    public static readonly Vector2 CountsBoxSize = new(80f, 80f);
    public const float CountsFirstX = -170f;
    public const float CountsPitchX = 230f;
    /// <summary>The true counts on the score screen: between the top bar and the "BEST SCORES" title.</summary>
    public const float EndCountsY = 290f;

    /// <summary>Converts a canvas height to a position inside the board area (centred on it, y down).</summary>
    public static float InBoardArea(float canvasY) => canvasY - BoardArea.Center.Y;
}
