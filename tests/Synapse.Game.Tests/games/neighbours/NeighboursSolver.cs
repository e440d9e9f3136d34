using Synapse.Game.Games.Neighbours;

namespace Synapse.Game.Tests.Games.Neighbours;

/// <summary>Finds fillings of a Neighbours board from its diamonds and given digits only, as a player would, cell by cell.</summary>
internal static class NeighboursSolver
{
    /// <param name="right">right[i]: a diamond between cell i and its right neighbour.</param>
    /// <param name="down">down[i]: a diamond between cell i and the cell below.</param>
    /// <param name="givens">The given digit of each cell, 0 where it is free.</param>
    public static List<int[]> Solve(int n, bool[] right, bool[] down, int[] givens, int limit)
    {
        var found = new List<int[]>();
        var grid = new int[n * n];
        Place(0);
        return found;

        void Place(int i)
        {
            if (found.Count >= limit) return;
            if (i == n * n)
            {
                found.Add((int[])grid.Clone());
                return;
            }
            var (r, c) = (i / n, i % n);
            for (var d = 1; d <= n; d++)
            {
                if (givens[i] != 0 && givens[i] != d) continue;
                if (!Fits(r, c, d)) continue;
                grid[i] = d;
                Place(i + 1);
                grid[i] = 0;
            }
        }

        bool Fits(int r, int c, int d)
        {
            for (var k = 0; k < c; k++)
                if (grid[r * n + k] == d) return false;
            for (var k = 0; k < r; k++)
                if (grid[k * n + c] == d) return false;
            if (c > 0 && (Math.Abs(grid[r * n + c - 1] - d) == 1) != right[r * n + c - 1]) return false;
            if (r > 0 && (Math.Abs(grid[(r - 1) * n + c] - d) == 1) != down[(r - 1) * n + c]) return false;
            return true;
        }
    }

    /// <summary>How many fillings the board's diamonds and <paramref name="givens"/> allow (up to 10).</summary>
    public static int Count(NeighboursBoard board, int[] givens)
    {
        var n = board.m_size;
        var right = Enumerable.Range(0, n * n).Select(board.HasDiamondRight).ToArray();
        var down = Enumerable.Range(0, n * n).Select(board.HasDiamondDown).ToArray();
        return Solve(n, right, down, givens, 10).Count;
    }
}
