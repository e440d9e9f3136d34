using System.Xml;
using System.Xml.Serialization;

namespace Synapse.Game.Profile;

/// <summary>
/// The player's profile: everything the game remembers between launches. Public fields only, in
/// the order of the stored XML (that order is the file format; never reorder or rename), plus the
/// elements of a later version that this one does not know.
/// </summary>
public sealed class SavedData
{
    public const int ScoreTableLength = 5;

    /// <summary>best-score table of NumbersTab</summary>
    public int[] m_numbersTabBestScores = NewScoreTable();

    /// <summary>best-score table of Neighbours</summary>
    public int[] m_neighboursBestScores = NewScoreTable();

    /// <summary>best-score table of Kakurasu</summary>
    public int[] m_kakurasuBestScores = NewScoreTable();

    /// <summary>best-score table of Warehouse</summary>
    public int[] m_warehouseBestScores = NewScoreTable();

    /// <summary>best-score table of RotatingMatrix</summary>
    public int[] m_rotatingMatrixBestScores = NewScoreTable();

    /// <summary>best-score table of Network</summary>
    public int[] m_networkBestScores = NewScoreTable();

    /// <summary>best-score table of Skyscrapers</summary>
    public int[] m_skyscrapersBestScores = NewScoreTable();

    /// <summary>best-score table of ChainOfSymbols</summary>
    public int[] m_chainOfSymbolsBestScores = NewScoreTable();

    /// <summary>best-score table of Ships</summary>
    public int[] m_shipsBestScores = NewScoreTable();

    /// <summary>best-score table of PatternSearch</summary>
    public int[] m_patternSearchBestScores = NewScoreTable();

    /// <summary>free energy (regenerates, spent first)</summary>
    public int m_playerEnergy = 5;

    /// <summary>paid energy (never regenerates, spent when free energy does not cover the cost)</summary>
    public int m_paidPlayerEnergy = 0;

    /// <summary>when true, interstitial ads are not shown</summary>
    public bool m_removeAds = false;

    /// <summary>date of the last free-energy bookkeeping, as the number read from the time service's date; 0 means never synchronised</summary>
    public int m_currentDate = 0;

    /// <summary>reference time of day for free-energy regeneration, in seconds since midnight (hours × 3600 + minutes × 60 + seconds)</summary>
    public int m_currentTime = 0;

    /// <summary>pending request for the main menu to switch its tab bar to this tab index; -1 means none</summary>
    public int m_changeNavigationBarIdx = -1;

    /// <summary>sound effects on or off</summary>
    public bool m_playSounds = true;

    /// <summary>points collected inside the current Math level (progress towards the next level)</summary>
    public int m_mathCategoryPointsLeft = 0;

    /// <summary>the same for Visual</summary>
    public int m_visualCategoryPointsLeft = 0;

    /// <summary>the same for Tactical</summary>
    public int m_tacticalCategoryPointsLeft = 0;

    /// <summary>the same for Fast</summary>
    public int m_fastCategoryPointsLeft = 0;

    /// <summary>the same for Memory</summary>
    public int m_memoryCategoryPointsLeft = 0;

    /// <summary>all points ever collected in Math</summary>
    public int m_mathCategoryAllPoints = 0;

    /// <summary>the same for Visual</summary>
    public int m_visualCategoryAllPoints = 0;

    /// <summary>the same for Tactical</summary>
    public int m_tacticalCategoryAllPoints = 0;

    /// <summary>the same for Fast</summary>
    public int m_fastCategoryAllPoints = 0;

    /// <summary>the same for Memory</summary>
    public int m_memoryCategoryAllPoints = 0;

    /// <summary>all points ever collected in all categories; the value posted to the leaderboard</summary>
    public int m_allPoints = 0;

    /// <summary>the start-up recalculation of the category totals and m_allPoints has been done</summary>
    public bool m_pointsWereCalculated = false;

    /// <summary>current Math level</summary>
    public int m_mathCategoryLevel = 1;

    /// <summary>current Visual level</summary>
    public int m_visualCategoryLevel = 1;

    /// <summary>current Tactical level</summary>
    public int m_tacticalCategoryLevel = 1;

    /// <summary>current Fast level</summary>
    public int m_fastCategoryLevel = 1;

    /// <summary>current Memory level</summary>
    public int m_memoryCategoryLevel = 1;

    /// <summary>unlocked-level progress of PatternSearch</summary>
    public int m_patternSearchLevel = 2;

    /// <summary>unlocked-level progress of Skyscrapers</summary>
    public int m_skyscrapersLevel = 1;

    /// <summary>unlocked-level progress of Warehouse</summary>
    public int m_warehouseLevel = 1;

    /// <summary>unlocked-level progress of ChainOfSymbols</summary>
    public int m_chainOfSymbolsLevel = 3;

    /// <summary>index of the highest unlocked Kakurasu start level (0–3)</summary>
    public int m_kakurasuLevel = 0;

    /// <summary>unlocked-level progress of RotatingMatrix</summary>
    public int m_rotatingMatrixLevel = 0;

    /// <summary>unlocked-level progress of Network</summary>
    public int m_networkLevel = 0;

    /// <summary>unlocked-level progress of Neighbours</summary>
    public int m_neighboursLevel = 0;

    /// <summary>unlocked-level progress of NumbersTab</summary>
    public int m_numbersTabLevel = 0;

    /// <summary>unlocked-level progress of Ships</summary>
    public int m_shipsLevel = 0;

    /// <summary>the ChainOfSymbols tutorial was started at least once</summary>
    public bool m_wasChainTutorialPlayed = false;

    /// <summary>the same for Kakurasu</summary>
    public bool m_wasKakurasuTutorialPlayed = false;

    /// <summary>the same for Neighbours</summary>
    public bool m_wasNeighboursTutorialPlayed = false;

    /// <summary>the same for Network</summary>
    public bool m_wasNetworkTutorialPlayed = false;

    /// <summary>the same for NumbersTab</summary>
    public bool m_wasNumbersTabTutorialPlayed = false;

    /// <summary>the same for PatternSearch</summary>
    public bool m_wasPatternSearchTutorialPlayed = false;

    /// <summary>the same for RotatingMatrix</summary>
    public bool m_wasRotatingMatrixTutorialPlayed = false;

    /// <summary>the same for Ships</summary>
    public bool m_wasShipsTutorialPlayed = false;

    /// <summary>the same for Skyscrapers</summary>
    public bool m_wasSkyscrapersTutorialPlayed = false;

    /// <summary>the same for Warehouse</summary>
    public bool m_wasWarehouseTutorialPlayed = false;

    /// <summary>number of store-review triggers so far (a prompt is offered on every fifth, counting from the first)</summary>
    public int m_storeReviewReqCounter = 0;

    /// <summary>the player declined or already rated: never prompt again</summary>
    public bool m_storeReviewBanned = false;

    /// <summary>the main-menu walkthrough is still to be shown</summary>
    public bool m_playManualTutorial = true;

    /// <summary>day of the year (1–366, device clock) of the last day counted into the streak; 0 means never</summary>
    public int m_dayOfLastSession = 0;

    /// <summary>length of the current daily streak in days</summary>
    public int m_daysInStreak = 0;

    /// <summary>
    /// Elements a later version of the game wrote that this one does not know, written back after
    /// the known ones: playing an older copy in between must not lose what the newer one keeps.
    /// A property, not a field, so it is no part of the record's fields.
    /// </summary>
    [XmlAnyElement]
    public XmlElement[]? LaterElements
    {
        get => m_laterElements;
        set
        {
            m_laterElements = value;
            HasLaterElements = value is { Length: > 0 };
        }
    }

    private XmlElement[]? m_laterElements;

    /// <summary>
    /// Whether <see cref="LaterElements"/> holds any: asked without touching the XML types, whose
    /// library a profile without them never needs.
    /// </summary>
    [XmlIgnore]
    public bool HasLaterElements { get; private set; }

    /// <summary>A best-score table with every slot empty (-1).</summary>
    public static int[] NewScoreTable() => [-1, -1, -1, -1, -1];

    /// <summary>Points needed to go from <paramref name="level"/> to the next one.</summary>
    /// <remarks>
    /// From level 4 on, each step multiplies in single precision and truncates before the next
    /// step; only the last value is rounded down to tens. The per-step truncation is what makes
    /// level 14 need 730 rather than the 740 of a plain power of 1.2, so the arithmetic must stay
    /// exactly this way for stored levels to keep their meaning.
    /// </remarks>
    /// <summary>Adds without wrapping round: a sum past the largest a field holds stays there.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>
    /// Sets every value no play can reach to the nearest one that can (energy and streaks below 0, a
    /// level below its first, a score below an empty slot) and names the fields it changed.
    /// </summary>
    public List<string> KeepInRange()
    {
        var changed = new List<string>();
        void AtLeast(ref int field, int least, string name)
        {
            if (field >= least) return;
            field = least;
            changed.Add(name);
        }
        var fresh = new SavedData();
        AtLeast(ref m_playerEnergy, 0, nameof(m_playerEnergy));
        AtLeast(ref m_paidPlayerEnergy, 0, nameof(m_paidPlayerEnergy));
        AtLeast(ref m_daysInStreak, 0, nameof(m_daysInStreak));
        AtLeast(ref m_allPoints, 0, nameof(m_allPoints));
        AtLeast(ref m_mathCategoryLevel, 1, nameof(m_mathCategoryLevel));
        AtLeast(ref m_visualCategoryLevel, 1, nameof(m_visualCategoryLevel));
        AtLeast(ref m_tacticalCategoryLevel, 1, nameof(m_tacticalCategoryLevel));
        AtLeast(ref m_fastCategoryLevel, 1, nameof(m_fastCategoryLevel));
        AtLeast(ref m_memoryCategoryLevel, 1, nameof(m_memoryCategoryLevel));
        // Each game's first start level is where a new profile begins.
        AtLeast(ref m_patternSearchLevel, fresh.m_patternSearchLevel, nameof(m_patternSearchLevel));
        AtLeast(ref m_skyscrapersLevel, fresh.m_skyscrapersLevel, nameof(m_skyscrapersLevel));
        AtLeast(ref m_warehouseLevel, fresh.m_warehouseLevel, nameof(m_warehouseLevel));
        AtLeast(ref m_chainOfSymbolsLevel, fresh.m_chainOfSymbolsLevel, nameof(m_chainOfSymbolsLevel));
        AtLeast(ref m_kakurasuLevel, 0, nameof(m_kakurasuLevel));
        AtLeast(ref m_rotatingMatrixLevel, 0, nameof(m_rotatingMatrixLevel));
        AtLeast(ref m_networkLevel, 0, nameof(m_networkLevel));
        AtLeast(ref m_neighboursLevel, 0, nameof(m_neighboursLevel));
        AtLeast(ref m_numbersTabLevel, 0, nameof(m_numbersTabLevel));
        AtLeast(ref m_shipsLevel, 0, nameof(m_shipsLevel));
        return changed;
    }

    public int calculateReqPointsForLevel(int level)
    {
        if (level <= 1) return 15;
        if (level == 2) return 50;
        if (level == 3) return 100;
        var v = 100;
        for (var i = 0; i < level - 3; i++)
        {
            float product = v * 1.2f;
            v = (int)product;
        }
        return v / 10 * 10;
    }

    /// <summary>
    /// Adds <paramref name="newPoints"/> to one category (its level and points-left fields passed by
    /// reference), raising the level as often as the points allow; returns the new level. With 0
    /// points nothing changes, which lets a caller just read the level.
    /// </summary>
    public int calculateLevel(ref int currLevel, ref int currPointsLeft, int newPoints)
    {
        if (newPoints == 0) return currLevel;
        currPointsLeft += newPoints;
        for (var need = calculateReqPointsForLevel(currLevel); currPointsLeft >= need; need = calculateReqPointsForLevel(currLevel))
        {
            currPointsLeft -= need;
            currLevel++;
        }
        return currLevel;
    }

    /// <summary>
    /// Inserts <paramref name="currentScore"/> into a five-entry best-score table kept in descending
    /// order; returns the rank it took (0–4), or 5 when it is below the whole table. A score equal to
    /// one already there goes above it; an empty slot (-1) is below any score.
    /// </summary>
    public int CompareScores(int currentScore, int[] scores)
    {
        const int last = ScoreTableLength - 1;
        if (currentScore < scores[last]) return ScoreTableLength;
        var rank = 0;
        while (scores[rank] > currentScore) rank++;
        for (var i = last; i > rank; i--) scores[i] = scores[i - 1];
        scores[rank] = currentScore;
        return rank;
    }
}
