using Synapse.Engine;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>A number button below the board: its label is the digit it enters; the one with an empty label erases.</summary>
public sealed class SkyscrapersNumberButton : Behaviour
{
    /// <summary>"1" … "n", or "" for the eraser.</summary>
    public string m_number = "";
    public SkyscrapersGrid? m_skyscrapersGrid;

    protected override bool WantsUpdate => false;

    public bool IsEraser => m_number.Length == 0;

    /// <summary>Writes the digit into the selected cell (the cell stays selected); with none selected only clicks.</summary>
    public void Press()
    {
        var grid = m_skyscrapersGrid;
        var c = grid?.m_skyscrapers;
        if (grid is null || c is null || !c.AcceptsBoardInput) return;
        if (grid.m_isTutorialGrid && !c.AcceptTutorialInput(IsEraser ? TutorialInput.Eraser : TutorialInput.Digit)) return;
        c.ButtonClickAudio();
        if (grid.m_selectedBlock is not { } cell) return;
        grid.Enter(cell, IsEraser ? 0 : m_number[0] - '0');
        grid.CheckButtonClicked(false);
    }

    protected override void OnCopied(CloneMap map) => m_skyscrapersGrid = map.Map(m_skyscrapersGrid);
}
