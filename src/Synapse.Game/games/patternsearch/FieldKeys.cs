using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The keys of a field on screen: arrows move a ring over its boxes (from the top-left box at
/// first), Enter or Space offers the ringed box, the same move a tap on it offers. Lives on the
/// field's root, so a new field starts without a ring.
/// </summary>
public sealed class FieldKeys : Behaviour, IKeyHandler
{
    public GameManager? m_gm;
    /// <summary>The field's boxes, row 0 at the top.</summary>
    public List<List<SingleBox>> m_boxes = new();
    /// <summary>The ringed box (row, column), or (-1, -1) before the first arrow.</summary>
    public (int Row, int Column) m_ring = (-1, -1);

    protected override bool WantsUpdate => false;

    public bool OnKey(Key key)
    {
        var n = m_boxes.Count;
        if (n == 0) return false;
        var (row, column) = m_ring;
        switch (key)
        {
            case Key.Enter or Key.Space:
                if (row < 0) return false;
                m_gm?.Offer(new PatternSearchMove(row, column));
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                if (row < 0) (row, column) = (0, 0);
                else (row, column) = key switch
                {
                    Key.Left => (row, Math.Max(0, column - 1)),
                    Key.Right => (row, Math.Min(n - 1, column + 1)),
                    Key.Up => (Math.Max(0, row - 1), column),
                    _ => (Math.Min(n - 1, row + 1), column),
                };
                MoveRing(row, column);
                return true;
            default:
                return false;
        }
    }

    private void MoveRing(int row, int column)
    {
        if (m_ring.Row >= 0) m_boxes[m_ring.Row][m_ring.Column].SetMark(CellMark.Selected, false);
        m_ring = (row, column);
        m_boxes[row][column].SetMark(CellMark.Selected, true);
    }
}
