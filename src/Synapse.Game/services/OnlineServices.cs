using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>
/// Achievements, the leaderboard and the review prompt. One per process: created with the first
/// screen, it keeps its element across screen changes, and a copy made when that screen opens again
/// removes itself.
/// </summary>
public sealed class OnlineServices : Behaviour, IProgressListener
{
    public const string LeaderboardKey = "HighScores";
    public const string ReviewAddressPrefix = "market://details?id=";
    public const float ReviewDelaySeconds = 3f;
    /// <summary>The popup is offered on every this-many-th trigger, starting with the first.</summary>
    public const int ReviewEvery = 5;
    /// <summary>How often a due prompt held back by the screen's own moment looks again whether that is over.</summary>
    public const float ReviewWaitStepSeconds = 0.5f;

    public const string ScorePrefix = "pointsInOneGame";
    public const string StreakPrefix = "streak";
    public const string StreakSuffix = "Days";

    private readonly IGameServices m_services;
    private readonly IReadOnlyDictionary<string, string> m_achievementIds;
    private readonly string m_leaderboardId;

    /// <summary>Template of the review popup.</summary>
    public Element m_requestReviewPopup;
    /// <summary>Where the last review popup was placed.</summary>
    public Element? m_canvas;
    private Func<bool>? m_reviewWaitsWhile;

    public OnlineServices(IGameServices services, IStoreOpener storeOpener, GameSettings settings)
    {
        m_services = services;
        m_achievementIds = settings.AchievementIds;
        m_leaderboardId = settings.HighScoresLeaderboardId;
        m_requestReviewPopup = ReviewPopup.CreateTemplate(storeOpener, ReviewAddressPrefix + settings.StoreAppId);
    }

    /// <summary>The shared instance of the running game, or null before the first screen.</summary>
    public static OnlineServices? instance => Runtime.Current?.Shared.Get<OnlineServices>();

    protected override void Awake() => TestSingleton();

    public void TestSingleton()
    {
        if (World.RegisterProcessWide(this)) World.Shared.TryRegister<IProgressListener>(this);
    }

    public void StreakReached(int daysInStreak) => UnlockAchievement(StreakAchievement(daysInStreak));

    protected override bool WantsUpdate => false;

    // ----- leaderboard and achievements -------------------------------------------------

    public void SubmitScoreToLeaderboard(int score) => m_services.SubmitScore(m_leaderboardId, score);

    /// <summary>
    /// Unlocks the one score achievement whose range holds <paramref name="scoreValue"/>. Ranges
    /// jumped over in one step are not unlocked on the way.
    /// </summary>
    public void CheckAwards(int scoreValue)
    {
        if (scoreValue >= 10000) AwardFirst10000Points();
        else if (scoreValue >= 5000) AwardFirst5000Points();
        else if (scoreValue >= 2000) AwardFirst2000Points();
        else if (scoreValue >= 1000) AwardFirst1000Points();
        else if (scoreValue >= 500) AwardFirst500Points();
        else if (scoreValue >= 200) AwardFirst200Points();
        else if (scoreValue >= 100) AwardFirst100Points();
        else if (scoreValue >= 50) AwardFirst50Points();
        else if (scoreValue >= 10) AwardFirst10Points();
    }

    public void AwardFirst10Points() => UnlockAchievement(ScoreAchievement(10));
    public void AwardFirst50Points() => UnlockAchievement(ScoreAchievement(50));
    public void AwardFirst100Points() => UnlockAchievement(ScoreAchievement(100));
    public void AwardFirst200Points() => UnlockAchievement(ScoreAchievement(200));
    public void AwardFirst500Points() => UnlockAchievement(ScoreAchievement(500));
    public void AwardFirst1000Points() => UnlockAchievement(ScoreAchievement(1000));
    public void AwardFirst2000Points() => UnlockAchievement(ScoreAchievement(2000));
    public void AwardFirst5000Points() => UnlockAchievement(ScoreAchievement(5000));
    public void AwardFirst10000Points() => UnlockAchievement(ScoreAchievement(10000));

    /// <summary>Whether the service reports the achievement with this key unlocked.</summary>
    public bool IsUnlocked(string key) => m_services.IsAchievementUnlocked(m_achievementIds.GetValueOrDefault(key, key));

    /// <summary>Unlocks the achievement with this key unless the service reports it unlocked already.</summary>
    public void UnlockAchievement(string key)
    {
        var id = m_achievementIds.GetValueOrDefault(key, key);
        if (!m_services.IsAchievementUnlocked(id)) m_services.UnlockAchievement(id);
    }

    public static string ScoreAchievement(int points) => ScorePrefix + points.ToString(CultureInfo.InvariantCulture);

    public static string StreakAchievement(int days) => StreakPrefix + days.ToString(CultureInfo.InvariantCulture) + StreakSuffix;

    /// <summary>What a player reads for an achievement key, for example "10 points in one game" or "7-day streak".</summary>
    public static string AchievementTitle(string key)
    {
        if (key == DailyChallenges.AllTenAchievement) return "All ten daily challenges in a day";
        if (key.StartsWith(ScorePrefix, StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(ScorePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var points))
            return points.ToString(CultureInfo.InvariantCulture) + " points in one game";
        if (key.StartsWith(StreakPrefix, StringComparison.Ordinal) && key.EndsWith(StreakSuffix, StringComparison.Ordinal)
            && int.TryParse(key.AsSpan(StreakPrefix.Length, key.Length - StreakPrefix.Length - StreakSuffix.Length),
                NumberStyles.None, CultureInfo.InvariantCulture, out var days))
            return days.ToString(CultureInfo.InvariantCulture) + "-day streak";
        return key;
    }

    // ----- review prompt ----------------------------------------------------------------

    /// <summary>
    /// Offers the review popup on the first trigger and every fifth after it, until the player rates or
    /// declines, <see cref="ReviewDelaySeconds"/> later; while <paramref name="waitWhile"/> says the
    /// screen's own moment still plays (the score screen's new row and filling level bar), the popup
    /// waits for its end rather than covering it.
    /// </summary>
    /// <param name="saveNow">
    /// The count is saved now, unless the caller saves the profile itself at once: the run's end
    /// keeps it in its one write, since a write of its own there would land the new best score
    /// without the run's points.
    /// </param>
    public void TriggerStoreReview(Func<bool>? waitWhile = null, bool saveNow = true)
    {
        var saves = World.Shared.Require<SaveManager>();
        var d = saves.m_savedData;
        if (!d.m_storeReviewBanned && d.m_storeReviewReqCounter % ReviewEvery == 0)
        {
            m_reviewWaitsWhile = waitWhile;
            Invoke(DalyedStoreReviewRequest, ReviewDelaySeconds);
        }
        d.m_storeReviewReqCounter += 1;
        if (saveNow) saves.Save();
    }

    /// <summary>Places a copy of the review popup on the open screen.</summary>
    public void DalyedStoreReviewRequest()
    {
        if (m_reviewWaitsWhile?.Invoke() == true)
        {
            Invoke(DalyedStoreReviewRequest, ReviewWaitStepSeconds);
            return;
        }
        m_reviewWaitsWhile = null;
        m_canvas = World.ScreenRoot;
        var popup = m_requestReviewPopup.Instantiate(m_canvas);
        popup.BringToFront();
    }
}
