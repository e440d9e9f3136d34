using System.Globalization;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.Monkey;

/// <summary>
/// What outlives one game process: the data folder on the disk, the virtual clock the time service
/// and the device read, how the service answers and how far the player set the device's clock off.
/// A restart keeps all of it and starts a new game over the same folder.
/// </summary>
public sealed class MonkeyWorld : IDisposable
{
    /// <summary>The moment the virtual clock starts from: a few days before the turn of the year.</summary>
    public static readonly DateTime Start = new(2026, 12, 28, 10, 0, 0);

    /// <param name="folder">The data folder; a new one under the machine's memory-backed temporary folder when null, removed on dispose.</param>
    public MonkeyWorld(string? folder = null)
    {
        if (folder is not null)
        {
            Folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(Folder);
            return;
        }
        // Memory-backed where the machine has it: a kill is the process dying, not the power going, so
        // what was written stays either way, and flushing to memory costs nothing.
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        Folder = Directory.CreateDirectory(Path.Combine(root, "synapse-monkey-" + Guid.NewGuid().ToString("N")[..12])).FullName;
        m_owned = true;
    }

    private readonly bool m_owned;

    public string Folder { get; }

    /// <summary>Whether the folder goes when the world is disposed; a run that broke an invariant keeps it for a person to look at.</summary>
    public bool KeepFolder { get; set; }

    /// <summary>The virtual moment the game process now running started at.</summary>
    public DateTime ProcessStarted { get; set; } = Start;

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

    public void Dispose()
    {
        if (!m_owned || KeepFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder; the system clears it in time.
        }
    }

    public enum TimeServiceMode
    {
        Answers = 0,
        Down = 1,
        Garbage = 2,
        Silent = 3,
    }
}

/// <summary>
/// One game process on the headless host with virtual time, over the world's data folder as the
/// desktop starts it: the profile, purchases, settings, achievements and kept runs are real files
/// there, with the desktop's ad and store cards. The time service and the device clock both read the
/// virtual clock, so hours of play refill energy and days move the streak; the monkey sets either
/// clock off, and makes the service fail, answer garbage or not answer at all.
/// </summary>
public sealed class MonkeyGame : IDisposable
{
    /// <summary>Lines and sounds a process keeps, the newest: the log is checked as it is written.</summary>
    public const int KeptLines = 200;
    public const int KeptSounds = 64;

    private readonly ScriptedTimeRequester m_time = new();
    private readonly MonkeyWorld? m_ownWorld;

    /// <summary>A game over a world of its own (a fresh data folder), removed with it on dispose.</summary>
    public MonkeyGame(int seed, string? screen)
        : this(new MonkeyWorld(), seed, screen)
    {
        m_ownWorld = World;
    }

    /// <param name="log">Hears every line the game writes to its log.</param>
    public MonkeyGame(MonkeyWorld world, int seed, string? screen, ILog? log = null)
    {
        World = world;
        var clock = new VirtualTime(this);
        var folder = world.Folder;
        // As the desktop builds its services over a data folder (DesktopPlatform), with the virtual clock.
        Host = new HeadlessHost(null, new SeededRandom(seed), forwardLog: log);
        Host.Log.KeptLines = KeptLines;
        Host.Audio.KeptSounds = KeptSounds;
        Store = FilePreferenceStore.Open(folder, clock);
        var settings = GameSettingsFile.Load(folder, Host.Log, clock);
        var repairs = new FileRepairs();
        Services = new FileGameServices(folder, settings, Host.Log, clock, repairs);
        Platform = new GamePlatform(Store)
        {
            Settings = settings,
            Repairs = repairs,
            TimeRequester = m_time,
            DeviceClock = new DeviceClock(this),
            Device = DevicePlatform.Linux,
            GameServices = Services,
            Runs = new FolderRunArchive(Path.Combine(folder, FolderRunArchive.FolderName), clock),
        };
        SynapseGame.Install(Host.Runtime, Platform);
        // The window runs a frame before it reads any input.
        Host.Open(screen ?? MainMenuScreen.Name).Frames(1);
        AnswerTime();
    }

    public MonkeyWorld World { get; }

    /// <summary>The moment on the virtual clock.</summary>
    public DateTime Now => World.ProcessStarted.AddSeconds(Host.Runtime.Time);

    /// <summary>Answers the time requests in flight as the service does now; a silent service leaves them hanging.</summary>
    public void AnswerTime()
    {
        while (m_time.InFlight > 0)
        {
            switch (World.ServiceMode)
            {
                case MonkeyWorld.TimeServiceMode.Down: m_time.Error("Connection refused"); break;
                case MonkeyWorld.TimeServiceMode.Garbage: m_time.Answer("<html><h1>502</h1>bad gateway / 13-45-20xx</html>"); break;
                case MonkeyWorld.TimeServiceMode.Silent: return;
                default: m_time.Answer((Now + World.ServiceOffset).ToString("MM'-'dd'-'yyyy'/'HH':'mm':'ss", CultureInfo.InvariantCulture)); break;
            }
        }
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Store { get; }
    public FileGameServices Services { get; }
    public GamePlatform Platform { get; }
    public SaveManager Saves => Runtime.Shared.Require<SaveManager>();

    /// <summary>The screens of every game that has one, beside the main menu.</summary>
    public static IReadOnlyList<string> GameScreens => MiniGames.All.Where(g => g.Build is not null).Select(g => g.Screen).ToList();

    public void Dispose() => m_ownWorld?.Dispose();

    private sealed class DeviceClock(MonkeyGame game) : IDeviceClock
    {
        public DateTime Now => game.Now + game.World.DeviceOffset;
    }

    /// <summary>The virtual clock as files date what they write (UTC).</summary>
    private sealed class VirtualTime(MonkeyGame game) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(game.Now, DateTimeKind.Utc));
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
