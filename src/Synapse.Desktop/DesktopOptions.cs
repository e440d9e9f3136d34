using System.Globalization;
using System.Text;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>What the command line asked the desktop game to do.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Screen to open first; null for the game's own first screen.</summary>
    public string? Screen { get; init; }
    /// <summary>Input script text, already checked to parse.</summary>
    public string? Script { get; init; }
    /// <summary>Full path of the PNG to write at the end of the run.</summary>
    public string? Screenshot { get; init; }
    /// <summary>The screenshot at the window's own pixels per canvas unit (as a player sees it), not the whole canvas.</summary>
    public bool ScreenshotAsShown { get; init; }
    /// <summary>The window's size when it opens, in pixels.</summary>
    public (int Width, int Height) WindowSize { get; init; } = (GameWindow.StartWidth, GameWindow.StartHeight);
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    /// <summary>Full path of the folder for the profile; null for the user's default folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>The time service to ask instead of the one the settings name; checked by the settings.</summary>
    public string? TimeUrl { get; init; }
    /// <summary>The game-services server to use instead of the one the settings name; checked by the settings.</summary>
    public string? ServicesUrl { get; init; }
    public bool MeasureStartup { get; init; }
    /// <summary>Game time from which the frames are timed, for --frame-stats; null for none.</summary>
    public double? FrameStatsFrom { get; init; }
    /// <summary>Draw the whole canvas every frame instead of only what changed.</summary>
    public bool RedrawAll { get; init; }
    /// <summary>Full path of the PNG to paint the game's icon into, instead of playing.</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Put the game in the user's application menu instead of playing.</summary>
    public bool InstallMenuEntry { get; init; }
    public bool Help { get; init; }
    /// <summary>Full path of a run record to watch instead of playing.</summary>
    public string? Replay { get; init; }
    /// <summary>A made-up history to write into an empty history before the game starts (for pictures of the progress screens).</summary>
    public (int Runs, int Days)? HistoryFixture { get; init; }

    /// <summary>
    /// A run that ends by itself (a frame count or a screenshot) steps time by exactly one 60th of a
    /// second per frame and ignores the real mouse, keys and focus, so that two runs draw the same frames.
    /// </summary>
    public bool IsRepeatable => Frames is not null || Screenshot is not null;

    /// <summary>Reads the arguments. On failure <paramref name="error"/> says what is wrong in one sentence.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var option = Find(arg);
            if (option is null)
            {
                error = arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
                return false;
            }
            if (!seen.Add(option.Name))
            {
                error = $"{option.Name} is given more than once.";
                return false;
            }
            string value = "";
            if (option.ValueName is not null)
            {
                if (inlineValue is not null) value = inlineValue;
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else
                {
                    error = $"{option.Name} needs a value: {option.Name} {option.ValueName}.";
                    return false;
                }
            }
            else if (inlineValue is not null)
            {
                error = $"{option.Name} takes no value.";
                return false;
            }
            try
            {
                options = option.Apply(options, value);
            }
            catch (FormatException e)
            {
                error = $"{option.Name}: {e.Message}";
                return false;
            }
        }
        return true;
    }

    /// <summary>The text printed for --help.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Synapse.Desktop [options]");
            sb.AppendLine();
            foreach (var s in s_specs)
            {
                var head = s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";
                sb.Append("  ").Append(head.PadRight(22)).AppendLine(s.Help);
            }
            sb.AppendLine();
            sb.AppendLine("Exit codes: 0 done, 1 a file (the screenshot, the icon, the menu entry) could not be written, 2 bad options,");
            sb.AppendLine("3 no display, 4 the script failed, 128 + n ended by signal n.");
            return sb.ToString();
        }
    }

    // One row per option: adding one is adding a row.
    private static readonly OptionSpec[] s_specs =
    [
        new("--screen", "NAME", "open this screen first (default: the game's first screen)",
            (o, v) => o with { Screen = NotEmpty(v, "a screen name") }),
        new("--script", "STEPS", "play input steps before each frame: \"tap:NAME;key:NAME;wait:SECONDS;back;focus:off\"",
            (o, v) => o with { Script = CheckedScript(v) }),
        new("--screenshot", "PATH", "write the canvas as a PNG after the script has run, then exit",
            (o, v) => o with { Screenshot = PngPath(v) }),
        new("--screenshot-as-shown", null, "write the screenshot at the window's size, as a player sees it",
            (o, _) => o with { ScreenshotAsShown = true }),
        new("--window-size", "WxH", "open the window this many pixels wide and high (default 540x960)",
            (o, v) => o with { WindowSize = Size(v) }),
        new("--frames", "N", "exit after N frames",
            (o, v) => o with { Frames = PositiveInt(v) }),
        new("--seed", "N", "seed the random numbers, so boards can be replayed",
            (o, v) => o with { Seed = AnyInt(v) }),
        new("--data-dir", "DIR", "keep the profile in this folder (default: the user's data folder)",
            (o, v) => o with { DataDir = Path.GetFullPath(NotEmpty(v, "a folder")) }),
        new("--time-url", "URL", "ask this time service (an http or https address) instead of the one in settings.json",
            (o, v) => o with { TimeUrl = NotEmpty(v, "an address") }),
        new("--services-url", "URL", "share leaderboards and achievements through this game-services server (http or https) instead of the one in settings.json",
            (o, v) => o with { ServicesUrl = NotEmpty(v, "an address") }),
        new("--replay", "FILE", "watch a recorded run (a .run file from the data folder's runs/): Space holds, 1 and 4 set the speed",
            (o, v) => o with { Replay = ExistingFile(v) }),
        new("--history-fixture", "RUNS:DAYS", "write a made-up history of RUNS runs over DAYS days into an empty history.db, then play",
            (o, v) => o with { HistoryFixture = RunsOverDays(v) }),
        new("--measure-startup", null, "print the milliseconds from process start to the first drawn frame, then exit",
            (o, _) => o with { MeasureStartup = true }),
        new("--frame-stats", "SECONDS", "time the frames from SECONDS of game time on; print their statistics at the end",
            (o, v) => o with { FrameStatsFrom = Seconds(v) }),
        new("--redraw-all", null, "draw the whole canvas every frame, not only what changed (the same picture, slower)",
            (o, _) => o with { RedrawAll = true }),
        new("--write-icon", "PATH", "paint the game's icon as a PNG, then exit (needs no display)",
            (o, v) => o with { WriteIcon = PngPath(v) }),
        new("--install-menu-entry", null, "add this build to the application menu (a .desktop entry and the icon), then exit",
            (o, _) => o with { InstallMenuEntry = true }),
        new("--help", null, "show this text",
            (o, _) => o with { Help = true }),
    ];

    private static OptionSpec? Find(string name)
    {
        foreach (var s in s_specs)
            if (s.Name == name) return s;
        return null;
    }

    private static (int, int) Size(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= GameWindow.MinWidth && h >= GameWindow.MinHeight && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"'{v}' is not a size such as 540x960 (at least {GameWindow.MinWidth}x{GameWindow.MinHeight}).");
    }

    private static string NotEmpty(string v, string what) =>
        string.IsNullOrWhiteSpace(v) ? throw new FormatException($"needs {what}, not an empty text.") : v;

    private static string CheckedScript(string v)
    {
        NotEmpty(v, "at least one step");
        _ = new InputScript(v); // throws FormatException with the bad step named
        return v;
    }

    private static string PngPath(string v)
    {
        var path = Path.GetFullPath(NotEmpty(v, "a file path"));
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"'{v}' must end in .png.");
        var folder = Path.GetDirectoryName(path);
        if (folder is not null && !Directory.Exists(folder))
            throw new FormatException($"the folder '{folder}' does not exist.");
        return path;
    }

    private static string ExistingFile(string v)
    {
        var path = Path.GetFullPath(NotEmpty(v, "a file path"));
        return File.Exists(path) ? path : throw new FormatException($"there is no file '{v}'.");
    }

    private static (int, int) RunsOverDays(string v)
    {
        var parts = v.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var runs) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var days) && runs is >= 0 and <= 100_000 && days is >= 1 and <= 3650)
            return (runs, days);
        throw new FormatException($"'{v}' is not RUNS:DAYS such as 300:90 (at most 100000 runs over 1 to 3650 days).");
    }

    private static int PositiveInt(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"needs a whole number above 0, not '{v}'.");

    private static double Seconds(string v) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0
            ? s
            : throw new FormatException($"needs a number of seconds, zero or more, not '{v}'.");

    private static int AnyInt(string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"needs a whole number, not '{v}'.");

    private sealed record OptionSpec(string Name, string? ValueName, string Help, Func<DesktopOptions, string, DesktopOptions> Apply);
}
