using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Services;

/// <summary>
/// The game loop's hold on the game-services server: each frame it polls the client (<see cref="ServicesClient"/>),
/// which only looks at what came back and starts what is due, so no frame waits for the network; with
/// nothing to do it takes no frames at all. Without a configured server there is no client and it does
/// nothing. It also opens the leaderboard (the menu builds it) for the screens below the menu. One per
/// process, made with the first screen.
/// </summary>
public sealed class OnlineSync : Behaviour
{
    /// <summary>Day's challenge ranks kept for the score screens of this session, at most this many.</summary>
    public const int KeptRanks = 64;

    private readonly ServicesClient? client;
    // Outbox entry → the name its run's record was kept under, until the server answers for it.
    private readonly Dictionary<string, string> m_recordOfEntry = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_dailyRanks = new(StringComparer.Ordinal);

    public OnlineSync(ServicesClient? client)
    {
        this.client = client;
    }

    /// <summary>The shared instance of the running game, or null before the first screen.</summary>
    public static OnlineSync? instance => Runtime.Current?.Shared.Get<OnlineSync>();

    /// <summary>The server's client; null when no server is configured.</summary>
    public ServicesClient? Client => client;

    /// <summary>Builds the leaderboard on the open screen, opened on a game's boards or (null) on the grand total.</summary>
    public Action<Runtime, string?>? m_openLeaderboard;

    protected override void Awake()
    {
        // A copy made with a later screen removes itself: only the living one hears the answers.
        if (World.RegisterProcessWide(this) && client is not null) client.RunAnswered += Answered;
    }

    protected override bool WantsUpdate => client?.HasWork == true;

    protected override void Update(float deltaTime) => client?.Poll();

    /// <summary>A finished run's record, for the server to verify and credit; nothing without a server.</summary>
    public OutboxEntry? SubmitRun(ReadOnlySpan<byte> record) => client?.SubmitRun(record);

    /// <summary>The run of <paramref name="entry"/> was kept under <paramref name="recordName"/>: its day's rank is asked for by that name.</summary>
    public void NameRun(OutboxEntry? entry, string? recordName)
    {
        if (entry is null || recordName is null) return;
        if (m_recordOfEntry.Count >= KeptRanks) m_recordOfEntry.Clear();
        m_recordOfEntry[entry.Name] = recordName;
    }

    /// <summary>The rank on its day's board the server gave the run kept under <paramref name="recordName"/>; null until it answered.</summary>
    public int? DailyRankOf(string recordName) => m_dailyRanks.TryGetValue(recordName, out var rank) ? rank : null;

    private void Answered(OutboxEntry entry, RunAnswer answer)
    {
        if (!m_recordOfEntry.Remove(entry.Name, out var recordName) || answer.Daily?.Rank is not { } rank) return;
        if (m_dailyRanks.Count >= KeptRanks) m_dailyRanks.Clear();
        m_dailyRanks[recordName] = (int)Math.Min(rank, int.MaxValue);
    }

    public void OpenLeaderboard(string? game) => m_openLeaderboard?.Invoke(World, game);
}
