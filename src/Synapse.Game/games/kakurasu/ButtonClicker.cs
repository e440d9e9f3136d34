using Synapse.Engine;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>One cell of a board: a tap offers to shade it, or to clear it when it is shaded.</summary>
public sealed class ButtonClicker : Behaviour, ITapHandler
{
    public const string SelectedFlag = "isSelected";

    public int m_column = 1;
    public int m_row = 1;
    public Grid? m_grid;
    public bool m_isSelected;

    protected override bool WantsUpdate => false;

    public void OnTap() => m_grid?.m_kakurasu?.Offer(new KakurasuMove(m_column, m_row, !m_isSelected));

    /// <summary>Shows the cell shaded or clear.</summary>
    public void Show(bool shaded)
    {
        m_isSelected = shaded;
        Owner.Get<Animator>()?.SetBool(SelectedFlag, shaded);
    }

    protected override void OnCopied(CloneMap map) => m_grid = map.Map(m_grid);
}
