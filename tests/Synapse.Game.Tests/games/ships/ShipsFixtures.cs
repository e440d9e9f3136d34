using Synapse.Engine;
using Synapse.Game.Games.Ships;

namespace Synapse.Game.Tests.Games.Ships;

/// <summary>Integer draws given in order; running out is a fault, so a test pins every draw a board makes.</summary>
internal sealed class ScriptedDraws(params int[] draws) : IRandomSource
{
    private readonly Queue<int> m_draws = new(draws);
    public readonly List<(int Min, int Max)> m_asked = new();

    public int Left => m_draws.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        m_asked.Add((minInclusive, maxExclusive));
        if (m_draws.Count == 0) throw new InvalidOperationException("More draws than the script holds.");
        var draw = m_draws.Dequeue();
        if (draw < minInclusive || draw >= maxExclusive) throw new InvalidOperationException($"{draw} is outside [{minInclusive}, {maxExclusive}).");
        return draw;
    }

    public float Range(float minInclusive, float maxInclusive) => throw new InvalidOperationException("Ships draws integers only.");
}

/// <summary>What a marking means, worked out from the marks alone, without the drawn shapes.</summary>
internal static class ShipsOracle
{
    /// <summary>
    /// The fleet of straight runs the marks make, or null when two marks meet at an angle (a mark
    /// with marked neighbours both beside it and above or below).
    /// </summary>
    public static SortedDictionary<int, int>? Fleet(bool[,] marks)
    {
        var n = marks.GetLength(0);
        bool At(int r, int c) => r >= 0 && r < n && c >= 0 && c < n && marks[r, c];
        var fleet = new SortedDictionary<int, int>();
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                if (!marks[r, c]) continue;
                var along = At(r, c - 1) || At(r, c + 1);
                if (along && (At(r - 1, c) || At(r + 1, c))) return null;
                // Counted once, from its top or left cell.
                if (At(r - 1, c) || At(r, c - 1)) continue;
                var length = 1;
                if (along) while (At(r, c + length)) length++;
                else while (At(r + length, c)) length++;
                fleet[length] = fleet.GetValueOrDefault(length) + 1;
            }
        }
        return fleet;
    }

    /// <summary>Whether the marks meet the board's clues with straight ships that make up its fleet.</summary>
    public static bool Solves(ShipsBoard board, bool[,] marks)
    {
        var n = board.m_gridSize;
        for (var i = 0; i < n; i++)
        {
            int row = 0, col = 0;
            for (var j = 0; j < n; j++)
            {
                if (marks[i, j]) row++;
                if (marks[j, i]) col++;
            }
            if (row != board.m_rowSums[i] || col != board.m_colSums[i]) return false;
        }
        return Fleet(marks) is { } fleet && fleet.SequenceEqual(board.m_shipSizesDict);
    }

    /// <summary>Every marking whose rows and columns hold as many marks as the clues say.</summary>
    public static IEnumerable<bool[,]> MarkingsMeetingClues(ShipsBoard board)
    {
        var n = board.m_gridSize;
        var rowsByCount = Enumerable.Range(0, 1 << n).GroupBy(BitCount).ToDictionary(g => g.Key, g => g.ToArray());
        var chosen = new int[n];
        var colCounts = new int[n];
        return Place(0);

        IEnumerable<bool[,]> Place(int r)
        {
            if (r == n)
            {
                if (!colCounts.SequenceEqual(board.m_colSums)) yield break;
                var marks = new bool[n, n];
                for (var i = 0; i < n; i++)
                    for (var c = 0; c < n; c++) marks[i, c] = (chosen[i] & (1 << c)) != 0;
                yield return marks;
                yield break;
            }
            foreach (var mask in rowsByCount[board.m_rowSums[r]])
            {
                var fits = true;
                for (var c = 0; c < n; c++)
                {
                    if ((mask & (1 << c)) != 0) colCounts[c]++;
                    if (colCounts[c] > board.m_colSums[c]) fits = false;
                }
                if (fits)
                {
                    chosen[r] = mask;
                    foreach (var m in Place(r + 1)) yield return m;
                }
                for (var c = 0; c < n; c++)
                    if ((mask & (1 << c)) != 0) colCounts[c]--;
            }
        }
    }

    private static int BitCount(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);

    /// <summary>A marking after taps given as "row,col row,col …".</summary>
    public static ShipsMarking Tapped(int n, string taps)
    {
        var marking = new ShipsMarking(n);
        foreach (var tap in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tap.Split(',');
            marking.Tap(int.Parse(parts[0]), int.Parse(parts[1]));
        }
        return marking;
    }

    public static bool[,] Solution(ShipsBoard board)
    {
        var n = board.m_gridSize;
        var marks = new bool[n, n];
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++) marks[r, c] = board.IsShip(r, c);
        return marks;
    }

    public static bool[,] Marks(ShipsMarking marking)
    {
        var n = marking.m_gridSize;
        var marks = new bool[n, n];
        for (var r = 0; r < n; r++)
            for (var c = 0; c < n; c++) marks[r, c] = marking.Cell(r, c).m_isShip;
        return marks;
    }

    /// <summary>
    /// The marking drawn as text, a row per line: "." empty, "x" crossed, "o" single, "&lt;" "&gt;" the
    /// left and right ends, "^" "v" the top and bottom ends, "-" "|" the middles.
    /// </summary>
    public static string Draw(ShipsMarking marking) =>
        string.Join(" ", marking.m_cells.Select(row => new string(row.Select(Symbol).ToArray())));

    private static char Symbol(MarkedCell cell) => cell.m_state switch
    {
        MarkedCell.Empty => '.',
        MarkedCell.Crossed => 'x',
        _ => cell.m_shape switch
        {
            PieceShape.Single => 'o',
            PieceShape.LeftEnd => '<',
            PieceShape.RightEnd => '>',
            PieceShape.TopEnd => '^',
            PieceShape.BottomEnd => 'v',
            PieceShape.HorizontalMiddle => '-',
            _ => '|',
        },
    };
}
