using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The PatternSearch controller: the shared run flow with a generated field per board, grids that
/// grow every 18 boards from the chosen start size up to 7 × 7, a five-second penalty for a wrong
/// box, and a tutorial on one 2 × 2 field whose boxes wait for its messages.
/// </summary>
public sealed class GameManager : RunController<PatternSearchMove>
{
    public RunProgress m_progress = new();
    public FieldGenerator? m_generator;
    /// <summary>The boxes of the board on screen, row 0 at the top.</summary>
    public List<List<SingleBox>> m_blockMatrix = new();
    public Element? m_queryObject;
    public PatternField? m_field;
    public string m_ansCode = "";
    /// <summary>The right box of the board on screen was found, and the find counts (see <see cref="Apply"/>).</summary>
    private bool m_found;
    /// <summary>Where fields are placed.</summary>
    public Element? m_fieldParent;
    /// <summary>Template of the wrong-box message; <see cref="m_currentIncorrectPopup"/> is the one shown.</summary>
    public Element? m_incorrectPopup;
    public Element? m_currentIncorrectPopup;
    public SoundClip? m_failSFX = new(Sounds.Fail);

    public int m_size => m_progress.m_size;
    public int m_currentLevel => m_progress.m_currentLevel;

    /// <summary>Until a start button is pressed the chosen size is the smallest, so every run step has a size to start at.</summary>
    public GameManager() => m_selectedLevel = RunProgress.MinSize;

    private FieldGenerator Generator => m_generator ??= new FieldGenerator(World.Random, PatternSearchLayout.ShapeCount);

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_fieldParent, nameof(m_fieldParent));
        RequirePart(m_incorrectPopup, nameof(m_incorrectPopup));
    }

    // ----- level ladder ------------------------------------------------------------------

    /// <summary>The start buttons pass their size; the run starts over at it.</summary>
    public override void SelectGridByLevel() => SetBoardSize(m_selectedLevel);

    public void SetBoardSize(int size) => m_progress.SetBoardSize(size);

    public override void GetLevelInformation() { }

    /// <summary>Nothing is left to do here: the board count and size moved on with the solved board (<see cref="ReportSolved"/>).</summary>
    public override void ChangeLevel() { }

    public override void UpdateNextLevelInfo() => SetText(m_nextLevelInfo, RunProgress.BoardsText(m_size, m_boardsCounter));

    // ----- boards ------------------------------------------------------------------------

    protected override Element PlaceBoard() => GenerateFieldsGrid();

    /// <summary>Builds a field for the current size and board count, and dresses the query card with its answer.</summary>
    public Element GenerateFieldsGrid()
    {
        m_field = Generator.GenerateFieldsGrid(m_size, m_currentLevel);
        m_ansCode = m_field.m_ansCode;
        m_found = false;
        var root = PatternSearchBoard.Build(m_fieldParent ?? Canvas, m_field, this);
        PatternSearchBoard.SetQueryApperance(m_queryObject!, m_ansCode);
        return root;
    }

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_blockMatrix.Clear();
        m_queryObject = null;
        m_field = null;
        m_ansCode = "";
        Generator.ResetFilters();
        m_currentIncorrectPopup?.Destroy();
        m_currentIncorrectPopup = null;
    }

    // ----- moves ---------------------------------------------------------------------------

    public bool IsFading => m_fader is { m_isFadingIn: true } or { m_isFadingOut: true };

    private SingleBox BoxAt(PatternSearchMove move) => m_blockMatrix[move.Row][move.Column];

    private TapVerdict Judge(PatternSearchMove move)
    {
        var box = BoxAt(move);
        return BoxTap.Judge(new TapMoment(box.m_isActive, IsFading), box.m_codeRepresentation, m_ansCode);
    }

    protected override bool CanTake(PatternSearchMove move) =>
        (uint)move.Row < (uint)m_blockMatrix.Count && (uint)move.Column < (uint)m_blockMatrix.Count && Judge(move) != TapVerdict.Ignored;

    /// <summary>
    /// The right box locks the board; it solves it in the tutorial and, in a run, while the clock
    /// shows a second or more. At 0:00 the board stays locked and pays nothing; bought time opens
    /// it again. A wrong box costs its five seconds and says so.
    /// </summary>
    protected override void Apply(PatternSearchMove move)
    {
        if (Judge(move) == TapVerdict.Right)
        {
            SingleBox.LockPanels(this);
            m_found = m_isTutorial || m_timer is { m_currentTime: >= 1 };
            return;
        }
        CountWrongMove();
        TimePenalty();
        WrongAnsPopup(BoxAt(move));
    }

    protected override bool IsBoardSolved => m_found;

    /// <summary>The board's reward and the next board; the grid grows after every 18th.</summary>
    protected override void ReportSolved()
    {
        var reward = m_progress.SolveBoard();
        if (reward.SizeGrew && Profile.m_patternSearchLevel < m_size)
        {
            Profile.m_patternSearchLevel = m_size;
            SaveProfile();
        }
        BoardSolved(reward.Points, reward.Seconds);
        if (!reward.SizeGrew) return;
        // The stage card lies over the solved field: the next one and its clock wait until it is gone.
        ShowNextBoardPopup(biggerBoards: true);
        m_boardsCounter = 0;
        UpdateNextLevelInfo();
    }

    /// <summary>The tutorial's right box: the success sound and its last message.</summary>
    protected override void TutorialBoardSolved()
    {
        GameSound.Play(World, m_successSFX);
        base.TutorialBoardSolved();
    }

    /// <summary>Five seconds off the clock; when that spends the run's last time, the board closes.</summary>
    public void TimePenalty()
    {
        GameSound.Play(World, m_failSFX);
        if (m_timer is null) return;
        m_timer.AddTimeReward(-BoxTap.PenaltySeconds);
        if (BoxTap.LocksAfterPenalty(m_timer.m_realTimeValue, m_isTutorial, m_moreTimeBought)) SingleBox.LockPanels(this);
    }

    /// <summary>The wrong-box message over the query caption, and the tapped box marked wrong for as long.</summary>
    public void WrongAnsPopup(SingleBox box)
    {
        if (m_incorrectPopup is not null)
        {
            m_currentIncorrectPopup?.Destroy();
            m_currentIncorrectPopup = m_incorrectPopup.Instantiate(Canvas);
            m_currentIncorrectPopup.Show();
        }
        box.FlashWrong(IncorrectPopup.Lifetime);
    }

    /// <summary>
    /// The run ends on a field not found: its right box shows as the field fades. Only then: while the
    /// field is in play, the right box after a wrong one would sell the answer for five seconds.
    /// </summary>
    public override void CallLostEvent()
    {
        if (!m_found && !m_isTutorial) ShowRightBox();
        base.CallLostEvent();
    }

    private void ShowRightBox()
    {
        foreach (var row in m_blockMatrix)
            foreach (var box in row)
                if (!box.Owner.IsDestroyed && box.m_codeRepresentation == m_ansCode) box.ShowRight();
        SingleBox.LockPanels(this);
    }

    /// <summary>
    /// Bought time opens the board again: a right tap at 0:00 has locked it without paying, and the
    /// bought minute must be playable on it.
    /// </summary>
    protected override void GiveBoughtTime()
    {
        base.GiveBoughtTime();
        SingleBox.UnlockPanels(this);
    }

    // ----- tutorial ----------------------------------------------------------------------

    protected override void OnTutorialStep(int step)
    {
        if (step != 0) return;
        // One 2 × 2 field without filters and without a clock; its boxes wait for the messages (see PatternSearchTutorial).
        m_progress.m_size = RunProgress.MinSize;
        m_progress.m_currentLevel = 0;
        DisplayGame();
    }
}
