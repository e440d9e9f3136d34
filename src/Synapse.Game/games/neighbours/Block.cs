using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// One cell of a board. Its element takes taps over the cell's whole pitch (the gap around the drawn
/// cell included), so small cells stay easy to hit; the drawn cell is its child <see cref="FaceName"/>.
/// A tap offers to select it or, on the selected cell, to raise its digit; a right click offers to empty it.
/// </summary>
public sealed class Block : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public const string FaceName = "Face";
    public const string DigitName = "Digit";

    public int m_rowIdx;
    public int m_columnIdx;
    /// <summary>Row by row: r · n + c.</summary>
    public int m_index;
    /// <summary>0 when empty, else the digit.</summary>
    public int m_value;
    public int m_size;
    public bool m_isSelected;
    /// <summary>False for a given cell.</summary>
    public bool m_isClickable = true;
    public bool m_hasDiff1Right;
    public bool m_hasDiff1Down;
    public GridCreator? m_gridCreator;
    /// <summary>The pencil marks' labels, digit 1 first (none on the tutorial's board); shown while the cell is empty.</summary>
    public List<Element> m_marks = new();

    protected override bool WantsUpdate => false;

    public Element Face => Owner.FindChild(FaceName) ?? Owner;

    public void OnTap() => m_gridCreator?.Offer(m_isSelected ? DigitAction.Cycle : DigitAction.Select, m_index);

    public void OnSecondaryTap() => m_gridCreator?.Offer(DigitAction.EraseCell, m_index);

    public int GetValue() => m_value;

    /// <summary>
    /// Shows the digit (or, in an empty cell, the pencil marks: bit d for digit d) and the cell's state, each by
    /// more than its colour: a ring and a bold digit when selected, a bar when given, a cross when it breaks a rule.
    /// </summary>
    public void Show(string digit, bool wrong, Rgba fill, Rgba digitColor, int marks)
    {
        PencilMarks.Show(m_marks, marks);
        var face = Face;
        var text = face.FindChild(DigitName)?.Get<Text>();
        if (text is not null)
        {
            if (text.Value != digit) text.Value = digit;
            text.Color = digitColor;
            text.Bold = m_isSelected || !m_isClickable;
        }
        if (face.Get<Image>() is { } image) image.Color = fill;
        BoardKit.Set(face, CellMark.Selected, m_isSelected);
        BoardKit.Set(face, CellMark.Given, !m_isClickable);
        BoardKit.Set(face, CellMark.Wrong, wrong);
    }

    protected override void OnCopied(CloneMap map) => m_marks = map.MapList(m_marks);
}
