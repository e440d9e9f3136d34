using Raylib_cs;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Whether the window keeps its picture from one frame to the next: after the buffers are swapped,
/// the buffer drawn into next still holds the frame just shown. The software renderer on a virtual or
/// plain X display copies its back buffer to the window and keeps it; a graphics card's driver may
/// hand over another buffer, whose pixels are anything. Only where the picture is kept can a frame
/// draw just what changed straight into the window.
/// </summary>
internal static unsafe partial class WindowPicture
{
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// Clears the window to two colours a step apart from the background's top (nothing a player
    /// could see), showing each and reading it back after the swap. False when either is not
    /// there, or the GL library cannot be asked.
    /// </summary>
    public static bool IsKept()
    {
        try
        {
            var top = CanvasRenderer.BackgroundTop;
            return ShowsAfterSwap(top) && ShowsAfterSwap(new Color(top.R, (byte)(top.G + 1), top.B, top.A));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool ShowsAfterSwap(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(color);
        Raylib.SwapScreenBuffer();
        var pixel = stackalloc byte[4];
        ReadPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, pixel);
        return pixel[0] == color.R && pixel[1] == color.G && pixel[2] == color.B;
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, byte* data);
}
