using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The end of a run: the best-score table, the category points and the level bar filling up.</summary>
public abstract partial class RunController
{
    /// <summary>The level bar starts filling this long after the points were saved.</summary>
    public const float SliderStartDelay = 2.2f;
    public const float LevelUpPopupSeconds = 3f;
    public static readonly Rgba ScoreRowColor = new(255, 255, 255, 200);

    public int m_scoreLeft;
    public int m_currentCategoryLevel;
    public int m_pointsToNextLevelValue;
    public bool m_playSliderAnimation;
    public bool m_isNextLevelPopup;

    /// <summary>"Level N".</summary>
    public Element? m_categoryLevel;
    /// <summary>Points, "/", requirement.</summary>
    public Element? m_pointsToNextLevel;
    public Slider? m_levelSlider;
    public Element? m_sliderAnimation;
    public Element? m_currentSliderAnimation;
    public Element? m_nextLevelPopup;
    public Element? m_nextLevelParent;
    public Element? m_currentNextLevelPopup;

    /// <summary>The score screen's five row texts (rank 1 first) and their backgrounds.</summary>
    public List<Element> m_bestScoreScoresMenu = new();
    public List<Element> m_bestScoreScoresMenuBackground = new();
    public Element? m_bestScoreScoresMenuLastScoreText;
    public Element? m_bestScoreScoresMenuLastScoreBackground;
    public Element? m_bestScoreScoresMenuLastScoreNumber;
    public Element? m_bestScoreScoresMenuLastScoreNumberCircle;
    /// <summary>The start menu's best-scores panel; the first five are its row texts.</summary>
    public List<Element> m_rankingElements = new();

    private IEnumerable<Element?> LastScoreRow()
    {
        yield return m_bestScoreScoresMenuLastScoreText;
        yield return m_bestScoreScoresMenuLastScoreBackground;
        yield return m_bestScoreScoresMenuLastScoreNumber;
        yield return m_bestScoreScoresMenuLastScoreNumberCircle;
    }

    public void ShowScores()
    {
        if (m_backButton is not null) m_backButton.m_playAd = true;
        foreach (var e in LastScoreRow())
        {
            if (e is null) continue;
            e.Tag(ScreenTags.DoNotFade);
            e.Hide();
        }
        foreach (var bg in m_bestScoreScoresMenuBackground) SetImageColor(bg, ScoreRowColor);
        ShowDailyScores();

        var table = BestScores(Profile);
        // Practice enters no table: its score shows on the row below it, as a score that did not make the table.
        var rank = IsPractice ? SavedDataTableLength : Profile.CompareScores(m_scoreValue, table);
        var full = WriteTable(m_bestScoreScoresMenu, table);
        if (rank < SavedDataTableLength)
        {
            // Counted in the run's one write (SaveCollectedPoints), with the table and the points.
            if (full) World.Shared.Get<OnlineServices>()?.TriggerStoreReview(ReviewWaits, saveNow: false);
            if (rank < m_bestScoreScoresMenuBackground.Count)
                SetImageColor(m_bestScoreScoresMenuBackground[rank], CategoryFields.Highlight(GameCategory));
        }
        else
        {
            foreach (var e in LastScoreRow())
            {
                if (e is null) continue;
                e.RemoveTag(ScreenTags.DoNotFade);
                e.Tag(ScreenTags.ScoresScreenUI);
                e.Show();
            }
            SetText(m_bestScoreScoresMenuLastScoreText, m_scoreValue.ToString());
        }
        // Saved with the run's points, in one write (SaveCollectedPoints): a kill between two writes
        // would keep the new best score and lose the points.
    }

    /// <summary>True until the level bar has filled (and its level-up cards have gone) on a shown score screen.</summary>
    private bool EndOfRunPlays() => IsLive && (m_playSliderAnimation || IsInvoking(nameof(UpdateDisplayedValues)));

    /// <summary>
    /// The review prompt waits for the end of run's count to play out, and for a run started again at
    /// once (its countdown, then the run): it never lands on a board being played.
    /// </summary>
    private bool ReviewWaits() => EndOfRunPlays() || IsLive && (m_isRunLive || m_countdown is { m_isCounting: true });

    public void SaveCollectedPoints()
    {
        if (IsPractice)
        {
            // Nothing to credit: the level bar stays as the profile has it.
            m_isNextLevelPopup = false;
            return;
        }
        var d = Profile;
        ref var categoryPoints = ref CategoryFields.AllPoints(d, GameCategory);
        categoryPoints = SavedData.SaturatingAdd(categoryPoints, m_scoreValue);
        d.m_allPoints = SavedData.SaturatingAdd(d.m_allPoints, m_scoreValue);
        CheckIfGlow();
        m_currentCategoryLevel = CategoryFields.Level(d, GameCategory);
        d.calculateLevel(ref CategoryFields.Level(d, GameCategory), ref CategoryFields.PointsLeft(d, GameCategory), m_scoreValue);
        // The best-score table entered just before and the points, together.
        SaveProfile();
        // Only once the profile holds the total: a kill before the save must not leave the board a
        // total the player never kept (the next run's end posts a smaller one after it).
        World.Shared.Get<OnlineServices>()?.SubmitScoreToLeaderboard(d.m_allPoints);
        m_isNextLevelPopup = false;
        Invoke(UpdateDisplayedValues, SliderStartDelay);
    }

    public void UpdateDisplayedValues()
    {
        m_playSliderAnimation = true;
        m_scoreLeft = m_scoreValue;
        if (m_sliderAnimation is null) return;
        m_currentSliderAnimation?.Destroy();
        m_currentSliderAnimation = m_sliderAnimation.Instantiate(Canvas);
        m_currentSliderAnimation.Show();
        var driver = m_currentSliderAnimation.Require<SliderAnimation>();
        driver.m_sliderAnimationMethod = AddingPointsSlider;
        driver.m_sliderStopCalled = FinishSliderAnimation;
    }

    /// <summary>One frame of the bar filling up: a third of the bar (or of the points left) per second.</summary>
    public void AddingPointsSlider(float timeDiff)
    {
        if (!m_playSliderAnimation || m_isNextLevelPopup) return;
        if (m_scoreValue <= 0)
        {
            m_playSliderAnimation = false;
            FinishSliderAnimation();
            return;
        }
        if (m_levelSlider is null) return;
        var old = m_levelSlider.Value;
        if (old < m_levelSlider.MaxValue)
        {
            var speed = MathF.Min(m_levelSlider.MaxValue, m_scoreLeft);
            // A long frame (a slow machine, a stall) takes no more than the points still to fill:
            // the bar never shows points the run did not earn.
            m_levelSlider.Value = old + MathF.Min(speed * timeDiff / 3f, m_scoreValue);
            var shown = m_pointsToNextLevelValue;
            m_pointsToNextLevelValue = (int)m_levelSlider.Value;
            // The text is rebuilt only when its number changes, not every frame of the fill.
            if (m_pointsToNextLevelValue != shown)
                SetText(m_pointsToNextLevel, m_pointsToNextLevelValue + "/" + (int)m_levelSlider.MaxValue);
            m_scoreValue -= (int)m_levelSlider.Value - (int)old;
        }
        else
        {
            DisplayNextLevelPopup();
        }
    }

    public void DisplayNextLevelPopup()
    {
        m_isNextLevelPopup = true;
        m_currentCategoryLevel += 1;
        if (m_nextLevelPopup is not null)
        {
            m_currentNextLevelPopup?.Destroy();
            m_currentNextLevelPopup = m_nextLevelPopup.Instantiate(m_nextLevelParent ?? Canvas);
            CardQueue.Post(World, m_currentNextLevelPopup);
            var number = new List<Element>();
            m_currentNextLevelPopup.FindChildrenWithTag("NextLevelNumber", number);
            foreach (var n in number) SetText(n, m_currentCategoryLevel.ToString());
        }
        SetText(m_categoryLevel, "Level " + m_currentCategoryLevel);
        m_pointsToNextLevelValue = 0;
        var req = Profile.calculateReqPointsForLevel(m_currentCategoryLevel);
        SetText(m_pointsToNextLevel, "0/" + req);
        if (m_levelSlider is not null)
        {
            m_levelSlider.MaxValue = req;
            m_levelSlider.Value = 0;
        }
        m_scoreLeft = m_scoreValue;
        Invoke(DestroyNextLevelPopup, LevelUpPopupSeconds);
    }

    public void DestroyNextLevelPopup()
    {
        m_currentNextLevelPopup?.Destroy();
        m_currentNextLevelPopup = null;
        m_isNextLevelPopup = false;
    }

    /// <summary>Ends the animation (also the skip control) on the stored values.</summary>
    public void FinishSliderAnimation()
    {
        // Left before the bar began to fill: it must not start later over another part of the screen.
        CancelInvoke(nameof(UpdateDisplayedValues));
        UpdateSliderValues();
        CancelInvoke(nameof(DestroyNextLevelPopup));
        m_currentNextLevelPopup?.Destroy();
        m_currentNextLevelPopup = null;
        m_isNextLevelPopup = false;
        m_playSliderAnimation = false;
        m_currentSliderAnimation?.Destroy();
        m_currentSliderAnimation = null;
    }

    /// <summary>Shows the category level bar from the profile.</summary>
    public void UpdateSliderValues()
    {
        var d = Profile;
        var level = CategoryFields.Level(d, GameCategory);
        var left = CategoryFields.PointsLeft(d, GameCategory);
        var req = d.calculateReqPointsForLevel(level);
        SetText(m_categoryLevel, "Level " + level);
        SetText(m_pointsToNextLevel, left + "/" + req);
        if (m_levelSlider is null) return;
        m_levelSlider.MaxValue = req;
        m_levelSlider.Value = left;
    }

    public void BestScoresButton()
    {
        foreach (var e in m_rankingElements) e.Show();
        WriteTable(m_rankingElements, BestScores(Profile));
        m_bestRunButtons?.Refresh(Game, BestScores(Profile));
    }

    public void CloseBestScores()
    {
        foreach (var e in m_rankingElements) e.Hide();
    }

    private const int SavedDataTableLength = Synapse.Game.Profile.SavedData.ScoreTableLength;

    /// <summary>Writes a table into the first five texts; "-" marks an empty slot. Returns whether all five are filled.</summary>
    private static bool WriteTable(List<Element> rows, int[] table)
    {
        var full = true;
        for (var i = 0; i < table.Length; i++)
        {
            if (table[i] == -1) full = false;
            if (i < rows.Count) SetText(rows[i], table[i] == -1 ? "-" : table[i].ToString());
        }
        return full;
    }

    private static void SetImageColor(Element e, Rgba color)
    {
        if (e.Get<Image>() is { } img) img.Color = color;
    }
}
