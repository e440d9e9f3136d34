using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Games.Kakurasu;

/// <summary>
/// The Kakurasu controller: the shared run flow with Kakurasu's board templates, its level ladder
/// (start levels 1, 17, 28, 35; the last template's reward shrinking by 2 s a board) and its
/// scripted tutorial.
/// </summary>
public sealed class Kakurasu : RunController<KakurasuMove>
{
    /// <summary>The run level each start-level button begins at.</summary>
    public static readonly int[] StartLevels = [1, 17, 28, 35];

    /// <summary>Board templates in the order a run passes through them.</summary>
    public List<Grid> m_grids = new();
    public Grid? m_tutorialGrid;
    /// <summary>Where boards are placed.</summary>
    public Element? m_gridParent;
    public int m_currentIndexInArrayGrids;
    public int m_level;
    public int m_maxLevel;
    public int m_gridLevelValue;
    public int m_numberOfBoards;
    /// <summary>The last template's reward, 2 s smaller after each of its boards.</summary>
    public int m_timeRewardValue;
    public Grid? m_currentGrid;

    private bool OnLastTemplate => m_currentIndexInArrayGrids == m_grids.Count - 1;
    private Grid CurrentTemplate => m_grids[m_currentIndexInArrayGrids];
    private bool NextTemplateIsBigger => !OnLastTemplate && m_grids[m_currentIndexInArrayGrids + 1].m_sizeOfGrid > CurrentTemplate.m_sizeOfGrid;

    // ----- level ladder ------------------------------------------------------------------

    protected override void CheckParts()
    {
        base.CheckParts();
        if (m_grids.Count != StartLevels.Length) throw new InvalidOperationException("Kakurasu needs one board template per start level.");
        RequirePart(m_tutorialGrid, nameof(m_tutorialGrid));
        RequirePart(m_gridParent, nameof(m_gridParent));
    }

    public override void SelectGridByLevel()
    {
        m_currentIndexInArrayGrids = m_selectedLevel;
        if (m_selectedLevel is >= 0 and < 4) m_level = StartLevels[m_selectedLevel];
    }

    public override void GetLevelInformation()
    {
        m_gridLevelValue = CurrentTemplate.m_gridLevelValue;
        m_maxLevel = CurrentTemplate.m_maxLevel;
        m_numberOfBoards = m_maxLevel - m_level + 2;
        if (OnLastTemplate) m_timeRewardValue = CurrentTemplate.m_timeRewardValue;
    }

    public override void ChangeLevel()
    {
        if (OnLastTemplate) m_timeRewardValue -= 2;
        var stageDone = m_level > m_maxLevel && !OnLastTemplate;
        m_level++;
        if (!stageDone) return;
        SetText(m_nextLevelInfo, "BOARDS " + m_numberOfBoards + "/" + m_numberOfBoards);
        m_currentIndexInArrayGrids++;
        // Counted from the level of the next board, as a run begun at this stage counts them.
        GetLevelInformation();
        m_boardsCounter = 0;
        if (Profile.m_kakurasuLevel < m_currentIndexInArrayGrids)
        {
            Profile.m_kakurasuLevel = m_currentIndexInArrayGrids;
            SaveProfile();
        }
    }

    public override void UpdateNextLevelInfo()
    {
        if (m_currentIndexInArrayGrids > 2)
        {
            SetText(m_nextLevelInfo, "MAX LEVEL");
            return;
        }
        SetText(m_nextLevelInfo, "BOARDS " + m_boardsCounter + "/" + m_numberOfBoards);
        if (m_boardsCounter == m_numberOfBoards) ShowNextBoardPopup(biggerBoards: NextTemplateIsBigger);
    }

    // ----- boards ------------------------------------------------------------------------

    protected override Element PlaceBoard()
    {
        m_currentGrid = CurrentTemplate.Owner.Instantiate(m_gridParent ?? Canvas).Require<Grid>();
        return m_currentGrid.Owner;
    }

    protected override bool CanTake(KakurasuMove move) => m_currentGrid is not null;
    protected override void Apply(KakurasuMove move) => m_currentGrid!.Apply(move);

    /// <summary>A move that leaves its cell as it is (a dot on a dotted cell) is no step to undo.</summary>
    protected override bool IsBoardChange(KakurasuMove move) => m_currentGrid!.CellAsItIs(move.Column, move.Row) != move;

    /// <summary>Every move is taken back by the cell as it was: shaded, dotted or clear.</summary>
    protected override bool TryTakeBack(KakurasuMove move, out KakurasuMove back)
    {
        back = m_currentGrid!.CellAsItIs(move.Column, move.Row);
        return true;
    }
    protected override bool IsBoardSolved => m_currentGrid?.DoesPlayerWin() == true;

    /// <summary>A board outside the tutorial is solved: the last template's time shrinks run by run, the others pay their own.</summary>
    protected override void ReportSolved() =>
        BoardSolved(m_gridLevelValue, m_currentGrid!.m_sizeOfGrid == 6 ? m_timeRewardValue : m_currentGrid.m_timeRewardValue);

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_currentGrid = null;
    }

    // ----- tutorial ----------------------------------------------------------------------

    protected override void OnTutorialStep(int step)
    {
        if (step != 1 || m_tutorialGrid is null) return;
        m_currentGrid = m_tutorialGrid.Owner.Instantiate(m_gridParent ?? Canvas).Require<Grid>();
        m_currentBoard = m_currentGrid.Owner;
    }
}
