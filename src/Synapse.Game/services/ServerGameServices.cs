using Synapse.Game.Platform;

namespace Synapse.Game.Services;

/// <summary>
/// The game services with a game-services server: achievements are kept on this computer as before
/// (<paramref name="local"/>) and every new unlock is also sent to the server through the outbox; the
/// ones the server holds from the player's other computers are merged in once a start. The leaderboard's
/// grand total stays local: the server adds up the points of the runs it verified itself.
/// </summary>
public sealed class ServerGameServices : IGameServices, IMergeableAchievements
{
    private readonly IGameServices m_local;
    private readonly ServicesClient m_client;

    public ServerGameServices(IGameServices local, ServicesClient client)
    {
        m_local = local;
        m_client = client;
        client.MergeAchievements = MergeFromServer;
    }

    public IGameServices Local => m_local;

    public bool IsAchievementUnlocked(string achievementId) => m_local.IsAchievementUnlocked(achievementId);

    public void UnlockAchievement(string achievementId)
    {
        var isNew = !m_local.IsAchievementUnlocked(achievementId);
        m_local.UnlockAchievement(achievementId);
        if (isNew) m_client.Unlocked([achievementId]);
    }

    public void SubmitScore(string leaderboardId, long score) => m_local.SubmitScore(leaderboardId, score);

    public IReadOnlyList<string> MergeUnlocked(IEnumerable<string> achievementIds) =>
        m_local is IMergeableAchievements merging ? merging.MergeUnlocked(achievementIds) : [];

    public IEnumerable<string> UnlockedIds => m_local is IMergeableAchievements merging ? merging.UnlockedIds : [];

    /// <summary>The server's unlocks are taken in; answers this computer's that the server lacks.</summary>
    private IEnumerable<string> MergeFromServer(IReadOnlyList<string> onServer)
    {
        MergeUnlocked(onServer);
        var known = new HashSet<string>(onServer, StringComparer.Ordinal);
        return UnlockedIds.Where(id => !known.Contains(id)).ToList();
    }
}
