using Synapse.Engine;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// One Ships board without the screen: the hidden fleet on an N x N grid, the row and column clues
/// and the fleet table (ship length to number of ships). Rows are counted from the top, columns from
/// the left, both from 0.
/// </summary>
public sealed class ShipsBoard
{
    public const int MinGridSize = 3;
    public const int MaxGridSize = 6;

    /// <summary>Draws in [0, 10) below this put a ship part on a free cell (a 0.7 chance).</summary>
    private const int ShipBelow = 7;

    public readonly int m_gridSize;
    /// <summary>The solution: the outer index is the row, the inner the column.</summary>
    public readonly List<List<Ship>> m_shipGrid;
    /// <summary>Entry k is the number of cells of ship id k + 1; 0 for a ship whose only cells were taken back.</summary>
    public readonly List<int> m_shipSizes = new();
    /// <summary>Ship length to number of ships of that length, ascending; lengths with no ship are absent.</summary>
    public readonly SortedDictionary<int, int> m_shipSizesDict = new();
    public readonly int[] m_rowSums;
    public readonly int[] m_colSums;

    private ShipsBoard(int gridSize)
    {
        if (gridSize is < MinGridSize or > MaxGridSize)
            throw new ArgumentOutOfRangeException(nameof(gridSize), gridSize, "A Ships board is 3 to 6 cells wide.");
        m_gridSize = gridSize;
        m_shipGrid = CreateShipGrid(gridSize);
        m_rowSums = new int[gridSize];
        m_colSums = new int[gridSize];
    }

    /// <summary>A new board: the fleet drawn from <paramref name="random"/>, then its clues and fleet table.</summary>
    public static ShipsBoard Generate(int gridSize, IRandomSource random)
    {
        var board = new ShipsBoard(gridSize);
        board.GenerateShips(random);
        board.CountShips();
        return board;
    }

    /// <summary>A board with a given fleet, written as rows of '#' (ship) and '.' (water), as tests build one.</summary>
    public static ShipsBoard FromRows(params string[] rows)
    {
        var board = new ShipsBoard(rows.Length);
        for (var r = 0; r < rows.Length; r++)
        {
            if (rows[r].Length != rows.Length) throw new ArgumentException("A board is square.", nameof(rows));
            for (var c = 0; c < rows.Length; c++)
            {
                if (rows[r][c] != '#') continue;
                // A part joins the ship on its left or the one above; ships never share an edge, so one of them at most.
                var joinsLeft = c > 0 && board.m_shipGrid[r][c - 1].id > 0;
                var joinsAbove = r > 0 && board.m_shipGrid[r - 1][c].id > 0;
                if (joinsLeft && joinsAbove) throw new ArgumentException("Ships never share an edge.", nameof(rows));
                var cell = board.m_shipGrid[r][c];
                if (joinsLeft || joinsAbove)
                {
                    cell.id = joinsLeft ? board.m_shipGrid[r][c - 1].id : board.m_shipGrid[r - 1][c].id;
                    cell.isVertical = joinsAbove;
                    board.m_shipSizes[cell.id - 1]++;
                }
                else
                {
                    board.m_shipSizes.Add(1);
                    cell.id = board.m_shipSizes.Count;
                }
            }
        }
        board.CountShips();
        return board;
    }

    public bool IsShip(int row, int col) => m_shipGrid[row][col].id > 0;

    private static List<List<Ship>> CreateShipGrid(int n)
    {
        var grid = new List<List<Ship>>(n);
        for (var r = 0; r < n; r++)
        {
            var row = new List<Ship>(n);
            for (var c = 0; c < n; c++) row.Add(new Ship());
            grid.Add(row);
        }
        return grid;
    }

    /// <summary>
    /// One sweep, row by row from the top and left to right in a row. A free cell draws [0, 10) for
    /// whether it takes a ship part (the last cell draws too, then takes a part whatever came, so a
    /// board never lacks a ship), then [0, 2) for the part's orientation; where a ship above and a
    /// ship on the left meet, one more [0, 2) decides which of them gives up a cell. A seed therefore
    /// replays the same fleet.
    /// </summary>
    private void GenerateShips(IRandomSource random)
    {
        var n = m_gridSize;
        var shipNumber = 1;
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                var cell = m_shipGrid[r][c];
                if (cell.id != Ship.Water) continue;
                var isLast = r == n - 1 && c == n - 1;
                if (random.Range(0, 10) >= ShipBelow && !isLast) continue;

                var isVertical = random.Range(0, 2) == 1;
                var joinedAbove = false;
                if (r > 0 && m_shipGrid[r - 1][c] is { id: >= 1, isVertical: true } above)
                {
                    Join(cell, above.id);
                    isVertical = true;
                    joinedAbove = true;
                }
                if (c > 0 && m_shipGrid[r][c - 1] is { id: >= 1, isVertical: false } left)
                {
                    if (!joinedAbove)
                    {
                        Join(cell, left.id);
                        isVertical = false;
                    }
                    else if (random.Range(0, 2) == 1)
                    {
                        // The ship on the left gives up its last cell; this one stays below the ship above.
                        m_shipSizes[left.id - 1]--;
                        left.id = Ship.Reserved;
                    }
                    else
                    {
                        // The ship above gives up its last cell and this one; this one goes to the ship on the left.
                        var up = m_shipGrid[r - 1][c];
                        m_shipSizes[up.id - 1] -= 2;
                        up.id = Ship.Reserved;
                        Join(cell, left.id);
                        isVertical = false;
                    }
                }
                if (cell.id == Ship.Water)
                {
                    cell.id = shipNumber++;
                    m_shipSizes.Add(1);
                }
                // The neighbour that must not continue this ship: right of a vertical part, below a horizontal one.
                if (isVertical && c < n - 1) m_shipGrid[r][c + 1].id = Ship.Reserved;
                if (!isVertical && r < n - 1) m_shipGrid[r + 1][c].id = Ship.Reserved;
                cell.isVertical = isVertical;
            }
        }
        foreach (var row in m_shipGrid)
            foreach (var cell in row)
                if (cell.id == Ship.Reserved) cell.id = Ship.Water;
    }

    private void Join(Ship cell, int id)
    {
        cell.id = id;
        m_shipSizes[id - 1]++;
    }

    /// <summary>The clues (ship cells per row and per column) and the fleet table.</summary>
    private void CountShips()
    {
        for (var i = 0; i < m_gridSize; i++)
        {
            m_rowSums[i] = 0;
            m_colSums[i] = 0;
            for (var j = 0; j < m_gridSize; j++)
            {
                if (IsShip(i, j)) m_rowSums[i]++;
                if (IsShip(j, i)) m_colSums[i]++;
            }
        }
        m_shipSizesDict.Clear();
        foreach (var size in m_shipSizes)
            if (size != 0) m_shipSizesDict[size] = m_shipSizesDict.GetValueOrDefault(size) + 1;
    }

    /// <summary>The solution for the debug log, a line per row: per cell "|" (vertical) or "-", the id, a tab.</summary>
    public IEnumerable<string> PrintGrid()
    {
        foreach (var row in m_shipGrid)
        {
            var line = new System.Text.StringBuilder();
            foreach (var cell in row) line.Append(cell.isVertical ? '|' : '-').Append(cell.id).Append('\t');
            yield return line.ToString();
        }
    }
}
