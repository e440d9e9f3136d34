using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The PatternSearch screen's configuration in canvas units (1080 x 1920). The grid formulas below
/// are the rules' (y up from the field's centre); <see cref="BoxCenter"/> is the one place that turns
/// them into the engine's y-down positions.
/// </summary>
public static class PatternSearchLayout
{
    // ----- palette ------------------------------------------------------------------------

    /// <summary>The Fast category colour: title, buttons, the query card's frame.</summary>
    public static readonly Rgba Accent = Palette.Fast;

    /// <summary>The seven colours a box's layers take, by the digits of its code.</summary>
    public static readonly Rgba[] m_colors =
    [
        new(148, 202, 227),
        new(81, 139, 201),
        new(161, 205, 73),
        new(127, 161, 61),
        new(145, 91, 166),
        new(252, 116, 96),
        new(239, 211, 26),
    ];

    /// <summary>Shapes in the picture set (circle, square, triangle, diamond, hexagon, star).</summary>
    public const int ShapeCount = 6;

    // ----- run ----------------------------------------------------------------------------

    public const int EnergyCost = 1;
    public const int RunSeconds = 60;

    /// <summary>One button per start size, 2 × 2 to 7 × 7: the value passed is the size, the button says it ("4×4") over its level number.</summary>
    public static readonly StartLevel[] StartLevelButtons =
        Enumerable.Range(RunProgress.MinSize, RunProgress.StartLevelCount)
            .Select(s => new StartLevel(s, (s - RunProgress.MinSize + 1).ToString(), s + "×" + s)).ToArray();

    // ----- the field ----------------------------------------------------------------------

    public const float m_screenWidthFilledPercentage = 0.76f;
    /// <summary>The gap between boxes as a share of a box.</summary>
    public const float m_offsetToBlockSizeFactor = 0.2f;
    /// <summary>The grid's centre above the field's centre (y up).</summary>
    public const float GridRaise = 200f;

    /// <summary>The board area of the screen (the shared one) and the field's centre in it, both on the canvas.</summary>
    public static readonly RectF BoardArea = RunScreenLook.DefaultBoardArea;
    /// <summary>
    /// Puts the grid's pictures between y 500 and 1320 at every size, their tap areas (which reach
    /// into the gaps) between 463 and 1357: clear of the tutorial's panels above and the caption below.
    /// </summary>
    public const float FieldCenterY = 1110f;

    public static float CanvasWidth => Runtime.ReferenceCanvas.X;

    /// <summary>The side of a box: the boxes and their gaps fill 76 % of the canvas width.</summary>
    public static float BoxSide(int n) => CanvasWidth * m_screenWidthFilledPercentage / (n + m_offsetToBlockSizeFactor * (n - 1));

    /// <summary>
    /// A box's tap area: the box with its share of the gaps around it, so the areas tile the grid
    /// without overlapping and stay at the touch size (120 at 7 × 7, where a box is 100).
    /// </summary>
    public static float TouchSide(int n) => BoxSide(n) * (1f + m_offsetToBlockSizeFactor);

    /// <summary>The centre of the box in row r (0 at the top) and column c, relative to the field's centre, y down.</summary>
    public static Vector2 BoxCenter(int n, int row, int column)
    {
        var b = BoxSide(n);
        var pitch = b * (1f + m_offsetToBlockSizeFactor);
        var x = -pitch / 2f * (n - 1) + pitch * column;
        var yUp = pitch / 2f * (n - 1) + GridRaise - pitch * row;
        return new Vector2(x, -yUp);
    }

    /// <summary>Rounded corners of a box's background, as a share of its side.</summary>
    public const float BoxCornerShare = 0.16f;

    /// <summary>
    /// The fill and pattern layers sit on squares of these shares of the box, centred on it: just
    /// large enough for their pictures, so a 7 × 7 field fills a third fewer pixels each frame.
    /// </summary>
    public const float FillShare = 0.74f;
    public const float PatternShare = 0.38f;

    // ----- the query card, under the grid ------------------------------------------------

    /// <summary>"FIND THIS BOX" (and, for a moment after a wrong tap, the wrong-box message), field-local.</summary>
    public static readonly Vector2 QueryCaptionPosition = new(0, 278);
    public static readonly Vector2 QueryCaptionSize = new(760, 56);
    /// <summary>Between the caption and the card.</summary>
    public const float QueryGap = 8f;
    /// <summary>
    /// The card shows the look at the boxes' size, but no larger than fits under a 2 × 2 grid and no
    /// smaller than reads at a glance beside the 100-unit boxes of a 7 × 7 grid.
    /// </summary>
    public const float QueryLookMax = 220f;
    public const float QueryLookMin = 160f;
    /// <summary>The card's frame around the look.</summary>
    public const float QueryFrame = 14f;

    public static float QueryLookSide(int n) => Math.Clamp(BoxSide(n), QueryLookMin, QueryLookMax);

    /// <summary>The card's centre, field-local: right under the caption.</summary>
    public static Vector2 QueryCardPosition(int n) =>
        new(0, QueryCaptionPosition.Y + QueryCaptionSize.Y / 2f + QueryGap + QueryFrame + QueryLookSide(n) / 2f);

    // ----- the keyboard's ring -------------------------------------------------------------

    /// <summary>
    /// How far the ring's light stroke reaches outside the box: half the gap between boxes at 7 × 7,
    /// so two neighbours' rings never touch.
    /// </summary>
    public const float FocusRingReach = 10f;
    public const float FocusLightStroke = 8f;
    public const float FocusDarkStroke = 6f;

    // ----- tutorial -------------------------------------------------------------------------

    /// <summary>The tutorial's panels sit over the heads-up band, from just under the top bar to above the grid's tap areas.</summary>
    public const float TutorialPanelY = 312f;
}
