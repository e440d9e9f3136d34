using Synapse.Engine;

namespace Synapse.Game.Games.Network;

/// <summary>
/// The n x n board of pipe tiles: the generation pass, the repair of border and corner tiles, the
/// scramble and the check. Row 0 is the top row, column 0 the left column. Plain rules; every
/// random draw comes from the source given at construction, in the order the methods state, so a
/// seed replays a board.
/// </summary>
public sealed class BoardCreator(IRandomSource random)
{
    public const string BrokenBorder = "broken border";

    /// <summary>The quarter turns of the scramble are drawn from [0, 3) and one is added: never zero or four.</summary>
    private const int ScrambleTurnBound = 3;

    public List<List<CircularBlock>> m_blocks = new();
    public int m_gridSize;
    /// <summary>Chance in tenths that a bare terminal on the border links forward (right on a row, up on a column).</summary>
    public int m_connectionProbability = 3;
    /// <summary>The tile every new tile takes its own chances from.</summary>
    public CircularBlock m_blockTemplate = new();

    private readonly IRandomSource m_random = random;
    // Flood fill of the lit tiles; kept so a tap does not allocate.
    private int[] m_pending = [];
    // The pass that last gathered each cell into a piece, so no cell is gathered twice and nothing is cleared.
    private int[] m_gathered = [];
    private int m_stamp;
    private readonly Dictionary<int, string> m_mismatchTexts = new();

    public CircularBlock Block(int row, int column) => m_blocks[row][column];

    /// <summary>
    /// Replaces the board with n x n fresh tiles and runs the generation pass: row by row, left to
    /// right, each tile picks its right and down connections (one <see cref="CircularBlock.GenerateBlock"/>
    /// each) and hands them to the tiles below and to the right.
    /// </summary>
    public void SetupBoard()
    {
        var n = m_gridSize;
        if (n < 2) throw new InvalidOperationException("A board needs at least 2 rows: the corner repair reaches a second row and column.");
        m_blocks = new List<List<CircularBlock>>(n);
        for (var i = 0; i < n; i++)
        {
            var row = new List<CircularBlock>(n);
            for (var j = 0; j < n; j++) row.Add(m_blockTemplate.FreshCopy());
            m_blocks.Add(row);
        }
        for (var i = 0; i < n; i++)
        for (var j = 0; j < n; j++)
        {
            var block = Block(i, j);
            block.GenerateBlock(BorderOf(i, j), m_random);
            if (i < n - 1 && block.m_down) Block(i + 1, j).Connect(Side.Up);
            if (j < n - 1 && block.m_right) Block(i, j + 1).Connect(Side.Left);
        }
    }

    private BlockBorder BorderOf(int i, int j)
    {
        var last = m_gridSize - 1;
        return (i == last, j == last) switch
        {
            (true, true) => BlockBorder.BottomRight,
            (true, false) => BlockBorder.LastRow,
            (false, true) => BlockBorder.LastColumn,
            _ => BlockBorder.Inside,
        };
    }

    /// <summary>
    /// Gives the edge tiles between the corners the connections the generation pass could not:
    /// top row, bottom row, left column, right column, each from its second tile to the one before
    /// its last. Nothing to do on a 2 x 2 board, whose tiles are all corners.
    /// </summary>
    public void FixBorderBlocks()
    {
        var n = m_gridSize;
        if (n < 3) return;
        for (var j = 1; j < n - 1; j++) FixHorizontalBorderBlock(Block(0, j), Block(0, j - 1), Block(0, j + 1));
        for (var j = 1; j < n - 1; j++) FixHorizontalBorderBlock(Block(n - 1, j), Block(n - 1, j - 1), Block(n - 1, j + 1));
        for (var i = 1; i < n - 1; i++) FixVerticalBorderBlock(Block(i, 0), Block(i - 1, 0), Block(i + 1, 0));
        for (var i = 1; i < n - 1; i++) FixVerticalBorderBlock(Block(i, n - 1), Block(i - 1, n - 1), Block(i + 1, n - 1));
    }

    /// <summary>A tile on the top or bottom row; <paramref name="prev"/> is its left neighbour, <paramref name="next"/> its right one.</summary>
    public void FixHorizontalBorderBlock(CircularBlock b, CircularBlock prev, CircularBlock next) =>
        FixBorderBlock(b, prev, next, Side.Left, lowDigitLinksNext: true);

    /// <summary>A tile on the left or right column; <paramref name="prev"/> is the tile above, <paramref name="next"/> the one below.</summary>
    public void FixVerticalBorderBlock(CircularBlock b, CircularBlock prev, CircularBlock next) =>
        // Unlike a row, a digit below the chance links backward here (up).
        FixBorderBlock(b, prev, next, Side.Up, lowDigitLinksNext: false);

    /// <summary>
    /// A bare terminal takes one connection along the edge (one digit decides which way); a plain
    /// tile with nothing, or with one connection across the edge, takes both along it; a plain
    /// tile with one along the edge takes the other.
    /// </summary>
    private void FixBorderBlock(CircularBlock b, CircularBlock prev, CircularBlock next, Side toPrev, bool lowDigitLinksNext)
    {
        var toNext = CircularBlock.Opposite(toPrev);
        if (b.m_hasEnd)
        {
            if (b.m_connections != 0) return;
            var low = CircularBlock.Digit(m_random) < m_connectionProbability;
            if (low == lowDigitLinksNext) Link(b, toNext, next);
            else Link(b, toPrev, prev);
            return;
        }
        if (b.m_connections >= 2) return;
        var alongNext = b.m_connections == 1 && b.Has(toNext);
        var alongPrev = b.m_connections == 1 && b.Has(toPrev);
        if (!alongPrev) Link(b, toPrev, prev);
        if (!alongNext) Link(b, toNext, next);
    }

    /// <summary>
    /// Gives each corner that is a bare terminal one connection along its row, and each plain
    /// corner with at most one connection both inward sides (a bend). Corners in the order
    /// top-left, top-right, bottom-right, bottom-left. Draws nothing.
    /// </summary>
    public void FixCornerBlocks()
    {
        var last = m_gridSize - 1;
        FixCorner(0, 0, Side.Right, Side.Down);
        FixCorner(0, last, Side.Left, Side.Down);
        FixCorner(last, last, Side.Left, Side.Up);
        FixCorner(last, 0, Side.Right, Side.Up);
    }

    private void FixCorner(int i, int j, Side horizontal, Side vertical)
    {
        var corner = Block(i, j);
        var needsRepair = corner.m_hasEnd ? corner.m_connections == 0 : corner.m_connections <= 1;
        if (!needsRepair) return;
        if (!corner.Has(horizontal)) Link(corner, horizontal, Neighbour(i, j, horizontal));
        if (corner.m_hasEnd) return;
        if (!corner.Has(vertical)) Link(corner, vertical, Neighbour(i, j, vertical));
    }

    /// <summary>
    /// Turns every tile, row by row and left to right, one to three quarter turns clockwise (one draw
    /// each); <paramref name="turned"/> hears each tile's row, column and number of turns.
    /// </summary>
    public void RotateBlocks(Action<int, int, int>? turned = null)
    {
        for (var i = 0; i < m_blocks.Count; i++)
        for (var j = 0; j < m_blocks[i].Count; j++)
        {
            var turns = m_random.Range(0, ScrambleTurnBound) + 1;
            for (var t = 0; t < turns; t++) m_blocks[i][j].RotateOnce();
            turned?.Invoke(i, j, turns);
        }
    }

    /// <summary>
    /// Why the board is not solved, or null when it is: nothing may point off the board, and every
    /// pair of facing sides must agree. A closed loop or two separate networks are fine.
    /// </summary>
    public string? FindFault()
    {
        var n = m_gridSize;
        for (var i = 0; i < n; i++)
        {
            if (Block(0, i).m_up || Block(n - 1, i).m_down || Block(i, 0).m_left || Block(i, n - 1).m_right)
                return BrokenBorder;
        }
        for (var k = 0; k < n; k++)
        for (var j = 0; j < n; j++)
        {
            var block = Block(k, j);
            if (j < n - 1 && block.m_right != Block(k, j + 1).m_left) return Mismatch(k, j, k, j + 1);
            if (k < n - 1 && block.m_down != Block(k + 1, j).m_up) return Mismatch(k, j, k + 1, j);
        }
        return null;
    }

    public bool IsSolved() => FindFault() is null;

    /// <summary>
    /// Each tile's row and column written one after the other, as the debug log reads them. Kept
    /// once written: a check runs after every tap, and a tap should not allocate.
    /// </summary>
    private string Mismatch(int row1, int column1, int row2, int column2)
    {
        var key = (row1 << 16) | (column1 << 1) | (row2 > row1 ? 1 : 0);
        if (!m_mismatchTexts.TryGetValue(key, out var text))
        {
            text = "mismatch between " + row1 + column1 + " and " + row2 + column2;
            m_mismatchTexts[key] = text;
        }
        return text;
    }

    /// <summary>
    /// Refreshes what the screen shows of each tile: which of its sides meet a connection facing
    /// back, and whether it is lit (joined to a terminal through such sides). Allocates nothing
    /// once the board's size has been seen.
    /// </summary>
    public void UpdateJoins()
    {
        var n = m_gridSize;
        if (m_pending.Length < n * n) m_pending = new int[n * n];
        var top = 0;
        for (var cell = 0; cell < n * n; cell++)
        {
            var block = BlockAt(cell);
            var joined = 0;
            for (var s = Side.Up; s <= Side.Left; s++)
            {
                if (block.Has(s) && TryNeighbour(cell, s, out var other) && BlockAt(other).Has(CircularBlock.Opposite(s)))
                    joined |= 1 << (int)s;
            }
            block.JoinedSides = joined;
            // A terminal lights up once something is joined to it; a lone one stays dark.
            block.IsLit = block.m_hasEnd && joined != 0;
            if (block.IsLit) m_pending[top++] = cell;
        }
        while (top > 0)
        {
            var cell = m_pending[--top];
            var joined = BlockAt(cell).JoinedSides;
            for (var s = Side.Up; s <= Side.Left; s++)
            {
                if ((joined & (1 << (int)s)) == 0 || !TryNeighbour(cell, s, out var other)) continue;
                var next = BlockAt(other);
                if (next.IsLit) continue;
                next.IsLit = true;
                m_pending[top++] = other;
            }
        }
        LightClosedPieces();
    }

    /// <summary>
    /// A piece with no terminal in it (one in eight 2 x 2 boards has one) lights once it is closed, every
    /// pipe of it meeting another: otherwise it could never show it is done. Every joined tile still dark
    /// here belongs to such a piece; each piece is gathered once, marked with this pass's stamp.
    /// </summary>
    private void LightClosedPieces()
    {
        var n = m_gridSize;
        if (m_gathered.Length < n * n) m_gathered = new int[n * n];
        m_stamp++;
        for (var first = 0; first < n * n; first++)
        {
            var start = BlockAt(first);
            if (start.IsLit || start.JoinedSides == 0 || m_gathered[first] == m_stamp) continue;
            var count = 0;
            var closed = true;
            m_gathered[first] = m_stamp;
            m_pending[count++] = first;
            for (var k = 0; k < count; k++)
            {
                var cell = m_pending[k];
                var block = BlockAt(cell);
                if (block.SideMask != block.JoinedSides) closed = false;
                for (var s = Side.Up; s <= Side.Left; s++)
                {
                    if ((block.JoinedSides & (1 << (int)s)) == 0 || !TryNeighbour(cell, s, out var other) || m_gathered[other] == m_stamp) continue;
                    m_gathered[other] = m_stamp;
                    m_pending[count++] = other;
                }
            }
            if (!closed) continue;
            for (var k = 0; k < count; k++) BlockAt(m_pending[k]).IsLit = true;
        }
    }

    /// <summary>Cells are numbered row by row: cell = row x n + column.</summary>
    private CircularBlock BlockAt(int cell) => m_blocks[cell / m_gridSize][cell % m_gridSize];

    private bool TryNeighbour(int cell, Side side, out int neighbour)
    {
        var n = m_gridSize;
        var (i, j) = (cell / n, cell % n);
        var (ni, nj) = side switch
        {
            Side.Up => (i - 1, j),
            Side.Right => (i, j + 1),
            Side.Down => (i + 1, j),
            _ => (i, j - 1),
        };
        neighbour = ni * n + nj;
        return ni >= 0 && nj >= 0 && ni < n && nj < n;
    }

    private CircularBlock Neighbour(int i, int j, Side side) =>
        TryNeighbour(i * m_gridSize + j, side, out var cell) ? BlockAt(cell) : throw new ArgumentOutOfRangeException(nameof(side));

    /// <summary>Sets <paramref name="side"/> on <paramref name="b"/> and the facing side on its neighbour, counting both.</summary>
    private static void Link(CircularBlock b, Side side, CircularBlock neighbour)
    {
        b.Connect(side);
        neighbour.Connect(CircularBlock.Opposite(side));
    }
}
