using System.Text;
using Synapse.Engine;
using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

/// <summary>
/// Boards written as text, row by row with " / " between rows: each tile lists its connected sides
/// in the order U R D L, "*" in front marks a terminal and "." is a tile with none
/// ("RD *DL / UR *UL" is a 2 x 2 loop with two terminals).
/// </summary>
internal static class BoardPicture
{
    public static string Of(BoardCreator board) =>
        string.Join(" / ", board.m_blocks.Select(row => string.Join(" ", row.Select(Of))));

    public static string Of(CircularBlock block)
    {
        var text = new StringBuilder(block.m_hasEnd ? "*" : "");
        if (block.m_up) text.Append('U');
        if (block.m_right) text.Append('R');
        if (block.m_down) text.Append('D');
        if (block.m_left) text.Append('L');
        return text.Length == 0 ? "." : text.ToString();
    }

    public static CircularBlock Block(string tile)
    {
        var block = new CircularBlock
        {
            m_hasEnd = tile.StartsWith('*'),
            m_up = tile.Contains('U'),
            m_right = tile.Contains('R'),
            m_down = tile.Contains('D'),
            m_left = tile.Contains('L'),
        };
        block.m_connections = tile.Count(c => c is 'U' or 'R' or 'D' or 'L');
        return block;
    }

    public static BoardCreator Board(string picture, IRandomSource? random = null)
    {
        var rows = picture.Split(" / ");
        return new BoardCreator(random ?? new ScriptedDigits())
        {
            m_gridSize = rows.Length,
            m_blocks = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Block).ToList()).ToList(),
        };
    }
}

/// <summary>
/// Hands out the given integers in order and records the range each was asked for, so a test pins
/// both the values and the order of the draws. Running out is a fault: the rules drew more than the
/// test expected.
/// </summary>
internal sealed class ScriptedDigits(params int[] draws) : IRandomSource
{
    private readonly Queue<int> m_draws = new(draws);

    public List<(int Min, int Max)> Asked { get; } = new();
    public int Left => m_draws.Count;

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (m_draws.Count == 0) throw new InvalidOperationException("Drew more numbers than the test scripted.");
        var value = m_draws.Dequeue();
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) =>
        throw new InvalidOperationException("The board draws integers only.");
}
