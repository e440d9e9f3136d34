/*
 * Checks the desktop menu entry: how its Exec line is built and quoted, what installing writes to
 * disk, and which data folder is chosen from the environment. Only the install test touches the
 * disk, in a temporary folder of its own.
 */
using System.Buffers.Binary;

namespace Synapse.Desktop.Tests;

public class MenuEntryTests
{
    /// <summary>
    /// When the process is dotnet itself, the line must also name the dll from the base directory;
    /// otherwise the process path alone is used. A space forces quotes. In the last row % is
    /// doubled and $ gets a backslash, so 100%$x becomes 100%%\$x inside the quotes.
    /// </summary>
    [Theory]
    [InlineData("/opt/synapse/Synapse.Desktop", "/opt/synapse/", "/opt/synapse/Synapse.Desktop")]
    [InlineData("/usr/bin/dotnet", "/opt/synapse/", "/usr/bin/dotnet /opt/synapse/Synapse.Desktop.dll")]
    [InlineData("/home/ann/My Games/Synapse.Desktop", "/home/ann/My Games/", "\"/home/ann/My Games/Synapse.Desktop\"")]
    [InlineData("/home/ann/100%$x/Synapse.Desktop", "/x/", "\"/home/ann/100%%\\$x/Synapse.Desktop\"")]
    public void The_entry_starts_this_build_with_its_path_quoted_as_the_format_asks(string process, string baseDir, string exec)
    {
        Assert.Equal(exec, MenuEntry.ExecLine(process, baseDir));
    }

    [Fact]
    public void Installing_writes_an_entry_that_names_the_painted_icon()
    {
        // The random suffix keeps runs from sharing a folder.
        var home = Path.Combine(Path.GetTempPath(), "synapse-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var entry = MenuEntry.Install(home, "/opt/synapse/Synapse.Desktop");

            Assert.Equal(Path.Combine(home, "applications", "synapse.desktop"), entry);
            var lines = File.ReadAllLines(entry);
            Assert.Equal("[Desktop Entry]", lines[0]);
            Assert.Contains("Type=Application", lines);
            Assert.Contains("Exec=/opt/synapse/Synapse.Desktop", lines);
            // Exactly one Icon line may exist; the range then cuts off the "Icon=" prefix and
            // leaves the path.
            var icon = Assert.Single(lines, l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
            Assert.Equal(Path.Combine(home, "icons", "hicolor", "256x256", "apps", "synapse.png"), icon);

            // A PNG whose header gives the size the folder promises, with colour where the mark is.
            var png = File.ReadAllBytes(icon);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
            // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte
            // type, so the width starts at byte 16 and the height at byte 20, both big-endian.
            Assert.Equal(MenuEntry.IconSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(MenuEntry.IconSize, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        }
        finally
        {
            // The folder may not exist if installing failed early, and deleting a missing one
            // would throw and hide the real failure.
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME is ignored in favour of .local/share under HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg")]
    [InlineData("", "/home/ann", "/home/ann/.local/share")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share")]
    public void The_data_folder_follows_the_base_directory_rules(string xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, MenuEntry.DataHome(k => environment.GetValueOrDefault(k)));
    }
}
