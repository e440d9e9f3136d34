namespace Synapse.Game.Games.Ships;

/// <summary>One cell of a board's hidden fleet.</summary>
public sealed class Ship
{
    /// <summary>Marks a cell no ship part may take while the fleet is generated; water once it is done.</summary>
    public const int Reserved = -1;
    public const int Water = 0;

    /// <summary>0 water, 1 or more the number of the ship on the cell, -1 reserved during generation.</summary>
    public int id;

    /// <summary>
    /// True when the part was free to grow downward (its right neighbour was reserved), false when
    /// it was free to grow to the right (the neighbour below was reserved). Meaningless on water.
    /// </summary>
    public bool isVertical;
}
