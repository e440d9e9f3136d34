using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>
/// The RotatingMatrix controller: the shared run flow with RotatingMatrix's ladder (start levels 0,
/// 10, 20, 30, 40; a bigger grid every ten boards), a clock that stands through every intro, a 3 s
/// penalty for a wrong box, 30 s of bought time, a pause that holds the intro, and its tutorial.
/// </summary>
public sealed class GameManager : RunController<RotatingMatrixMove>
{
    /// <summary>The board level: boards solved from the run's start level on.</summary>
    public int m_level;
    public Grid? m_gridTemplate;
    public Grid? m_tutorialGridTemplate;
    public Element? m_gridParent;
    public Grid? m_currentGrid;
    public SoundClip? m_failSFX;
    public GameManager() => m_moreTimeSeconds = RotatingMatrixRules.MoreTimeSeconds;

    protected override void CheckParts()
    {
        base.CheckParts();
        RequirePart(m_gridTemplate, nameof(m_gridTemplate));
        RequirePart(m_tutorialGridTemplate, nameof(m_tutorialGridTemplate));
        RequirePart(m_gridParent, nameof(m_gridParent));
    }

    // ----- level ladder ------------------------------------------------------------------

    /// <summary>The run starts at the chosen button's level, with that level's clock.</summary>
    public override void SelectGridByLevel()
    {
        m_level = m_selectedLevel;
        m_gameTimeInSeconds = RotatingMatrixRules.Level(m_level).StartClock;
    }

    public override void GetLevelInformation() { }

    public override void UpdateNextLevelInfo()
    {
        if (m_level >= RotatingMatrixRules.MaxLevel)
        {
            SetText(m_nextLevelInfo, "MAX LEVEL");
            return;
        }
        SetText(m_nextLevelInfo, "BOARDS " + m_boardsCounter + "/" + RotatingMatrixRules.BoardsPerStage);
        // Every stage below the top one ends in a grid a row and a column larger.
        if (m_boardsCounter == RotatingMatrixRules.BoardsPerStage) ShowNextBoardPopup(biggerBoards: true);
    }

    /// <summary>After a win: the highest level reached is kept, and a new stage of ten starts its count again.</summary>
    public override void ChangeLevel()
    {
        if (m_level > Profile.m_rotatingMatrixLevel)
        {
            Profile.m_rotatingMatrixLevel = m_level;
            SaveProfile();
        }
        if (m_level % RotatingMatrixRules.BoardsPerStage == 0) m_boardsCounter = 0;
    }

    protected override Element PlaceBoard() => Place(m_gridTemplate!, m_level);

    private Element Place(Grid template, int level)
    {
        var values = RotatingMatrixRules.Level(level);
        // The template's values are set before the copy wakes: the copy builds its boxes as it is placed.
        template.m_level = level;
        template.m_size = values.Size;
        template.m_rotationSpeed = RotatingMatrixRules.RotationSpeed(level);
        m_currentGrid = template.Owner.Instantiate(m_gridParent!).Require<Grid>();
        return m_currentGrid.Owner;
    }

    /// <summary>The clock stays paused for the next board's intro; its end resumes it.</summary>
    public override void LoadNewGame()
    {
        ChangeLevel();
        DisplayGame();
        UpdateNextLevelInfo();
    }

    public override void DestroyLevel()
    {
        base.DestroyLevel();
        m_currentGrid = null;
    }

    // ----- answers -------------------------------------------------------------------------

    /// <summary>No box takes a tap during the intro, nor once it is lit.</summary>
    protected override bool CanTake(RotatingMatrixMove move) => m_currentGrid?.CanTake(move) == true;

    /// <summary>A found box clicks; a wrong one plays the failure sound with its penalty instead.</summary>
    protected override void PlayMoveSound(RotatingMatrixMove move)
    {
        if (m_currentGrid!.Box(move).m_wasSelectedOnStart) ButtonClickAudio();
    }

    protected override void Apply(RotatingMatrixMove move)
    {
        if (!m_currentGrid!.Apply(move)) Penalty();
    }

    protected override bool IsBoardSolved => m_currentGrid?.AllFound == true;

    /// <summary>The tutorial's board found: the next step shows, and the board still takes taps (a wrong one still flashes).</summary>
    protected override void TutorialBoardSolved() => NextTutorialStep(false);

    /// <summary>The intro is over: the run clock counts again, unless the run is paused.</summary>
    public void ResumeTimer()
    {
        if (!m_isPaused) m_timer?.ResumeTimer();
    }

    /// <summary>
    /// Every box found: the board is won. Found just as a penalty emptied the clock, the kit keeps the
    /// win until time is bought (then it counts) or the run ends.
    /// </summary>
    protected override void ReportSolved()
    {
        m_currentGrid?.BoxClickabilty(false);
        var won = RotatingMatrixRules.Level(m_level);
        m_level++;
        BoardSolved(won.Points, won.TimeReward);
    }

    /// <summary>A wrong box: the failure sound, and three seconds off the clock outside the tutorial.</summary>
    public void Penalty()
    {
        CountWrongMove();
        GameSound.Play(World, m_failSFX);
        if (!m_isTutorial) m_timer?.AddTimeReward(RotatingMatrixRules.PenaltySeconds);
    }

    // ----- the end of a run ------------------------------------------------------------------

    // Shows the missed boxes, then ends the run; a routine on the controller, so leaving the run stops it.
    private Routine? m_missedOnShow;

    /// <summary>
    /// The run ends on a board not found in full: its missed boxes show in their own look for a moment
    /// before the board fades out. Not at the offer of more time: the answer would be bought with it.
    /// </summary>
    public override void CallLostEvent()
    {
        if (m_missedOnShow is { IsFinished: false }) return;
        if (m_isTutorial || m_isBoardSolved || m_currentGrid is not { m_isIntro: false } grid || !grid.ShowMissed())
        {
            base.CallLostEvent();
            return;
        }
        m_isEndOfGame = true;
        m_buyMoreTimePopup?.Hide();
        m_missedOnShow = StartRoutine(EndOnceMissedSeen());
    }

    private System.Collections.IEnumerator EndOnceMissedSeen()
    {
        yield return Wait.Seconds(RotatingMatrixLayout.MissedSeconds);
        base.CallLostEvent();
    }

    // ----- pause -----------------------------------------------------------------------------

    /// <summary>A board can be paused during its intro too: the lights wait and the turn stands.</summary>
    public override bool CanPause => !m_isPaused && !m_isEndOfGame && !m_isTutorial && !m_isBoardSolved && m_currentGrid is not null;

    public override void SetPause(bool isPause)
    {
        base.SetPause(isPause);
        m_currentGrid?.PauseLevel(m_isPaused);
    }

    /// <summary>During the intro the clock stands anyway; the intro's end starts it.</summary>
    protected override bool ClockStandsAfterPause => m_currentGrid is { m_isIntro: true };

    // ----- tutorial ----------------------------------------------------------------------------

    /// <summary>Step 0 lays a 3 x 3 board; its NEXT starts the intro; the intro's end and the last box found move the tutorial on.</summary>
    protected override void OnTutorialStep(int step)
    {
        switch (step)
        {
            case 0:
                m_tutorialGridTemplate!.m_rotationSpeed = RotatingMatrixRules.RotationSpeed(0);
                m_currentGrid = m_tutorialGridTemplate.Owner.Instantiate(m_gridParent!).Require<Grid>();
                m_currentBoard = m_currentGrid.Owner;
                break;
            case 1:
                m_currentGrid?.RandomlySelectFields();
                break;
        }
    }
}
