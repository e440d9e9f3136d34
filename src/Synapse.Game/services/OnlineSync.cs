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
public sealed class OnlineSync(ServicesClient? client) : Behaviour
{
    /// <summary>The shared instance of the running game, or null before the first screen.</summary>
    public static OnlineSync? instance => Runtime.Current?.Shared.Get<OnlineSync>();

    /// <summary>The server's client; null when no server is configured.</summary>
    public ServicesClient? Client => client;

    /// <summary>Builds the leaderboard on the open screen, opened on a game's boards or (null) on the grand total.</summary>
    public Action<Runtime, string?>? m_openLeaderboard;

    protected override void Awake() => World.RegisterProcessWide(this);

    protected override bool WantsUpdate => client?.HasWork == true;

    protected override void Update(float deltaTime) => client?.Poll();

    /// <summary>A finished run's record, for the server to verify and credit; nothing without a server.</summary>
    public void SubmitRun(ReadOnlySpan<byte> record) => client?.SubmitRun(record);

    public void OpenLeaderboard(string? game) => m_openLeaderboard?.Invoke(World, game);
}
