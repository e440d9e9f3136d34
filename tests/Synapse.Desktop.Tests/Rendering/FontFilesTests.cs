using Synapse.Desktop.Rendering;
using Synapse.Engine;

namespace Synapse.Desktop.Tests.Rendering;

public class FontFilesTests
{
    [Fact]
    public void Without_fontconfig_the_log_says_which_packages_bring_a_font()
    {
        var log = new MemoryLog();

        var files = FontFiles.Find(log, program: "fc-match-that-is-not-installed");

        Assert.Equal(new FontFiles(null, null), files);
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("fonts-dejavu-core", l));
        Assert.All(log.Lines, l => Assert.Contains("fontconfig", l));
    }

    [Theory]
    // Quotes, spaces and the shell's own signs reach the program as they are, never run.
    [InlineData("it's $(echo no) `echo no` ; echo no", "it's $(echo no) `echo no` ; echo no|")]
    [InlineData("*", "*|")]
    public void A_child_gets_its_arguments_word_for_word(string argument, string expected)
    {
        Assert.Equal(expected, ChildOutput.Read("printf", ["%s|", argument]));
    }

    [Fact]
    public void A_program_that_is_not_there_gives_no_output()
    {
        Assert.Null(ChildOutput.Read("no-such-program-anywhere", ["x"]));
    }
}
