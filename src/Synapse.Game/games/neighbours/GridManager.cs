using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.Neighbours.NeighboursLevels;

namespace Synapse.Game.Games.Neighbours;

/// <summary>
/// The Neighbours controller: the shared run flow with its own run start and board steps. A start
/// level fixes a board level; every solved board moves one board level on, and the board's size and
/// given share follow from the level (3 x 3 up to 7 x 7, see <see cref="NeighboursProgress"/>). A 7 x 7
/// board is built behind a loading card 0.8 s after it is asked for. In a run a board is solved by the
/// entry that completes it; in the tutorial only CHECK says so.
/// </summary>
public sealed class GridManager : RunController<NeighboursMove>
{
    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "NeighboursGridElem";

    /// <summary>The lock shown on CLEAR or CHECK while the tutorial has not reached it.</summary>
    public const string ControlLockName = GridCreator.ControlLockName;

    public GridCreator? m_gridCreator;
    public Element? m_loadingScreen;
    /// <summary>The tutorial's transparent panel over the board: a tap on it moves popups 5 … 9 on.</summary>
    public Element? m_transparentPanel;
    public CheckPopups? m_checkPopups;
    public SoundClip? m_failSFX = new(Sounds.Fail);
    /// <summary>Run when the first board of a run is shown.</summary>
    public ActionList m_boardReadyCallback = new();

    /// <summary>
    /// The run's place on the ladder. (The start level's index itself is the shared flow's
    /// <see cref="RunController.m_selectedLevel"/>, which PLAY AGAIN passes back to the start menu.)
    /// </summary>
    public readonly NeighboursProgress m_progress = new();

    /// <summary>The move being applied is a check: the tutorial's board counts as solved only then.</summary>
    private bool m_checking;

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_gridCreator, nameof(m_gridCreator));
        RequirePart(m_loadingScreen, nameof(m_loadingScreen));
        RequirePart(m_transparentPanel, nameof(m_transparentPanel));
        RequirePart(m_checkPopups, nameof(m_checkPopups));
    }

    protected override void Start()
    {
        m_loadingScreen?.Hide();
        m_transparentPanel?.Hide();
        base.Start();
    }

    // ----- start levels --------------------------------------------------------------------

    public override void SelectLevelButtonOnClick(int level)
    {
        SetLevel(level);
        base.SelectLevelButtonOnClick(level);
    }

    /// <summary>The ladder and the run time of start level <paramref name="level"/> (0 … 9).</summary>
    public void SetLevel(int level)
    {
        m_progress.SetLevel(level);
        m_gameTimeInSeconds = RunTime(m_progress.m_selectedSize);
    }

    public override void SelectGridByLevel() => SetLevel(m_selectedLevel);

    /// <summary>Nothing to copy: the board's values come from its level when it is built.</summary>
    public override void GetLevelInformation() { }

    /// <summary>The level moves on in the solved-board step itself (<see cref="ReportSolved"/>).</summary>
    public override void ChangeLevel() { }

    public override void UpdateNextLevelInfo()
    {
        while (m_progress.m_levelIdx <= LastCountedStartLevel)
        {
            var boards = m_mapBoardsToLevel[m_progress.m_levelIdx];
            SetText(m_nextLevelInfo, "BOARDS " + m_boardsCounter + "/" + boards);
            if (m_boardsCounter != boards) return;
            // After a solve the level is already the next board's.
            ShowNextBoardPopup(NeighboursLevels.GrowsAt(m_progress.m_level));
            m_boardsCounter = 0;
            m_progress.m_levelIdx++;
        }
        SetText(m_nextLevelInfo, "MAX LEVEL");
    }

    // ----- starting a run --------------------------------------------------------------------

    /// <summary>The countdown's end: out of the tutorial, back to the chosen start level, the first board.</summary>
    public override void PlayButton()
    {
        ForgetPendingRewards();
        // Whatever the last run or the tutorial left, a run starts from nothing.
        m_scoreValue = 0;
        SetTutorial(false);
        SetFirstLevel();
        m_startGameMenu?.StartMoveOut();
        LoadGame();
    }

    public void SetTutorial(bool isTutorial)
    {
        m_progress.ForTutorial();
        m_fader?.ResetLostEvent();
        m_isTutorial = isTutorial;
        m_currentTutorialStep = isTutorial ? 0 : -1;
        SetControlsEnabled(false, false);
    }

    public void SetFirstLevel()
    {
        m_fader?.ResetLostEvent();
        m_timer?.ResetLostEvent();
        m_progress.SetFirstLevel();
        SetControlsEnabled(true, true);
        m_boardsCounter = 0;
        m_moreTimeBought = false;
        UpdateNextLevelInfo();
    }

    /// <summary>The next board: at once up to 6 x 6; a 7 x 7 board behind the loading card, 0.8 s later.</summary>
    public void LoadGame()
    {
        m_progress.SetDisabledCellsRatio();
        if (m_progress.m_gridSize < m_maxGridSize)
        {
            InitGame();
            return;
        }
        ShowInFront(m_loadingScreen);
        // On the controller, so that leaving the run cancels it.
        Invoke(InitGame, NeighboursLayout.LoadingSeconds);
    }

    /// <summary>Shows a board: the clock starts on a run's first board and resumes on every later one; the tutorial never touches it.</summary>
    public void InitGame()
    {
        m_loadingScreen?.Hide();
        if (!m_isTutorial)
        {
            // A hidden clock cannot count: it shows before it starts.
            ShowClockElement(true);
            if (m_progress.m_level == m_progress.m_selectedBoardLevel)
            {
                m_boardReadyCallback.Invoke();
                m_timer?.StartCounting(m_gameTimeInSeconds);
            }
            else m_timer?.ResumeTimer();
        }
        DisplayGame();
        // The fader made every control of the new board pressable; the tutorial's popup says which are.
        if (m_isTutorial) UpdateTutorialControls();
    }

    protected override Element PlaceBoard()
    {
        var creator = m_gridCreator!;
        creator.ClearGrid();
        // Zeroed for the build: past the last band a board is 7 x 7.
        m_progress.m_gridSize = 0;
        m_progress.SetDisabledCellsRatio();
        creator.m_size = m_progress.m_gridSize;
        ShowClockElement(!m_isTutorial);
        var board = m_isTutorial ? creator.InstantiateTutorialGrid() : creator.InstantiateGrid(m_progress.m_disabledCellsRatio);
        // Locked or not before the board fades in, so that the locks fade in with it.
        SetControlsEnabled(!m_isTutorial, !m_isTutorial);
        if (!m_isTutorial && Profile.m_neighboursLevel < m_progress.m_level)
        {
            Profile.m_neighboursLevel = m_progress.m_level;
            SaveProfile();
        }
        return board;
    }

    // ----- moves -------------------------------------------------------------------------------

    /// <summary>The tutorial teaches the rubber button: its popups and its free play take no right click.</summary>
    protected override bool CanTake(NeighboursMove move) =>
        !(m_isTutorial && move.Action == DigitAction.EraseCell) && m_gridCreator?.CanTake(move) == true;

    /// <summary>A move that changes no digit (a selection) is no step of the history.</summary>
    protected override bool IsBoardChange(NeighboursMove move) => m_gridCreator!.Changes(move);

    /// <summary>Every entry, erase and CLEAR is taken back by putting the digits back; a check cannot be.</summary>
    protected override bool TryTakeBack(NeighboursMove move, out NeighboursMove back)
    {
        back = move.Action == DigitAction.Check ? default : m_gridCreator!.TakeBack(move);
        return move.Action != DigitAction.Check;
    }

    /// <summary>A check sounds its verdict instead of the click: the fail sound when the board is not right.</summary>
    protected override void PlayMoveSound(NeighboursMove move)
    {
        if (move.Action != DigitAction.Check) base.PlayMoveSound(move);
    }

    protected override void Apply(NeighboursMove move)
    {
        m_checking = move.Action == DigitAction.Check;
        if (m_checking) CheckButtonClicked();
        else m_gridCreator!.Apply(move);
    }

    /// <summary>
    /// The check button on a board that is not right: the fill-all popup (not full) or the incorrect
    /// popup with marks on every cell and between every pair of neighbours that breaks a rule (full). A right board is the kit's to count.
    /// </summary>
    public void CheckButtonClicked()
    {
        var creator = m_gridCreator!;
        var board = creator.Board!;
        if (board.IsSolved()) return;
        var isFull = board.IsBoardFull();
        if (isFull) CountWrongMove();
        m_checkPopups?.Show(World, Canvas, isFull);
        if (isFull) creator.ShowViolations(board.Violations());
        if (m_isTutorial) ShowFailedPopup(isFull);
        GameSound.Play(World, m_failSFX);
    }

    protected override bool IsBoardSolved => m_gridCreator?.Board?.IsSolved() == true && (!m_isTutorial || m_checking);

    protected override void ReportSolved()
    {
        m_progress.Solved();
        var reward = m_progress.Reward();
        BoardSolved(reward.Points, reward.TimeReward);
    }

    /// <summary>The next board replaces this one; there is nothing else to take down first.</summary>
    public override void PlayerWon() => LoadGame();

    /// <summary>Only marks the run as over; the counter keeps its text for the score screen's fade.</summary>
    public override void FinishGame() => m_isEndOfGame = true;

    // ----- controls ------------------------------------------------------------------------------

    /// <summary>Whether CLEAR and CHECK can be pressed; one that cannot shows a lock, so the state is not told by colour.</summary>
    private void SetControlsEnabled(bool clear, bool check)
    {
        SetEnabled(m_gridCreator?.m_pad?.m_clear, clear);
        SetEnabled(m_gridCreator?.m_pad?.m_check, check);
    }

    private static void SetEnabled(Element? control, bool enabled)
    {
        if (control?.Get<Button>() is { } button) button.Interactable = enabled;
        if (control?.FindChild(ControlLockName) is { } mark) mark.SetActive(!enabled);
    }

    private void ShowClockElement(bool show)
    {
        if (m_timer is null) return;
        m_timer.m_timeDisplay?.SetActive(show);
        m_timer.m_timeText?.SetActive(show);
    }

    // ----- leaving -------------------------------------------------------------------------------

    /// <summary>The back button (false) or a restart (true): the board goes, the clock stops without events.</summary>
    public void DestroyGame(bool isRestart)
    {
        m_loadingScreen?.Hide();
        m_transparentPanel?.Hide();
        m_gridCreator?.ClearGrid();
        if (!m_isTutorial) m_timer?.StopCounting(true);
        base.DestroyLevel();
        if (!isRestart) return;
        m_scoreValue = 0;
        m_boardsCounter = 0;
        m_progress.BackToChosen();
        m_progress.SetDisabledCellsRatio();
        UpdateNextLevelInfo();
    }

    public override void DestroyLevel() => DestroyGame(false);

    /// <summary>Back to the chosen start level with score 0, its clock started again with its first board.</summary>
    public override void RestartLevel()
    {
        ForgetPendingRewards();
        CancelInvoke(InitGame);
        DestroyGame(true);
        SetTutorial(false);
        SetFirstLevel();
        LoadGame();
    }

    // ----- tutorial ------------------------------------------------------------------------------

    /// <summary>The tutorial's first popup comes with its board.</summary>
    protected override void OnTutorialStep(int step)
    {
        if (step != 0) return;
        SetTutorial(true);
        LoadGame();
    }

    public override void NextTutorialStep(bool playSound)
    {
        base.NextTutorialStep(playSound);
        UpdateTutorialControls();
    }

    /// <summary>The tutorial's board passed its check: it takes no more moves, and the solved popup shows.</summary>
    protected override void TutorialBoardSolved()
    {
        m_progress.Solved();
        m_isBoardSolved = true;
        ShowTutorialStep(NeighboursTutorial.SolvedPopup);
    }

    /// <summary>A tap on the panel over the board: popups 5 … 7 move on; 8 and 9 hide and leave the player to free play.</summary>
    public void TransparentPanelClicked()
    {
        if (!m_isTutorial) return;
        var next = NeighboursTutorial.AfterBoardTap(m_currentTutorialStep);
        if (next != m_currentTutorialStep) ShowTutorialStep(next);
        ButtonClickAudio();
    }

    /// <summary>Shows popup <paramref name="step"/> in place of the one up (past the last popup: none, free play).</summary>
    private void ShowTutorialStep(int step)
    {
        if (m_currentTutorialStep >= 0 && m_currentTutorialStep < m_tutorialSteps.Count) m_tutorialSteps[m_currentTutorialStep].Hide();
        m_currentTutorialStep = step - 1;
        NextTutorialStep(false);
    }

    /// <summary>The failed check's popup says what is wrong: cells still empty, or the marked cells.</summary>
    private void ShowFailedPopup(bool isFull)
    {
        var step = NeighboursTutorial.FailedPopup;
        if (step < m_tutorialSteps.Count && m_tutorialSteps[step].FindChild("TutorialText" + step)?.Get<Text>() is { } text)
            text.Value = isFull ? NeighboursTutorial.BrokenRuleText : NeighboursTutorial.NotFullText;
        ShowTutorialStep(step);
    }

    private void UpdateTutorialControls()
    {
        if (!m_isTutorial) return;
        var popup = m_currentTutorialStep;
        SetControlsEnabled(NeighboursTutorial.ClearEnabled(popup), NeighboursTutorial.CheckEnabled(popup));
        if (NeighboursTutorial.TakesPanelTap(popup)) ShowInFront(m_transparentPanel);
        else m_transparentPanel?.Hide();
    }
}
