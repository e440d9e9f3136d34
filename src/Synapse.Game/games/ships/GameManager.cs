using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.Ships;

/// <summary>
/// The Ships controller: the shared run flow with Ships' stages (3 x 3 up to 6 x 6 boards, each stage
/// worth more points and time), its Check and Clear controls, the wrong-answer message of a Check
/// on an unsolved board, and its tutorial.
/// </summary>
public sealed class GameManager : RunController<ShipsMove>
{
    public const string CheckButtonName = "CheckButton";
    public const string ClearButtonName = "ClearButton";

    /// <summary>Tutorial steps: the three taps on one cell, the solution shown, the player's own try, a wrong check, the end.</summary>
    public const int TapToMarkStep = 1;
    public const int TapToCrossStep = 2;
    public const int TapToClearStep = 3;
    /// <summary>The steps that point at the clues and at the legend frame them.</summary>
    public const int CluesStep = 4;
    public const int ClueMarksStep = 5;
    public const int LegendStep = 7;
    public const int ShowSolutionStep = 9;
    public const int SolveStep = 10;
    public const int WrongCheckStep = 11;
    public const int DoneStep = 12;

    /// <summary>Boards played in the run, counted from the start level's base.</summary>
    public int m_level;
    public int m_levelIdx;
    public int m_selectedLevelIdx;
    /// <summary>
    /// The start level's base value of <see cref="m_level"/> (0, 12, 22, 27). The shared
    /// <see cref="RunController.m_selectedLevel"/> keeps the start-level button, as the run flow's
    /// PLAY AGAIN presses it again.
    /// </summary>
    public int m_selectedLevelBase;
    public int m_gridSize = ShipsBoard.MinGridSize;

    public BoardCreator? m_boardCreator;
    public Element? m_checkBtn;
    public Element? m_clearBtn;
    /// <summary>Template of the wrong-answer message and where its copies go.</summary>
    public Element? m_popupWrong;
    public Element? m_parent;
    public SoundClip? m_failSFX = new(Sounds.Fail);
    /// <summary>Water comes by itself beside finished ships and on full lines (the start menu's switch); never in the tutorial, which teaches the marks by hand.</summary>
    public bool m_autoWater = true;
    public bool AutoWaterOnBoard => m_autoWater && !m_isTutorial;

    public override uint PlayOptions { get => m_autoWater ? 1u : 0u; set => m_autoWater = (value & 1u) != 0; }

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_boardCreator, nameof(m_boardCreator));
        RequirePart(m_checkBtn, nameof(m_checkBtn));
        RequirePart(m_clearBtn, nameof(m_clearBtn));
        RequirePart(m_popupWrong, nameof(m_popupWrong));
        RequirePart(m_parent, nameof(m_parent));
    }

    protected override void Start()
    {
        m_level = 0;
        base.Start();
        ShowControls(false);
    }

    // ----- stages ------------------------------------------------------------------------

    public override void SelectLevelButtonOnClick(int level)
    {
        SetLevel(level);
        TryGetEnergy();
    }

    /// <summary>A start-level button: the stage, its base board count and its clock.</summary>
    public void SetLevel(int level)
    {
        level = ShipsLevels.ClampStage(level);
        m_selectedLevel = level;
        m_selectedLevelBase = ShipsLevels.StartLevels[level];
        m_gameTimeInSeconds = ShipsLevels.StartTimes[level];
        m_selectedLevelIdx = level;
        m_levelIdx = level;
        m_gridSize = ShipsLevels.GridSizeOf(level);
    }

    public override void SelectGridByLevel()
    {
        m_levelIdx = m_selectedLevelIdx;
        m_level = m_selectedLevelBase;
        m_gridSize = ShipsLevels.GridSizeOf(m_levelIdx);
    }

    public override void GetLevelInformation() { }

    /// <summary>The next board: one more played, and a new stage once the current one's boards are done.</summary>
    public override void ChangeLevel()
    {
        m_level++;
        var stage = ShipsLevels.StageFor(m_levelIdx, m_level);
        if (stage != m_levelIdx)
        {
            m_boardsCounter = 0;
            m_levelIdx = stage;
        }
        m_gridSize = ShipsLevels.GridSizeOf(m_levelIdx);
        if (Profile.m_shipsLevel < m_levelIdx)
        {
            Profile.m_shipsLevel = m_levelIdx;
            SaveProfile();
        }
    }

    public override void UpdateNextLevelInfo()
    {
        SetText(m_nextLevelInfo, ShipsLevels.BoardsText(m_levelIdx, m_boardsCounter));
        if (m_levelIdx < ShipsLevels.LastStage && m_boardsCounter == ShipsLevels.BoardsOf(m_levelIdx)) ShowNextBoardPopup();
    }

    // ----- boards ------------------------------------------------------------------------

    public override void PlayButton()
    {
        base.PlayButton();
        SetControlsUsable(true);
    }

    protected override Element PlaceBoard()
    {
        var creator = m_boardCreator!;
        creator.m_gridSize = m_gridSize;
        var board = creator.SetupBoard();
        ShowControls(true);
        return board;
    }

    /// <summary>UNDO and REDO, in the row of the Check and Clear controls.</summary>
    public Element? m_undoControls;

    /// <summary>The Check and Clear controls, UNDO and REDO beside them, go below the legend of the board just built.</summary>
    public void PlaceControls(float y)
    {
        foreach (var control in Controls) control.Position = control.Position with { Y = y };
        if (m_undoControls is not null) m_undoControls.Position = m_undoControls.Position with { Y = y };
    }

    // ----- moves ---------------------------------------------------------------------------

    protected override bool CanTake(ShipsMove move) => m_boardCreator?.m_marking is { } marking && marking.Takes(move);

    /// <summary>Every mark and the Clear control are taken back by putting the marking back as it was; a check cannot be.</summary>
    protected override bool TryTakeBack(ShipsMove move, out ShipsMove back)
    {
        back = move.Action == ShipsAction.Check ? default : ShipsMove.Restore(m_boardCreator!.Marking.Snapshot());
        return move.Action != ShipsAction.Check;
    }

    /// <summary>Marks and the Clear control click; the Check control answers with its verdict alone.</summary>
    protected override void PlayMoveSound(ShipsMove move)
    {
        if (move.Action != ShipsAction.Check) ButtonClickAudio();
    }

    protected override void Apply(ShipsMove move)
    {
        if (move.Action == ShipsAction.Check) Judge();
        else m_boardCreator!.Apply(move);
    }

    /// <summary>
    /// The Check control. In a run a solved board is the kit's to report; an unsolved one gets the fail
    /// sound and the wrong-answer message. In the tutorial the answer picks the next step: "not yet" or the end.
    /// </summary>
    private void Judge()
    {
        var right = m_boardCreator!.CheckBoard();
        if (m_isTutorial)
        {
            HideTutorialSteps();
            m_currentTutorialStep = right ? WrongCheckStep : SolveStep;
            NextTutorialStep(false);
        }
        else if (!right)
        {
            CountWrongMove();
            GameSound.Play(World, m_failSFX);
            m_popupWrong?.Instantiate(m_parent ?? Canvas).Show();
        }
    }

    /// <summary>Asked after every move: a run's board ends with the mark that solves it, no Check needed.</summary>
    protected override bool IsBoardSolved => m_boardCreator?.CheckBoard() == true;

    protected override void ReportSolved() => BoardSolved(ShipsLevels.PointsOf(m_levelIdx), ShipsLevels.TimeRewardOf(m_levelIdx));

    /// <summary>The tutorial's board, solved by marks, waits for the player's Check (see <see cref="Judge"/>).</summary>
    protected override void TutorialBoardSolved() { }

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_boardCreator?.DestroyBoard();
    }

    /// <summary>
    /// Leaving the run or the tutorial (the back button): the board goes, the controls hide, and the
    /// next board a solved board had scheduled is cancelled (the back button's
    /// <see cref="RunController.LeaveRun"/> cancels the rest of the run's pending work).
    /// </summary>
    public void DestroyGame(bool isRestart)
    {
        // Also when called on its own: the next board of a board just solved never comes.
        CancelNextBoard();
        DestroyLevel();
        if (isRestart)
        {
            m_scoreValue = 0;
            m_level = m_selectedLevelBase;
        }
        if (m_timer is not null) SetText(m_timer.m_timeText, "");
        m_fader?.ClearObjects();
        HideTutorialSteps();
        ShowControls(false);
    }

    // ----- tutorial ----------------------------------------------------------------------

    public override void HowToPlayButton()
    {
        m_level = 0;
        m_gridSize = ShipsBoard.MinGridSize;
        SetControlsUsable(false);
        base.HowToPlayButton();
    }

    protected override void OnTutorialStep(int step)
    {
        var creator = m_boardCreator;
        switch (step)
        {
            case CluesStep or ClueMarksStep:
                creator?.ShowTutorialFrames(BoardCreator.ColumnCluesFrameName, BoardCreator.RowCluesFrameName);
                break;
            case LegendStep:
                creator?.ShowTutorialFrames(BoardCreator.LegendFrameName);
                break;
            default:
                creator?.ShowTutorialFrames();
                break;
        }
        switch (step)
        {
            case TapToMarkStep:
                m_levelIdx = m_selectedLevelIdx = m_selectedLevel = m_selectedLevelBase = 0;
                m_gridSize = ShipsBoard.MinGridSize;
                m_isBoardSolved = false;
                m_currentBoard = PlaceBoard();
                SetControlsUsable(false);
                break;
            case ShowSolutionStep:
                m_boardCreator?.ColorFields();
                break;
            case SolveStep:
                m_boardCreator?.DeselectFields();
                SetControlsUsable(true);
                break;
            case DoneStep:
                ShowControls(false);
                break;
        }
    }

    // ----- controls ----------------------------------------------------------------------

    private IEnumerable<Element> Controls
    {
        get
        {
            if (m_checkBtn is not null) yield return m_checkBtn;
            if (m_clearBtn is not null) yield return m_clearBtn;
        }
    }

    private void ShowControls(bool shown)
    {
        foreach (var control in Controls) control.SetActive(shown);
    }

    /// <summary>
    /// Controls the player cannot use yet (the tutorial before the player's own try) are hidden rather
    /// than greyed: a greyed control would need a mark of its own to tell it from a usable one.
    /// </summary>
    private void SetControlsUsable(bool usable)
    {
        foreach (var control in Controls)
        {
            control.Require<Button>().Interactable = usable;
            control.SetActive(usable);
        }
    }
}
