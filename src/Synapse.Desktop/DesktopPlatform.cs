using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.TimeService;

namespace Synapse.Desktop;

/// <summary>
/// The desktop's services for the game: files in the data folder, the settings file, the time
/// (over HTTP from the service the settings name, or answered in process from this machine's clock
/// when they name none), card ads and store.
/// </summary>
internal sealed class DesktopPlatform
{
    private DesktopPlatform(GamePlatform game) => Game = game;

    public GamePlatform Game { get; }

    /// <summary>Builds the services; returns null with a reason when the options cannot be honoured.</summary>
    /// <param name="runs">Shows a kept run in the window when the game asks.</param>
    public static DesktopPlatform? Create(DesktopOptions options, ILog log, IRunViewer runs, out string? problem)
    {
        problem = null;
        var dataDir = OpenDataDir(options.DataDir, log);
        var preferences = OpenPreferences(dataDir, log);
        var settings = dataDir is null ? new GameSettings() : GameSettings.Load(dataDir, log);
        if (options.TimeUrl is not null && !settings.TryOverrideTimeServiceUrl(options.TimeUrl))
        {
            problem = $"--time-url: '{options.TimeUrl}' is not an absolute http or https address.";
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

        var game = new GamePlatform(preferences)
        {
            Settings = settings,
            TimeRequester = time,
            GameServices = dataDir is null ? new MemoryGameServices() : FileGameServices.OpenOrInMemory(dataDir, settings, log),
            Runs = dataDir is null ? new MemoryRunArchive() : new FolderRunArchive(Path.Combine(dataDir, FolderRunArchive.FolderName)),
            RunViewer = runs,
            StoreOpener = new XdgStoreOpener(log),
            Notifications = new LoggingNotificationScheduler(log),
        };
        return new DesktopPlatform(game);
    }

    private static string? OpenDataDir(string? requested, ILog log)
    {
        try
        {
            var dir = requested ?? DataDirectory.Default();
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"data folder unusable ({e.Message}); this session's progress will not be kept");
            return null;
        }
    }

    /// <summary>The profile's store; a folder that cannot be used leaves a profile that lasts until exit.</summary>
    private static IPreferenceStore OpenPreferences(string? dataDir, ILog log)
    {
        if (dataDir is null) return new MemoryPreferenceStore();
        try
        {
            return new FilePreferenceStore(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"profile folder unusable ({e.Message}); this session's progress will not be kept");
            return new MemoryPreferenceStore();
        }
    }
}
