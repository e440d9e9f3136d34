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
}
