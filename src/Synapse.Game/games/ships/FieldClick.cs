using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// One board cell on the screen: a tap offers its next mark (empty, ship, crossed); a right click
/// offers water at once. It shows its <see cref="MarkedCell"/>: a ship piece turned to its ship, the water mark, or
/// the plain sea.
/// </summary>
public sealed class FieldClick : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public const string WaterName = "Water";

    public int m_row;
    public int m_col;
    public bool m_isClickable = true;
    public BoardCreator? m_boardCreator;
    /// <summary>The cell's picture of each ship piece (index: <see cref="PieceImage"/>); at most one is shown.</summary>
    public Element?[] m_pieces = new Element?[3];
    public Element? m_water;
    /// <summary>The ring and cross of a ship mark that touches another ship side by side.</summary>
    public Element? m_conflict;

    protected override bool WantsUpdate => false;

    public void OnTap()
    {
        if (m_isClickable) m_boardCreator?.m_gameManager?.Offer(ShipsMove.Mark(m_row, m_col));
    }

    public void OnSecondaryTap()
    {
        if (m_isClickable) m_boardCreator?.m_gameManager?.Offer(ShipsMove.Water(m_row, m_col));
    }

    /// <summary>Shows the cell as marked: the shape's picture, turned and mirrored as its row of the shape table says; <paramref name="touching"/> rings it as a conflict.</summary>
    public void Show(MarkedCell cell, bool touching)
    {
        if (m_conflict is not null) BoardKit.Set(m_conflict, CellMark.Wrong, touching);
        m_water?.SetActive(cell.m_state == MarkedCell.Crossed);
        var look = PieceLook.Of(cell.m_shape);
        for (var i = 0; i < m_pieces.Length; i++)
        {
            if (m_pieces[i] is not { } piece) continue;
            var shown = cell.m_isShip && (int)look.Image == i;
            piece.SetActive(shown);
            if (!shown) continue;
            piece.Rotation = look.Turn;
            piece.Scale = new Vector2(1f, look.Mirrored ? -1f : 1f);
        }
    }
}
