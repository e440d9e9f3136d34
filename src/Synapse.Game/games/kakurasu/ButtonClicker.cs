using Synapse.Engine;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>One cell of a board: a tap shades or clears it and updates its row and column.</summary>
public sealed class ButtonClicker : Behaviour, ITapHandler
{
    public const string SelectedFlag = "isSelected";

    public int m_column = 1;
    public int m_row = 1;
    public Grid? m_grid;
    public bool m_isSelected;
    public Kakurasu? m_kakurasu;

    protected override void Awake()
    {
        // The board element wakes before its cells, so its controller link is already set.
        m_kakurasu = m_grid?.m_kakurasu;
    }

    protected override bool WantsUpdate => false;

    public void OnTap()
    {
        if (m_grid is null || m_kakurasu is null) return;
        if (!m_kakurasu.AcceptsBoardInput || m_grid.DoesPlayerWin()) return;
        if (m_kakurasu.m_isTutorial && !m_kakurasu.AcceptTutorialTap(this)) return;
        m_kakurasu.ButtonClickAudio();
        SwitchColor();
        Owner.Get<Animator>()?.SetBool(SelectedFlag, m_isSelected);
        m_grid.Toggle(m_column, m_row);
        m_grid.CheckCorrectness();
    }

    /// <summary>Flips the shaded state and nothing else (no sums, no look).</summary>
    public void SwitchColor() => m_isSelected = !m_isSelected;

    protected override void OnCopied(CloneMap map) => m_grid = map.Map(m_grid);
}
