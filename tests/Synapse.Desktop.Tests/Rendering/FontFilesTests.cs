/*
 * Looks for fonts with a program name that cannot be started and checks that the result holds no
 * files and that both log lines name the packages to install.
 */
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
}
