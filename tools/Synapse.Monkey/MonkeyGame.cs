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
/// both read the virtual clock, so hours of play refill energy and days move the streak. The monkey
/// sets either clock off, and makes the service fail, answer garbage or not answer at all.
/// </summary>
public sealed class MonkeyGame
{
    /// <summary>The moment the virtual clock starts from: a few days before the turn of the year.</summary>
    public static readonly DateTime Start = new(2026, 12, 28, 10, 0, 0);

    public MonkeyGame(int seed, string? screen)
    {
        Store = new MemoryPreferenceStore();
        Platform = new GamePlatform(Store)
        {
            TimeRequester = m_time,
            DeviceClock = new VirtualClock(() => Now + DeviceOffset),
            Device = DevicePlatform.Linux,
        };
        Host = new HeadlessHost(rt => SynapseGame.Install(rt, Platform), new SeededRandom(seed));
        // The window runs a frame before it reads any input.
        Host.Open(screen ?? MainMenuScreen.Name).Frames(1);
        AnswerTime();
    }

    private readonly ScriptedTimeRequester m_time = new();

    /// <summary>The moment on the virtual clock.</summary>
    public DateTime Now => Start.AddSeconds(Host.Runtime.Time);

    /// <summary>How the time service answers now.</summary>
    public TimeServiceMode ServiceMode
    {
        get => m_mode;
        set
        {
            m_mode = value;
            if (value != TimeServiceMode.Answers) ServiceHasFailed = true;
        }
    }
    private TimeServiceMode m_mode;

    /// <summary>The monkey has made the service fail at least once: from then on its errors are expected in the log.</summary>
    public bool ServiceHasFailed { get; private set; }
    /// <summary>How far the service's clock is off (back a day, a year ahead, …).</summary>
    public TimeSpan ServiceOffset { get; set; }
    /// <summary>How far the player set the device's clock off.</summary>
    public TimeSpan DeviceOffset { get; set; }

    /// <summary>Answers the time requests in flight as the service does now; a silent service leaves them hanging.</summary>
    public void AnswerTime()
    {
        while (m_time.InFlight > 0)
        {
            switch (ServiceMode)
            {
                case TimeServiceMode.Down: m_time.Error("Connection refused"); break;
                case TimeServiceMode.Garbage: m_time.Answer("<html><h1>502</h1>bad gateway / 13-45-20xx</html>"); break;
                case TimeServiceMode.Silent: return;
                default: m_time.Answer((Now + ServiceOffset).ToString("MM'-'dd'-'yyyy'/'HH':'mm':'ss", CultureInfo.InvariantCulture)); break;
            }
        }
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public MemoryPreferenceStore Store { get; }
    public GamePlatform Platform { get; }
    public SaveManager Saves => Runtime.Shared.Require<SaveManager>();

    /// <summary>The screens of every game that has one, beside the main menu.</summary>
    public static IReadOnlyList<string> GameScreens => MiniGames.All.Where(g => g.Build is not null).Select(g => g.Screen).ToList();

    public enum TimeServiceMode
    {
        Answers = 0,
        Down = 1,
        Garbage = 2,
        Silent = 3,
    }

    private sealed class VirtualClock(Func<DateTime> now) : IDeviceClock
    {
        public DateTime Now => now();
    }
}
