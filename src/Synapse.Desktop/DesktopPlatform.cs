using System.Net;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.TimeService;

namespace Synapse.Desktop;

/// <summary>
/// The desktop's services for the game: files in the data folder, the settings file, the time
/// service over HTTP (a local one on loopback unless the settings name another), card ads and store.
/// </summary>
internal sealed class DesktopPlatform : IDisposable
{
    private readonly Task<TimeServiceHost>? m_localTimeService;

    private DesktopPlatform(GamePlatform game, Task<TimeServiceHost>? localTimeService)
    {
        Game = game;
        m_localTimeService = localTimeService;
    }

    public GamePlatform Game { get; }

    /// <summary>Builds the services; returns null with a reason when the options cannot be honoured.</summary>
    public static DesktopPlatform? Create(DesktopOptions options, ILog log, out string? problem)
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

        Task<TimeServiceHost>? local = null;
        if (settings.UsesLocalTimeService)
        {
            // Counts on this machine's clock; point the settings at a deployed service to avoid that.
            // The server starts in the background so the window need not wait for it: a request that
            // comes before it listens fails and is retried a second later, well inside the loading screen.
            var port = FreeLoopbackPort();
            settings.TimeServiceUrl = $"http://127.0.0.1:{port}/timer/";
            settings.TimeServiceIsLocal = true;
            local = Task.Run(() => TimeServiceHost.StartAsync(IPAddress.Loopback, port, timeZone: settings.TimeServiceTimeZone, log: log.Write));
            local.ContinueWith(t => log.Write($"local time service could not start: {t.Exception?.GetBaseException().Message}"),
                TaskContinuationOptions.OnlyOnFaulted);
            log.Write($"local time service at {settings.TimeServiceUrl}");
        }

        var game = new GamePlatform(preferences)
        {
            Settings = settings,
            TimeRequester = new HttpTimeRequester(settings.TimeRequestTimeout),
            GameServices = dataDir is null ? new MemoryGameServices() : FileGameServices.OpenOrInMemory(dataDir, settings, log),
            StoreOpener = new XdgStoreOpener(log),
            Notifications = new LoggingNotificationScheduler(log),
        };
        return new DesktopPlatform(game, local);
    }

    public void Dispose()
    {
        if (m_localTimeService is null) return;
        try
        {
            m_localTimeService.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // It never started (the port was taken meanwhile); the game has said so through its retries.
        }
    }

    /// <summary>A loopback port that is free now: the system picks it for a listener that is closed at once.</summary>
    private static int FreeLoopbackPort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try
        {
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        finally
        {
            probe.Stop();
        }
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
