/*
 * Exercises FontFiles.Find against the system's fontconfig, against small configurations written
 * for the test, and against a library or configuration that does not exist. Each test compares the
 * pair of files returned, regular and bold, with the lines logged: a full find logs nothing, and a
 * missing face is null and leaves advice in the log. The tests that need installed fonts or the
 * fc-match tool skip themselves when those are absent. Configurations, copied fonts and the font
 * cache live in one temporary folder.
 */
using System.Diagnostics;
using Synapse.Desktop.Rendering;
using Synapse.Engine;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>Fontconfig asked in process: the faces it names, and what the game says when it names none.</summary>
public sealed class FontFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and no font cache
    /// carries over from another.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("synapse-fonts-").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void Without_the_library_the_log_says_which_packages_bring_a_font()
    {
        var log = new MemoryLog();

        // A library name that cannot be loaded stands for a machine without fontconfig; Find must
        // return two nulls and log a single line rather than throw.
        var files = FontFiles.Find(log, library: "libfontconfig-that-is-not-installed.so.1");

        Assert.Equal(new FontFiles(null, null), files);
        var line = Assert.Single(log.Lines);
        Assert.Contains("fonts-dejavu-core", line);
        Assert.Contains("fontconfig", line);
    }

    [SkippableFact]
    public void The_system_faces_are_those_fc_match_names()
    {
        var log = new MemoryLog();

        var files = FontFiles.Find(log);

        var regular = FcMatch("sans-serif");
        var bold = FcMatch("sans-serif:bold");
        // FcMatch gives null when the tool cannot answer, and then there is nothing independent to
        // compare with.
        Skip.If(regular is null || bold is null, "fc-match is not installed to compare with");
        Assert.Equal(new FontFiles(regular, bold), files);
        Assert.Empty(log.Lines);
    }

    [SkippableFact]
    public void Faces_come_from_the_configured_folder_and_bold_from_the_bold_file()
    {
        var system = FontFiles.Find(new MemoryLog());
        // The two files must differ, otherwise the copies could not show that bold came from the
        // bold file.
        Skip.If(system.Regular is null || system.Bold is null || system.Regular == system.Bold, "no regular and bold system font to copy");
        var fonts = Directory.CreateDirectory(Path.Combine(m_folder, "fonts")).FullName;
        // The file names give no hint of weight, so a right answer has to come from the font data.
        var regular = Path.Combine(fonts, "Plain.ttf");
        var bold = Path.Combine(fonts, "Heavy.ttf");
        File.Copy(system.Regular!, regular);
        File.Copy(system.Bold!, bold);
        var log = new MemoryLog();

        var files = FontFiles.Find(log, configFile: Config(fonts));

        Assert.Equal(new FontFiles(regular, bold), files);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_configuration_with_no_fonts_finds_no_file_and_says_so_for_each_face()
    {
        var log = new MemoryLog();

        var files = FontFiles.Find(log, configFile: Config(Directory.CreateDirectory(Path.Combine(m_folder, "empty")).FullName));

        Assert.Equal(new FontFiles(null, null), files);
        // One line for each face, regular first; Assert.Collection checks both the order and that
        // there are exactly two.
        Assert.Collection(log.Lines,
            l => Assert.Contains("no font file for 'sans-serif'", l),
            l => Assert.Contains("no font file for 'sans-serif:bold'", l));
        Assert.All(log.Lines, l => Assert.Contains("fonts-dejavu-core", l));
    }

    [Fact]
    public void A_configuration_that_cannot_be_read_counts_as_no_fontconfig()
    {
        var log = new MemoryLog();

        // This path is never written. Unlike the empty but readable configuration, which logs a
        // line for each face, it must yield one line in all.
        var files = FontFiles.Find(log, configFile: Path.Combine(m_folder, "missing.conf"));

        Assert.Equal(new FontFiles(null, null), files);
        Assert.Contains("fontconfig", Assert.Single(log.Lines));
    }

    /// <summary>A fontconfig configuration whose only font folder is <paramref name="fonts"/>, its cache kept beside it.</summary>
    private string Config(string fonts)
    {
        // The configuration is named after the font folder, so "fonts" gives fonts.conf and
        // "empty" gives empty.conf in the test's folder.
        var path = Path.Combine(m_folder, Path.GetFileName(fonts) + ".conf");
        File.WriteAllText(path, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "urn:fontconfig:fonts.dtd">
            <fontconfig>
              <dir>{fonts}</dir>
              <cachedir>{Path.Combine(m_folder, "cache")}</cachedir>
            </fontconfig>
            """);
        return path;
    }

    /// <summary>
    /// Asks the fc-match command for the file it picks; null when it cannot be started, fails or
    /// prints nothing.
    /// </summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            using var child = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true });
            // The output is read to its end before waiting, since a child blocked on a full pipe
            // would never exit.
            var output = child!.StandardOutput.ReadToEnd();
            child.WaitForExit();
            return child.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the executable is not found, which callers treat as a
            // reason to skip.
            return null;
        }
    }
}
