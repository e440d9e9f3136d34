namespace Synapse.Game.Games.Ships;

/// <summary>How a count the player made compares with the number it should reach.</summary>
public enum CountState
{
    /// <summary>Still too few: shown white.</summary>
    Under = 0,
    /// <summary>Shown green.</summary>
    Met = 1,
    /// <summary>Too many: shown red.</summary>
    Over = 2,
}

/// <summary>One board cell as the player marked it.</summary>
public sealed class MarkedCell(int row, int col)
{
    public const int Empty = 0;
    public const int ShipMark = 1;
    public const int Crossed = 2;

    public readonly int m_row = row;
    public readonly int m_col = col;
    /// <summary>0 empty, 1 ship, 2 crossed (water).</summary>
    public int m_state;
    /// <summary>The shape shown while the cell is a ship; meaningless otherwise.</summary>
    public PieceShape m_shape;

    public bool m_isShip => m_state == ShipMark;
    /// <summary>0 piece of a horizontal ship, 1 of a vertical one, 2 no direction (single, or not a ship).</summary>
    public int m_isVertical => m_isShip ? PieceLook.Of(m_shape).IsVertical : PieceLook.NoDirection;
    public int m_currentRotation => m_isShip ? PieceLook.Of(m_shape).CurrentRotation : 0;
    public PieceImage Image => PieceLook.Of(m_shape).Image;
}

/// <summary>
/// The player's marking of one board: each tap cycles a cell empty, ship, crossed; ship marks join
/// their marked neighbours into drawn ships (ends, middles, singles); the marks are counted per row
/// and column, the drawn ships by length; and the marking is judged against the clues and the fleet.
/// </summary>
public sealed class ShipsMarking
{
    public readonly int m_gridSize;
    public readonly MarkedCell[][] m_cells;
    public readonly int[] m_rowPlayerSums;
    public readonly int[] m_colPlayerSums;
    /// <summary>The player's drawn ships, length to count, as the last <see cref="CountPlayerShips"/> found them.</summary>
    public readonly SortedDictionary<int, int> m_playerShipSizes = new();

    public ShipsMarking(int gridSize)
    {
        m_gridSize = gridSize;
        m_cells = new MarkedCell[gridSize][];
        for (var r = 0; r < gridSize; r++)
        {
            m_cells[r] = new MarkedCell[gridSize];
            for (var c = 0; c < gridSize; c++) m_cells[r][c] = new MarkedCell(r, c);
        }
        m_rowPlayerSums = new int[gridSize];
        m_colPlayerSums = new int[gridSize];
    }

    public MarkedCell Cell(int row, int col) => m_cells[row][col];

    /// <summary>A tap: the cell's next state, the neighbours reshaped, the ships recounted.</summary>
    public void Tap(int row, int col)
    {
        NextState(Cell(row, col));
        CountPlayerShips();
    }

    /// <summary>Water comes by itself beside a finished ship and on a line whose count is met (see <see cref="AddWater"/>).</summary>
    public bool m_autoWater;

    /// <summary>A player's move: a cell's next mark or water at once, the ships recounted; or the whole marking cleared.</summary>
    public void Apply(ShipsMove move)
    {
        switch (move.Action)
        {
            case ShipsAction.Mark:
                Tap(move.Row, move.Col);
                if (m_autoWater) AddWater(move.Row, move.Col);
                break;
            case ShipsAction.Water:
                MarkWater(Cell(move.Row, move.Col));
                CountPlayerShips();
                if (m_autoWater) AddWater(move.Row, move.Col);
                break;
            case ShipsAction.Clear:
                DeselectFields();
                break;
            case ShipsAction.Restore when move.Marks is { } marks:
                Restore(marks);
                break;
        }
    }

    /// <summary>The whole marking written down, two characters a cell (its state, its shape), row by row: what an undo puts back.</summary>
    public string Snapshot()
    {
        var marks = new char[2 * m_gridSize * m_gridSize];
        var k = 0;
        foreach (var row in m_cells)
            foreach (var cell in row)
            {
                marks[k++] = (char)('0' + cell.m_state);
                marks[k++] = (char)('0' + (int)cell.m_shape);
            }
        return new string(marks);
    }

    /// <summary>Puts back a marking <see cref="Snapshot"/> wrote down, shapes as they were, and counts it again.</summary>
    public void Restore(string marks)
    {
        Array.Clear(m_rowPlayerSums);
        Array.Clear(m_colPlayerSums);
        var k = 0;
        foreach (var row in m_cells)
            foreach (var cell in row)
            {
                cell.m_state = marks[k++] - '0';
                cell.m_shape = (PieceShape)(marks[k++] - '0');
                if (!cell.m_isShip) continue;
                m_rowPlayerSums[cell.m_row]++;
                m_colPlayerSums[cell.m_col]++;
            }
        CountPlayerShips();
    }

    /// <summary>Whether the move names a cell of this board, or none at all.</summary>
    public bool Takes(ShipsMove move) =>
        !move.NamesCell || (move.Row >= 0 && move.Row < m_gridSize && move.Col >= 0 && move.Col < m_gridSize);

    /// <summary>Empty to ship to crossed to empty; a ship mark or a crossing reshapes the cell's ship.</summary>
    public void NextState(MarkedCell cell)
    {
        cell.m_state = (cell.m_state + 1) % 3;
        switch (cell.m_state)
        {
            case MarkedCell.ShipMark: BecomeShip(cell); break;
            case MarkedCell.Crossed: BecomeCrossed(cell); break;
            // To empty: the counts already dropped when the cell was crossed.
        }
    }

    /// <summary>Marks water at once (the right click): an empty cell or a ship is crossed, a crossed cell cleared.</summary>
    public void MarkWater(MarkedCell cell)
    {
        switch (cell.m_state)
        {
            case MarkedCell.ShipMark: NextState(cell); break;
            case MarkedCell.Empty: cell.m_state = MarkedCell.Crossed; break;
            default: cell.m_state = MarkedCell.Empty; break;
        }
    }

    /// <summary>Makes the cell a ship mark; a cell that already is one stays as it is, counted once.</summary>
    public void SelectBox(MarkedCell cell)
    {
        if (cell.m_isShip) return;
        cell.m_state = MarkedCell.Empty;
        NextState(cell);
    }

    /// <summary>Clears the cell to empty without reshaping its neighbours.</summary>
    public void UnselectBox(MarkedCell cell)
    {
        if (cell.m_isShip)
        {
            m_rowPlayerSums[cell.m_row]--;
            m_colPlayerSums[cell.m_col]--;
        }
        cell.m_shape = PieceShape.Single;
        cell.m_state = MarkedCell.Empty;
    }

    /// <summary>Clears the whole marking.</summary>
    public void DeselectFields()
    {
        foreach (var row in m_cells)
            foreach (var cell in row) UnselectBox(cell);
        CountPlayerShips();
    }

    /// <summary>
    /// Shows the solution. The marking is cleared first and the ships are then marked row by row:
    /// marking over old marks would leave pieces shaped for neighbours that are gone.
    /// </summary>
    public void ColorFields(ShipsBoard board)
    {
        foreach (var row in m_cells)
            foreach (var cell in row) UnselectBox(cell);
        foreach (var row in m_cells)
            foreach (var cell in row)
                if (board.IsShip(cell.m_row, cell.m_col)) SelectBox(cell);
        CountPlayerShips();
    }

    private MarkedCell? ShipAt(int row, int col) =>
        row >= 0 && row < m_gridSize && col >= 0 && col < m_gridSize && m_cells[row][col].m_isShip ? m_cells[row][col] : null;

    private void BecomeShip(MarkedCell cell)
    {
        m_rowPlayerSums[cell.m_row]++;
        m_colPlayerSums[cell.m_col]++;
        cell.m_shape = PieceShape.Single;
        var up = ShipAt(cell.m_row - 1, cell.m_col);
        var left = ShipAt(cell.m_row, cell.m_col - 1);
        var down = ShipAt(cell.m_row + 1, cell.m_col);
        var right = ShipAt(cell.m_row, cell.m_col + 1);
        var along = left is not null || right is not null;
        var across = up is not null || down is not null;
        // A cell with marks both beside it and above or below cannot be part of one straight ship.
        if (along && !across) JoinAlong(cell, left, right, vertical: false);
        else if (across && !along) JoinAlong(cell, up, down, vertical: true);
        ConnectSingleShips();
    }

    /// <summary>
    /// Joins a new mark to its previous (up or left) and next (down or right) marks of one line; a
    /// neighbour already part of a ship of the other direction is left out.
    /// </summary>
    private void JoinAlong(MarkedCell cell, MarkedCell? previous, MarkedCell? next, bool vertical)
    {
        var other = vertical ? PieceLook.Horizontal : PieceLook.Vertical;
        var withPrevious = previous is not null && previous.m_isVertical != other;
        var withNext = next is not null && next.m_isVertical != other;
        cell.m_shape = (withPrevious, withNext, vertical) switch
        {
            (true, true, false) => PieceShape.HorizontalMiddle,
            (true, false, false) => PieceShape.RightEnd,
            (false, true, false) => PieceShape.LeftEnd,
            (true, true, true) => PieceShape.VerticalMiddle,
            (true, false, true) => PieceShape.BottomEnd,
            (false, true, true) => PieceShape.TopEnd,
            _ => PieceShape.Single,
        };
        if (withPrevious) Extend(previous!, vertical, isPrevious: true);
        if (withNext) Extend(next!, vertical, isPrevious: false);
    }

    private void BecomeCrossed(MarkedCell cell)
    {
        var wasVertical = PieceLook.Of(cell.m_shape).IsVertical;
        m_rowPlayerSums[cell.m_row]--;
        m_colPlayerSums[cell.m_col]--;
        if (wasVertical == PieceLook.Vertical)
        {
            ShortenIf(ShipAt(cell.m_row - 1, cell.m_col), vertical: true, isPrevious: true);
            ShortenIf(ShipAt(cell.m_row + 1, cell.m_col), vertical: true, isPrevious: false);
        }
        else if (wasVertical == PieceLook.Horizontal)
        {
            ShortenIf(ShipAt(cell.m_row, cell.m_col - 1), vertical: false, isPrevious: true);
            ShortenIf(ShipAt(cell.m_row, cell.m_col + 1), vertical: false, isPrevious: false);
        }
        cell.m_shape = PieceShape.Single;
        ConnectSingleShips();
    }

    /// <summary>Grows the neighbour <paramref name="x"/> of a new piece: a single becomes an end, an end a middle.</summary>
    private static void Extend(MarkedCell x, bool vertical, bool isPrevious)
    {
        x.m_shape = PieceLook.Of(x.m_shape).Image switch
        {
            PieceImage.Single => (vertical, isPrevious) switch
            {
                (true, true) => PieceShape.TopEnd,
                (true, false) => PieceShape.BottomEnd,
                (false, true) => PieceShape.LeftEnd,
                _ => PieceShape.RightEnd,
            },
            PieceImage.End => vertical ? PieceShape.VerticalMiddle : PieceShape.HorizontalMiddle,
            _ => x.m_shape,
        };
    }

    /// <summary>Shortens the neighbour of a removed piece when it belongs to a ship of the removed piece's direction.</summary>
    private static void ShortenIf(MarkedCell? x, bool vertical, bool isPrevious)
    {
        var direction = vertical ? PieceLook.Vertical : PieceLook.Horizontal;
        if (x is null || x.m_isVertical != direction) return;
        x.m_shape = x.Image switch
        {
            PieceImage.End => PieceShape.Single,
            // A middle becomes the end that faces away from the removed cell.
            PieceImage.Middle => (vertical, isPrevious) switch
            {
                (true, true) => PieceShape.BottomEnd,
                (true, false) => PieceShape.TopEnd,
                (false, true) => PieceShape.RightEnd,
                _ => PieceShape.LeftEnd,
            },
            _ => x.m_shape,
        };
    }

    /// <summary>
    /// The joining sweep, row by row from the top: adjacent pieces that fit (a single and a single, a
    /// single and the open end of a ship, two ends facing each other) become one ship.
    /// </summary>
    public void ConnectSingleShips()
    {
        for (var r = 0; r < m_gridSize; r++)
        {
            for (var c = 0; c < m_gridSize; c++)
            {
                var p = m_cells[r][c];
                if (!p.m_isShip) continue;
                if (ShipAt(r + 1, c) is { } q && Fits(p, q, PieceLook.Vertical, PieceShape.BottomEnd, PieceShape.TopEnd))
                {
                    Extend(p, vertical: true, isPrevious: true);
                    Extend(q, vertical: true, isPrevious: false);
                }
                if (ShipAt(r, c + 1) is { } s && Fits(p, s, PieceLook.Horizontal, PieceShape.RightEnd, PieceShape.LeftEnd))
                {
                    Extend(p, vertical: false, isPrevious: true);
                    Extend(s, vertical: false, isPrevious: false);
                }
            }
        }
    }

    private static bool Fits(MarkedCell p, MarkedCell q, int direction, PieceShape closingEnd, PieceShape openingEnd)
    {
        const int none = PieceLook.NoDirection;
        return (p.m_isVertical, q.m_isVertical) switch
        {
            var (a, b) when a == direction && b == none => true,
            var (a, b) when a == direction && b == direction => p.m_shape == closingEnd && q.m_shape == openingEnd,
            var (a, b) when a == none && (b == direction || b == none) => true,
            _ => false,
        };
    }

    /// <summary>
    /// The player's drawn ships by length: a single counts 1; a ship is counted once, from its top or
    /// left end, by walking to its other end. The walk stops at the grid's edge and at an unmarked cell.
    /// A ship touching another side by side is no ship of the fleet yet and is not counted.
    /// </summary>
    public SortedDictionary<int, int> CountPlayerShips()
    {
        m_playerShipSizes.Clear();
        for (var r = 0; r < m_gridSize; r++)
        {
            for (var c = 0; c < m_gridSize; c++)
            {
                var cell = m_cells[r][c];
                if (!cell.m_isShip) continue;
                var length = cell.m_shape switch
                {
                    PieceShape.Single => 1,
                    PieceShape.TopEnd => WalkLength(r, c, 1, 0),
                    PieceShape.LeftEnd => WalkLength(r, c, 0, 1),
                    _ => 0,
                };
                if (length > 0 && !Touches(r, c, cell.m_shape == PieceShape.TopEnd, length))
                    m_playerShipSizes[length] = m_playerShipSizes.GetValueOrDefault(length) + 1;
            }
        }
        return m_playerShipSizes;
    }

    /// <summary>A cell of the ship of <paramref name="length"/> from (row, col) touches another ship: the legend does not count it.</summary>
    private bool Touches(int row, int col, bool vertical, int length)
    {
        for (var k = 0; k < length; k++)
            if (IsTouching(vertical ? row + k : row, vertical ? col : col + k)) return true;
        return false;
    }

    private int WalkLength(int row, int col, int dRow, int dCol)
    {
        var length = 1;
        for (var (r, c) = (row + dRow, col + dCol); ShipAt(r, c) is { } cell; r += dRow, c += dCol)
        {
            length++;
            if (cell.Image == PieceImage.End) break;
        }
        return length;
    }

    /// <summary>
    /// The water a move on (<paramref name="row"/>, <paramref name="col"/>) makes certain, on empty cells
    /// only: a new ship mark fills its row and its column once their counts are met, and the sides of
    /// its ship once both ends of it are closed (by the edge or water); new water closes the ends of the
    /// ships beside it. Only the move's own lines and ships are looked at, so a player who empties an
    /// automatic water cell keeps it empty. Ships touching another ship get nothing: they are not ships yet.
    /// </summary>
    public void AddWater(int row, int col)
    {
        var cell = Cell(row, col);
        if (cell.m_isShip)
        {
            if (m_rowPlayerSums[row] == m_rowClues?[row]) FillLine(row, 0, 0, 1);
            if (m_colPlayerSums[col] == m_colClues?[col]) FillLine(0, col, 1, 0);
            WaterBesideFinished(row, col);
            return;
        }
        if (cell.m_state != MarkedCell.Crossed) return;
        WaterBesideFinished(row - 1, col);
        WaterBesideFinished(row + 1, col);
        WaterBesideFinished(row, col - 1);
        WaterBesideFinished(row, col + 1);
    }

    /// <summary>The clues auto water compares the counts with; set with the board.</summary>
    private int[]? m_rowClues;
    private int[]? m_colClues;

    /// <summary>Auto water on or off, against the board's clues.</summary>
    public void UseAutoWater(ShipsBoard board, bool on)
    {
        m_autoWater = on;
        m_rowClues = board.m_rowSums;
        m_colClues = board.m_colSums;
    }

    private void FillLine(int row, int col, int dRow, int dCol)
    {
        for (var k = 0; k < m_gridSize; k++) Flood(row + k * dRow, col + k * dCol);
    }

    /// <summary>An empty cell becomes water; any other cell, or one off the grid, stays as it is.</summary>
    private void Flood(int row, int col)
    {
        if (row < 0 || row >= m_gridSize || col < 0 || col >= m_gridSize) return;
        var cell = m_cells[row][col];
        if (cell.m_state == MarkedCell.Empty) cell.m_state = MarkedCell.Crossed;
    }

    private bool IsClosed(int row, int col) => row < 0 || row >= m_gridSize || col < 0 || col >= m_gridSize || m_cells[row][col].m_state == MarkedCell.Crossed;

    /// <summary>Water along both sides of the ship at (row, col) when it is a drawn ship of two or more, touching none, with both ends closed.</summary>
    private void WaterBesideFinished(int row, int col)
    {
        if (ShipAt(row, col) is not { } cell || cell.m_shape == PieceShape.Single) return;
        var vertical = cell.m_isVertical == PieceLook.Vertical;
        var (dr, dc) = vertical ? (1, 0) : (0, 1);
        var (r0, c0) = (row, col);
        while (ShipAt(r0 - dr, c0 - dc) is { } before && SameShip(before, m_cells[r0][c0], vertical)) (r0, c0) = (r0 - dr, c0 - dc);
        var (r1, c1) = (row, col);
        while (ShipAt(r1 + dr, c1 + dc) is { } after && SameShip(m_cells[r1][c1], after, vertical)) (r1, c1) = (r1 + dr, c1 + dc);
        if (!IsClosed(r0 - dr, c0 - dc) || !IsClosed(r1 + dr, c1 + dc)) return;
        for (var (r, c) = (r0, c0); r <= r1 && c <= c1; r += dr, c += dc)
            if (IsTouching(r, c)) return;
        for (var (r, c) = (r0, c0); r <= r1 && c <= c1; r += dr, c += dc)
        {
            Flood(r + dc, c + dr);
            Flood(r - dc, c - dr);
        }
    }

    /// <summary>
    /// The cell is a ship mark touching, side by side, a mark of another ship (or of two ships at once):
    /// ships never touch so, and the cell shows it while the board is marked.
    /// </summary>
    public bool IsTouching(int row, int col)
    {
        if (ShipAt(row, col) is not { } cell) return false;
        return (ShipAt(row, col - 1) is { } left && !SameShip(left, cell, vertical: false))
            || (ShipAt(row, col + 1) is { } right && !SameShip(cell, right, vertical: false))
            || (ShipAt(row - 1, col) is { } up && !SameShip(up, cell, vertical: true))
            || (ShipAt(row + 1, col) is { } down && !SameShip(cell, down, vertical: true));
    }

    /// <summary>Whether <paramref name="first"/> and the mark after it (right of it, or below) are pieces of one drawn ship.</summary>
    private static bool SameShip(MarkedCell first, MarkedCell next, bool vertical)
    {
        var direction = vertical ? PieceLook.Vertical : PieceLook.Horizontal;
        var closing = vertical ? PieceShape.BottomEnd : PieceShape.RightEnd;
        var opening = vertical ? PieceShape.TopEnd : PieceShape.LeftEnd;
        return first.m_isVertical == direction && next.m_isVertical == direction && first.m_shape != closing && next.m_shape != opening;
    }

    public CountState RowState(ShipsBoard board, int row) => Compare(m_rowPlayerSums[row], board.m_rowSums[row]);

    public CountState ColState(ShipsBoard board, int col) => Compare(m_colPlayerSums[col], board.m_colSums[col]);

    /// <summary>The legend's count for ship length <paramref name="length"/>: the player's ships of it against the fleet's.</summary>
    public (string Text, CountState State) LegendCount(ShipsBoard board, int length)
    {
        var required = board.m_shipSizesDict.GetValueOrDefault(length);
        var found = m_playerShipSizes.GetValueOrDefault(length);
        return (found + " / " + required, Compare(found, required));
    }

    private static CountState Compare(int count, int target) =>
        count == target ? CountState.Met : count > target ? CountState.Over : CountState.Under;

    /// <summary>
    /// Whether the marking solves the board: the generated fleet itself, or any other marking with
    /// the clues' counts whose straight, edge-apart ships make up the same fleet.
    /// </summary>
    public bool CheckBoard(ShipsBoard board)
    {
        if (MatchesSolution(board)) return true;
        for (var i = 0; i < m_gridSize; i++)
            if (m_rowPlayerSums[i] != board.m_rowSums[i] || m_colPlayerSums[i] != board.m_colSums[i]) return false;
        for (var r = 0; r < m_gridSize; r++)
        {
            for (var c = 0; c < m_gridSize; c++)
            {
                if (!m_cells[r][c].m_isShip) continue;
                var along = ShipAt(r, c - 1) is not null || ShipAt(r, c + 1) is not null;
                var across = ShipAt(r - 1, c) is not null || ShipAt(r + 1, c) is not null;
                if (along && across) return false;
            }
        }
        var fleet = CountPlayerShips();
        if (fleet.Count != board.m_shipSizesDict.Count) return false;
        foreach (var (length, count) in fleet)
            if (board.m_shipSizesDict.GetValueOrDefault(length) != count) return false;
        return true;
    }

    private bool MatchesSolution(ShipsBoard board)
    {
        for (var r = 0; r < m_gridSize; r++)
            for (var c = 0; c < m_gridSize; c++)
                if (m_cells[r][c].m_isShip != board.IsShip(r, c)) return false;
        return true;
    }
}
