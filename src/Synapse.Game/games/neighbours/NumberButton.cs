using Synapse.Engine;

namespace Synapse.Game.Games.Neighbours;

/// <summary>A button below the board: its label is the digit it writes into the selected cell; the rubber's label is empty.</summary>
public sealed class NumberButton : Behaviour
{
    /// <summary>"1" … "n", or "" for the rubber.</summary>
    public string m_number = "";
    public GridCreator? m_gridCreator;

    protected override bool WantsUpdate => false;

    public bool IsRubber => m_number.Length == 0;

    /// <summary>The digit it writes; 0 for the rubber.</summary>
    public int Digit => IsRubber ? 0 : m_number[0] - '0';

    public void Press() => m_gridCreator?.NumberPressed(this);
}
