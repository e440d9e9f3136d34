using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// The NumbersTab controller: the shared run flow with NumbersTab's seven start levels, its level
/// table (a run's level rises by one per solved board), and its own way from a solved board to the
/// next: the clock runs on for a moment, is paused, the board fades out and the next one comes
/// 0.8 s later. Its scripted tutorial waits for one move per popup, and its board stays playable once solved.
/// </summary>
public sealed class GameManager : RunController<NumbersTabMove>
{
    /// <summary>From a solved board to the paused clock and the won event, and to the correct-board popup.</summary>
    public const float PauseTimerDelay = 0.8f;
    public const float CorrectPopupDelay = 1.2f;
    /// <summary>From the faded-out board to the next one.</summary>
    public const float NextBoardDelay = 0.8f;
    /// <summary>From the how-to-play button to the tutorial board.</summary>
    public const float TutorialBoardDelay = 0.3f;
    /// <summary>From the fitting turn of the tutorial to its next popup.</summary>
    public const float SixthStepDelay = 0.5f;
    /// <summary>A board solved with this many seconds or fewer on the clock pauses it at once: its points must not be lost to a time-out.</summary>
    public const int PauseAtOnceSeconds = 1;

    /// <summary>The board templates by size (4, 6, 9 cells) and the tutorial's.</summary>
    public List<PanelBoard> m_boardTemplates = new();
    public PanelBoard? m_tutorialBoard;
    public Element? m_boardParent;
    public PanelBoard? m_currentGrid;

    public int m_currentLevel;
    public int m_levelIdx;
    public int m_selectedLevelIdx;
    public bool m_isNewGame;
    public bool m_success;
    public Element? m_pauseButton;

    /// <summary>The tutorial popup shown (the shared tutorial step).</summary>
    public int m_indexOfCurrentTutorialPopup => m_currentTutorialStep;

    protected override void CheckParts()
    {
        base.CheckParts();
        if (m_boardTemplates.Count != NumbersTabLayout.Templates.Length) throw new InvalidOperationException("NumbersTab needs one board template per board size.");
        RequirePart(m_tutorialBoard, nameof(m_tutorialBoard));
        RequirePart(m_boardParent, nameof(m_boardParent));
    }

    // ----- start levels ------------------------------------------------------------------------

    /// <summary>
    /// A start-level button passes its index, which the shared flow keeps as the button pressed last
    /// (PLAY AGAIN presses it again); the level it stands for is <see cref="SelectedStartLevel"/>.
    /// </summary>
    public override void SelectLevelButtonOnClick(int levelIdx)
    {
        SetLevelIdx(levelIdx);
        SetLevel(NumbersTabLevels.m_mapLevelToButton[levelIdx]);
        base.SelectLevelButtonOnClick(levelIdx);
    }

    /// <summary>The level of the chosen start level.</summary>
    public int SelectedStartLevel => NumbersTabLevels.m_mapLevelToButton[m_selectedLevelIdx];

    public void SetLevel(int level)
    {
        m_currentLevel = level;
        m_isNewGame = true;
    }

    public void SetLevelIdx(int levelIdx)
    {
        m_selectedLevelIdx = levelIdx;
        m_levelIdx = levelIdx;
    }

    // ----- a run -------------------------------------------------------------------------------

    /// <summary>The countdown's end starts the run.</summary>
    public override void PlayButton() => InitGame(false);

    /// <summary>
    /// The tutorial's board comes a moment after its first popup; a run starts through the shared
    /// start (score, boards counter and pending rewards of any earlier run forgotten, clock started).
    /// </summary>
    public void InitGame(bool isTutorial)
    {
        m_isTutorial = isTutorial;
        if (isTutorial)
        {
            // On the controller: leaving within the delay cancels it with the rest of the run's work.
            Invoke(InitGameImpl, TutorialBoardDelay);
            return;
        }
        m_moreTimeBought = false;
        base.PlayButton();
    }

    public override void SelectGridByLevel()
    {
        m_currentLevel = SelectedStartLevel;
        m_levelIdx = m_selectedLevelIdx;
        m_isNewGame = true;
    }

    /// <summary>The run clock of the level; levels that name none leave it as it was.</summary>
    public override void GetLevelInformation()
    {
        if (NumbersTabLevels.RunSecondsFor(m_currentLevel) is { } seconds) m_gameTimeInSeconds = seconds;
    }

    /// <summary>The level moves on in <see cref="FinishLevel"/>, after the board has faded out.</summary>
    public override void ChangeLevel() { }

    /// <summary>The counter only: the stage card comes after "CORRECT!" (<see cref="ShowBoardCards"/>).</summary>
    public override void UpdateNextLevelInfo() => SetText(m_nextLevelInfo, NumbersTabLevels.InfoText(m_levelIdx, m_boardsCounter));

    public override void DisplayGame() => InitGameImpl();

    /// <summary>
    /// Shows a board: the counter, the run buttons back on, the clock resumed after a solved board
    /// (a new run has just started it), then the shared placing and fading in.
    /// </summary>
    public void InitGameImpl()
    {
        UpdateNextLevelInfo();
        SetRunButtons(true);
        if (!m_isTutorial)
        {
            GetLevelInformation();
            if (m_isNewGame) m_isNewGame = false;
            else m_timer?.ResumeTimer();
        }
        base.DisplayGame();
    }

    protected override Element PlaceBoard()
    {
        var choice = m_isTutorial ? NumbersTabLevels.Tutorial : NumbersTabLevels.BoardFor(m_currentLevel);
        var template = m_isTutorial ? m_tutorialBoard! : m_boardTemplates.Find(t => t.m_boardSize == choice.BoardSize)!;
        m_currentGrid = template.Owner.Instantiate(m_boardParent ?? Canvas).Require<PanelBoard>();
        m_currentGrid.Setup(NumbersTabBoard.Generate(World.Random, choice.BoardSize, choice.FrozenCells, m_isTutorial));
        return m_currentGrid.Owner;
    }

    // ----- moves -------------------------------------------------------------------------------

    protected override bool CanTake(NumbersTabMove move) => m_currentGrid?.CanTake(move) == true;
    protected override void Apply(NumbersTabMove move) => m_currentGrid!.Apply(move);
    protected override bool IsBoardSolved => m_currentGrid?.IsSolved == true;

    /// <summary>Picking a panel up moves nothing: undo steps over it to the last turn or placement.</summary>
    protected override bool IsBoardChange(NumbersTabMove move) => m_currentGrid?.Model.MovesNothing(move) == false;

    /// <summary>A turn is taken back by the opposite turn, a placement or a return by putting the panel where it lay.</summary>
    protected override bool TryTakeBack(NumbersTabMove move, out NumbersTabMove back)
    {
        back = m_currentGrid!.Model.TakeBack(move);
        return true;
    }

    // ----- a solved board ----------------------------------------------------------------------

    /// <summary>A board of a run is solved: it counts, and it finishes its own way (<see cref="DelayFinish"/>).</summary>
    protected override void ReportSolved()
    {
        DelayFinish(true);
        CountSolvedBoard();
        m_stageCard = NumbersTabLevels.ReachedNextStartLevel(m_levelIdx, m_boardsCounter) ? NumbersTabLevels.BiggerBoardsAfter(m_currentLevel) : null;
    }

    /// <summary>The solved board ended a start level's count: its stage card is due (true: with "Bigger boards ahead").</summary>
    private bool? m_stageCard;

    /// <summary>The tutorial's board counts once and stays on the screen, playable: the popups after it ask for more turns.</summary>
    protected override void TutorialBoardSolved() => CountSolvedBoard();

    private void CountSolvedBoard()
    {
        m_boardsCounter++;
        UpdateNextLevelInfo();
    }

    /// <summary>
    /// The board's rewards at once; the clock runs on until <see cref="DelayedPauseTimer"/> 0.8 s later
    /// (or stops at once when it is about to run out), the correct-board popup and perhaps the stage card
    /// follow at 1.2 s (<see cref="ShowBoardCards"/>).
    /// </summary>
    public void DelayFinish(bool withSuccess)
    {
        SetRunButtons(false);
        if (m_isBoardSolved) return;
        m_isBoardSolved = true;
        m_success = withSuccess;
        if (m_timer is { } timer && timer.m_currentTime <= PauseAtOnceSeconds) timer.PauseTimer();
        Invoke(DelayedPauseTimer, PauseTimerDelay);
        Invoke(ShowBoardCards, CorrectPopupDelay);
        var reward = NumbersTabLevels.RewardFor(m_currentLevel);
        m_timer?.AddTimeReward(reward.TimeReward);
        AddPoints(reward.Points);
    }

    /// <summary>"CORRECT!", then the stage card when the board ended a start level's count (the card queue shows them one after the other).</summary>
    public void ShowBoardCards()
    {
        CorrectBoardPopupInstantiate();
        if (m_stageCard is { } bigger) ShowNextBoardPopup(bigger);
        m_stageCard = null;
    }

    /// <summary>The clock stops and its won event starts the board's fade-out.</summary>
    public void DelayedPauseTimer()
    {
        m_timer?.PauseTimer();
        m_timer?.TriggerWinEvent();
    }

    /// <summary>The solved board fades out (the clock's won event); its end runs <see cref="FinishLevel"/>.</summary>
    public void StartFadeOut()
    {
        if (!m_isBoardSolved) return;
        FadeShownBorders();
        m_fader?.StartFadeOut(false);
    }

    /// <summary>The run is over: the board fades out before the score screen comes, its shown edges with it.</summary>
    public override void FinishGame()
    {
        base.FinishGame();
        FadeShownBorders();
    }

    /// <summary>
    /// The shown edge badges join the fade-out. The fader fades an element and its direct children, so
    /// a panel's edge strips fade with it; the check or cross on a strip lies one level deeper, and it
    /// was hidden (so in no list) when the board was placed.
    /// </summary>
    private void FadeShownBorders()
    {
        if (m_currentGrid is null || m_fader is null) return;
        foreach (var view in m_currentGrid.m_smallPanels)
            foreach (var border in view.m_borders)
            {
                if (!border.ActiveSelf) continue;
                foreach (var badge in border.Children) m_fader.AddObject(badge);
            }
    }

    /// <summary>
    /// The faded-out board goes; a solved one moves the level (and the start-level ladder) on; the next
    /// board follows once its delay is over and the solved board's cards are gone (they went up at 1.2 s,
    /// before the fade-out ends): no card lies over the next board, and its clock waits with it.
    /// </summary>
    public void FinishLevel()
    {
        if (m_currentBoard is null) return;
        DestroyBoard(false);
        if (m_success)
        {
            m_currentLevel++;
            if (Profile.m_numbersTabLevel < m_currentLevel)
            {
                Profile.m_numbersTabLevel = m_currentLevel;
                SaveProfile();
            }
            if (NumbersTabLevels.ReachedNextStartLevel(m_levelIdx, m_boardsCounter))
            {
                m_boardsCounter = 0;
                m_levelIdx++;
                UpdateNextLevelInfo();
            }
        }
        AfterCards(InitGameImpl, NextBoardDelay);
    }

    /// <summary>
    /// Takes the board away. A restart also returns the run to its chosen start level with score 0,
    /// no bought time, a stopped clock and a fresh start to come.
    /// </summary>
    public void DestroyBoard(bool isRestart)
    {
        CancelNextBoard();
        m_currentBoard?.Destroy();
        m_currentBoard = null;
        m_currentGrid = null;
        m_isBoardSolved = false;
        if (isRestart)
        {
            ForgetPendingRewards();
            m_scoreValue = 0;
            m_moreTimeBought = false;
            m_boardsCounter = 0;
            m_currentLevel = SelectedStartLevel;
            m_levelIdx = m_selectedLevelIdx;
            UpdateNextLevelInfo();
            m_timer?.StopCounting(true);
            m_isNewGame = true;
        }
        foreach (var e in World.FindAllWithTag(ScreenTags.ScoresScreenUI)) e.Hide();
        m_fader?.ClearObjects();
    }

    /// <summary>Back to the chosen start level, then the run starts again a moment later.</summary>
    public override void RestartLevel()
    {
        CancelInvoke();
        DestroyBoard(true);
        Invoke(RestartInitGame, 0.2f);
    }

    public void RestartInitGame() => InitGame(false);

    /// <summary>The back button's way out of a run or the tutorial.</summary>
    public override void DestroyLevel()
    {
        DestroyBoard(false);
        base.DestroyLevel();
        SetRunButtons(true);
    }

    public override bool CanPause => base.CanPause && !m_isBoardSolved;

    public void SetEndOfGame(bool isEnd) => m_isEndOfGame = isEnd;

    /// <summary>The back and pause buttons are off while a solved board finishes.</summary>
    private void SetRunButtons(bool on)
    {
        if (m_backButton?.Owner.Get<Button>() is { } back) back.Interactable = on;
        if (m_pauseButton?.Get<Button>() is { } pause) pause.Interactable = on;
    }

    // ----- tutorial ----------------------------------------------------------------------------

    protected override void OnTutorialStep(int step)
    {
        if (step == 0) InitGame(true);
    }

    /// <summary>The popup after the fitting turn waits until the panel has turned.</summary>
    protected override float TutorialAdvanceDelay => SixthStepDelay;
}
