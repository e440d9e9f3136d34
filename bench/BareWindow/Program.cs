using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a window, draws one frame and exits. With --measure-startup it prints the milliseconds
/// from process start to the end of that first frame, measured as Synapse.Desktop measures its own.
/// With --floor it is the floor of the frame benchmarks instead (see <see cref="Floor"/>).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Contains("--floor")) return Floor.Run(args);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "BareWindow");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(16, 44, 56, 255));
        Raylib.EndDrawing();
        if (args.Contains("--measure-startup"))
        {
            var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine(ms.ToString("F0", CultureInfo.InvariantCulture));
        }
        Raylib.CloseWindow();
        return 0;
    }
}
