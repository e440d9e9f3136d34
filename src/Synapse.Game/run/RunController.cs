using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The run flow every mini-game controller follows: start menu, paying energy, countdown, a timed
/// series of boards with points and time rewards, one offer of more time, the end of the run.
/// A game's controller derives from this and states only its own values and the steps in which it
/// differs (placing a board, its level ladder, its tutorial). The end of the run (scores, category
/// points, the level bar) lives in the other part of this class.
/// </summary>
public abstract partial class RunController : Behaviour
{
    /// <summary>The points' "+N" texts rise for this long before the points count.</summary>
    public const float PointsDelay = 0.8f;

    // ----- the game's own values ---------------------------------------------------------

    /// <summary>What the run asks about its game: skill, tables, flags, start levels. Set when the screen is built.</summary>
    public MiniGame Game => m_miniGame ?? throw new InvalidOperationException($"The {GetType().Name} screen was built without its game; build it with RunScreen.Build.");
    internal MiniGame? m_miniGame;

    /// <summary>The skill category the game credits.</summary>
    public Category GameCategory => Game.Category;
    /// <summary>The game's best-score table in the profile.</summary>
    public int[] BestScores(SavedData d) => Game.BestScores(d);
    public bool WasTutorialPlayed(SavedData d) => Game.TutorialPlayed(d);
    /// <summary>The how-to-play button's glow flag, e.g. "GlowKakurasuTutorial".</summary>
    public string GlowFlag => Game.GlowFlag;
    /// <summary>The tag every board element carries, e.g. "KakurasuGridElem".</summary>
    public string BoardTag => Game.BoardTag;

    /// <summary>Seconds added by the one offer of more time.</summary>
    public int m_moreTimeSeconds = 60;

    // ----- run state ---------------------------------------------------------------------

    public int m_energyValue = 1;
    public int m_gameTimeInSeconds = 60;
    public int m_selectedLevel;
    public int m_scoreValue;
    public int m_pointsToAdd;
    /// <summary>Points announced and not yet counted, oldest first.</summary>
    private readonly Queue<int> m_pendingPoints = new();
    public int m_boardsCounter;
    public bool m_moreTimeBought;
    public bool m_isEndOfGame;
    /// <summary>The board on screen is solved: it takes no more input until the next board is shown.</summary>
    public bool m_isBoardSolved;
    /// <summary>The run is paused (games with a pause control): the clock stands and the board is covered.</summary>
    public bool m_isPaused;
    /// <summary>Whether the screen has a run clock (every game but one).</summary>
    public bool m_hasClock = true;
    public bool m_isTutorial;
    public int m_currentTutorialStep = -1;
    /// <summary>A run is on: from the countdown's end until its end of run or until it is left. Leaving now costs its points.</summary>
    public bool m_isRunLive;
    /// <summary>The player is being asked whether to leave the run: the clock stands, the board takes nothing.</summary>
    public bool m_isAskingToLeave;
    /// <summary>The game screen's "GameScreenUI" elements, remembered while they can still be found.</summary>
    public List<Element> m_gameUIElements = new();

    // ----- screen parts, set by the layout -----------------------------------------------

    public Timer? m_timer;
    public GameFader? m_fader;
    public BackButton? m_backButton;
    /// <summary>The energy counter (carries <see cref="PlayerEnergy"/>).</summary>
    public Element? m_playerEnergyText;
    public MenuPanelMove? m_startGameMenu;
    public Element? m_howToPlayButton;
    /// <summary>The score text.</summary>
    public Element? m_score;
    /// <summary>Template of the points' "+N" text; <see cref="m_addValue"/> is the last placed copy.</summary>
    public Element? m_addValueText;
    public Element? m_addValue;
    public Element? m_correctBoardPopup;
    /// <summary>Template of the popup shown when a level stage is complete, and its placed copy.</summary>
    public Element? m_nextBoardPopup;
    public Element? m_currentNextBoardPopup;
    /// <summary>The boards counter ("BOARDS 3/16", "MAX LEVEL").</summary>
    public Element? m_nextLevelInfo;
    public Element? m_buyMoreTimePopup;
    public Element? m_outOfEnergyOptionsPopup;
    public Element? m_afterAdPopup;
    public Element? m_shopPopup;
    /// <summary>"Leave this run?", asked before a way out of a run throws its points away.</summary>
    public Element? m_leaveRunPopup;
    public List<Element> m_tutorialSteps = new();
    /// <summary>The tutorial's steps as written, with the moves each awaits; <see cref="m_tutorialSteps"/> are their panels.</summary>
    public IReadOnlyList<TutorialStep> m_tutorialScript = [];
    /// <summary>The pause card that covers the board, for games with a pause control.</summary>
    public Element? m_pauseCard;
    /// <summary>The start-level buttons, in order.</summary>
    public List<Button> m_levelButtons = new();
    /// <summary>Run when the energy for a run has been paid (the start countdown).</summary>
    public ActionList m_enoughEnergyCallback = new();
    public SoundClip? m_btnClickSFX = new("click");
    public SoundClip? m_successSFX = new("success");
    /// <summary>Where the popups are placed.</summary>
    public Element? m_canvas;

    /// <summary>The board on screen.</summary>
    public Element? m_currentBoard;

    protected SavedData Profile => World.Shared.Require<SaveManager>().m_savedData;
    protected void SaveProfile() => World.Shared.Require<SaveManager>().Save();
    protected Element Canvas => m_canvas ?? World.ScreenRoot;
    protected PlayerEnergy? Energy => m_playerEnergyText?.GetInChildren<PlayerEnergy>();

    // ----- screen opened -----------------------------------------------------------------

    protected override void Start()
    {
        CheckParts();
        CheckIfGlow();
        m_playSliderAnimation = false;
        m_isNextLevelPopup = false;
        m_currentTutorialStep = -1;
        m_startGameMenu?.StartMoveIn();
        if (m_timer is not null)
        {
            SetText(m_timer.m_timeText, "");
            m_timer.m_timeDisplay?.Hide();
        }
        HideTutorialSteps();
        UpdateSliderValues();
        LoadUnlockedLevels();
        TakeDailyRequest();
    }

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Fails loudly when the screen was built without a part the run needs, naming it: a missing
    /// part would otherwise make whole steps of the run do nothing. Games add their own parts.
    /// </summary>
    protected virtual void CheckParts()
    {
        RequirePart(m_fader, nameof(m_fader));
        RequirePart(m_backButton, nameof(m_backButton));
        RequirePart(m_playerEnergyText, nameof(m_playerEnergyText));
        RequirePart(m_startGameMenu, nameof(m_startGameMenu));
        RequirePart(m_howToPlayButton, nameof(m_howToPlayButton));
        RequirePart(m_score, nameof(m_score));
        RequirePart(m_addValueText, nameof(m_addValueText));
        RequirePart(m_correctBoardPopup, nameof(m_correctBoardPopup));
        RequirePart(m_buyMoreTimePopup, nameof(m_buyMoreTimePopup));
        RequirePart(m_outOfEnergyOptionsPopup, nameof(m_outOfEnergyOptionsPopup));
        RequirePart(m_afterAdPopup, nameof(m_afterAdPopup));
        RequirePart(m_shopPopup, nameof(m_shopPopup));
        if (m_hasClock) RequirePart(m_timer, nameof(m_timer));
        if (m_levelButtons.Count == 0) throw MissingPart("m_levelButtons");
    }

    protected void RequirePart(object? part, string name)
    {
        if (part is null) throw MissingPart(name);
    }

    private InvalidOperationException MissingPart(string name) =>
        new($"The {GetType().Name} screen was built without its part '{name}'; build it with RunScreen.Build.");

    /// <summary>The how-to-play glow stays until one run was finished or the tutorial opened once.</summary>
    public void CheckIfGlow()
    {
        var anim = m_howToPlayButton?.Get<Animator>();
        if (anim is null || !anim.GetBool(GlowFlag)) return;
        if (BestScores(Profile)[0] != -1 || WasTutorialPlayed(Profile)) anim.SetBool(GlowFlag, false);
    }

    // ----- starting a run ----------------------------------------------------------------

    /// <summary>Makes only the unlocked start-level buttons pressable.</summary>
    public void LoadUnlockedLevels()
    {
        var unlocked = Game.UnlockedLevel(Profile);
        for (var i = 0; i < m_levelButtons.Count; i++) LevelButton.SetUnlocked(m_levelButtons[i], Game.IsStartLevelOpen(unlocked, i));
    }

    public virtual void SelectLevelButtonOnClick(int level)
    {
        m_selectedLevel = level;
        TryGetEnergy();
    }

    /// <summary>The start countdown, to call off (set by the layout).</summary>
    public StartGameTimer? m_countdown;

    /// <summary>CANCEL (or Escape) during the start countdown: no run starts, the start menu stays, the energy paid comes back.</summary>
    public void CancelCountdown()
    {
        if (m_countdown?.Cancel() != true) return;
        if (m_backButton is not null) m_backButton.m_currentMenuLevel--;
        // The day's challenge was paid for by nothing: an earlier run's payment is not this one's to give back.
        if (m_daily is null) Energy?.RefundLastSpent();
        EndDaily();
    }

    /// <summary>Pays for a run (the day's challenge costs nothing); when the player cannot, the energy counter has shown its popup.</summary>
    public virtual void TryGetEnergy()
    {
        if (m_daily is not null || Energy?.TryGetEnergy(m_energyValue, false) == true) m_enoughEnergyCallback.Invoke();
    }

    public virtual void PlayButton()
    {
        // Whatever ended the last run (the skipped level bar, back mid-run, the tutorial), nothing of it
        // may reach this one.
        ForgetPendingRewards();
        m_moreTimeBought = false;
        m_fader?.ResetLostEvent();
        m_timer?.ResetLostEvent();
        // A review prompt that came up between two runs (while an ad played) is not left over the board: it asks again later.
        if (World.ScreenRoot.FindChild(ReviewPopup.PopupName)?.Get<RateBox>() is { } prompt) prompt.ClickLater();
        // A countdown begun in the frame the tutorial opened ends on the tutorial's board: the run's takes its place.
        if (m_isTutorial && m_currentBoard is not null) DestroyLevel();
        ResetTutorialForRun();
        m_scoreValue = 0;
        m_boardsCounter = 0;
        ShowClock();
        SelectGridByLevel();
        GetLevelInformation();
        UpdateNextLevelInfo();
        m_startGameMenu?.StartMoveOut();
        // The clock runs before the board is placed: a board that is solved the moment it is placed
        // stops a running clock (time left, so no offer of more time) and the clock then stands still
        // until the next board, as after any solved board.
        m_timer?.StartCounting(m_gameTimeInSeconds);
        DisplayGame();
    }

    /// <summary>A run is never a tutorial.</summary>
    protected virtual void ResetTutorialForRun()
    {
        m_isTutorial = false;
        m_currentTutorialStep = -1;
    }

    /// <summary>Sets the level stage from the chosen start level.</summary>
    public abstract void SelectGridByLevel();
    /// <summary>Copies the values of the level stage in use.</summary>
    public abstract void GetLevelInformation();
    /// <summary>Writes the boards counter.</summary>
    public abstract void UpdateNextLevelInfo();
    /// <summary>Moves the level stage on after a solved board.</summary>
    public abstract void ChangeLevel();
    /// <summary>Places a copy of the board for the current level stage and returns it.</summary>
    protected abstract Element PlaceBoard();

    /// <summary>Runs when a board of the run has been placed, before it fades in.</summary>
    protected virtual void BoardPlaced() { }

    // ----- boards ------------------------------------------------------------------------

    public virtual void DisplayGame()
    {
        m_isEndOfGame = false;
        m_isBoardSolved = false;
        m_fader?.ClearObjects();
        if (m_gameUIElements.Count == 0) World.FindAllWithTag(ScreenTags.GameScreenUI, m_gameUIElements);
        foreach (var e in m_gameUIElements) e.Show();
        SetText(m_score, m_scoreValue.ToString());
        m_currentBoard = PlaceBoard();
        BoardPlaced();
        if (m_fader is null) return;
        m_fader.AddUIElements();
        foreach (var e in World.FindAllWithTag(BoardTag))
        {
            m_fader.AddObject(e);
            m_fader.AddNextLevelObject(e);
        }
        m_fader.StartFadeIn();
    }

    /// <summary>Takes the board's last move back, where the game's moves can be; false when there is none.</summary>
    public virtual bool Undo() => false;
    /// <summary>Makes the last move taken back again; false when there is none.</summary>
    public virtual bool Redo() => false;
    public virtual bool CanUndo => false;
    public virtual bool CanRedo => false;

    /// <summary>Counts the board on screen as solved, the way its game counts a solve (see <see cref="RunController{TMove}.CountBoardSolved"/>).</summary>
    public abstract void CountBoardSolved();

    /// <summary>Whether the board may take a move now: not after the run, not during an offer or a pause, not once it is solved.</summary>
    public bool AcceptsBoardInput => !m_isEndOfGame && !m_isBoardSolved && !m_isPaused && !m_isAskingToLeave;

    /// <summary>
    /// A board outside the tutorial is solved: the clock stops and gets the board's time, the counter
    /// moves on, the points rise, the correct-board popup pops in, and after the fader's fade-in delay
    /// the next board comes. A second report of the same board (a second check press, a tap during the
    /// popup) changes nothing: one reward, one level step.
    /// </summary>
    public virtual void BoardSolved(int points, int timeReward)
    {
        if (m_isBoardSolved) return;
        // A penalty emptied the clock and its next step brings the offer of more time: the run is
        // over unless time is bought, and then the board counts. Counted now, the next board would
        // come over the offer, or over the score screen once the run is ended.
        if (m_timer is { IsCounting: true, m_currentTime: < 1 })
        {
            m_solvedAtZero = (points, timeReward);
            return;
        }
        m_isBoardSolved = true;
        m_timer?.StopCounting(false);
        m_timer?.AddTimeReward(timeReward);
        // "CORRECT!" goes up before the counter's step can post "LEVEL STAGE COMPLETE!", so the
        // stage popup comes after it in the card queue.
        CorrectBoardPopupInstantiate();
        m_boardsCounter++;
        UpdateNextLevelInfo();
        AddPoints(points);
        // On the controller: leaving the run cancels it with the rest of the run's pending work.
        AfterCards(PlayerWon, m_fader?.m_fadeInDelay ?? 0f);
    }

    /// <summary>Announces a board's points at once ("+N") and counts them a moment later.</summary>
    public void AddPoints(int value)
    {
        m_pointsToAdd = value;
        m_pendingPoints.Enqueue(value);
        if (!m_isTutorial) m_boardsSolved++;
        m_runRecorder?.BoardSolved(value, m_currentBoard);
        if (m_addValueText is not null && m_score is not null)
        {
            m_addValue = m_addValueText.Instantiate(m_score);
            m_addValue.Show();
            SetText(m_addValue, "+" + value);
        }
        Invoke(AddPointsValue, PointsDelay);
    }

    public void AddPointsValue()
    {
        // Each call counts the board it was scheduled for: the next board may be solved (and change
        // m_pointsToAdd) before these points arrive, as when a run moves to a template worth more.
        var points = m_pendingPoints.TryDequeue(out var pending) ? pending : m_pointsToAdd;
        GameSound.Play(World, m_successSFX);
        m_scoreValue += points;
        // Practice credits nothing, achievements included.
        if (!IsPractice) World.Shared.Get<OnlineServices>()?.CheckAwards(m_scoreValue);
        SetText(m_score, m_scoreValue.ToString());
    }

    /// <summary>
    /// Drops the points and clock rewards still on their way, so that a run left with the back button
    /// right after a solved board does not fill the start menu's clock and score afterwards.
    /// </summary>
    public void ForgetPendingRewards()
    {
        m_solvedAtZero = null;
        CancelInvoke(AddPointsValue);
        m_pendingPoints.Clear();
        m_pointsToAdd = 0;
        if (m_timer is null) return;
        m_timer.CancelInvoke(m_timer.AddValue);
        m_timer.m_timeRewards.Clear();
    }

    /// <summary>The last correct-board popup placed, while it lives.</summary>
    public Element? m_currentCorrectBoardPopup;

    public void CorrectBoardPopupInstantiate()
    {
        if (m_correctBoardPopup is null) return;
        // A board solved while the last one's "CORRECT!" still shows replaces it rather than queueing behind it.
        if (m_currentCorrectBoardPopup is { IsDestroyed: false } previous) previous.Destroy();
        m_currentCorrectBoardPopup = m_correctBoardPopup.Instantiate(Canvas);
        CardQueue.Post(World, m_currentCorrectBoardPopup);
    }

    /// <summary>
    /// Leaving a run (the back button, the tutorial's end): every call and routine the run scheduled on
    /// the controller dies with it, so no board is built, no next board shown and no clock started on
    /// the start menu. The level bar is settled first (its own pending steps are among them).
    /// </summary>
    public virtual void LeaveRun()
    {
        EndRunRecord(RunOutcome.Left);
        m_isRunLive = false;
        CloseLeaveQuestion(countOn: false);
        ForgetPendingRewards();
        CancelInvoke();
        StopAllRoutines();
        DestroyNextBoardPopup();
        m_isBoardSolved = false;
        // Unpaused without resuming: the back button has stopped the clock for good.
        m_isPaused = false;
        m_pauseCard?.Hide();
    }

    /// <summary>
    /// PLAY AGAIN on the score screen: back to the start menu (with its one ad after a run), then a run
    /// at the start level just played, paid for as any run.
    /// </summary>
    public void PlayAgain()
    {
        if (m_backButton is null) return;
        if (m_daily is { } daily)
        {
            // After the day's challenge: the same boards again, as practice, still for no energy.
            m_backButton.GoBack(() =>
            {
                if (IsLive) StartDaily(daily with { Practice = true });
            });
            return;
        }
        // Short of energy, the player hears so at once, not after sitting through the ad.
        if (Energy is { } energy && !energy.TryGetEnergy(m_energyValue, justAsking: true))
        {
            energy.TryGetEnergy(m_energyValue, justAsking: false);
            return;
        }
        var level = m_selectedLevel;
        m_backButton.GoBack(() =>
        {
            // The player may have left the screen while the ad played.
            if (IsLive) SelectLevelButtonOnClick(level);
        });
    }

    public virtual void PlayerWon()
    {
        DestroyLevel();
        LoadNewGame();
    }

    public virtual void DestroyLevel()
    {
        foreach (var e in World.FindAllWithTag(ScreenTags.ScoresScreenUI)) e.Hide();
        m_fader?.ClearObjects();
        m_currentBoard?.Destroy();
        m_currentBoard = null;
        HideTutorialSteps();
        if (!m_isTutorial)
        {
            m_timer?.PauseTimer();
            if (m_timer is not null) SetText(m_timer.m_timeText, "");
            SetText(m_nextLevelInfo, "");
        }
        else
        {
            HideTutorialSteps();
            m_isTutorial = false;
        }
    }

    public virtual void LoadNewGame()
    {
        ChangeLevel();
        // Resumed before the board is placed, for the same reason as in PlayButton.
        m_timer?.ResumeTimer();
        DisplayGame();
        UpdateNextLevelInfo();
    }

    /// <summary>
    /// Runs <paramref name="next"/> (the next board) <paramref name="delay"/> seconds from now, or later
    /// once the board's cards ("CORRECT!", "LEVEL STAGE COMPLETE!") are gone: no card lies over a board
    /// in play, and the next board's clock, lights or memorising wait for it. A routine on the
    /// controller, so leaving the run stops it with the rest of the run's work.
    /// </summary>
    protected void AfterCards(Action next, float delay)
    {
        CancelNextBoard();
        m_nextBoard = StartRoutine(AfterCardsSteps(next, delay));
    }

    private Routine? m_nextBoard;

    /// <summary>The next board a solved board had on its way never comes (the board was taken away).</summary>
    public void CancelNextBoard()
    {
        StopRoutine(m_nextBoard);
        m_nextBoard = null;
    }

    private System.Collections.IEnumerator AfterCardsSteps(Action next, float delay)
    {
        yield return Wait.Seconds(delay);
        yield return Wait.Until(() => !BoardCardShown);
        next();
    }

    /// <summary>A card of the solved board is still up (or waiting its turn in the card queue).</summary>
    public bool BoardCardShown =>
        m_currentCorrectBoardPopup is { IsDestroyed: false } || m_currentNextBoardPopup is { IsDestroyed: false };

    /// <summary>Shows the next-board popup for two seconds; <paramref name="biggerBoards"/>: the boards of the next stage are larger, and it says so.</summary>
    protected void ShowNextBoardPopup(bool biggerBoards = true)
    {
        if (m_nextBoardPopup is null) return;
        m_currentNextBoardPopup?.Destroy();
        m_currentNextBoardPopup = m_nextBoardPopup.Instantiate(Canvas);
        m_currentNextBoardPopup.FindChild(RunPopups.NextBoardHintName)?.SetActive(biggerBoards);
        // After "CORRECT!", not over it; its two seconds count from when it shows.
        CardQueue.Post(World, m_currentNextBoardPopup, () => Invoke(DestroyNextBoardPopup, 2f));
    }

    public void DestroyNextBoardPopup()
    {
        m_currentNextBoardPopup?.Destroy();
        m_currentNextBoardPopup = null;
    }

    public virtual void RestartLevel()
    {
        DestroyLevel();
        ForgetPendingRewards();
        m_moreTimeBought = false;
        m_scoreValue = 0;
        m_boardsCounter = 0;
        SelectGridByLevel();
        GetLevelInformation();
        UpdateNextLevelInfo();
        Invoke(DisplayGame, 0.1f);
        m_timer?.StartCounting(m_gameTimeInSeconds);
    }

    /// <summary>Hides the clock, score and counter: the start menu shows no run's leftovers.</summary>
    public void HideGameScreenUI()
    {
        foreach (var e in m_gameUIElements) e.Hide();
    }

    public void ButtonClickAudio() => GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);

    // ----- clock at zero -----------------------------------------------------------------

    public virtual void BuyMoreTimeOption()
    {
        // The day's challenge gives every player the same time: more time costs energy, so none is offered.
        if (m_moreTimeBought || m_daily is not null)
        {
            CallLostEvent();
            return;
        }
        m_isEndOfGame = true;
        ShowInFront(m_buyMoreTimePopup);
    }

    public virtual void BuyTimeWithEnergy()
    {
        var energy = Energy;
        if (energy is not null && energy.TryGetEnergy(m_energyValue, true))
        {
            energy.TryGetEnergy(m_energyValue, false);
            m_moreTimeBought = true;
            m_buyMoreTimePopup?.Hide();
            GiveBoughtTime();
            return;
        }
        ShowInFront(m_outOfEnergyOptionsPopup);
    }

    /// <summary>
    /// The bought time arrives on the clock, and one second later the clock runs and the board takes
    /// input again, both together: a board solved in between would otherwise stop a clock that still
    /// reads 0:00 and end the run it has just paid for.
    /// </summary>
    protected virtual void GiveBoughtTime()
    {
        m_timer?.AddTimeReward(m_moreTimeSeconds);
        Invoke(TimerResuming, 1f);
    }

    /// <summary>
    /// Plays the rewarded ad. The after-ad popup comes only once the ad has ended as watched (or
    /// failed, which is not the player's fault); a skipped ad brings the offer back, the ad still
    /// offered, and buys nothing. When no ad can be shown the popup comes at once and still gives the time.
    /// </summary>
    public virtual void WatchAdButton()
    {
        m_outOfEnergyOptionsPopup?.Hide();
        m_buyMoreTimePopup?.Hide();
        var ads = World.Shared.Get<AdManager>();
        if (ads is not null && ads.PlayRewardedAd(RewardedAdEnded, spentAtOnce: true)) return;
        m_moreTimeBought = true;
        ShowInFront(m_afterAdPopup);
    }

    private void RewardedAdEnded(AdResult result)
    {
        // The player may have left the run (or the screen) while the ad played.
        if (!IsLive || !m_isEndOfGame || m_moreTimeBought) return;
        if (result == AdResult.Skipped)
        {
            ShowInFront(m_buyMoreTimePopup);
            return;
        }
        m_moreTimeBought = true;
        ShowInFront(m_afterAdPopup);
    }

    public virtual void CloseAfterAdPopup()
    {
        // The rewarded ad credited one energy; it pays for the time (or the counter offers more).
        Energy?.TryGetEnergy(m_energyValue, false);
        m_afterAdPopup?.Hide();
        m_moreTimeBought = true;
        GiveBoughtTime();
    }

    public void ShopPopup() => ShowInFront(m_shopPopup);
    public void CloseShopPopup() => m_shopPopup?.Hide();
    public void CloseOutOfEnergyPopup() => m_outOfEnergyOptionsPopup?.Hide();

    public void BuyClicked()
    {
        m_outOfEnergyOptionsPopup?.Hide();
        m_shopPopup?.Hide();
    }

    public virtual void TimerResuming()
    {
        m_isEndOfGame = false;
        m_timer?.ResumeTimer();
        if (m_solvedAtZero is not { } solved) return;
        m_solvedAtZero = null;
        BoardSolved(solved.Points, solved.TimeReward);
    }

    // A board solved while the clock read 0:00, counted once time is bought.
    private (int Points, int TimeReward)? m_solvedAtZero;

    /// <summary>Ends the run: the clock's lost event, or on a screen without a clock the same steps in the same order.</summary>
    public virtual void CallLostEvent()
    {
        m_buyMoreTimePopup?.Hide();
        if (m_timer is null)
        {
            EndOfRun();
            return;
        }
        m_timer.m_wasLostEventCalled = true;
        m_timer.m_lostEvent.Invoke();
    }

    /// <summary>The end of the run, in its order: the clock's lost event runs this, and a screen without a clock runs it itself.</summary>
    public void EndOfRun()
    {
        // The score is kept from here on: leaving no longer loses it.
        m_isRunLive = false;
        CloseLeaveQuestion(countOn: false);
        FinishGame();
        ShowScores();
        var before = TakeHistoryBaseline();
        SaveCollectedPoints();
        m_fader?.StartFadeOut(true);
        var recordName = EndRunRecord(RunOutcome.Finished);
        FinishDaily(recordName);
        KeepInHistory(before, recordName);
    }

    public virtual void FinishGame()
    {
        m_isEndOfGame = true;
        SetText(m_nextLevelInfo, "");
    }

    // ----- leaving a run -----------------------------------------------------------------

    // Whether the run was paused by the question (and so resumes when the player stays).
    private bool m_pausedToAsk;
    private Action? m_leaveAsked;

    /// <summary>
    /// Before a way out of a run (the back button, Escape, the energy counter's shop) throws its points
    /// away: the player is asked, with the clock held and the board covered where the game can pause.
    /// Returns false when nothing would be lost (no run on), and the way out goes on at once; true when
    /// the question is up, and <paramref name="leave"/> then runs only on LEAVE.
    /// </summary>
    public bool AskBeforeLeaving(Action leave)
    {
        if (!m_isRunLive || m_leaveRunPopup is null) return false;
        m_leaveAsked = leave;
        if (m_isAskingToLeave) return true;
        m_isAskingToLeave = true;
        m_pausedToAsk = CanPause;
        if (m_pausedToAsk) SetPause(true);
        m_timer?.Hold();
        ShowInFront(m_leaveRunPopup);
        return true;
    }

    /// <summary>STAY: the run goes on where it stood.</summary>
    public void StayInRun()
    {
        if (!m_isAskingToLeave) return;
        CloseLeaveQuestion(countOn: true);
        if (m_pausedToAsk) SetPause(false);
        m_pausedToAsk = false;
    }

    /// <summary>LEAVE: the way out the player took goes on, and the run ends without its points.</summary>
    public void LeaveAskedRun()
    {
        if (!m_isAskingToLeave) return;
        var leave = m_leaveAsked;
        CloseLeaveQuestion(countOn: false);
        m_pausedToAsk = false;
        m_isRunLive = false;
        leave?.Invoke();
    }

    private void CloseLeaveQuestion(bool countOn)
    {
        m_leaveAsked = null;
        if (!m_isAskingToLeave) return;
        m_isAskingToLeave = false;
        m_leaveRunPopup?.Hide();
        m_timer?.Release(countOn);
    }

    // ----- tutorial ----------------------------------------------------------------------

    public virtual void HowToPlayButton()
    {
        ForgetPendingRewards();
        m_scoreValue = 0;
        m_boardsCounter = 0;
        m_fader?.ResetLostEvent();
        m_isEndOfGame = false;
        m_isBoardSolved = false;
        m_isTutorial = true;
        m_currentTutorialStep = -1;
        NextTutorialStep(false);
        Game.TutorialPlayed(Profile) = true;
        SaveProfile();
        m_howToPlayButton?.Get<Animator>()?.SetBool(GlowFlag, false);
    }

    /// <summary>
    /// Moves the tutorial on one step: the click (when asked), the current panel hidden, the next one
    /// shown after <see cref="OnTutorialStep"/> has set up what that step needs. Past the last step nothing happens.
    /// </summary>
    public virtual void NextTutorialStep(bool playSound)
    {
        if (playSound) ButtonClickAudio();
        if (m_currentTutorialStep >= 0 && m_currentTutorialStep < m_tutorialSteps.Count)
            m_tutorialSteps[m_currentTutorialStep].Hide();
        m_currentTutorialStep++;
        if (m_currentTutorialStep >= m_tutorialSteps.Count) return;
        OnTutorialStep(m_currentTutorialStep);
        m_tutorialSteps[m_currentTutorialStep].Show();
    }

    /// <summary>What a tutorial step sets up before its panel shows (the tutorial board at its first step, …).</summary>
    protected virtual void OnTutorialStep(int step) { }

    public void HideTutorialSteps()
    {
        foreach (var step in m_tutorialSteps) step.Hide();
    }

    // ----- pause -------------------------------------------------------------------------

    /// <summary>Whether the pause control may pause now: only while a board is being played against the clock.</summary>
    public virtual bool CanPause => !m_isPaused && !m_isEndOfGame && !m_isTutorial && m_currentBoard is not null &&
                                    m_timer is { IsCounting: true };

    /// <summary>
    /// Pauses or resumes the run: the clock stands and the pause card covers the board, so a pause
    /// cannot be used to study it. Games with their own pause steps override and call this.
    /// </summary>
    public virtual void SetPause(bool isPause)
    {
        if (isPause == m_isPaused || (isPause && !CanPause)) return;
        m_isPaused = isPause;
        if (isPause)
        {
            m_timer?.PauseTimer();
            ShowInFront(m_pauseCard);
        }
        else
        {
            m_pauseCard?.Hide();
            if (!ClockStandsAfterPause) m_timer?.ResumeTimer();
        }
    }

    /// <summary>Whether the clock stays stopped when a pause ends: a game whose clock stands for a while of its own (an intro, memorising).</summary>
    protected virtual bool ClockStandsAfterPause => false;

    public void PauseButton()
    {
        ButtonClickAudio();
        SetPause(true);
    }

    public void ResumeButton()
    {
        ButtonClickAudio();
        SetPause(false);
    }

    // ----- helpers -----------------------------------------------------------------------

    private void ShowClock()
    {
        if (m_timer is null) return;
        m_timer.m_timeDisplay?.Show();
        m_timer.m_timeText?.Show();
    }

    protected static void ShowInFront(Element? popup)
    {
        if (popup is null) return;
        popup.Show();
        popup.BringToFront();
    }

    /// <summary>Sets the text of an element or of the first text below it.</summary>
    protected static void SetText(Element? element, string value)
    {
        var text = element?.GetInChildren<Text>();
        if (text is not null && !ReferenceEquals(text.Value, value) && text.Value != value) text.Value = value;
    }
}
