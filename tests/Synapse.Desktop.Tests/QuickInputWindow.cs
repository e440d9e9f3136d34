using System.Runtime.InteropServices;
using Raylib_cs;

namespace Synapse.Desktop.Tests;

/// <summary>
/// A small real window in the screen's corner, and input sent to the display as xdotool sends it:
/// a press and its release both reach the window before the window next looks.
/// </summary>
internal sealed class QuickInputWindow : IDisposable
{
    public QuickInputWindow()
    {
        WindowTests.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "quick-input-probe");
        // In the corner, clear of the game windows other tests open in the middle of the screen.
        Raylib.SetWindowPosition(0, 0);
        // Keys go to the window under the pointer on a display without a window manager.
        Raylib.SetMousePosition(160, 120);
        for (var i = 0; i < 10; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            Thread.Sleep(20);
        }
    }

    /// <summary>Presses and releases each X button (1 left, 3 right) at once, then lets the window read its events.</summary>
    public static void Click(params uint[] buttons) => Send(display =>
    {
        foreach (var b in buttons)
        {
            XTestFakeButtonEvent(display, b, 1, 0);
            XTestFakeButtonEvent(display, b, 0, 0);
        }
    });

    /// <summary>A right click with the left Shift key held around it, pressed and let go at once, then lets the window read its events.</summary>
    public static void ShiftRightClick() => Send(display =>
    {
        var shift = XKeysymToKeycode(display, 0xffe1);
        Assert.NotEqual(0, shift);
        XTestFakeKeyEvent(display, shift, 1, 0);
        XTestFakeButtonEvent(display, 3, 1, 0);
        XTestFakeButtonEvent(display, 3, 0, 0);
        XTestFakeKeyEvent(display, shift, 0, 0);
    });

    /// <summary>
    /// Sends pointer steps at once, then lets the window read its events: "move X Y" (window pixels),
    /// "down" and "up" (the left button), separated by ", ".
    /// </summary>
    public static void Pointer(string steps)
    {
        var window = Raylib.GetWindowPosition();
        Send(display =>
        {
            foreach (var step in steps.Split(", "))
            {
                var words = step.Split(' ');
                if (words[0] == "move") XTestFakeMotionEvent(display, -1, (int)window.X + int.Parse(words[1]), (int)window.Y + int.Parse(words[2]), 0);
                else XTestFakeButtonEvent(display, 1, words[0] == "down" ? 1 : 0, 0);
            }
        });
    }

    /// <summary>Presses and releases each key (an X key symbol) at once, then lets the window read its events.</summary>
    public static void Type(params ulong[] keySymbols) => Send(display =>
    {
        foreach (var symbol in keySymbols)
        {
            var code = XKeysymToKeycode(display, (nuint)symbol);
            Assert.NotEqual(0, code);
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
        }
    });

    private static void Send(Action<nint> events)
    {
        var display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            events(display);
            XFlush(display);
            Thread.Sleep(200);
        }
        finally
        {
            XCloseDisplay(display);
        }
        Raylib.PollInputEvents();
    }

    public void Dispose() => Raylib.CloseWindow();

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, nuint keySymbol);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keyCode, int isPress, nuint delay);
}
