using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// One board cell on the screen: a tap cycles it empty, ship, crossed; a right click marks water at
/// once. It shows its <see cref="MarkedCell"/>: a ship piece turned to its ship, the water mark, or
/// the plain sea.
/// </summary>
public sealed class FieldClick : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public const string PieceName = "Piece";
    public const string WaterName = "Water";

    public int m_row;
    public int m_col;
    public bool m_isClickable = true;
    /// <summary>The cell the tutorial told the player to tap.</summary>
    public bool m_isClickedInTutorial;
    public BoardCreator? m_boardCreator;
    public Element? m_piece;
    public Element? m_water;

    protected override bool WantsUpdate => false;

    public void OnTap()
    {
        if (m_isClickable) m_boardCreator?.CellTapped(this, asWater: false);
    }

    public void OnSecondaryTap()
    {
        if (m_isClickable) m_boardCreator?.CellTapped(this, asWater: true);
    }

    /// <summary>Shows the cell as marked: the shape's picture, turned and mirrored as its row of the shape table says.</summary>
    public void Show(MarkedCell cell)
    {
        if (m_piece is null || m_water is null) return;
        m_water.SetActive(cell.m_state == MarkedCell.Crossed);
        var isShip = cell.m_isShip;
        m_piece.SetActive(isShip);
        if (!isShip) return;
        var look = PieceLook.Of(cell.m_shape);
        m_piece.Require<Image>().Picture = ShipsPictures.Of(look.Image);
        m_piece.Rotation = look.Turn;
        m_piece.Scale = new Vector2(1f, look.Mirrored ? -1f : 1f);
    }
}
