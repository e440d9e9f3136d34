using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Games.Network;

/// <summary>
/// The Network controller: the shared run flow with one board built per step instead of board
/// templates, six stages whose board grows by one a side each, the solve found by the check after
/// every turn, and a tutorial of seven steps around one smallest board, solved by pressing CHECK.
/// <para>A run starts with the shared <see cref="RunController.PlayButton"/> (clock, score 0, first
/// board); every board, the tutorial's too, is built by <see cref="InitGame"/>.</para>
/// </summary>
public sealed class GameManager : RunController<NetworkMove>
{
    /// <summary>The tutorial steps the controller drives.</summary>
    public const int CheckStep = 4;
    public const int RetryStep = 5;
    public const int SolvedStep = 6;

    /// <summary>Where the run stands: size, boards solved, stage; and the reward tables.</summary>
    public StageLadder m_stages = new();
    public int m_connectionProbability = NetworkLayout.ConnectionProbability;
    /// <summary>No step sets it: a board's tiles always fade in.</summary>
    public bool m_isRestart;
    public SpriteSelector m_spriteSelector = new();
    /// <summary>The rules' board, kept for the whole screen; each board on screen lays it out anew.</summary>
    public BoardCreator? m_boardCreator;
    /// <summary>The board on screen.</summary>
    public NetworkBoard? m_board;
    /// <summary>Where boards are placed.</summary>
    public Element? m_boardParent;
    /// <summary>Covers the board at the tutorial steps that explain rather than ask for a turn.</summary>
    public Element? m_transparentPanel;
    /// <summary>The board's check button (part of each board).</summary>
    public Element? m_checkBtn;
    public Element? m_popupWrong;
    public SoundClip? m_failSFX = new(Ui.Sounds.Fail);
    public Rgba m_accent = Ui.Palette.Visual;

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_boardParent, nameof(m_boardParent));
        RequirePart(m_transparentPanel, nameof(m_transparentPanel));
        RequirePart(m_popupWrong, nameof(m_popupWrong));
        if (m_stages.m_minGridSize < 2) throw new InvalidOperationException("Network boards are at least 2 x 2: the corner repair needs a second row and column.");
    }

    protected override void Start()
    {
        m_boardCreator ??= new BoardCreator(World.Random);
        m_stages.SetTutorial();
        base.Start();
    }

    // ----- level ladder ------------------------------------------------------------------

    /// <summary>The highest start level unlocked, read within the stages the tables have.</summary>
    private int UnlockedLevel => StageLadder.ClampStage(Profile.m_networkLevel);

    public override void SelectGridByLevel() => SetLevel(m_selectedLevel);

    /// <summary>Puts the run at the first board of a start level, with that level's clock (60, 70 or 80 s).</summary>
    public void SetLevel(int level)
    {
        m_stages.SetLevel(level);
        m_gameTimeInSeconds = StageLadder.RunSeconds(level);
        m_boardsCounter = 0;
    }

    public override void GetLevelInformation() { }

    /// <summary>Nothing: the stage moves on when the board is solved, not when the next one comes.</summary>
    public override void ChangeLevel() { }

    public override void UpdateNextLevelInfo()
    {
        SetText(m_nextLevelInfo, m_stages.StageText(m_boardsCounter));
        if (m_stages.IsStageComplete(m_boardsCounter)) ShowNextBoardPopup();
    }

    // ----- boards ------------------------------------------------------------------------

    protected override Element PlaceBoard() => InitGame(false);

    /// <summary>
    /// Builds the next board: laid out for its size, generated, repaired, given its pictures in the
    /// solved position, then scrambled. Outside the tutorial the check button is pressable and a run
    /// that has reached the count of its highest unlocked stage unlocks the stage it is on.
    /// </summary>
    public Element InitGame(bool isTutorial)
    {
        m_isEndOfGame = false;
        m_isTutorial = isTutorial;
        m_board?.DestroyBoard();
        var board = NetworkBoard.Create(m_boardParent ?? Canvas, this, m_boardCreator ??= new BoardCreator(World.Random), m_accent);
        board.m_gridSize = m_stages.m_gridSize;
        board.m_level = m_stages.m_level;
        board.m_connectionProbability = m_connectionProbability;
        board.m_isRestart = m_isRestart;
        board.SetupBoardParams();
        board.SetupBoard();
        board.FixBorderBlocks();
        board.FixCornerBlocks();
        SelectSprites(board);
        board.RotateBlocks();
        m_board = board;
        m_checkBtn = board.m_checkBtn;
        // Pressable in a run; in the tutorial only once the step that asks for it comes.
        LevelButton.SetUnlocked(m_checkBtn!.Require<Button>(), !isTutorial);
        if (!isTutorial) UnlockReachedLevel();
        return board.Owner;
    }

    /// <summary>Saves a newly unlocked start level, and only then.</summary>
    private void UnlockReachedLevel()
    {
        var unlocked = m_stages.UnlockedLevel(Profile.m_networkLevel);
        if (unlocked == Profile.m_networkLevel) return;
        Profile.m_networkLevel = unlocked;
        SaveProfile();
    }

    /// <summary>Every tile's picture and angle for the solved position, row by row.</summary>
    public void SelectSprites(NetworkBoard board)
    {
        foreach (var row in board.m_blocks)
        foreach (var tile in row)
        {
            var (picture, angle) = m_spriteSelector.Select(tile.m_block);
            tile.SetPicture(picture, angle);
        }
    }

    // ----- moves -------------------------------------------------------------------------

    /// <summary>A locked tile takes no turn (it can be unlocked).</summary>
    protected override bool CanTake(NetworkMove move) =>
        m_board is { } board && (move.Action is NetworkAction.Check or NetworkAction.Lock || !board.Tile(move.Row, move.Column).m_block.m_isLocked);

    /// <summary>
    /// A turn of a tile, checked at once in a run (with the check's own click, as the game always
    /// had); in the tutorial a turn at the check steps clears the step's text off the board instead.
    /// A press of CHECK: a fault fails with the sound and the popup, and in the tutorial the result
    /// picks the next step.
    /// </summary>
    protected override void Apply(NetworkMove move)
    {
        var board = m_board!;
        if (move.Action == NetworkAction.Check)
        {
            var solved = board.CheckBoard();
            if (m_isTutorial) ShowCheckResult(solved);
            if (solved) return;
            CountWrongMove();
            PlayFailSFX();
            DisplayPopup();
            board.ShowLooseEnds();
            return;
        }
        if (move.Action == NetworkAction.Lock)
        {
            board.Tile(move.Row, move.Column).ToggleLock();
            return;
        }
        board.Tile(move.Row, move.Column).Turn(move.Clockwise);
        if (!m_isTutorial)
        {
            ButtonClickAudio();
            board.CheckBoard();
        }
        else if (m_currentTutorialStep is CheckStep or RetryStep) HideCurrentTutorialPopup();
    }

    /// <summary>A turn is taken back by the turn the other way, a lock by unlocking; a check cannot be.</summary>
    protected override bool TryTakeBack(NetworkMove move, out NetworkMove back)
    {
        back = move.Action == NetworkAction.Lock ? move : NetworkMove.Turn(move.Row, move.Column, !move.Clockwise);
        return move.Action != NetworkAction.Check;
    }

    protected override bool IsBoardSolved => m_board?.m_board.IsSolved() == true;

    /// <summary>A solved board of a run pays its time and points, counts, and may move the run a stage (one size) up.</summary>
    protected override void ReportSolved()
    {
        BoardSolved(m_stages.Points(), m_stages.TimeReward());
        m_stages.CountSolvedBoard();
        if (!m_stages.TryNextStage()) return;
        m_boardsCounter = 0;
        UpdateNextLevelInfo();
    }

    public void PlayFailSFX() => GameSound.Play(World, m_failSFX);

    /// <summary>A copy of the wrong-answer popup; it removes itself.</summary>
    public void DisplayPopup()
    {
        if (m_popupWrong is null) return;
        var popup = m_popupWrong.Instantiate(Canvas);
        popup.Show();
        popup.BringToFront();
    }

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_board = null;
        m_checkBtn = null;
        m_transparentPanel?.Hide();
    }

    /// <summary>
    /// Takes the board away (the back button). A restart also puts the run back at the start of its
    /// start level with a score of 0.
    /// </summary>
    public void DestroyGame(bool isRestart)
    {
        DestroyLevel();
        if (!isRestart) return;
        m_scoreValue = 0;
        SetLevel(m_selectedLevel);
        m_moreTimeBought = false;
        UpdateNextLevelInfo();
    }

    // ----- tutorial ----------------------------------------------------------------------

    public override void HowToPlayButton()
    {
        m_stages.SetTutorial();
        base.HowToPlayButton();
    }

    /// <summary>
    /// Step 1 builds the tutorial board (smallest size); step 4 makes CHECK pressable, step 6 takes it
    /// away; at steps 0, 2 and 3 the transparent panel covers the board.
    /// </summary>
    protected override void OnTutorialStep(int step)
    {
        m_transparentPanel?.Hide();
        if (step == 1) m_currentBoard = InitGame(true);
        if (step == CheckStep && m_checkBtn is not null) LevelButton.SetUnlocked(m_checkBtn.Require<Button>(), true);
        if (step == SolvedStep) m_checkBtn?.Hide();
        if (step is 0 or 2 or 3 && m_transparentPanel is not null)
        {
            // In front of the board; the step panels lie above the whole board area anyway.
            m_transparentPanel.Show();
            m_transparentPanel.BringToFront();
        }
    }

    /// <summary>The tutorial's board is solved only by pressing CHECK: a turn that solves it moves nothing on.</summary>
    protected override void TutorialBoardSolved() { }

    /// <summary>
    /// A press of CHECK at the steps that wait for it: a failed check shows the retry step, a solved
    /// board the last step. The popup on show is hidden first, whichever it is: a board solved before
    /// any turn still has the check step's popup up.
    /// </summary>
    private void ShowCheckResult(bool solved)
    {
        if (m_currentTutorialStep is not (CheckStep or RetryStep)) return;
        HideCurrentTutorialPopup();
        m_currentTutorialStep = solved ? RetryStep : CheckStep;
        NextTutorialStep(false);
    }

    /// <summary>A turn at the check steps clears the step's text off the board's way.</summary>
    private void HideCurrentTutorialPopup()
    {
        if (m_currentTutorialStep >= 0 && m_currentTutorialStep < m_tutorialSteps.Count) m_tutorialSteps[m_currentTutorialStep].Hide();
    }
}
