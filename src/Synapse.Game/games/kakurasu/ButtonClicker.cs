using Synapse.Engine;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// One cell of a board: a tap offers to shade it, or to clear it when it is shaded; a right click offers
/// to mark it certainly clear with a dot, or to take the dot away.
/// </summary>
public sealed class ButtonClicker : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public const string SelectedFlag = "isSelected";
    public const string DotName = "Dot";

    public int m_column = 1;
    public int m_row = 1;
    public Grid? m_grid;
    public bool m_isSelected;
    public bool m_isDotted;

    protected override bool WantsUpdate => false;

    public void OnTap() => m_grid?.OfferShade(m_column, m_row);

    public void OnSecondaryTap() => m_grid?.OfferDot(m_column, m_row);

    /// <summary>Shows the cell shaded, dotted or clear.</summary>
    public void Show(bool shaded, bool dotted)
    {
        m_isSelected = shaded;
        m_isDotted = dotted;
        Owner.Get<Animator>()?.SetBool(SelectedFlag, shaded);
        if (Owner.FindChild(DotName) is { } dot && dot.ActiveSelf != dotted) dot.SetActive(dotted);
    }

    protected override void OnCopied(CloneMap map) => m_grid = map.Map(m_grid);
}
