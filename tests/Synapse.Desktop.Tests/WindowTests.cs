using Raylib_cs;
using Synapse.Desktop.Rendering;

namespace Synapse.Desktop.Tests;

/// <summary>Runs the game in a real window and checks the canvas it wrote.</summary>
public class WindowTests
{
    [SkippableFact]
    public void A_scripted_run_writes_the_drawn_canvas_as_a_png()
    {
        RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("synapse-window-").FullName;
        try
        {
            var png = Path.Combine(folder, "kakurasu.png");
            // Past the loading screen, a start level, the countdown, then one shaded cell of the first board.
            var run = DesktopProcess.Run(["--screen", "Kakurasu", "--seed", "7", "--script", "wait:4;tap:LevelButton0;wait:4.5;tap:Cell_3_3;wait:0.5",
                "--screenshot", png, "--data-dir", folder]);

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
            Assert.True(File.Exists(png), "no screenshot was written");
            var image = Raylib.LoadImage(png);
            try
            {
                Assert.Equal((1080, 1920), (image.Width, image.Height));
                var canvas = Look.At(image);
                Assert.True(canvas.Opaque, "the canvas has see-through pixels");
                // Something was drawn besides the background: many colours, and pixels far from the gradient.
                Assert.True(canvas.Colours >= 32, $"only {canvas.Colours} colours: the canvas looks blank");
                Assert.True(canvas.Content >= 0.01f, $"only {canvas.Content:P1} of the canvas differs from the background");
                // The board is there: where the layout puts its corner cell (3, 3), the shaded cell (clear of the start menu's accent buttons) shows the Math accent.
                var cell = CornerCellCentre();
                var shaded = Look.AccentAround(image, (int)cell.X, (int)cell.Y, 60);
                Assert.True(shaded >= 0.8f, $"only {shaded:P0} of cell (3, 3) at {cell} shows the shaded accent: no board was drawn there");
                // Wherever the background shows, it is the right way up (dark at the top): a canvas
                // exported upside down matches the gradient turned over instead.
                Assert.True(canvas.Background >= canvas.BackgroundTurnedOver,
                    $"the gradient matches turned over ({canvas.BackgroundTurnedOver:P0}) better than upright ({canvas.Background:P0})");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void An_unknown_screen_is_refused_with_code_2_and_the_known_screens()
    {
        RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("synapse-window-").FullName;
        try
        {
            var run = DesktopProcess.Run(["--screen", "Nowhere", "--data-dir", folder]);

            Assert.Equal(2, run.ExitCode);
            Assert.Contains("no screen named 'Nowhere' (known: Kakurasu", run.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("state", "state/synapse")]
    [InlineData(null, "home/.local/state/synapse")]
    [InlineData("relative/state", "home/.local/state/synapse")]
    public void A_start_leaves_its_log_in_the_users_state_folder(string? stateHome, string expectedFolder)
    {
        RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("synapse-window-").FullName;
        try
        {
            var environment = new Dictionary<string, string?>
            {
                ["HOME"] = Path.Combine(folder, "home"),
                ["XDG_STATE_HOME"] = stateHome is null ? null : stateHome.StartsWith("relative", StringComparison.Ordinal) ? stateHome : Path.Combine(folder, stateHome),
            };
            var run = DesktopProcess.Run(["--frames", "2", "--data-dir", Path.Combine(folder, "data")], environment);

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
            var log = Path.Combine(folder, expectedFolder, "synapse.log");
            Assert.True(File.Exists(log), $"no log at {log}");
            // The file holds what standard error shows, line for line.
            var firstLine = File.ReadLines(log).First();
            Assert.Contains("Synapse starting", firstLine);
            Assert.Contains(firstLine[24..], run.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_start_without_a_system_font_tells_the_player(bool fontsMissing)
    {
        RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("synapse-window-").FullName;
        try
        {
            // fontconfig pointed at an empty folder finds no font at all.
            var fonts = Directory.CreateDirectory(Path.Combine(folder, "fonts")).FullName;
            var config = Path.Combine(folder, "fonts.conf");
            File.WriteAllText(config, $"<?xml version=\"1.0\"?><fontconfig><dir>{fonts}</dir><cachedir>{fonts}</cachedir></fontconfig>");
            var environment = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = Path.Combine(folder, "state") };
            if (fontsMissing) environment["FONTCONFIG_FILE"] = config;

            var run = DesktopProcess.Run(["--frames", "2", "--data-dir", Path.Combine(folder, "data")], environment);

            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
            Assert.Equal(fontsMissing, File.Exists(Path.Combine(folder, "state", "synapse", FontsMissingCard.ToldFileName)));
            Assert.Equal(fontsMissing, run.Errors.Contains("fonts-dejavu-core", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static void RequireDisplay()
    {
        var missing = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        const string why = "DISPLAY is not set, so no window can open; run the tests under xvfb-run";
        if (missing && Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1") Assert.Fail($"{why} (REQUIRE_DISPLAY=1 makes this a failure).");
        Skip.If(missing, $"{why}, or set REQUIRE_DISPLAY=1 to fail instead of skipping.");
    }

    /// <summary>What every fourth pixel in both directions shows, compared with the background gradient.</summary>
    /// <summary>The canvas centre of cell (3, 3) of the first board template, from the screen's own layout.</summary>
    private static System.Numerics.Vector2 CornerCellCentre()
    {
        var template = Synapse.Game.Games.Kakurasu.KakurasuScreen.BuildBoardTemplate(Synapse.Game.Games.Kakurasu.KakurasuLayout.Templates[0], new Synapse.Game.Games.Kakurasu.Kakurasu());
        return new System.Numerics.Vector2(540f, Synapse.Game.Games.Kakurasu.KakurasuLayout.BoardCenterY) + template.Owner.FindChild("Cell_3_3")!.Position;
    }

    private sealed record Look(bool Opaque, int Colours, float Content, float Background, float BackgroundTurnedOver)
    {
        public static Look At(Image image)
        {
            var opaque = true;
            var colours = new HashSet<(byte, byte, byte)>();
            int samples = 0, content = 0, background = 0, turnedOver = 0;
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    samples++;
                    opaque &= c.A == 255;
                    colours.Add((c.R, c.G, c.B));
                    var d = Distance(c, y / (float)image.Height);
                    if (d > 24f) content++;
                    if (d <= 3f) background++;
                    if (Distance(c, 1f - y / (float)image.Height) <= 3f) turnedOver++;
                }
            return new Look(opaque, colours.Count, content / (float)samples, background / (float)samples, turnedOver / (float)samples);
        }

        /// <summary>The share of pixels within <paramref name="half"/> of a point that are close to the Math accent (108, 217, 255).</summary>
        public static float AccentAround(Image image, int cx, int cy, int half)
        {
            int near = 0, all = 0;
            for (var y = cy - half; y <= cy + half; y += 2)
                for (var x = cx - half; x <= cx + half; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    all++;
                    if (Math.Abs(c.R - 108) <= 30 && Math.Abs(c.G - 217) <= 30 && Math.Abs(c.B - 255) <= 30) near++;
                }
            return near / (float)all;
        }

        /// <summary>The largest channel difference from the background at a height (0 top, 1 bottom).</summary>
        private static float Distance(Color c, float height)
        {
            var top = CanvasRenderer.BackgroundTop;
            var bottom = CanvasRenderer.BackgroundBottom;
            var r = top.R + (bottom.R - top.R) * height;
            var g = top.G + (bottom.G - top.G) * height;
            var b = top.B + (bottom.B - top.B) * height;
            return MathF.Max(MathF.Abs(c.R - r), MathF.Max(MathF.Abs(c.G - g), MathF.Abs(c.B - b)));
        }
    }
}
