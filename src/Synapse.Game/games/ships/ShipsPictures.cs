using Synapse.Game.Ui;

namespace Synapse.Game.Games.Ships;

/// <summary>The pictures of the Ships board, drawn by the front end.</summary>
[PictureNames]
public static class ShipsPictures
{
    /// <summary>A whole one-cell ship, rounded at both ends.</summary>
    public const string Single = "ship-single";
    /// <summary>The right end of a ship: flat on the left where the ship goes on, the bow on the right.</summary>
    public const string End = "ship-end";
    /// <summary>A ship's middle: flat on both sides.</summary>
    public const string Middle = "ship-middle";
    /// <summary>The water mark: waves.</summary>
    public const string Water = "ship-water";

    public static string Of(PieceImage image) => image switch
    {
        PieceImage.End => End,
        PieceImage.Middle => Middle,
        _ => Single,
    };
}
