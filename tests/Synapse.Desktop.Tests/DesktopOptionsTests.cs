/*
 * Checks how a command line becomes DesktopOptions, with one table of accepted lines and one of
 * refused ones. An accepted line is copied into Parsed, whose defaults are the values expected of
 * options not given, so a row names only what it sets and the comparison also catches an option
 * that changed unasked. A refused line must give false and a message holding the row's fragment.
 * An option added to the parser is seen by the first table only once Parsed and the copy into it
 * have it too.
 */
namespace Synapse.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>The parsed options, spelled out so the table can name them.</summary>
    public sealed record Parsed(
        string? Screen = null, string? Script = null, string? Screenshot = null, int? Frames = null,
        int? Seed = null, string? DataDir = null, bool MeasureStartup = false, bool Help = false,
        int Width = GameWindow.StartWidth, int Height = GameWindow.StartHeight, bool AsShown = false, (int Runs, int Days)? Fixture = null, string? ServicesUrl = null);

    /// <summary>
    /// The rows cover both ways of giving a value, after a space or after an equals sign, and
    /// several sit on a limit: 135x240 passes where 134x240 is refused below, and 0:1 passes where
    /// 300:0 is refused. A single dash does not stop "-7" from being read as the seed's value.
    /// Relative paths are expected in full, worked out here against the same current folder the
    /// parser sees.
    /// </summary>
    public static TheoryData<string[], Parsed> GoodCommandLines => new()
    {
        { [], new Parsed() },
        { ["--screen", "Kakurasu"], new Parsed(Screen: "Kakurasu") },
        { ["--screen=MainMenu"], new Parsed(Screen: "MainMenu") },
        { ["--script", "tap:PlayButton;wait:1.5;back;focus:off"], new Parsed(Script: "tap:PlayButton;wait:1.5;back;focus:off") },
        { ["--screenshot", "/tmp/shot.PNG"], new Parsed(Screenshot: "/tmp/shot.PNG") },
        { ["--screenshot", "shot.png"], new Parsed(Screenshot: Path.GetFullPath("shot.png")) },
        { ["--frames", "30", "--seed", "-7"], new Parsed(Frames: 30, Seed: -7) },
        { ["--seed=2147483647"], new Parsed(Seed: int.MaxValue) },
        { ["--data-dir", "some/profile"], new Parsed(DataDir: Path.GetFullPath("some/profile")) },
        { ["--measure-startup"], new Parsed(MeasureStartup: true) },
        { ["--help"], new Parsed(Help: true) },
        { ["--window-size", "1080x1920", "--screenshot-as-shown"], new Parsed(Width: 1080, Height: 1920, AsShown: true) },
        { ["--window-size=135X240"], new Parsed(Width: 135, Height: 240) },
        { ["--history-fixture", "300:90"], new Parsed(Fixture: (300, 90)) },
        { ["--history-fixture=0:1"], new Parsed(Fixture: (0, 1)) },
        { ["--services-url", "http://127.0.0.1:5090"], new Parsed(ServicesUrl: "http://127.0.0.1:5090") },
        {
            ["--screen", "Kakurasu", "--seed", "7", "--script", "wait:1", "--screenshot", "/tmp/k.png", "--data-dir", "/tmp/d"],
            new Parsed(Screen: "Kakurasu", Seed: 7, Script: "wait:1", Screenshot: "/tmp/k.png", DataDir: "/tmp/d")
        },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Reads_good_command_lines(string[] args, Parsed expected)
    {
        // The parser's own message is handed to the assertion, so a row that fails says why it was
        // refused.
        Assert.True(DesktopOptions.TryParse(args, out var o, out var error), error);
        // The values are passed by position and must follow the order of Parsed's parameters.
        // Neighbours of one type, such as Frames and Seed, would still compile if swapped.
        Assert.Equal(expected, new Parsed(o.Screen, o.Script, o.Screenshot, o.Frames, o.Seed, o.DataDir, o.MeasureStartup, o.Help,
            o.WindowSize.Width, o.WindowSize.Height, o.ScreenshotAsShown, o.HistoryFixture, o.ServicesUrl));
    }

    /// <summary>
    /// The message comes first in each row because the params array has to be last. In "--screen
    /// --frames 3" the next option is not swallowed as the screen's name, so the value counts as
    /// missing. 99999999999 is a whole number but does not fit an int, whose largest value,
    /// 2147483647, is accepted above.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("Unexpected argument 'Kakurasu'", "Kakurasu")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--screen needs a value", "--screen", "--frames", "3")]
    [InlineData("whole number above 0, not '0'", "--frames", "0")]
    [InlineData("whole number above 0, not '2.5'", "--frames", "2.5")]
    [InlineData("whole number, not 'abc'", "--seed", "abc")]
    [InlineData("whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--screen: needs a screen name", "--screen", " ")]
    [InlineData("Unknown script step 'jump:3'", "--script", "tap:A;jump:3")]
    [InlineData("wait needs a number", "--script", "wait:soon")]
    [InlineData("must end in .png", "--screenshot", "/tmp/shot.jpg")]
    [InlineData("does not exist", "--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--write-icon: '/tmp/icon.svg' must end in .png", "--write-icon", "/tmp/icon.svg")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames=4")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--services-url needs a value", "--services-url")]
    [InlineData("'540' is not a size such as 540x960", "--window-size", "540")]
    [InlineData("'134x240' is not a size", "--window-size", "134x240")]
    [InlineData("'-540x960' is not a size", "--window-size=-540x960")]
    [InlineData("'540x960x2' is not a size", "--window-size", "540x960x2")]
    [InlineData("'300' is not RUNS:DAYS", "--history-fixture", "300")]
    [InlineData("'300:0' is not RUNS:DAYS", "--history-fixture", "300:0")]
    [InlineData("'-1:90' is not RUNS:DAYS", "--history-fixture=-1:90")]
    [InlineData("'lots:90' is not RUNS:DAYS", "--history-fixture", "lots:90")]
    public void Refuses_bad_command_lines_saying_what_is_wrong(string expectedMessage, params string[] args)
    {
        // The options are discarded, as nothing is promised about them after a refusal. The
        // message check is case-sensitive and looks for a fragment, so wording around it may
        // change freely.
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains(expectedMessage, error);
    }
}
