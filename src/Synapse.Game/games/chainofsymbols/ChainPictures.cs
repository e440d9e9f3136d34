/*
 * Holds the picture names as constants and gathers them in one array, so that a kind's number,
 * used as index, gives its picture.
 */
using Synapse.Game.Ui;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>The symbol kinds' pictures, one distinct shape per kind, in kind order.</summary>
[PictureNames]
public static class ChainPictures
{
    public const string Circle = "chain-circle";
    public const string Square = "chain-square";
    public const string Triangle = "chain-triangle";
    public const string Diamond = "chain-diamond";
    public const string Star = "chain-star";
    public const string Plus = "chain-plus";
    public const string Hexagon = "chain-hexagon";
    public const string Heart = "chain-heart";
    public const string Moon = "chain-moon";
    public const string Ring = "chain-ring";
    public const string Arrow = "chain-arrow";
    public const string Hourglass = "chain-hourglass";

    /// <summary>
    /// Position is the kind: 0 gives "chain-circle", 11 "chain-hourglass", and 12 is out of range.
    /// Reordering changes which picture a kind gets; a new constant must also be listed here.
    /// </summary>
    public static readonly string[] Kinds =
        [Circle, Square, Triangle, Diamond, Star, Plus, Hexagon, Heart, Moon, Ring, Arrow, Hourglass];
}
