using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Network;

/// <summary>
/// The pipe pictures, each in its base position (see <see cref="SpriteSelector"/>), in two looks:
/// plain, a narrow pipe; lit ("-lit"), a wide pipe with a channel down its middle, for tiles joined
/// to a terminal. The list order is the selector's picture index.
/// </summary>
[PictureNames]
public static class NetworkPictures
{
    public const string End = "net-end";
    public const string EndBend = "net-end-bend";
    public const string EndStraight = "net-end-straight";
    public const string EndTee = "net-end-tee";
    public const string Bend = "net-bend";
    public const string Straight = "net-straight";
    public const string Tee = "net-tee";

    public const string EndLit = "net-end-lit";
    public const string EndBendLit = "net-end-bend-lit";
    public const string EndStraightLit = "net-end-straight-lit";
    public const string EndTeeLit = "net-end-tee-lit";
    public const string BendLit = "net-bend-lit";
    public const string StraightLit = "net-straight-lit";
    public const string TeeLit = "net-tee-lit";

    public static readonly string[] Plain = [End, EndBend, EndStraight, EndTee, Bend, Straight, Tee];
    public static readonly string[] Lit = [EndLit, EndBendLit, EndStraightLit, EndTeeLit, BendLit, StraightLit, TeeLit];

    /// <summary>A board is full of pipes: they are drawn live.</summary>
    public static readonly PictureTable Recipes = new(drawnLive: true)
    {
        { End, p => Pipe(p, PipeUp, terminal: true, lit: false) },
        { EndBend, p => Pipe(p, PipeUp | PipeRight, terminal: true, lit: false) },
        { EndStraight, p => Pipe(p, PipeUp | PipeDown, terminal: true, lit: false) },
        { EndTee, p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: true, lit: false) },
        { Bend, p => Pipe(p, PipeUp | PipeRight, terminal: false, lit: false) },
        { Straight, p => Pipe(p, PipeUp | PipeDown, terminal: false, lit: false) },
        { Tee, p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: false, lit: false) },
        { EndLit, p => Pipe(p, PipeUp, terminal: true, lit: true) },
        { EndBendLit, p => Pipe(p, PipeUp | PipeRight, terminal: true, lit: true) },
        { EndStraightLit, p => Pipe(p, PipeUp | PipeDown, terminal: true, lit: true) },
        { EndTeeLit, p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: true, lit: true) },
        { BendLit, p => Pipe(p, PipeUp | PipeRight, terminal: false, lit: true) },
        { StraightLit, p => Pipe(p, PipeUp | PipeDown, terminal: false, lit: true) },
        { TeeLit, p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: false, lit: true) },
    };

    private const int PipeUp = 1, PipeRight = 2, PipeDown = 4, PipeLeft = 8;

    /// <summary>
    /// A pipe from the centre to each side in <paramref name="sides"/>, reaching the very edge so
    /// that it meets the neighbour's. Plain pipes are narrow; lit ones wide with a dark channel. A
    /// terminal is a box on the hub: hollow when plain, solid with a screen when lit.
    /// </summary>
    private static void Pipe(IPicturePen p, int sides, bool terminal, bool lit)
    {
        var half = lit ? 13f : 7f;
        PipeArms(p, sides, half, null);
        p.Disc(50, 50, half);
        if (lit)
        {
            PipeArms(p, sides, 4f, p.Shade);
            p.Disc(50, 50, 4f, p.Shade);
        }
        if (!terminal) return;
        if (lit)
        {
            p.Box(24, 24, 76, 76, radius: 9);
            p.Box(33, 33, 67, 60, radius: 4, color: p.Shade);
            p.Disc(50, 68, 3.5f, p.Shade);
        }
        else
        {
            p.Box(28, 28, 72, 72, radius: 8, color: p.Shade);
            p.BoxOutline(28, 28, 72, 72, 8);
        }
    }

    private static void PipeArms(IPicturePen p, int sides, float half, Rgba? color)
    {
        if ((sides & PipeUp) != 0) p.Box(50 - half, 0, 50 + half, 50, color: color);
        if ((sides & PipeRight) != 0) p.Box(50, 50 - half, 100, 50 + half, color: color);
        if ((sides & PipeDown) != 0) p.Box(50 - half, 50, 50 + half, 100, color: color);
        if ((sides & PipeLeft) != 0) p.Box(0, 50 - half, 50, 50 + half, color: color);
    }
}
