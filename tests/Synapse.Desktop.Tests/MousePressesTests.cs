using System.Runtime.InteropServices;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

/// <summary>Quick clicks in a real window: pressed and released before the frame reads the mouse.</summary>
[Collection(Clicks)]
public class MousePressesTests
{
    [SkippableFact]
    public void A_press_and_release_between_two_frames_is_counted_once()
    {
        WindowTests.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "quick-click-probe");
        try
        {
            // In the corner, clear of the game windows other tests open in the middle of the screen.
            Raylib.SetWindowPosition(0, 0);
            var log = new MemoryLog();
            Assert.True(MousePresses.Install(log), string.Join("\n", log.Lines));
            Raylib.SetMousePosition(160, 120);
            Settle();
            MousePresses.TakePresses();

            // Both events reach the window before it next looks, as with xdotool or a quick finger.
            var display = XOpenDisplay(0);
            Assert.NotEqual(0, display);
            try
            {
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
                XFlush(display);
                Thread.Sleep(200);
            }
            finally
            {
                XCloseDisplay(display);
            }
            Raylib.PollInputEvents();

            // The library's per-frame state has lost the click; the count has it.
            Assert.False(Raylib.IsMouseButtonPressed(MouseButton.Left));
            Assert.Equal(1, MousePresses.TakePresses());
            Assert.Equal(0, MousePresses.TakePresses());
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    public const string Clicks = "Clicks on the shared display";

    private static void Settle()
    {
        for (var i = 0; i < 10; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Thread.Sleep(20);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}

/// <summary>Tests that click on the display: nothing else opens windows while they run.</summary>
[CollectionDefinition(MousePressesTests.Clicks, DisableParallelization = true)]
public sealed class ClicksOnTheDisplay;
