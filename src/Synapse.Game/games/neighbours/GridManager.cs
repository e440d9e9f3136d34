using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using static Synapse.Game.Games.Neighbours.NeighboursLevels;

namespace Synapse.Game.Games.Neighbours;

/// <summary>The moves a tutorial popup can wait for.</summary>
public enum TutorialMove
{
    SelectCell = 0,
    CycleSelected = 1,
    Digit = 2,
    Rubber = 3,
    Clear = 4,
}

/// <summary>
/// The Neighbours controller: the shared run flow with its own run start and board steps. A start
/// level fixes a board level; every solved board moves one board level on, and the board's size and
/// given share follow from the level (3 x 3 up to 7 x 7). A 7 x 7 board is built behind a loading card
/// 0.8 s after it is asked for. The reward ramps within each band of one size.
/// </summary>
public sealed class GridManager : RunController
{
    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "NeighboursGridElem";

    public GridCreator? m_gridCreator;
    public Element? m_clearBtn;
    public Element? m_checkBtn;
    public Element? m_loadingScreen;
    /// <summary>The tutorial's transparent panel over the board: a tap on it moves popups 5 … 9 on.</summary>
    public Element? m_transparentPanel;
    public Element? m_incorrectPopup;
    public Element? m_fillAllPopup;
    public SoundClip? m_failSFX = new(Ui.Sounds.Fail);
    /// <summary>Run when the first board of a run is shown.</summary>
    public ActionList m_boardReadyCallback = new();

    /// <summary>Board level of the current board (0 for the first board of the ladder).</summary>
    public int m_level;
    /// <summary>
    /// Board level of the chosen start level. (The start level's index itself is the shared flow's
    /// <see cref="RunController.m_selectedLevel"/>, which PLAY AGAIN passes back to the start menu.)
    /// </summary>
    public int m_selectedBoardLevel;
    /// <summary>Index of the start level whose boards are being counted, and of the chosen one.</summary>
    public int m_levelIdx;
    public int m_selectedLevelIdx;
    public int m_gridSize = m_minGridSize;
    public int m_selectedSize = m_minGridSize;
    /// <summary>The reward step (position within the band), and its value at the chosen start level.</summary>
    public int m_levelPerSize;
    public int m_selectedLevelPerSize;
    /// <summary>The band whose end the bookkeeping watches.</summary>
    public int m_boardsUntilNextLevelIdx;
    /// <summary>The band of the board being built or played.</summary>
    public int m_disabledCellsRatiosIdx;
    public float m_disabledCellsRatio = m_disabledCellsRatioMax;
    public float m_disabledCellsRatioDiff = m_disabledCellsRatioMax - m_disabledCellsRatioMin;
    /// <summary>What the last solved board paid.</summary>
    public NeighboursReward m_lastReward;

    /// <summary>The incorrect or fill-all popup on screen; a new one replaces it.</summary>
    private Element? m_shownPopup;

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_gridCreator, nameof(m_gridCreator));
        RequirePart(m_clearBtn, nameof(m_clearBtn));
        RequirePart(m_checkBtn, nameof(m_checkBtn));
        RequirePart(m_loadingScreen, nameof(m_loadingScreen));
        RequirePart(m_transparentPanel, nameof(m_transparentPanel));
        RequirePart(m_incorrectPopup, nameof(m_incorrectPopup));
        RequirePart(m_fillAllPopup, nameof(m_fillAllPopup));
    }

    protected override void Start()
    {
        m_gridSize = m_minGridSize;
        if (m_gridCreator is not null)
        {
            m_gridCreator.m_size = m_minGridSize;
            m_gridCreator.m_level = 0;
        }
        m_disabledCellsRatiosIdx = 0;
        m_level = 0;
        ShowControls(false);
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

    /// <summary>The board level, size, reward step, watched band and run time of start level <paramref name="level"/> (0 … 9).</summary>
    public void SetLevel(int level)
    {
        level = Math.Clamp(level, 0, StartLevelCount - 1);
        m_levelIdx = m_selectedLevelIdx = level;
        m_level = m_mapLevelToButton[level];
        SetDisabledCellsRatio();
        m_selectedSize = m_gridSize;
        m_selectedBoardLevel = m_level;
        var band = BandOf(m_level);
        m_levelPerSize = m_selectedLevelPerSize = m_level - BandStart(band);
        m_boardsUntilNextLevelIdx = band;
        m_gameTimeInSeconds = RunTime(m_selectedSize);
    }

    /// <summary>The size, band and given share of the board at <see cref="m_level"/>.</summary>
    public void SetDisabledCellsRatio()
    {
        var shape = NeighboursLevels.SetDisabledCellsRatio(m_level, m_gridSize, m_disabledCellsRatiosIdx);
        m_gridSize = shape.Size;
        if (m_gridCreator is not null) m_gridCreator.m_size = shape.Size;
        m_disabledCellsRatiosIdx = shape.Band;
        m_disabledCellsRatioDiff = shape.RatioStep;
        m_disabledCellsRatio = shape.Ratio;
    }

    public override void SelectGridByLevel() => SetLevel(m_selectedLevel);

    /// <summary>Nothing to copy: the board's values come from its level when it is built.</summary>
    public override void GetLevelInformation() { }

    /// <summary>The level moves on in the solved-board step itself (<see cref="CheckBoard"/>).</summary>
    public override void ChangeLevel() { }

    public override void UpdateNextLevelInfo()
    {
        while (m_levelIdx <= LastCountedStartLevel)
        {
            var boards = m_mapBoardsToLevel[m_levelIdx];
            SetText(m_nextLevelInfo, "BOARDS " + m_boardsCounter + "/" + boards);
            if (m_boardsCounter != boards) return;
            ShowNextBoardPopup();
            m_boardsCounter = 0;
            m_levelIdx++;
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
        m_level = 0;
        m_gridSize = m_minGridSize;
        if (m_gridCreator is not null)
        {
            m_gridCreator.m_size = m_minGridSize;
            m_gridCreator.SetTutorial(isTutorial);
        }
        m_levelPerSize = 0;
        m_fader?.ResetLostEvent();
        m_isTutorial = isTutorial;
        m_currentTutorialStep = isTutorial ? 0 : -1;
        SetControlsEnabled(false, false);
    }

    public bool IsTutorial() => m_isTutorial;

    public void SetFirstLevel()
    {
        m_fader?.ResetLostEvent();
        m_timer?.ResetLostEvent();
        m_levelIdx = m_selectedLevelIdx;
        m_level = m_selectedBoardLevel;
        m_levelPerSize = m_selectedLevelPerSize;
        // A restart after the run passed a band's end starts watching the chosen band again.
        m_boardsUntilNextLevelIdx = Math.Max(0, BandOf(m_selectedBoardLevel));
        m_gridSize = m_selectedSize;
        if (m_gridCreator is not null) m_gridCreator.m_level = m_selectedBoardLevel;
        SetControlsEnabled(true, true);
        m_boardsCounter = 0;
        m_moreTimeBought = false;
        UpdateNextLevelInfo();
    }

    /// <summary>The next board: at once up to 6 x 6; a 7 x 7 board behind the loading card, 0.8 s later.</summary>
    public void LoadGame()
    {
        SetDisabledCellsRatio();
        if (m_gridSize < m_maxGridSize)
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
        ShowControls(true);
        if (!m_isTutorial)
        {
            // A hidden clock cannot count: it shows before it starts.
            ShowClockElement(true);
            if (m_level == m_selectedBoardLevel)
            {
                m_boardReadyCallback.Invoke();
                m_timer?.StartCounting(m_gameTimeInSeconds);
            }
            else m_timer?.ResumeTimer();
        }
        DisplayGame();
        if (m_isTutorial) UpdateTutorialControls();
    }

    protected override Element PlaceBoard()
    {
        var creator = m_gridCreator!;
        creator.ClearGrid();
        m_gridSize = 0;
        creator.m_size = 0;
        SetDisabledCellsRatio();
        if (m_isTutorial)
        {
            ShowClockElement(false);
            return creator.InstantiateTutorialGrid();
        }
        ShowClockElement(true);
        var board = creator.InstantiateGrid(m_disabledCellsRatio);
        if (Profile.m_neighboursLevel < m_level)
        {
            Profile.m_neighboursLevel = m_level;
            SaveProfile();
        }
        return board;
    }

    // ----- a board is solved -------------------------------------------------------------------

    /// <summary>
    /// The rule check; <paramref name="isAuto"/> is true after an entry (quiet) and false for the check
    /// button, which shows the fill-all or incorrect popup and marks where the board breaks a rule.
    /// </summary>
    public bool CheckBoard(bool isAuto)
    {
        // A solved board takes no check until the next board is built.
        if (m_isEndOfGame || m_isBoardSolved || m_gridCreator?.Board is not { } board) return false;
        if (!board.IsBoardFull())
        {
            if (!isAuto) DisplayPopup(false);
            return false;
        }
        if (board.FirstViolation() is { } violation)
        {
            if (!isAuto)
            {
                DisplayPopup(true);
                m_gridCreator.ShowViolation(violation);
            }
            return false;
        }
        Solved();
        return true;
    }

    private void Solved()
    {
        var progress = AfterSolvedBoard(m_level, new BandProgress(m_levelPerSize, m_boardsUntilNextLevelIdx, m_gridSize));
        m_levelPerSize = progress.LevelPerSize;
        m_boardsUntilNextLevelIdx = progress.BandIndex;
        m_gridSize = progress.Size;
        if (m_gridCreator is not null)
        {
            m_gridCreator.m_size = progress.Size;
            m_gridCreator.m_level = m_level;
        }
        m_level++;
        if (m_isTutorial)
        {
            m_isBoardSolved = true;
            m_currentTutorialStep = NeighboursTutorial.SolvedPopup - 1;
            NextTutorialStep(false);
            return;
        }
        m_lastReward = Reward(m_disabledCellsRatiosIdx, m_levelPerSize, m_gridSize, m_selectedSize, m_selectedLevelPerSize);
        if (m_gridCreator is not null) m_gridCreator.m_isRestart = false;
        BoardSolved(m_lastReward.Points, m_lastReward.TimeReward);
    }

    /// <summary>The next board replaces this one; there is nothing else to take down first.</summary>
    public override void PlayerWon() => LoadGame();

    /// <summary>Only marks the run as over; the counter keeps its text for the score screen's fade.</summary>
    public override void FinishGame() => m_isEndOfGame = true;

    // ----- controls ------------------------------------------------------------------------------

    public void CheckButtonClicked()
    {
        // In the tutorial only once it reaches the check, and not while a popup waits for a tap on the board (Enter included).
        if (!AcceptsBoardInput) return;
        if (m_isTutorial && (!NeighboursTutorial.CheckEnabled(m_currentTutorialStep) || NeighboursTutorial.TakesPanelTap(m_currentTutorialStep))) return;
        var solved = CheckBoard(false);
        if (m_isTutorial && !solved && m_currentTutorialStep == NeighboursTutorial.FreePlay)
        {
            m_currentTutorialStep = NeighboursTutorial.SolvePopup;
            NextTutorialStep(false);
        }
        if (!solved) GameSound.Play(World, m_failSFX);
    }

    /// <summary>Empties every cell the player filled; nothing once the board is solved.</summary>
    public void ClearButtonClicked()
    {
        if (!AcceptsBoardInput) return;
        if (m_isTutorial && !AcceptTutorialMove(TutorialMove.Clear, -1)) return;
        m_gridCreator?.ClearBoard();
        ButtonClickAudio();
    }

    /// <summary>The fill-all popup (board not full) or the incorrect popup (full and breaking a rule).</summary>
    public void DisplayPopup(bool isFull)
    {
        var template = isFull ? m_incorrectPopup : m_fillAllPopup;
        if (template is null) return;
        if (m_shownPopup is { IsDestroyed: false }) m_shownPopup.Destroy();
        m_shownPopup = template.Instantiate(Canvas);
        m_shownPopup.Show();
    }

    private void ShowControls(bool show)
    {
        m_clearBtn?.SetActive(show);
        m_checkBtn?.SetActive(show);
    }

    /// <summary>Whether CLEAR and CHECK can be pressed; one that cannot is not shown, so the state is not told by colour.</summary>
    private void SetControlsEnabled(bool clear, bool check)
    {
        SetEnabled(m_clearBtn, clear);
        SetEnabled(m_checkBtn, check);
    }

    private static void SetEnabled(Element? control, bool enabled)
    {
        if (control?.Get<Button>() is { } button) button.Interactable = enabled;
        if (control?.FindChild(ControlLockName) is { } mark) mark.SetActive(!enabled);
    }

    /// <summary>The lock shown on CLEAR or CHECK while the tutorial has not reached it.</summary>
    public const string ControlLockName = "ControlLock";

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
        ShowControls(false);
        m_loadingScreen?.Hide();
        m_transparentPanel?.Hide();
        m_gridCreator?.ClearGrid();
        if (!m_isTutorial) m_timer?.StopCounting(true);
        base.DestroyLevel();
        if (!isRestart) return;
        m_scoreValue = 0;
        m_boardsCounter = 0;
        m_levelIdx = m_selectedLevelIdx;
        m_level = m_selectedBoardLevel;
        m_levelPerSize = m_selectedLevelPerSize;
        SetDisabledCellsRatio();
        UpdateNextLevelInfo();
    }

    public override void DestroyLevel() => DestroyGame(false);

    /// <summary>Back to the chosen start level with score 0, its clock started again with its first board.</summary>
    public override void RestartLevel()
    {
        ForgetPendingRewards();
        CancelInvoke(InitGame);
        DestroyGame(true);
        m_gridCreator?.SetRestart(true);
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

    /// <summary>Popups 5 … 7 move on; 8 and 9 hide and leave the player to free play.</summary>
    public void TransparentPanelClicked()
    {
        if (!m_isTutorial) return;
        var popup = m_currentTutorialStep;
        if (popup is >= NeighboursTutorial.FirstTapPopup and <= NeighboursTutorial.LastRulePopup) NextTutorialStep(false);
        else if (popup is NeighboursTutorial.SolvePopup or NeighboursTutorial.FailedPopup)
        {
            m_tutorialSteps[popup].Hide();
            m_currentTutorialStep = NeighboursTutorial.FreePlay;
            UpdateTutorialControls();
        }
        ButtonClickAudio();
    }

    private void UpdateTutorialControls()
    {
        if (!m_isTutorial) return;
        var popup = m_currentTutorialStep;
        SetControlsEnabled(NeighboursTutorial.ClearEnabled(popup), NeighboursTutorial.CheckEnabled(popup));
        if (NeighboursTutorial.TakesPanelTap(popup)) ShowInFront(m_transparentPanel);
        else m_transparentPanel?.Hide();
    }

    /// <summary>
    /// Whether a move on the tutorial board counts now; a popup that waits for it moves on first. The
    /// cell and digit popups work on one cell only; in free play every move counts.
    /// </summary>
    public bool AcceptTutorialMove(TutorialMove move, int cell)
    {
        var popup = m_currentTutorialStep;
        if (popup == NeighboursTutorial.FreePlay) return true;
        var awaited = popup switch
        {
            NeighboursTutorial.SelectPopup => move == TutorialMove.SelectCell && cell == NeighboursTutorial.TaughtCell,
            NeighboursTutorial.CyclePopup => move == TutorialMove.CycleSelected,
            NeighboursTutorial.RubberPopup => move == TutorialMove.Rubber,
            NeighboursTutorial.DigitPopup => move == TutorialMove.Digit,
            NeighboursTutorial.ClearPopup => move == TutorialMove.Clear,
            _ => false,
        };
        if (awaited) NextTutorialStep(false);
        return awaited;
    }
}
