using Synapse.Engine;

namespace Synapse.Game.Games.Network;

/// <summary>A side of a tile, clockwise from the top.</summary>
public enum Side
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}

/// <summary>Where a tile sits when it picks its own right and down connections.</summary>
public enum BlockBorder
{
    /// <summary>Outside the last row and the last column: both may be chosen.</summary>
    Inside = -1,
    /// <summary>Last row, all columns but the last: no connection down.</summary>
    LastRow = 2,
    /// <summary>Last column, all rows but the last: no connection right.</summary>
    LastColumn = 3,
    /// <summary>The bottom-right tile: neither.</summary>
    BottomRight = 4,
}

/// <summary>
/// One pipe tile: which of its four sides carry a connection, whether it is a terminal, and the
/// two moves the rules know (choosing its own right and down connections while a board is
/// generated, and a quarter turn). Plain rules; the screen tile that shows it lives elsewhere.
/// </summary>
public sealed class CircularBlock
{
    /// <summary>Chances are tenths tested against a digit drawn from [0, 10).</summary>
    public const int DigitBound = 10;

    public bool m_hasEnd;
    public bool m_up;
    public bool m_right;
    public bool m_down;
    public bool m_left;
    /// <summary>The player has locked the tile: it takes no turn until unlocked. No rule reads it.</summary>
    public bool m_isLocked;
    /// <summary>Number of set sides; every operation keeps it equal to the count of the four flags.</summary>
    public int m_connections;
    public int m_hasEndProbability = 4;
    public int m_connectionProbability = 3;

    /// <summary>Sides whose neighbour faces back with a connection of its own, one bit per <see cref="Side"/>; kept by the board for the screen.</summary>
    public int JoinedSides { get; internal set; }

    /// <summary>
    /// The tile and a terminal are linked through joined sides (a terminal with none is not), or the tile is
    /// in a closed piece with no terminal; kept by the board for the screen.
    /// </summary>
    public bool IsLit { get; internal set; }

    /// <summary>A fresh tile with no connection that takes its chances from this one (the template).</summary>
    public CircularBlock FreshCopy() => new()
    {
        m_hasEndProbability = m_hasEndProbability,
        m_connectionProbability = m_connectionProbability,
    };

    public bool Has(Side side) => side switch
    {
        Side.Up => m_up,
        Side.Right => m_right,
        Side.Down => m_down,
        _ => m_left,
    };

    /// <summary>The four flags as bits, one per <see cref="Side"/>.</summary>
    public int SideMask => (m_up ? 1 : 0) | (m_right ? 2 : 0) | (m_down ? 4 : 0) | (m_left ? 8 : 0);

    /// <summary>Sets one side and counts it. The caller makes sure it was not set.</summary>
    public void Connect(Side side)
    {
        switch (side)
        {
            case Side.Up: m_up = true; break;
            case Side.Right: m_right = true; break;
            case Side.Down: m_down = true; break;
            default: m_left = true; break;
        }
        m_connections++;
    }

    public static Side Opposite(Side side) => (Side)(((int)side + 2) % 4);

    /// <summary>
    /// Chooses whether the tile is a terminal and its own right and down connections, given the
    /// <c>m_connections</c> it already received from above and from the left. Draws one digit for
    /// the terminal, then one or two for the connections (none for a plain tile with nothing yet).
    /// </summary>
    public void GenerateBlock(BlockBorder border, IRandomSource random)
    {
        m_hasEnd = Digit(random) < m_hasEndProbability;
        bool right, down;
        switch (m_connections)
        {
            case 0 when !m_hasEnd:
                right = down = true;
                break;
            case 0:
            case 1:
                right = Digit(random) < m_connectionProbability;
                down = !right;
                break;
            default:
                right = Digit(random) < m_connectionProbability;
                down = !right && Digit(random) < m_connectionProbability;
                break;
        }
        if (border is BlockBorder.LastRow or BlockBorder.BottomRight) down = false;
        if (border is BlockBorder.LastColumn or BlockBorder.BottomRight) right = false;
        m_right = right;
        m_down = down;
        if (right) m_connections++;
        if (down) m_connections++;
    }

    /// <summary>A quarter turn clockwise: what pointed up points right.</summary>
    public void RotateOnce()
    {
        (m_up, m_right, m_down, m_left) = (m_left, m_up, m_right, m_down);
    }

    /// <summary>A quarter turn anticlockwise, the undo of <see cref="RotateOnce"/>.</summary>
    public void RotateBack()
    {
        (m_up, m_right, m_down, m_left) = (m_right, m_down, m_left, m_up);
    }

    internal static int Digit(IRandomSource random) => random.Range(0, DigitBound);
}
