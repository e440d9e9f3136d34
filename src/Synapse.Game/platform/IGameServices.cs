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
    /// <summary>Unlock calls and submissions kept, the newest: a session of hours must not hold every one.</summary>
    public const int Kept = 100;

    private readonly HashSet<string> m_unlocked = new(StringComparer.Ordinal);
    private readonly List<string> m_unlockCalls = new();
    private readonly List<(string Leaderboard, long Score)> m_scores = new();

    /// <summary>The unlocks asked for, in order, including repeats: the newest <see cref="Kept"/>.</summary>
    public IReadOnlyList<string> UnlockCalls => m_unlockCalls;

    /// <summary>The scores submitted, in order: the newest <see cref="Kept"/>.</summary>
    public IReadOnlyList<(string Leaderboard, long Score)> Scores => m_scores;

    public bool IsAchievementUnlocked(string achievementId) => m_unlocked.Contains(achievementId);

    public void UnlockAchievement(string achievementId)
    {
        KeepNewest(m_unlockCalls, achievementId);
        m_unlocked.Add(achievementId);
    }

    public void SubmitScore(string leaderboardId, long score) => KeepNewest(m_scores, (leaderboardId, score));

    private static void KeepNewest<T>(List<T> list, T item)
    {
        if (list.Count == Kept) list.RemoveAt(0);
        list.Add(item);
    }

    public IReadOnlyList<string> MergeUnlocked(IEnumerable<string> achievementIds) => achievementIds.Where(m_unlocked.Add).ToList();

    public IEnumerable<string> UnlockedIds => m_unlocked;
}
