using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Skyscrapers.SkyscrapersLevels;

namespace Synapse.Game.Games.Skyscrapers;

/// <summary>
/// The Skyscrapers controller: the shared run flow with eleven start levels. A run climbs one game
/// level per solved board from its start level's first game level, switching to a bigger template
/// where the next one begins; the boards counter follows the start levels and unlocks the next one
/// as the run passes it, up to start level 11 ("MAX LEVEL").
/// </summary>
public sealed class Skyscrapers : RunController<SkyscrapersMove>
{
    /// <summary>Board templates, template 0 first.</summary>
    public List<SkyscrapersGrid> m_gridsArray = new();
    public SkyscrapersGrid? m_tutorialGrid;
    /// <summary>Where boards are placed.</summary>
    public Element? m_gridParent;
    public CheckPopups? m_checkPopups;
    public SoundClip? m_failSFX = new(Sounds.Fail);

    /// <summary>The game level of the current board (1, 2, …).</summary>
    public int m_level;
    /// <summary>The start level whose boards are being counted (1 … 11).</summary>
    public int m_currentLevel = FirstStartLevel;
    public int m_currentIndexInGridsArray;
    public int m_gridLevelValue;
    public int m_maxLevel;
    /// <summary>Boards to play before the next start level.</summary>
    public int m_numberOfBoards;
    public SkyscrapersGrid? m_currentGrid;
    /// <summary>The game's settings, read as each board is made (the PLAYER tab may change them between runs).</summary>
    public GameSettings? m_settings;

    /// <summary>
    /// Boards get more givens until they have exactly one solution. The day's challenge plays the
    /// game's default whatever the player chose, so that every player gets the same boards.
    /// </summary>
    public bool OneAnswerBoards => m_daily is null && m_settings?.OneAnswerBoards == true;

    public override uint PlayOptions
    {
        get => OneAnswerBoards ? 1u : 0u;
        set => (m_settings ??= new GameSettings()).OneAnswerBoards = (value & 1u) != 0;
    }

    protected override void CheckParts()
    {
        base.CheckParts();
        if (m_gridsArray.Count != Templates.Count)
            throw new InvalidOperationException($"Skyscrapers needs {Templates.Count} board templates, not {m_gridsArray.Count}.");
        RequirePart(m_tutorialGrid, nameof(m_tutorialGrid));
        RequirePart(m_gridParent, nameof(m_gridParent));
        RequirePart(m_checkPopups, nameof(m_checkPopups));
    }

    /// <summary>The unlocked start levels as stored, read inside 1 … 11 whatever the profile holds.</summary>
    private int UnlockedLevels => ClampStartLevel(Profile.m_skyscrapersLevel);

    // ----- level ladder ------------------------------------------------------------------

    public override void SelectLevelButtonOnClick(int level)
    {
        m_currentLevel = level;
        base.SelectLevelButtonOnClick(level);
    }

    public override void SelectGridByLevel() => SelectedLevelToGameLevel();

    /// <summary>The game level, boards counter, template and run time of the chosen start level.</summary>
    public void SelectedLevelToGameLevel()
    {
        var start = ClampStartLevel(m_selectedLevel);
        m_level = m_mapLevelToButton[start - 1];
        if (m_currentLevel < LastStartLevel) m_numberOfBoards = BoardsToNextStartLevel(ClampStartLevel(m_currentLevel));
        m_currentIndexInGridsArray = StartTemplates[start - 1];
        m_gameTimeInSeconds = RunTimes[start - 1];
    }

    public override void GetLevelInformation()
    {
        var template = m_gridsArray[m_currentIndexInGridsArray];
        m_gridLevelValue = template.m_gridLevelValue;
        m_maxLevel = template.m_maxLevel;
    }

    public override void UpdateNextLevelInfo()
    {
        if (m_currentLevel >= LastStartLevel)
        {
            SetText(m_nextLevelInfo, "MAX LEVEL");
            return;
        }
        SetText(m_nextLevelInfo, "BOARDS " + m_boardsCounter + "/" + m_numberOfBoards);
        if (m_boardsCounter == m_numberOfBoards) ShowNextBoardPopup(biggerBoards: NextBoardIsBigger);
    }

    /// <summary>The board after the one on screen comes from the next, bigger template (see <see cref="ChangeLevel"/>).</summary>
    private bool NextBoardIsBigger =>
        m_level >= m_maxLevel && m_currentIndexInGridsArray + 1 < m_gridsArray.Count &&
        m_gridsArray[m_currentIndexInGridsArray + 1].m_size > m_gridsArray[m_currentIndexInGridsArray].m_size;

    /// <summary>One game level up per solved board; the next template, start level and unlock as the run reaches them.</summary>
    public override void ChangeLevel()
    {
        if (m_level >= m_maxLevel && m_currentIndexInGridsArray + 1 < m_gridsArray.Count)
        {
            m_currentIndexInGridsArray++;
            GetLevelInformation();
        }
        m_level++;
        if (m_currentLevel < LastStartLevel && m_level >= m_mapLevelToButton[m_currentLevel])
        {
            SetText(m_nextLevelInfo, "BOARDS " + m_numberOfBoards + "/" + m_numberOfBoards);
            m_currentLevel++;
            if (m_currentLevel < LastStartLevel) m_numberOfBoards = BoardsToNextStartLevel(m_currentLevel);
            m_boardsCounter = 0;
        }
        var unlocked = UnlockedLevels;
        if (unlocked < LastStartLevel && m_level >= m_mapLevelToButton[unlocked])
        {
            Profile.m_skyscrapersLevel = unlocked + 1;
            SaveProfile();
        }
    }

    public override void RestartLevel()
    {
        m_currentLevel = m_selectedLevel;
        base.RestartLevel();
    }

    /// <summary>The end of the run leaves the boards counter as it stood.</summary>
    public override void FinishGame() => m_isEndOfGame = true;

    // ----- boards ------------------------------------------------------------------------

    protected override Element PlaceBoard()
    {
        m_currentGrid = m_gridsArray[m_currentIndexInGridsArray].Owner.Instantiate(m_gridParent ?? Canvas).Require<SkyscrapersGrid>();
        return m_currentGrid.Owner;
    }

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_currentGrid = null;
    }

    protected override bool CanTake(SkyscrapersMove move) => m_currentGrid?.CanTake(move) == true;

    protected override void Apply(SkyscrapersMove move)
    {
        var grid = m_currentGrid!;
        if (move.Action != DigitAction.Check)
        {
            grid.Apply(move);
            return;
        }
        // A right board needs no word from the check: the kit counts it.
        if (!grid.IsSolved) FilledIncorrectly(grid.Board.IsBoardFull());
    }

    /// <summary>A selection, or an entry or erase that leaves the cell as it was, is no step to undo.</summary>
    protected override bool IsBoardChange(SkyscrapersMove move)
    {
        var board = m_currentGrid!.Board;
        var cell = move.Cell;
        return move.Action switch
        {
            DigitAction.Select => false,
            DigitAction.Enter when cell < 0 => false,
            DigitAction.Enter or DigitAction.EraseCell when move.Digit == 0 => board.ValueAt(cell) != 0 || board.MarksAt(cell) != 0,
            DigitAction.Enter => board.ValueAt(cell) != move.Digit,
            DigitAction.Pencil => cell >= 0 && board.ValueAt(cell) == 0 && move.Digit is >= 1 && move.Digit <= board.m_size,
            DigitAction.Clear => board.HasEntries(),
            _ => true,
        };
    }

    /// <summary>Every move but the check is taken back by the filling it changed, shown at its cell; a check cannot be.</summary>
    protected override bool TryTakeBack(SkyscrapersMove move, out SkyscrapersMove back)
    {
        back = new SkyscrapersMove(DigitAction.Clear, move.Cell, Restore: m_currentGrid!.Board.Filling());
        return move.Action != DigitAction.Check;
    }

    protected override bool IsBoardSolved => m_currentGrid?.IsSolved == true;

    protected override void ReportSolved() => BoardSolved(m_currentGrid!.m_pointsReward, m_currentGrid.m_timeReward);

    /// <summary>The check found the board not full (the fill-all popup) or full and wrong (the wrong-board popup).</summary>
    public void FilledIncorrectly(bool isBoardFull)
    {
        if (isBoardFull) CountWrongMove();
        GameSound.Play(World, m_failSFX);
        // One card at a time: behind a card already up, it waits, and its time counts from when it shows.
        m_checkPopups?.Show(World, Canvas, isBoardFull);
    }

    // ----- tutorial ----------------------------------------------------------------------

    protected override void OnTutorialStep(int step)
    {
        if (step == SkyscrapersTutorial.BoardStep && m_tutorialGrid is not null)
        {
            m_currentGrid = m_tutorialGrid.Owner.Instantiate(m_gridParent ?? Canvas).Require<SkyscrapersGrid>();
            m_currentBoard = m_currentGrid.Owner;
        }
        m_currentGrid?.FillByTutorial(step);
        if (SkyscrapersTutorial.DeselectsAll(step)) m_currentGrid?.UnselectFields();
    }

    /// <summary>The tutorial fills its board solved itself; the CHECK its step awaits moves it on.</summary>
    protected override void TutorialBoardSolved() { }
}
