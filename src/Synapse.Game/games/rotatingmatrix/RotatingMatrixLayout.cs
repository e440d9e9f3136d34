using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>
/// The RotatingMatrix screen's values, in canvas units (1080 x 1920, y down from the parent's centre).
/// The rules place row 0 at the top with y growing upward; here rows simply go down, which is the same
/// picture, so no other conversion is needed.
/// </summary>
public static class RotatingMatrixLayout
{
    public static readonly Rgba Accent = Palette.Memory;
    public static readonly Rgba BoxFill = new(40, 88, 104);
    public static readonly Rgba BoxOutline = new(78, 132, 148);
    /// <summary>A lit box: the accent, nearly opaque, over the box's fill.</summary>
    public static readonly Rgba LitTint = Accent.WithAlpha(235);
    public const string FaceName = "Face";
    public const string FoundMarkName = "FoundMark";
    /// <summary>A box tapped that was not lit: red, crossed out, never the lit box's pink.</summary>
    public const string WrongMarkName = "WrongMark";
    public static readonly Rgba WrongFill = Palette.Error.WithAlpha(70);
    /// <summary>A lit box the player did not find, shown when the run ends on its board: hollow, ringed, the star in the accent.</summary>
    public const string MissedMarkName = "MissedMark";
    public static readonly Rgba MissedFill = Accent.WithAlpha(60);
    /// <summary>The keyboard's ring: a dark stroke and a light one, so it reads on a dark box and on a lit one.</summary>
    public const string FocusName = "FocusRing";
    public const float FocusStroke = 10f;
    public const float BoxCorner = 16f;

    public const int EnergyCost = 1;

    /// <summary>The grid fills this share of the canvas width: turned by 45° its diagonal still fits the screen.</summary>
    public const float m_screenWidthFilledPercentage = 0.7f;
    /// <summary>The gap between boxes as a share of a box.</summary>
    public const float m_offsetToBlockSizeFactor = 0.05f;

    /// <summary>
    /// A box's side and the step between box centres on an n x n grid. The step is also each box's tap
    /// area: on 7 x 7 it is 109 units, under the design's 120, because a larger grid would leave the
    /// screen when turned.
    /// </summary>
    public static (float Box, float Step) BoxGeometry(int n)
    {
        var box = m_screenWidthFilledPercentage * Runtime.ReferenceCanvas.X / (n + m_offsetToBlockSizeFactor * (n - 1));
        return (box, (1f + m_offsetToBlockSizeFactor) * box);
    }

    /// <summary>The start-level buttons: the board level each passes, captioned as the player counts (from 1), saying the grid it starts on.</summary>
    public static readonly StartLevel[] StartLevelButtons =
        RotatingMatrixRules.m_mapLevelToButton.Select(l => new StartLevel(l, (l + 1).ToString(), GridSize(RotatingMatrixRules.Level(l).Size))).ToArray();

    private static string GridSize(int n) => n + "×" + n;

    /// <summary>"FOUND 1/3" under the grid's turning circle (which reaches 1585 from the top), in the board area's frame.</summary>
    public static readonly Vector2 FoundCounterPosition = new(0, 1632 - 1050);
    public static readonly Vector2 FoundCounterSize = new(700, 80);

    /// <summary>Seconds the missed boxes show before the end of the run fades the board out.</summary>
    public const float MissedSeconds = 2f;

    /// <summary>Above the grid's turning circle (its diagonal reaches about 535 units from the board's centre at 1050).</summary>
    public const float TutorialPanelY = 330f;

    /// <summary>A lit box swells this long, then stands.</summary>
    public const float LightSeconds = 0.15f;

    /// <summary>A lit box takes the accent and swells a little.</summary>
    public static void Lit(float seconds, ref AnimPose pose)
    {
        var k = Math.Clamp(seconds / LightSeconds, 0f, 1f);
        pose.Tint = LitTint;
        pose.Scale *= 1f + 0.04f * k;
    }

    /// <summary>The box template's face is drawn for 3 x 3; larger grids scale it as a whole.</summary>
    public static Vector2 TemplateFaceSize => Vector2.One * BoxGeometry(RotatingMatrixRules.TutorialSize).Box;
}
