using System.Numerics;
using Raylib_cs;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Platform;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>
/// Where the window keeps its picture between frames, the canvas is drawn straight into it, only
/// where it changed. What the window then shows must be what the canvas drawn into its texture and
/// copied into the window shows: the same run, frame by frame, both ways. The window is the texture
/// turned over for the rasteriser, so where an edge falls exactly on a pixel's centre the rounding
/// may go the other way: a few pixels may differ by one step of a channel, none by more.
/// </summary>
[Collection(MousePressesTests.Clicks)]
public class WindowCanvasTests
{
    private const int Width = 540;
    private const int Height = 960;

    public static TheoryData<string, string, int> Runs => new()
    {
        // The start menu slides out, the countdown comes and goes, the board fades in, a cell is shaded.
        { "Kakurasu", "wait:4;tap:LevelButton0;wait:4.5;tap:Cell_3_3;wait:0.5", Width },
        // The same in a wider window: the canvas between margins of the background.
        { "Kakurasu", "wait:4;tap:LevelButton0;wait:4.5;tap:Cell_1_1;wait:0.3", Width + 60 },
        // Boxes and belts moving in parts of the canvas far apart.
        { "Warehouse", "wait:4;tap:LevelButton0;wait:6", Width },
    };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void The_window_drawn_into_shows_what_the_canvas_texture_shows(string screen, string script, int windowWidth)
    {
        WindowTests.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(windowWidth, Height, "window-canvas-probe");
        try
        {
            Skip.IfNot(WindowPicture.IsKept(), "this display's window does not keep its picture between frames");
            var fromTexture = Play(screen, script, intoWindow: false);
            var intoWindow = Play(screen, script, intoWindow: true);
            try
            {
                Assert.Equal((fromTexture.Width, fromTexture.Height), (intoWindow.Width, intoWindow.Height));
                int differing = 0, most = 0;
                for (var y = 0; y < fromTexture.Height; y++)
                    for (var x = 0; x < fromTexture.Width; x++)
                    {
                        var a = Raylib.GetImageColor(fromTexture, x, y);
                        var b = Raylib.GetImageColor(intoWindow, x, y);
                        var step = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                        if (step == 0) continue;
                        differing++;
                        most = Math.Max(most, step);
                    }
                var pixels = fromTexture.Width * fromTexture.Height;
                Assert.True(most <= 1 && differing <= pixels / 10_000, $"{differing} of {pixels} window pixels differ, by up to {most} steps");
            }
            finally
            {
                Raylib.UnloadImage(fromTexture);
                Raylib.UnloadImage(intoWindow);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The run played a 60th of a second a frame, shown each frame; the window as it shows the last.</summary>
    private static Raylib_cs.Image Play(string screen, string steps, bool intoWindow)
    {
        var log = new MemoryLog();
        var runtime = new Runtime(new SoundBank(log), log, new SeededRandom(5));
        SynapseGame.Install(runtime, new GamePlatform(new MemoryPreferenceStore()) { TimeRequester = new ScriptedTimeRequester().Answer("07-15-2024/10:00:00"), DeviceClock = new ManualDeviceClock() });
        using var fonts = new FontCache(log, FontFiles.Find(log));
        using var renderer = new CanvasRenderer(fonts, new PictureBook(log), runtime.CanvasSize);
        var fit = CanvasFit.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), runtime.CanvasSize);
        runtime.LoadScreen(screen);
        var script = new InputScript(steps);
        for (var frame = 0; frame < 3 || !script.IsDone; frame++)
        {
            if (frame > 0) script.Step(runtime);
            runtime.Frame(GameWindow.FixedStep);
            renderer.Place(fit, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), intoWindow);
            renderer.Show(runtime, fit, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), showAnyway: frame == 0);
        }
        Assert.Equal(intoWindow, renderer.InWindow);
        // The window as last shown: its kept picture, or the texture copied into it once more.
        if (!intoWindow) renderer.Show(runtime, fit, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), showAnyway: true);
        return Raylib.LoadImageFromScreen();
    }
}
