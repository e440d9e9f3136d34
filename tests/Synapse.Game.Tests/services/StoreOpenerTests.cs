/*
 * Checks how XdgStoreOpener starts an outside program for a store address and reports how that
 * ended. A test puts a small shell script in a temporary folder, gives that folder as the search
 * path, then looks at the arguments the script wrote, the returned opening or the log. The script
 * runs in a process of its own, so tests that wait for its result poll with a time limit.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

public sealed class StoreOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the log start empty every
    /// time.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The arguments go to a temporary name first and are then renamed. The test polls for the
    /// final name, so it cannot read a half-written file.
    /// </summary>
    private const string WritesArguments = "printf '%s\\n' \"$#\" \"$@\" > \"$0.args.tmp\" && mv \"$0.args.tmp\" \"$0.args\"";

    /// <summary>An opener program that runs <paramref name="script"/>: by default it writes its argument count and arguments, one a line, next to itself.</summary>
    private string FakeOpener(bool executable = true, string script = WritesArguments)
    {
        var path = m_folder.File(XdgStoreOpener.DefaultProgram);
        File.WriteAllText(path, "#!/bin/sh\n" + script + "\n");
        // The execute bit is what makes the script count as a program. With executable false the
        // file exists but cannot be run.
        if (executable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        var program = FakeOpener();
        var address = "market://details?id=com.synapse.brain; touch \"$HOME/oops\" $(id) `id`";

        // The first search entry does not exist, so the lookup has to go on to the second one.
        new XdgStoreOpener(m_log, searchPath: "/nonexistent" + Path.PathSeparator + m_folder.Path).Open(address);

        var args = program + ".args";
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(args) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // The first line is the argument count. An address split at its spaces or semicolon would
        // give more than 1, and an expanded $(id) would change the second line.
        Assert.Equal(["1", address], File.ReadAllLines(args));
        Assert.True(m_log.Contains("opening " + address));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_opener_program_the_opening_fails_at_once_and_says_why(bool plainFileThere)
    {
        if (plainFileThere) FakeOpener(executable: false);

        var opening = new XdgStoreOpener(m_log, searchPath: m_folder.Path).Open("market://details?id=com.synapse.brain");

        // No polling here: the failure must already be set when Open returns.
        Assert.True(opening.IsDone);
        Assert.False(opening.Opened);
        Assert.Equal("xdg-open is not on PATH", opening.FailureReason);
        // The whole log is compared, so an extra line, such as one claiming the page is opening,
        // fails the test too.
        Assert.Equal(["Store page: cannot open market://details?id=com.synapse.brain: xdg-open is not on PATH"], m_log.Lines);
    }

    /// <summary>xdg-open's exit codes: 0 done, 3 no program for that address, 4 the program it ran failed.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void The_opening_ends_as_the_opener_program_exits(int exitCode, bool opened)
    {
        FakeOpener(script: $"exit {exitCode}");

        var opening = new XdgStoreOpener(m_log, searchPath: m_folder.Path).Open("market://details?id=com.synapse.brain");

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!opening.IsDone && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.True(opening.IsDone);
        Assert.Equal(opened, opening.Opened);
        if (!opened) Assert.Contains($"exit code {exitCode}", opening.FailureReason);
    }
}
