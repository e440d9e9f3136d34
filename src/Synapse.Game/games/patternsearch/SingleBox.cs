using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>One box of the field: its look's code, whether it still takes taps, and where it sits; a tap offers to pick it.</summary>
public sealed class SingleBox : Behaviour, ITapHandler
{
    /// <summary>The box's code; empty until the field dresses it.</summary>
    public string m_codeRepresentation = "";
    /// <summary>False once the board is locked: after the right tap, or when a penalty ends the last minute.</summary>
    public bool m_isActive = true;
    public GameManager? m_gm;
    public int m_row;
    public int m_column;

    protected override bool WantsUpdate => false;

    public void SetCodeRepresentation(string code) => m_codeRepresentation = code;
    public string GetCodeRepresentation() => m_codeRepresentation;

    public void OnTap() => m_gm?.Offer(new PatternSearchMove(m_row, m_column));

    /// <summary>Shows or hides a state mark on the box's look.</summary>
    public void SetMark(CellMark mark, bool on)
    {
        var look = Owner.FindChild(PatternSearchBoard.LookName);
        if (look is not null) BoardKit.Set(look, mark, on);
    }

    /// <summary>Marks the box wrong (red ring and cross) for a moment.</summary>
    public void FlashWrong(float seconds)
    {
        SetMark(CellMark.Wrong, true);
        CancelInvoke(ClearWrong);
        Invoke(ClearWrong, seconds);
    }

    public void ClearWrong() => SetMark(CellMark.Wrong, false);

    /// <summary>Marks the box as the right one (a ring and a check in the success colour).</summary>
    public void ShowRight() => Owner.FindChild(PatternSearchBoard.LookName)?.FindChild(PatternSearchBoard.RightMarkName)?.Show();

    /// <summary>No box of <paramref name="gm"/>'s board reacts any more.</summary>
    public static void LockPanels(GameManager gm) => SetAll(gm, false);

    /// <summary>Every box of <paramref name="gm"/>'s board takes taps again.</summary>
    public static void UnlockPanels(GameManager gm) => SetAll(gm, true);

    private static void SetAll(GameManager gm, bool active)
    {
        foreach (var row in gm.m_blockMatrix)
            foreach (var box in row) box.m_isActive = active;
    }
}
