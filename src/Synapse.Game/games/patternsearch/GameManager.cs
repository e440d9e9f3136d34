using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The PatternSearch controller: the shared run flow with a generated field per board, grids that
/// grow every 18 boards from the chosen start size up to 7 × 7, a five-second penalty for a wrong
/// box, and a tutorial on one 2 × 2 field whose boxes open at its seventh message.
/// </summary>
public sealed class GameManager : RunController, IKeyHandler
{
    /// <summary>The tutorial message at which its boxes take taps.</summary>
    public const int UnlockStep = 6;

    public RunProgress m_progress = new();
    public FieldGenerator? m_generator;
    /// <summary>The boxes of the board on screen, row 0 at the top.</summary>
    public List<List<SingleBox>> m_blockMatrix = new();
    public Element? m_queryObject;
    public PatternField? m_field;
    public string m_ansCode = "";
    /// <summary>In the tutorial, boxes ignore taps while this is set.</summary>
    public bool m_lockPanels;
    /// <summary>Where fields are placed.</summary>
    public Element? m_fieldParent;
    /// <summary>Template of the wrong-box message; <see cref="m_currentIncorrectPopup"/> is the one shown.</summary>
    public Element? m_incorrectPopup;
    public Element? m_currentIncorrectPopup;
    public SoundClip? m_failSFX = new(Sounds.Fail);
    /// <summary>The box the arrow keys have moved to (row, column), or (-1, -1) before the first arrow.</summary>
    public (int Row, int Column) m_keyFocus = (-1, -1);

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

    /// <summary>Nothing is left to do here: the board count and size moved on at the right tap (<see cref="NextLevel"/>).</summary>
    public override void ChangeLevel() { }

    public override void UpdateNextLevelInfo() => SetText(m_nextLevelInfo, RunProgress.BoardsText(m_size, m_boardsCounter));

    // ----- boards ------------------------------------------------------------------------

    protected override Element PlaceBoard() => GenerateFieldsGrid();

    /// <summary>Builds a field for the current size and board count, and dresses the query card with its answer.</summary>
    public Element GenerateFieldsGrid()
    {
        m_field = Generator.GenerateFieldsGrid(m_size, m_currentLevel);
        m_ansCode = m_field.m_ansCode;
        m_keyFocus = (-1, -1);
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

    // ----- taps ----------------------------------------------------------------------------

    public bool IsFading => m_fader is { m_isFadingIn: true } or { m_isFadingOut: true };

    public void BoxTapped(SingleBox box)
    {
        var moment = new TapMoment(box.m_isActive, IsFading, !AcceptsBoardInput, m_isTutorial, m_lockPanels);
        var verdict = BoxTap.Judge(moment, box.m_codeRepresentation, m_ansCode);
        if (verdict == TapVerdict.Ignored) return;
        ButtonClickAudio();
        if (verdict == TapVerdict.Right)
        {
            SingleBox.LockPanels(this);
            NextLevel();
            return;
        }
        TimePenalty();
        WrongAnsPopup(box);
    }

    /// <summary>
    /// The right box: in the tutorial its last message; in a run, while the clock shows a second or
    /// more, the board's reward and the next board (the grid grows after every 18th). At 0:00 the
    /// board stays locked and pays nothing; bought time opens it again.
    /// </summary>
    public void NextLevel()
    {
        if (m_isTutorial)
        {
            m_lockPanels = true;
            GameSound.Play(World, m_successSFX);
            NextTutorialStep(false);
            return;
        }
        if (m_timer is null || m_timer.m_currentTime < 1) return;
        var reward = m_progress.SolveBoard();
        if (reward.SizeGrew && Profile.m_patternSearchLevel < m_size)
        {
            Profile.m_patternSearchLevel = m_size;
            SaveProfile();
        }
        BoardSolved(reward.Points, reward.Seconds);
        if (!reward.SizeGrew) return;
        ShowNextBoardPopup();
        m_boardsCounter = 0;
        UpdateNextLevelInfo();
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
    /// Bought time opens the board again: a right tap at 0:00 has locked it without paying, and the
    /// bought minute must be playable on it.
    /// </summary>
    protected override void GiveBoughtTime()
    {
        base.GiveBoughtTime();
        SingleBox.UnlockPanels(this);
    }

    // ----- keys ----------------------------------------------------------------------------

    /// <summary>Arrows move a ring over the boxes (from the top-left box at first); Enter or Space taps the ringed box.</summary>
    public bool OnKey(Key key)
    {
        if (m_blockMatrix.Count == 0) return false;
        var n = m_blockMatrix.Count;
        var (row, column) = m_keyFocus;
        switch (key)
        {
            case Key.Enter or Key.Space:
                if (row < 0) return false;
                BoxTapped(m_blockMatrix[row][column]);
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                if (row < 0) (row, column) = (0, 0);
                else (row, column) = key switch
                {
                    Key.Left => (row, Math.Max(0, column - 1)),
                    Key.Right => (row, Math.Min(n - 1, column + 1)),
                    Key.Up => (Math.Max(0, row - 1), column),
                    _ => (Math.Min(n - 1, row + 1), column),
                };
                MoveKeyFocus(row, column);
                return true;
            default:
                return false;
        }
    }

    private void MoveKeyFocus(int row, int column)
    {
        if (m_keyFocus.Row >= 0) SetFocusRing(m_keyFocus, false);
        m_keyFocus = (row, column);
        SetFocusRing(m_keyFocus, true);
    }

    private void SetFocusRing((int Row, int Column) at, bool on)
    {
        m_blockMatrix[at.Row][at.Column].SetMark(CellMark.Selected, on);
    }

    // ----- tutorial ----------------------------------------------------------------------

    public override void HowToPlayButton()
    {
        m_lockPanels = true;
        base.HowToPlayButton();
    }

    protected override void OnTutorialStep(int step)
    {
        if (step == 0)
        {
            // One 2 × 2 field without filters and without a clock; its boxes wait for the messages.
            m_progress.m_size = RunProgress.MinSize;
            m_progress.m_currentLevel = 0;
            DisplayGame();
        }
        if (step == UnlockStep) m_lockPanels = false;
    }
}
