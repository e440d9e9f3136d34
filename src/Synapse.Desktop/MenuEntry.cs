using System.Numerics;
using System.Text;
using Raylib_cs;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Desktop;

/// <summary>
/// The game's place in a desktop's application menu: an icon it paints itself and a freedesktop
/// <c>.desktop</c> entry that starts this very build. Both go under the user's data folder
/// (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), where menus look for them.
/// </summary>
internal static class MenuEntry
{
    public const string AppId = "synapse";
    public const int IconSize = 256;

    /// <summary>The entry's text; <paramref name="exec"/> is the command line, already quoted.</summary>
    public static string DesktopFile(string exec, string iconPath) => new StringBuilder()
        .Append("[Desktop Entry]\n")
        .Append("Type=Application\n")
        .Append("Name=Synapse\n")
        .Append("Comment=Brain training: ten short timed puzzles\n")
        .Append("Exec=").Append(exec).Append('\n')
        .Append("Icon=").Append(iconPath).Append('\n')
        .Append("Terminal=false\n")
        .Append("Categories=Game;LogicGame;\n")
        .Append("StartupWMClass=Synapse\n")
        .ToString();

    /// <summary>
    /// The command that starts this build: its own launcher when it was started by one, else
    /// <c>dotnet</c> with the game's assembly. Each part quoted as the entry format asks.
    /// </summary>
    public static string ExecLine(string processPath, string baseDirectory)
    {
        var name = Path.GetFileNameWithoutExtension(processPath);
        if (!string.Equals(name, "dotnet", StringComparison.Ordinal)) return Quote(processPath);
        return Quote(processPath) + " " + Quote(Path.Combine(baseDirectory, "Synapse.Desktop.dll"));
    }

    /// <summary>A path as one argument of an <c>Exec</c> line: quoted with the characters the format reserves escaped.</summary>
    public static string Quote(string arg)
    {
        if (arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+".Contains(c))) return arg;
        var sb = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        // A literal percent sign is a field code unless doubled.
        return sb.Append('"').ToString().Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>The user's data folder for menus and icons.</summary>
    public static string DataHome(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
    }

    /// <summary>Writes the icon and the entry under <paramref name="dataHome"/>; returns the entry's path.</summary>
    public static string Install(string dataHome, string exec)
    {
        var iconDir = Path.Combine(dataHome, "icons", "hicolor", $"{IconSize}x{IconSize}", "apps");
        var appDir = Path.Combine(dataHome, "applications");
        Directory.CreateDirectory(iconDir);
        Directory.CreateDirectory(appDir);
        var icon = Path.Combine(iconDir, AppId + ".png");
        if (!WriteIcon(icon)) throw new IOException($"the icon could not be written to '{icon}'.");
        var entry = Path.Combine(appDir, AppId + ".desktop");
        File.WriteAllText(entry, DesktopFile(exec, icon));
        return entry;
    }

    /// <summary>
    /// Paints the icon and writes it as a PNG; false when the file could not be written. Needs no
    /// window: the drawing is done in memory, four times as large, then scaled down for smooth edges.
    /// </summary>
    public static bool WriteIcon(string path)
    {
        const int scale = 4;
        const int side = IconSize * scale;
        var image = Raylib.GenImageColor(side, side, new Color(0, 0, 0, 0));
        try
        {
            PaintIcon(ref image, side);
            Raylib.ImageResize(ref image, IconSize, IconSize);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The canvas's gradient on a rounded square, with three linked nodes and a spark where they meet.</summary>
    private static void PaintIcon(ref Raylib_cs.Image image, int side)
    {
        var radius = side * 0.2f;
        var top = ToColor(Palette.BackgroundTop);
        var bottom = ToColor(Palette.BackgroundBottom);
        for (var y = 0; y < side; y++)
        {
            var t = y / (float)(side - 1);
            var row = new Color(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), (byte)255);
            var inset = RoundedInset(y, side, radius);
            Raylib.ImageDrawRectangle(ref image, inset, y, side - 2 * inset, 1, row);
        }

        Vector2 P(float x, float y) => new(x * side, y * side);
        var hub = P(0.5f, 0.53f);
        (Vector2 At, Rgba Colour)[] nodes =
        [
            (P(0.27f, 0.3f), Palette.Math),
            (P(0.75f, 0.34f), Palette.Tactical),
            (P(0.36f, 0.78f), Palette.Visual),
        ];
        var line = (int)(side * 0.045f);
        foreach (var (at, _) in nodes) Raylib.ImageDrawLineEx(ref image, at, hub, line, ToColor(Palette.TextMuted));
        Raylib.ImageDrawLineEx(ref image, nodes[0].At, nodes[1].At, line / 2, ToColor(Palette.SurfaceOutline));
        foreach (var (at, colour) in nodes)
        {
            Raylib.ImageDrawCircleV(ref image, at, (int)(side * 0.105f), ToColor(Palette.Surface));
            Raylib.ImageDrawCircleV(ref image, at, (int)(side * 0.08f), ToColor(colour));
        }
        Raylib.ImageDrawCircleV(ref image, hub, (int)(side * 0.09f), ToColor(Palette.Warning));
        Raylib.ImageDrawCircleV(ref image, hub, (int)(side * 0.045f), ToColor(Palette.TextOnDark));
    }

    /// <summary>Where row <paramref name="y"/> of a square with rounded corners starts, from its left edge.</summary>
    private static int RoundedInset(int y, int side, float radius)
    {
        var fromEdge = Math.Min(y + 0.5f, side - y - 0.5f);
        if (fromEdge >= radius) return 0;
        var dy = radius - fromEdge;
        return (int)MathF.Round(radius - MathF.Sqrt(radius * radius - dy * dy));
    }

    private static byte Lerp(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
