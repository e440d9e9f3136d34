using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Replay;
using Synapse.Game.Run;

namespace Synapse.Desktop;

internal static class ExitCodes
{
    public const int Done = 0;
    /// <summary>A file the run was asked for (the screenshot, the icon, the menu entry) could not be written.</summary>
    public const int ScreenshotFailed = 1;
    public const int BadOptions = 2;
    public const int NoDisplay = 3;
    public const int ScriptFailed = 4;

    /// <summary>Ended by a signal, cleanly: the shell's convention of 128 + the signal's number (143 for SIGTERM).</summary>
    public static int Signalled(int signalNumber) => 128 + signalNumber;
}

/// <summary>Reads the command line, wires the game to the desktop's services and runs it in a window.</summary>
internal static class DesktopHost
{
    public const string NoDisplayMessage =
        "Synapse needs a graphical display, but neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, or under a virtual display: xvfb-run -a Synapse.Desktop";

    public static int Run(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
            return BadOptions(error);
        if (options.Help)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return ExitCodes.Done;
        }
        if (options.WriteIcon is not null || options.InstallMenuEntry) Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (options.WriteIcon is { } iconPath)
        {
            if (MenuEntry.WriteIcon(iconPath)) return ExitCodes.Done;
            Console.Error.WriteLine($"Synapse: the icon could not be written to '{iconPath}'.");
            return ExitCodes.ScreenshotFailed;
        }
        if (options.InstallMenuEntry) return InstallMenuEntry();
        // A file that is no record is said before the display is asked for.
        if (options.Replay is not null) return Watch(options);
        // Opening a window without a display crashes inside the native library; say why instead.
        if (DisplayProblem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        using var log = new DesktopLog(DesktopLog.StateFolder(Environment.GetEnvironmentVariable));
        var audio = new SoundBank(log); // opened and closed by the window
        var runtime = new Runtime(audio, log, new SeededRandom(options.Seed));
        var runs = new WindowRunViewer(log);
        // Starting the game's services and building its first screen take longer than opening the
        // window, and neither needs the other: a worker does them while this thread opens the
        // window (hidden until the game is ready). The worker has the runtime to itself until it
        // is done; from then on only this thread touches it.
        var starting = Task.Run(() => StartGame(runtime, options, log, runs));
        // Finding and rasterising the fonts needs no window either; only their upload does.
        var halvings = RasterisedFace.HalvingsFor(GameWindow.ExpectedPixelScale(options, Runtime.ReferenceCanvas));
        var fonts = Task.Run(() => PreparedFonts.Rasterise(FontFiles.Find(log), FontCache.FirstCodepoints(), halvings));
        if (!GameWindow.Open(options.WindowSize.Width, options.WindowSize.Height))
        {
            starting.GetAwaiter().GetResult();
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        using var window = new GameWindow(runtime, audio, options, fonts.GetAwaiter().GetResult(), log, runs: runs);
        var started = starting.GetAwaiter().GetResult();
        // Holds the data folder's lock until the game ends.
        using var platform = started.Platform;
        // What starting made and dropped (files parsed, screens built, about 4 MiB) is collected once
        // before the first frame, in under 2 ms: the frames then reuse that memory instead of the
        // heap growing past it (3 MiB less at the start's peak).
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        if (started.Problem is { } problem) return BadOptions(problem);
        if (window.FontsMissing) FontsMissingCard.PostOnce(runtime, log.Folder);
        using var signals = new QuitSignals(runtime, log, window.Wake);
        var code = window.Run(log.StartWriting);
        return signals.Received is { } signal ? ExitCodes.Signalled(signal) : code;
    }

    /// <summary>--replay: the record's run played in the window on a game of its own, not touching the player's profile.</summary>
    private static int Watch(DesktopOptions options)
    {
        if (options.Script is not null || options.Screen is not null)
            return BadOptions("--replay plays the record's own inputs; it takes no --script or --screen.");
        var record = RunRecord.Read(File.ReadAllBytes(options.Replay!), out _, out var problem);
        if (record is null) return BadOptions($"--replay: '{options.Replay}' is not a run record this build can read: {problem}.");
        if (DisplayProblem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }
        using var log = new DesktopLog(DesktopLog.StateFolder(Environment.GetEnvironmentVariable));
        var audio = new SoundBank(log);
        var halvings = RasterisedFace.HalvingsFor(GameWindow.ExpectedPixelScale(options, Runtime.ReferenceCanvas));
        var fonts = Task.Run(() => PreparedFonts.Rasterise(FontFiles.Find(log), FontCache.FirstCodepoints(), halvings));
        RunReplayer replayer;
        try
        {
            replayer = new RunReplayer(record, random => new Runtime(audio, log, random));
        }
        catch (ArgumentException e)
        {
            return BadOptions($"--replay: {e.Message}");
        }
        if (replayer.Divergence is { } d) Console.Error.WriteLine($"Synapse: this record does not replay on this build: {d}");
        if (!GameWindow.Open(options.WindowSize.Width, options.WindowSize.Height))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        var viewer = new ReplayViewer(replayer, strip: options.Screenshot is null);
        using var window = new GameWindow(replayer.Runtime, audio, options, fonts.GetAwaiter().GetResult(), log, viewer);
        using var signals = new QuitSignals(replayer.Runtime, log, window.Wake);
        var code = window.Run();
        if (replayer.Divergence is { } late) Console.Error.WriteLine($"Synapse: the replay {late}");
        return signals.Received is { } signal ? ExitCodes.Signalled(signal) : code;
    }

    private static int InstallMenuEntry()
    {
        try
        {
            var exec = MenuEntry.ExecLine(Environment.ProcessPath ?? "dotnet", AppContext.BaseDirectory);
            var entry = MenuEntry.Install(MenuEntry.DataHome(Environment.GetEnvironmentVariable), exec);
            Console.Out.WriteLine($"Synapse is in the application menu: {entry}");
            return ExitCodes.Done;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Synapse: the menu entry could not be written ({e.Message}).");
            return ExitCodes.ScreenshotFailed;
        }
    }

    private sealed record Started(DesktopPlatform? Platform, string? Problem);

    /// <summary>The game's services, its screens, and the first screen built; or what in the options stopped that.</summary>
    private static Started StartGame(Runtime runtime, DesktopOptions options, ILog log, IRunViewer runs)
    {
        log.Write($"Synapse starting (process {Environment.ProcessId})");
        var platform = DesktopPlatform.Create(options, log, runs, out var problem);
        if (platform is null) return new Started(null, problem ?? "the game's services could not start.");
        if (platform.FolderInUse is { } folder)
        {
            SynapseGame.InstallFolderInUse(runtime, folder);
            runtime.LoadScreen(FolderInUseScreen.Name);
            return new Started(platform, null);
        }
        SynapseGame.Install(runtime, platform.Game!, platform.History);
        var screen = options.Screen ?? SynapseGame.FirstScreen;
        if (!runtime.HasScreen(screen))
            return new Started(platform, $"--screen: there is no screen named '{screen}' (known: {string.Join(", ", runtime.ScreenNames)}).");
        runtime.LoadScreen(screen);
        return new Started(platform, null);
    }

    /// <summary>Why no window can open, or null when one may.</summary>
    private static string? DisplayProblem(Func<string, string?> environment)
    {
        if (!HasDisplay(environment)) return NoDisplayMessage;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display) || X11Display.Answers() != false) return null;
        return $"Synapse cannot reach the display '{display}' named by DISPLAY: no X server answers there (or it refuses the connection).";
    }

    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    private static int BadOptions(string error)
    {
        Console.Error.WriteLine($"Synapse: {error}");
        Console.Error.WriteLine("Run with --help to see the options.");
        return ExitCodes.BadOptions;
    }
}
