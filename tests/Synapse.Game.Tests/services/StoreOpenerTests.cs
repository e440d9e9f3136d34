/*
 * Runs XdgStoreOpener against a shell script placed in a temporary folder that stands in for the
 * real opener program. The script records what it was given, and the test polls for that record
 * because the opener runs as a separate process. When no runnable script is there, the log alone
 * shows the outcome.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

public sealed class StoreOpenerTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>An opener program that writes its argument count and arguments, one a line, next to itself.</summary>
    private string FakeOpener(bool executable = true)
    {
        var path = m_folder.File(XdgStoreOpener.DefaultProgram);
        // Written under a temporary name and then renamed, so a test that sees the .args file
        // never reads it half written.
        File.WriteAllText(path, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > \"$0.args.tmp\" && mv \"$0.args.tmp\" \"$0.args\"\n");
        if (executable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        var program = FakeOpener();
        var address = "market://details?id=com.synapse.brain; touch \"$HOME/oops\" $(id) `id`";

        // The first folder does not exist, so the search has to go on to the second one.
        new XdgStoreOpener(m_log, searchPath: "/nonexistent" + Path.PathSeparator + m_folder.Path).Open(address);

        var args = program + ".args";
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(args) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // A count of 1 shows the spaces did not split the address; the unchanged text shows
        // nothing expanded $HOME, $(id) or the backquotes.
        Assert.Equal(["1", address], File.ReadAllLines(args));
        Assert.True(m_log.Contains("opening " + address));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_opener_program_the_log_says_the_address_cannot_be_opened(bool plainFileThere)
    {
        if (plainFileThere) FakeOpener(executable: false);

        new XdgStoreOpener(m_log, searchPath: m_folder.Path).Open("market://details?id=com.synapse.brain");

        Assert.Equal(["Store page: cannot open market://details?id=com.synapse.brain: xdg-open is not on PATH"], m_log.Lines);
    }
}
