namespace Synapse.Game.Games.Network;

/// <summary>
/// Picks a tile's picture and the angle that turns the picture's base position onto the tile's
/// sides. Pictures are drawn with these sides in their base position: 0 a terminal with one
/// connection (up); 1, 2, 3 a bend (up, right), a straight piece (up, down) and a T piece (up,
/// right, down), each with a terminal; <c>m_endBlocks</c> + 1, + 2, + 3 the same three without one.
/// </summary>
public sealed class SpriteSelector
{
    public const int NoPicture = -1;
    private const int Bend = 1;
    private const int Straight = 2;
    private const int Tee = 3;

    /// <summary>Where the plain pieces start in the picture list.</summary>
    public int m_endBlocks = 3;

    /// <summary>The pictures by index, and the same shapes drawn lit (joined to a terminal).</summary>
    public IReadOnlyList<string> m_blockSprites = NetworkPictures.Plain;
    public IReadOnlyList<string> m_litBlockSprites = NetworkPictures.Lit;

    /// <summary>The picture to show for a picture index, lit or not; null for <see cref="NoPicture"/>.</summary>
    public string? PictureName(int picture, bool lit) =>
        picture < 0 || picture >= m_blockSprites.Count ? null : lit ? m_litBlockSprites[picture] : m_blockSprites[picture];

    /// <summary>
    /// The picture index and the clockwise angle in degrees for a tile, or <see cref="NoPicture"/>
    /// and 0 for a shape no picture shows (a four-way piece, a plain tile with one side).
    /// </summary>
    public (int Picture, int Angle) Select(CircularBlock block)
    {
        var (shape, angle) = ShapeOf(block);
        if (shape == NoPicture) return (NoPicture, 0);
        if (shape == 0) return block.m_hasEnd ? (0, angle) : (NoPicture, 0);
        return (block.m_hasEnd ? shape : m_endBlocks + shape, angle);
    }

    private static (int Shape, int Angle) ShapeOf(CircularBlock b)
    {
        switch (b.m_connections)
        {
            case 1:
                // Tested right, down, left; up (or nothing set) is the base angle.
                return (0, b.m_right ? 90 : b.m_down ? 180 : b.m_left ? 270 : 0);
            case 3:
                if (!b.m_left) return (Tee, 0);
                if (!b.m_down) return (Tee, 270);
                if (!b.m_right) return (Tee, 180);
                return (Tee, 90);
            case 2:
                if (b.m_up && b.m_right) return (Bend, 0);
                if (b.m_right && b.m_down) return (Bend, 90);
                if (b.m_down && b.m_left) return (Bend, 180);
                if (b.m_up && b.m_left) return (Bend, 270);
                if (b.m_up && b.m_down) return (Straight, 0);
                return (Straight, 90);
            default:
                return (NoPicture, 0);
        }
    }
}
