/*
 * Checks the desktop log from the choice of its folder to the files left on disk. The folder rule
 * is a function of a variable lookup, so it is tested without touching the real environment. The
 * other tests run a real DesktopLog through Write, StartWriting and Dispose, and look at the files
 * only after Dispose, which has to leave every line written.
 */
using System.Text.RegularExpressions;

namespace Synapse.Desktop.Tests;

public class DesktopLogTests
{
    [Theory]
    [InlineData("/srv/state", "/home/p", "/srv/state/synapse")]
    [InlineData(null, "/home/p", "/home/p/.local/state/synapse")]
    [InlineData("", "/home/p", "/home/p/.local/state/synapse")]
    // A relative value would depend on the folder the game was started in: the XDG rules say to ignore it.
    [InlineData("state", "/home/p", "/home/p/.local/state/synapse")]
    [InlineData(null, null, null)]
    [InlineData(null, "home", null)]
    public void The_log_folder_is_the_users_state_folder(string? stateHome, string? home, string? expected)
    {
        // Both names are in the table even when their value is null, so the lookup gives null for
        // an unset variable.
        var environment = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = stateHome, ["HOME"] = home };

        Assert.Equal(expected, DesktopLog.StateFolder(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void Lines_reach_the_file_word_for_word_with_their_day_and_time()
    {
        var folder = Directory.CreateTempSubdirectory("synapse-log-").FullName;
        try
        {
            // The braces would be replaced or throw if a line were ever used as a format string.
            // The line break inside the second entry shows that the stamp goes on once per Write,
            // not once per line of text.
            var lines = new[] { "settings: {timeServiceUrl} is not {0} usable", "?t=123:\nReceived: 12-23-2026/10:00:00" };
            // The "synapse" subfolder does not exist yet, so the log has to make it. The lines are
            // written before StartWriting and must be held until then, in order.
            var log = new DesktopLog(Path.Combine(folder, "synapse"), toStandardError: false);
            foreach (var line in lines) log.Write(line);
            log.StartWriting();
            log.Dispose();

            Assert.Equal(Path.Combine(folder, "synapse", DesktopLog.FileName), log.File);
            var today = DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            var stamp = $@"{today} \d\d:\d\d:\d\d\.\d{{3}} ";
            Assert.Matches("^" + stamp + Regex.Escape(lines[0]) + "\n" + stamp + Regex.Escape(lines[1]) + "\n$", File.ReadAllText(log.File!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_files_roll_over_and_a_few_megabytes_at_most_are_kept()
    {
        var folder = Directory.CreateTempSubdirectory("synapse-log-").FullName;
        try
        {
            var log = new DesktopLog(folder, toStandardError: false);
            log.StartWriting();
            var line = new string('x', 1000);
            // Only the 1000 x's are counted, not the number, the space or the stamp, so somewhat
            // more than five file limits is written.
            var total = 0L;
            for (var i = 0; total < 5 * DesktopLog.FileLimitBytes; i++, total += line.Length) log.Write($"{i:D6} {line}");
            log.Write("the last line");
            log.Dispose();

            var files = Directory.GetFiles(folder);
            // With the limit check below, this bounds what stays on disk. The 40 spare bytes there
            // cover a stamp of 24, the seven of number and space, and the newline: 32 in all.
            Assert.Equal(DesktopLog.KeptFiles, files.Length);
            // A file takes the line that brings it past the limit, then the next line starts a new one.
            Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, DesktopLog.FileLimitBytes + line.Length + 40));
            Assert.EndsWith("the last line\n", File.ReadAllText(log.File!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_no_file_and_the_game_goes_on()
    {
        // Folders cannot be made under /proc, even by root, so this fails whoever runs the tests.
        var log = new DesktopLog("/proc/no-such-folder/synapse", toStandardError: false);
        log.Write("a line with nowhere to go");
        log.StartWriting();
        log.Dispose();

        Assert.Null(log.File);
        log.Write("a line after the end");
    }
}
