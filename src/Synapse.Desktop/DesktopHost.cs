using Synapse.Desktop.Audio;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Platform;

namespace Synapse.Desktop;

internal static class ExitCodes
{
    public const int Done = 0;
    public const int ScreenshotFailed = 1;
    public const int BadOptions = 2;
    public const int NoDisplay = 3;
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
        // Opening a window without a display crashes inside the native library; say why instead.
        if (!HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }

        var log = new ConsoleLog();
        var audio = new SoundBank(log); // opened and closed by the window
        var runtime = new Runtime(audio, log, new SeededRandom(options.Seed));
        using var platform = DesktopPlatform.Create(options, log, out var problem);
        if (platform is null) return BadOptions(problem ?? "the game's services could not start.");
        SynapseGame.Install(runtime, platform.Game);
        var screen = options.Screen ?? SynapseGame.FirstScreen;
        if (!runtime.HasScreen(screen))
            return BadOptions($"--screen: there is no screen named '{screen}' (known: {string.Join(", ", runtime.ScreenNames)}).");

        return GameWindow.Run(runtime, audio, options, screen, log);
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
