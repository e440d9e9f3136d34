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
    public static DesktopPlatform? Create(DesktopOptions options, ILog log, out string? problem)
    {
        problem = null;
        var preferences = FilePreferenceStore.Open(options.DataDir ?? DataDirectory.Default());
        // A folder that cannot be used is left alone by every file of the game; the profile's owner tells the player.
        var dataDir = preferences.Problem is null ? preferences.Location : null;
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
            StoreOpener = new XdgStoreOpener(log),
            Notifications = new LoggingNotificationScheduler(log),
        };
        return new DesktopPlatform(game);
    }
}
