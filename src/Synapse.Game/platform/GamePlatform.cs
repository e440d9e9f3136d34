
namespace Synapse.Game.Platform;

/// <summary>
/// The services the game reaches outside itself, passed in by the host: files on the desktop,
/// in-memory stand-ins under test.
/// </summary>
public sealed class GamePlatform
{
    public GamePlatform(IPreferenceStore preferences)
    {
        Preferences = preferences;
    }

    public IPreferenceStore Preferences { get; }

    /// <summary>Every setting of the game; the defaults unless the host loaded a settings file.</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>The files found damaged and repaired as they were read, for the player to be told.</summary>
    public FileRepairs Repairs { get; init; } = new();

    /// <summary>The ad service: test ads shown as cards on the game's own screen, unless the host plugs in another.</summary>
    public IAdService Ads { get; init; } = new CardAdService();

    /// <summary>Store transactions and their credits, kept with the preferences so that they outlive a crash.</summary>
    public PurchaseJournal Purchases { get => m_purchases ??= new PurchaseJournal(Preferences, repairs: Repairs); init => m_purchases = value; }
    private PurchaseJournal? m_purchases;

    /// <summary>The in-app store: confirmation cards over <see cref="Purchases"/>, unless the host plugs in another.</summary>
    public IInAppStore Store { get => m_store ??= new CardStore(Purchases, CardStore.EnergyPacks(Settings)); init => m_store = value; }
    private IInAppStore? m_store;

    /// <summary>The operating system, as the store's restore offer sees it.</summary>
    public DevicePlatform Device { get; init; } = DevicePlatforms.Current;

    /// <summary>Achievements and leaderboards; kept in memory unless the host plugs in its own.</summary>
    public IGameServices GameServices { get; init; } = new MemoryGameServices();

    /// <summary>The game-services server's client (shared leaderboards, achievements across machines); null without a configured server.</summary>
    public ServicesClient? Online { get; init; }

    /// <summary>Opens the review page in the store; remembers the address unless the host plugs in an opener.</summary>
    public IStoreOpener StoreOpener { get; init; } = new MemoryStoreOpener();

    /// <summary>The device's clock that days of the streak and reminders are counted on.</summary>
    public IDeviceClock DeviceClock { get; init; } = new SystemDeviceClock();

    /// <summary>Local reminder notifications; with none on the system they go to the log.</summary>
    public INotificationScheduler Notifications { get; init; } = new LoggingNotificationScheduler();

    /// <summary>Where finished runs' records are kept; in memory unless the host plugs in a folder.</summary>
    public IRunArchive Runs { get; init; } = new MemoryRunArchive();

    /// <summary>The scored attempts at the days' challenges; in memory unless the host plugs in a folder.</summary>
    public IDailyAttempts DailyAttempts { get; init; } = new MemoryDailyAttempts();

    /// <summary>
    /// The rank the game server gave a finished daily run on its day's board, by the archive's name of
    /// the run's record; null while the server has not answered (offline, not yet posted, or no server).
    /// The server's client sets it once it runs; the daily score screen asks it until it answers.
    /// </summary>
    public Func<string, int?>? DailyRank { get; set; }

    /// <summary>Plays a kept run for the player to watch; none unless the host can show one.</summary>
    public IRunViewer? RunViewer { get; init; }

    /// <summary>
    /// The time service's client. By default a script with nothing in it: every request stays in
    /// flight (the loading screen stays up) until a test answers it. The host plugs in HTTP.
    /// </summary>
    public ITimeRequester TimeRequester { get; init; } = new ScriptedTimeRequester();

    /// <summary>A platform with nothing outside memory; what tests start from.</summary>
    public static GamePlatform InMemory() => new(new MemoryPreferenceStore());
}
