/*
 * Starts the built program in a child process with the display variables removed or pointing
 * nowhere, then checks its exit code and what it printed. Exit code 3 stands for no usable
 * display, 2 for a bad command line and 0 for help.
 */
namespace Synapse.Desktop.Tests;

/// <summary>The program as a user starts it, in the cases that end before any window opens.</summary>
public class DesktopHostTests
{
    private static Dictionary<string, string?> NoDisplay() => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_code_3()
    {
        var run = DesktopProcess.Run([], NoDisplay());

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("Synapse needs a graphical display", run.Errors);
    }

    /// <summary>
    /// With no display set, a program that checked the display first would exit with 3, so the
    /// codes 2 and 0 here prove that the options are read earlier.
    /// </summary>
    [Theory]
    [InlineData(2, "--frames: needs a whole number above 0", "--frames", "none")]
    [InlineData(2, "Unknown option '--fullscreen'", "--fullscreen")]
    [InlineData(0, "--screenshot PATH", "--help")]
    public void Option_mistakes_and_help_come_before_the_display_check(int exitCode, string expectedText, params string[] args)
    {
        var run = DesktopProcess.Run(args, NoDisplay());

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(expectedText, run.Output + run.Errors);
    }

    [Fact]
    public void A_display_nothing_answers_on_is_named_and_exits_with_code_3()
    {
        var run = DesktopProcess.Run([], new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("cannot reach the display ':987'", run.Errors);
    }
}
