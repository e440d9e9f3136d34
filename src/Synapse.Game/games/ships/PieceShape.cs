namespace Synapse.Game.Games.Ships;

/// <summary>The picture a ship-marked cell shows.</summary>
public enum PieceImage
{
    Single = 0,
    End = 1,
    Middle = 2,
}

/// <summary>The shapes a ship-marked cell takes; an end is named after the side of the ship it closes.</summary>
public enum PieceShape
{
    Single = 0,
    /// <summary>The ship goes on to the left.</summary>
    RightEnd = 1,
    /// <summary>The ship goes on to the right.</summary>
    LeftEnd = 2,
    /// <summary>The ship goes on upward.</summary>
    BottomEnd = 3,
    /// <summary>The ship goes on downward.</summary>
    TopEnd = 4,
    HorizontalMiddle = 5,
    VerticalMiddle = 6,
}

/// <summary>
/// One row of the shape table: the picture, its turn in degrees (positive counter-clockwise), whether
/// it is mirrored top to bottom, the rotation that undoes the turn, and the direction of the ship
/// (0 horizontal, 1 vertical, 2 none). A cell always takes a whole row: a shape with the direction of
/// another would send the legend's ship walks the wrong way.
/// </summary>
public readonly record struct PieceLook(PieceImage Image, int Turn, bool Mirrored, int CurrentRotation, int IsVertical)
{
    public const int Horizontal = 0;
    public const int Vertical = 1;
    public const int NoDirection = 2;

    public static PieceLook Of(PieceShape shape) => shape switch
    {
        PieceShape.Single => new(PieceImage.Single, 0, false, 0, NoDirection),
        PieceShape.RightEnd => new(PieceImage.End, 0, false, 0, Horizontal),
        PieceShape.LeftEnd => new(PieceImage.End, 180, true, -180, Horizontal),
        PieceShape.BottomEnd => new(PieceImage.End, -90, false, 90, Vertical),
        PieceShape.TopEnd => new(PieceImage.End, 90, true, -90, Vertical),
        PieceShape.HorizontalMiddle => new(PieceImage.Middle, 0, false, 0, Horizontal),
        PieceShape.VerticalMiddle => new(PieceImage.Middle, -90, false, 90, Vertical),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };
}
