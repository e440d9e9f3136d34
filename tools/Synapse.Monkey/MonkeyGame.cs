using System.Globalization;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Monkey;

/// <summary>
/// The whole game on the headless host with virtual time and the platform's stand-ins: a memory
/// store, test ads and the store's confirmation cards, and a time service and device clock that
/// both read the virtual clock, so hours of play refill energy and days move the streak.
/// </summary>
public sealed class MonkeyGame
{
    /// <summary>The moment the virtual clock starts from: a few days before the turn of the year.</summary>
    public static readonly DateTime Start = new(2026, 12, 28, 10, 0, 0);

    public MonkeyGame(int seed, string? screen)
    {
        Runtime? runtime = null;
        DateTime Now() => Start.AddSeconds(runtime?.Time ?? 0);
        Store = new MemoryPreferenceStore();
        Platform = new GamePlatform(Store)
        {
            TimeRequester = new LocalTimeRequester(() => Now().ToString("MM'-'dd'-'yyyy'/'HH':'mm':'ss", CultureInfo.InvariantCulture)),
            DeviceClock = new VirtualClock(Now),
            Device = DevicePlatform.Linux,
        };
        Host = new HeadlessHost(rt => SynapseGame.Install(rt, Platform), new SeededRandom(seed));
        runtime = Host.Runtime;
        // The window runs a frame before it reads any input.
        Host.Open(screen ?? MainMenuScreen.Name).Frames(1);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryPreferenceStore Store { get; }
    public GamePlatform Platform { get; }
    public SaveManager Saves => Runtime.Shared.Require<SaveManager>();

    /// <summary>The screens of every game that has one, beside the main menu.</summary>
    public static IReadOnlyList<string> GameScreens => MiniGames.All.Where(g => g.Build is not null).Select(g => g.Screen).ToList();

    private sealed class VirtualClock(Func<DateTime> now) : IDeviceClock
    {
        public DateTime Now => now();
    }
}
