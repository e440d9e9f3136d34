using Synapse.Engine;

namespace Synapse.Game.Games.Neighbours;

/// <summary>The tutorial's transparent panel over the board: while it is shown, a tap anywhere on the board moves the popup on.</summary>
public sealed class TutorialTapPanel : Behaviour, ITapHandler
{
    public GridManager? m_gridManager;

    protected override bool WantsUpdate => false;

    public void OnTap() => m_gridManager?.TransparentPanelClicked();
}
