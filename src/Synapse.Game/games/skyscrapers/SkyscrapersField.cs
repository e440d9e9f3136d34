using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// One cell of a board. A tap offers to select it, or on the selected cell to raise its digit by one; a
/// right click offers to empty it. Given cells take none of these.
/// </summary>
public sealed class SkyscrapersField : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public const string DigitName = "Digit";

    /// <summary>The label of pencil mark d in a cell.</summary>
    public static string MarkName(int digit) => PencilMarks.Name(digit);

    /// <summary>Row by row from the top left: cell (r, c) is r · n + c.</summary>
    public int m_index;
    public bool m_isSelected;
    public bool m_isHint;
    /// <summary>0 when empty, else the digit.</summary>
    public int m_value;
    public Rgba m_selectedColor;
    public Rgba m_unselectedColor;
    public Rgba m_hintColor;
    public Rgba m_digitColor;
    public Rgba m_hintDigitColor;
    public SkyscrapersGrid? m_skyscrapersGrid;
    /// <summary>The pencil marks' labels, digit 1 first; shown while the cell is empty and the player noted the digit.</summary>
    public List<Element> m_marks = new();

    /// <summary>Shown with the selected look (the tutorial points at cells this way without selecting them).</summary>
    private bool m_looksSelected;

    protected override bool WantsUpdate => false;

    public void OnTap() => m_skyscrapersGrid?.Offer(m_isSelected ? DigitAction.Cycle : DigitAction.Select, m_index);

    public void OnSecondaryTap() => m_skyscrapersGrid?.Offer(DigitAction.EraseCell, m_index);

    /// <summary>The selected or the plain look.</summary>
    public void SetImage(bool selected) => m_looksSelected = selected;

    /// <summary>
    /// Shows the digit (or, in an empty cell, the pencil marks: bit d for digit d) and the cell's state, each
    /// by more than its colour: a ring when selected, a bar when given, a cross when repeated.
    /// </summary>
    public void Show(string digit, bool repeated, int marks)
    {
        PencilMarks.Show(m_marks, marks);
        var text = Owner.FindChild(DigitName)?.Get<Text>();
        if (text is not null)
        {
            if (text.Value != digit) text.Value = digit;
            text.Color = m_isHint ? m_hintDigitColor : m_digitColor;
        }
        if (Owner.Get<Image>() is { } image) image.Color = m_isHint ? m_hintColor : m_looksSelected ? m_selectedColor : m_unselectedColor;
        BoardKit.Set(Owner, CellMark.Selected, m_looksSelected);
        BoardKit.Set(Owner, CellMark.Given, m_isHint);
        BoardKit.Set(Owner, CellMark.Wrong, repeated);
    }

    protected override void OnCopied(CloneMap map)
    {
        m_skyscrapersGrid = map.Map(m_skyscrapersGrid);
        m_marks = map.MapList(m_marks);
    }
}
