using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.TimeService;

namespace Synapse.Desktop;

/// <summary>
/// The desktop's services for the game: files in the data folder, the settings file, the time
/// (over HTTP from the service the settings name, or answered in process from this machine's clock
/// when they name none), card ads and store, and the game-services server's client when the settings
/// name one. Holds the data folder's lock until disposed (or the
/// process ends); when another copy holds it, there are no services, only the folder to name.
/// </summary>
internal sealed class DesktopPlatform : IDisposable
{
    private readonly DataFolderLock? m_folderLock;

    private DesktopPlatform(GamePlatform? game, string? folderInUse, DataFolderLock? folderLock, SqliteRunHistory? history = null)
    {
        Game = game;
        FolderInUse = folderInUse;
        m_folderLock = folderLock;
        History = history;
    }

    /// <summary>The game's services; null when <see cref="FolderInUse"/> is set.</summary>
    public GamePlatform? Game { get; }

    /// <summary>The run history in the data folder (opened when first used); null when the folder cannot be used, and the history stays in memory.</summary>
    public SqliteRunHistory? History { get; }

    /// <summary>The data folder another copy of the game holds; this copy must leave it alone.</summary>
    public string? FolderInUse { get; }

    /// <summary>Builds the services; returns null with a reason when the options cannot be honoured.</summary>
    /// <param name="runs">Shows a kept run in the window when the game asks.</param>
    public static DesktopPlatform? Create(DesktopOptions options, ILog log, IRunViewer runs, out string? problem)
    {
        problem = null;
        var folder = Path.GetFullPath(options.DataDir ?? DataDirectory.Default());
        // First of all: a copy running on the folder may be in the middle of a save, which even
        // tidying its leftovers would break.
        switch (DataFolderLock.TryTake(folder, out var folderLock, out var why))
        {
            case DataFolderLock.Outcome.InUse:
                log.Write($"Synapse is already running with this data folder ({folder}: {why}); this copy writes nothing there.");
                return new DesktopPlatform(null, folder, null);
            case DataFolderLock.Outcome.Unavailable:
                log.Write($"the data folder {folder} cannot be locked against a second copy ({why})");
                break;
        }
        var preferences = FilePreferenceStore.Open(folder);
        // A folder that cannot be used is left alone by every file of the game; the profile's owner tells the player.
        var dataDir = preferences.Problem is null ? preferences.Location : null;
        var settings = dataDir is null ? new GameSettings() : GameSettings.Load(dataDir, log);
        if (options.TimeUrl is not null && !settings.TryOverrideTimeServiceUrl(options.TimeUrl))
        {
            folderLock?.Dispose();
            problem = $"--time-url: '{options.TimeUrl}' is not an absolute http or https address.";
            return null;
        }
        if (options.ServicesUrl is not null && !settings.TryOverrideServicesUrl(options.ServicesUrl))
        {
            folderLock?.Dispose();
            problem = $"--services-url: '{options.ServicesUrl}' is not an absolute http or https address without a query.";
            return null;
        }

        ITimeRequester time;
        if (settings.UsesLocalTimeService)
        {
            // Counts on this machine's clock; point the settings at a deployed service to avoid that.
            // The service's own answer code, in process: no web server, no socket, nothing to stop at exit.
            var zone = TimeAnswer.ResolveZone(settings.TimeServiceTimeZone, log.Write);
            settings.TimeServiceIsLocal = true;
            time = new LocalTimeRequester(() => TimeAnswer.For(DateTimeOffset.UtcNow, zone));
            log.Write("time answered in process from this machine's clock");
        }
        else time = new HttpTimeRequester(settings.TimeRequestTimeout);

        var repairs = new FileRepairs();
        IGameServices services = dataDir is null ? new MemoryGameServices() : FileGameServices.OpenOrInMemory(dataDir, settings, log, repairs);
        // Without a server nothing of it is made: no client, no socket, no file.
        ServicesClient? online = null;
        HttpServicesTransport? transport = null;
        if (settings.UsesServer)
        {
            transport = new HttpServicesTransport(settings.ServicesUrl);
            online = new ServicesClient(transport, dataDir, log, repairs: repairs);
            services = new ServerGameServices(services, online);
            log.Write($"game services from {settings.ServicesUrl}");
        }
        var game = new GamePlatform(preferences)
        {
            Settings = settings,
            TimeRequester = time,
            Repairs = repairs,
            GameServices = services,
            Online = online,
            Runs = dataDir is null ? new MemoryRunArchive() : new FolderRunArchive(Path.Combine(dataDir, FolderRunArchive.FolderName)),
            DailyAttempts = dataDir is null ? new MemoryDailyAttempts() : FileDailyAttempts.OpenOrInMemory(dataDir, log, repairs),
            RunViewer = runs,
            StoreOpener = new XdgStoreOpener(log),
            Notifications = new LoggingNotificationScheduler(log),
        };
        var history = dataDir is null ? null : new SqliteRunHistory(dataDir);
        if (history is not null && options.HistoryFixture is { } fixture)
        {
            var written = history.AddAllIfEmpty(HistoryFixture.Generate(options.Seed ?? 1, fixture.Runs, fixture.Days, DateTime.UtcNow));
            log.Write(written
                ? $"--history-fixture: {fixture.Runs} runs over {fixture.Days} days written into {history.Path}"
                : $"--history-fixture: {history.Path} already holds runs; left as it is");
        }
        return new DesktopPlatform(game, null, folderLock, history) { m_transport = transport };
    }

    private HttpServicesTransport? m_transport;

    /// <summary>Finishes the history's writes on their way, stops the server's client, then lets go of the folder.</summary>
    public void Dispose()
    {
        History?.Dispose();
        m_transport?.Dispose();
        m_folderLock?.Dispose();
    }
}
