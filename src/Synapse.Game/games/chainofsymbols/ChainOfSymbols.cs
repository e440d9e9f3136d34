using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.ChainOfSymbols.ChainOfSymbolsLayout;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// The ChainOfSymbols controller: the shared run flow with a memory board. A start level is a number
/// of symbols; every three solved chains add one. The run clock runs only while the player rebuilds
/// a chain: it stands during every memorising countdown and between boards.
/// </summary>
public sealed class ChainOfSymbols : RunController<ChainOfSymbolsMove>
{
    public const string ElementTag = "ChainOfSymbolsElem";
    /// <summary>Seconds a wrong check costs outside the tutorial.</summary>
    public const int WrongPenaltySeconds = -5;
    public const int TutorialShuffleDelay = 10;

    public int m_symbolsNumber = ChainRunRules.FirstStartLevel;
    /// <summary>Board number: 3s - 8 for the first board of s symbols.</summary>
    public int m_level;
    /// <summary>Seconds the chain is shown.</summary>
    public int m_shuffleDelay;
    /// <summary>Columns of the grids: 5 at the start of a run, widened by the layout, never narrowed within a run.</summary>
    public int m_size = ChainGeometry.StartColumns;
    public float m_screenWidth;
    public float m_screenHeight;
    public float m_maxTimerY;
    /// <summary>Symbols take no pick: while the chain is memorised and while a wrong check flashes.</summary>
    public bool m_isShuffling;

    /// <summary>Where boards are placed (the board area).</summary>
    public Element? m_boardParent;
    public ChainBoardView? m_currentChain;
    /// <summary>The running memorising countdown, or none.</summary>
    public CountDown? m_currentCountdown;
    public Element? m_popupWrong;
    public Element? m_notFilled;
    public SoundClip? m_failSFX = new(Sounds.Fail);

    public ChainOfSymbols()
    {
        m_selectedLevel = ChainRunRules.FirstStartLevel;
        m_moreTimeSeconds = 30;
    }

    public ChainBoard? Board => m_currentChain?.m_board;
    /// <summary>The chain is on show and its countdown runs (or stands, paused).</summary>
    public bool IsMemorising => m_currentCountdown is { Owner.IsDestroyed: false };

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_boardParent, nameof(m_boardParent));
        RequirePart(m_popupWrong, nameof(m_popupWrong));
        RequirePart(m_notFilled, nameof(m_notFilled));
    }

    protected override void Start()
    {
        base.Start();
        m_symbolsNumber = ChainRunRules.FirstStartLevel;
        m_screenWidth = World.CanvasSize.X;
        m_screenHeight = World.CanvasSize.Y;
        m_maxTimerY = MaxTimerY(World.SafeArea.Y);
    }

    // ----- level ladder ------------------------------------------------------------------

    /// <summary>The start level is the chain's length; the run's clock and the first board follow from it.</summary>
    public override void SelectGridByLevel()
    {
        m_symbolsNumber = m_selectedLevel;
        m_level = ChainRunRules.LevelOfFirstBoard(m_symbolsNumber);
        m_shuffleDelay = ChainRunRules.ShuffleDelay(m_level, m_symbolsNumber);
        m_gameTimeInSeconds = ChainRunRules.GameTimeInSeconds(m_symbolsNumber);
        AdjustSizeToSymbolsNumber();
    }

    /// <summary>A run lays its grids out from five columns again.</summary>
    public void AdjustSizeToSymbolsNumber() => m_size = ChainGeometry.StartColumns;

    public override void GetLevelInformation() { }

    public override void ChangeLevel()
    {
        var solved = m_level;
        m_level++;
        if (ChainRunRules.NextBoardAddsSymbol(solved))
        {
            m_boardsCounter = 0;
            m_symbolsNumber++;
            if (Profile.m_chainOfSymbolsLevel < m_symbolsNumber)
            {
                Profile.m_chainOfSymbolsLevel = m_symbolsNumber;
                SaveProfile();
            }
        }
        m_shuffleDelay = ChainRunRules.ShuffleDelay(m_level, m_symbolsNumber);
    }

    public override void UpdateNextLevelInfo()
    {
        SetText(m_nextLevelInfo, ChainRunRules.StageText(m_level, m_boardsCounter));
        // The next chain is one symbol longer on the same grid: not a bigger board.
        if (m_boardsCounter == ChainRunRules.BoardsPerSymbolCount) ShowNextBoardPopup(biggerBoards: false);
    }

    // ----- the run -------------------------------------------------------------------------

    /// <summary>The clock is set for the run and stands at once: it first runs when the first chain is shuffled.</summary>
    public override void PlayButton()
    {
        base.PlayButton();
        m_timer?.PauseTimer();
    }

    public override void DisplayGame()
    {
        m_isShuffling = false;
        base.DisplayGame();
        // After the fader made the board's buttons pressable: CHECK waits for the shuffle.
        m_currentChain?.ShowCheckReady();
    }

    protected override Element PlaceBoard()
    {
        var board = new ChainBoard(SymbolKinds, World.Random);
        board.SetupBoard(m_symbolsNumber, m_size, m_screenWidth, m_maxTimerY);
        board.CreateChain();
        m_size = board.Geometry.Columns;
        m_currentChain = ChainOfSymbolsScreen.BuildBoard(m_boardParent ?? Canvas, this, board, withCountdown: !m_isTutorial);
        return m_currentChain.Owner;
    }

    /// <summary>The next board memorises with the clock standing, as the first one did.</summary>
    public override void LoadNewGame()
    {
        ChangeLevel();
        DisplayGame();
        UpdateNextLevelInfo();
        // Taking the last board down blanked the clock; it shows the time it stands at.
        m_timer?.ConvertSecondsToMMSS();
    }

    public override void RestartLevel()
    {
        m_isPaused = false;
        base.RestartLevel();
        m_timer?.PauseTimer();
    }

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_currentChain = null;
        m_currentCountdown = null;
        m_isShuffling = false;
    }

    // ----- memorising ----------------------------------------------------------------------

    /// <summary>The countdown reached zero: it goes, and the symbols fly to their slots.</summary>
    public void CountdownEnded(CountDown countdown)
    {
        m_isShuffling = false;
        if (ReferenceEquals(m_currentCountdown, countdown)) m_currentCountdown = null;
        countdown.Owner.Destroy();
        ShuffleChain();
    }

    public void ShuffleChain()
    {
        if (m_isTutorial) NextTutorialStep(false);
        else m_timer?.ResumeTimer();
        Board?.ShuffleChain();
        m_currentChain?.ShowRooms();
        m_currentChain?.ShowCheckReady();
    }

    // ----- moves ---------------------------------------------------------------------------

    /// <summary>
    /// A move needs a board still in play and counts, with its click, only where it changes the board:
    /// a symbol is picked only while the chain is neither on show nor flashing wrong, a placed one taken
    /// back likewise, a selected one put into a free room or let go. A check counts once the chain was
    /// shuffled: before, CHECK shows it is locked.
    /// </summary>
    protected override bool CanTake(ChainOfSymbolsMove move)
    {
        if (m_currentChain is not { m_board: { } board } view) return false;
        return move.Action switch
        {
            ChainAction.Pick => !m_isShuffling && !board.IsSolved && view.Symbol(move.Index) is not null,
            ChainAction.TakeBack => !m_isShuffling && !board.IsSolved && view.Symbol(move.Index) is { m_isInChain: true },
            ChainAction.Place => view.Room(move.Index) is { } room && board.CanPlaceIn(room),
            ChainAction.LetGo => board.HasSelection,
            ChainAction.Check => board.IsShuffled && !board.IsSolved,
            _ => false,
        };
    }

    protected override void Apply(ChainOfSymbolsMove move)
    {
        var view = m_currentChain!;
        var board = view.Board;
        switch (move.Action)
        {
            case ChainAction.Pick:
                board.SelectSymbol(view.Symbol(move.Index)!);
                break;
            case ChainAction.TakeBack:
                board.SelectSymbol(view.Symbol(move.Index)!);
                board.OpenSpace();
                break;
            case ChainAction.Place:
                board.PlaceInRoom(view.Room(move.Index)!);
                break;
            case ChainAction.LetGo:
                board.OpenSpace();
                break;
            case ChainAction.Check:
                Judge(board.Check());
                return;
        }
        view.ShowSelection();
    }

    /// <summary>What a check found, but a right chain: the kit reports that once the rules say the board is solved.</summary>
    private void Judge(CheckOutcome outcome)
    {
        switch (outcome)
        {
            case CheckOutcome.NotFilled:
                NotFilled();
                break;
            case CheckOutcome.FilledIncorrectly:
                foreach (var room in Board!.WrongRooms) m_currentChain!.m_roomViews[room].LightRoom();
                FilledIncorrectly();
                break;
        }
    }

    protected override bool IsBoardSolved => Board?.IsSolved == true;

    protected override void ReportSolved() =>
        BoardSolved(ChainRunRules.PointsFor(m_symbolsNumber), ChainRunRules.TimeRewardFor(m_symbolsNumber));

    public void NotFilled() => ShowOverChain(m_notFilled);

    /// <summary>The red flash holds picks until it ends; outside the tutorial the clock loses five seconds.</summary>
    public void FilledIncorrectly()
    {
        m_isShuffling = true;
        CountWrongMove();
        if (!m_isTutorial) m_timer?.AddTimeReward(WrongPenaltySeconds);
        GameSound.Play(World, m_failSFX);
        ShowOverChain(m_popupWrong);
    }

    /// <summary>A room's flash ended: symbols can be picked again.</summary>
    public void FlashEnded() => m_isShuffling = false;

    /// <summary>Messages stand where the countdown stood, above the chain, clear of the rooms that flash.</summary>
    private void ShowOverChain(Element? template)
    {
        if (template is null || m_currentChain?.m_frame is not { } frame) return;
        var popup = template.Instantiate(frame);
        popup.Position = ToFrame(0f, m_currentChain.Board.Geometry.TimerY);
        popup.Show();
    }

    // ----- the end of a run ------------------------------------------------------------------

    // The right chain is on show and the run's end is on its way.
    private bool m_isShowingAnswer;

    /// <summary>
    /// The run ends on a chain not rebuilt: the symbols first fly to their right rooms, under "THE
    /// CHAIN WAS", and the board fades out once they are seen. Not at the offer of more time, and not
    /// after a wrong check: the answer would be bought with the time.
    /// </summary>
    public override void CallLostEvent()
    {
        if (m_isShowingAnswer) return;
        if (m_isTutorial || m_isBoardSolved || m_currentChain is not { m_board: { IsShuffled: true, IsSolved: false } board } view)
        {
            base.CallLostEvent();
            return;
        }
        m_isShowingAnswer = true;
        m_isEndOfGame = true;
        m_buyMoreTimePopup?.Hide();
        board.PlaceAnswer();
        view.ShowAnswer();
        // On the controller: leaving the run cancels it with the rest of the run's work.
        Invoke(EndAfterAnswer, AnswerSeconds);
    }

    private void EndAfterAnswer()
    {
        m_isShowingAnswer = false;
        base.CallLostEvent();
    }

    public override void LeaveRun()
    {
        m_isShowingAnswer = false;
        base.LeaveRun();
    }

    // ----- pause ---------------------------------------------------------------------------

    /// <summary>A run may also pause while a chain is on show: the countdown stands with the clock.</summary>
    public override bool CanPause => base.CanPause ||
        (IsMemorising && !m_isPaused && !m_isEndOfGame && !m_isTutorial && m_currentBoard is not null);

    /// <summary>
    /// Pausing stops the countdown with the clock; resuming lets whichever was running go on: the
    /// countdown (the clock still standing) while memorising, the clock otherwise, a red flash included.
    /// </summary>
    public override void SetPause(bool isPause)
    {
        if (isPause == m_isPaused || (isPause && !CanPause)) return;
        var countdown = IsMemorising ? m_currentCountdown : null;
        base.SetPause(isPause);
        if (countdown is null) return;
        if (isPause) countdown.StopTicker();
        else countdown.StartTicker();
    }

    /// <summary>While the chain is on show the clock stands; the end of memorising starts it.</summary>
    protected override bool ClockStandsAfterPause => IsMemorising;

    // ----- tutorial ----------------------------------------------------------------------

    protected override void OnTutorialStep(int step)
    {
        switch (step)
        {
            case 1:
                m_level = 1;
                m_size = ChainGeometry.StartColumns;
                m_symbolsNumber = ChainRunRules.FirstStartLevel;
                m_shuffleDelay = TutorialShuffleDelay;
                DisplayGame();
                break;
            case 2 when m_currentChain is not null:
                var g = m_currentChain.Board.Geometry;
                ChainOfSymbolsScreen.AddCountdown(m_currentChain, g.BlockOffset * ((m_symbolsNumber - 1) / g.Columns + 1.5f), joinFader: true);
                break;
            case 4:
                m_currentChain?.m_checkBtn?.Hide();
                break;
        }
    }
}
