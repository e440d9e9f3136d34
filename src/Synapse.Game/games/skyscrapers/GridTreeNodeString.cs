namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// One complete square found by <see cref="GridTree"/>: its n row strings, row r beginning with digit
/// r + 1, and its place in the result. The grid is read-only because the squares of small sizes are
/// shared by every build; a user copies it before changing it (<see cref="GridTree.PickSquare"/> does).
/// </summary>
public sealed class GridTreeNodeString
{
    /// <summary>The square, row 0 first.</summary>
    public readonly IReadOnlyList<string> m_grid;
    /// <summary>Position in <see cref="GridTree.m_nodesStr"/>.</summary>
    public readonly int m_idx;
    /// <summary>The row this node placed: always the last one, n − 1.</summary>
    public readonly int m_level;
    public readonly int m_size;
    /// <summary>The last row of the square.</summary>
    public readonly string m_row;

    /// <summary>A node that takes over <paramref name="grid"/>; the caller keeps no reference to it.</summary>
    internal GridTreeNodeString(int level, int size, string[] grid, string row, int idx)
    {
        m_level = level;
        m_size = size;
        m_grid = Array.AsReadOnly(grid);
        m_row = row;
        m_idx = idx;
    }
}
