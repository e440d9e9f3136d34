namespace Synapse.Game.Platform;

/// <summary>The game-services platform: achievements and leaderboards, by the platform's own identifiers.</summary>
public interface IGameServices
{
    bool IsAchievementUnlocked(string achievementId);

    /// <summary>Unlocks an achievement; unlocking one that is unlocked already changes nothing.</summary>
    void UnlockAchievement(string achievementId);

    void SubmitScore(string leaderboardId, long score);
}

/// <summary>Game services whose unlocked achievements can take in those unlocked elsewhere (on another machine).</summary>
public interface IMergeableAchievements
{
    /// <summary>Marks these unlocked too, quietly (they were celebrated where they were unlocked); answers those that were new here.</summary>
    IReadOnlyList<string> MergeUnlocked(IEnumerable<string> achievementIds);

    /// <summary>Every unlocked achievement identifier.</summary>
    IEnumerable<string> UnlockedIds { get; }
}

/// <summary>Keeps achievements and scores in memory; for tests, and for a game with no services folder.</summary>
public sealed class MemoryGameServices : IGameServices, IMergeableAchievements
{
    private readonly HashSet<string> m_unlocked = new(StringComparer.Ordinal);
    private readonly List<string> m_unlockCalls = new();
    private readonly List<(string Leaderboard, long Score)> m_scores = new();

    /// <summary>Every unlock asked for, in order, including repeats.</summary>
    public IReadOnlyList<string> UnlockCalls => m_unlockCalls;

    public IReadOnlyList<(string Leaderboard, long Score)> Scores => m_scores;

    public bool IsAchievementUnlocked(string achievementId) => m_unlocked.Contains(achievementId);

    public void UnlockAchievement(string achievementId)
    {
        m_unlockCalls.Add(achievementId);
        m_unlocked.Add(achievementId);
    }

    public void SubmitScore(string leaderboardId, long score) => m_scores.Add((leaderboardId, score));

    public IReadOnlyList<string> MergeUnlocked(IEnumerable<string> achievementIds) => achievementIds.Where(m_unlocked.Add).ToList();

    public IEnumerable<string> UnlockedIds => m_unlocked;
}
