using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// --floor: the least a window of the game's kind costs a frame. A 1080 x 1920 canvas texture, drawn
/// once, is shown scaled into the window every frame (cleared, the texture, the buffers swapped),
/// nothing drawn into it. Runs <c>--frames N</c> frames or <c>--seconds S</c> seconds, at
/// <c>--fps F</c> (0, the default, as fast as the renderer allows), in a window of
/// <c>--window-size WxH</c> (default 540x960); then prints, on one line, the frames' median and
/// 99th percentile, the process's CPU time and its peak resident memory, as the game's
/// --frame-stats does.
/// </summary>
internal static class Floor
{
    private static readonly Vector2 s_canvas = new(1080, 1920);
    private static readonly Color s_top = new(16, 44, 56, 255);
    private static readonly Color s_bottom = new(28, 84, 98, 255);

    public static int Run(string[] args)
    {
        var (width, height) = Size(Value(args, "--window-size") ?? "540x960");
        var frames = int.Parse(Value(args, "--frames") ?? "0", CultureInfo.InvariantCulture);
        var seconds = double.Parse(Value(args, "--seconds") ?? "0", CultureInfo.InvariantCulture);
        var fps = int.Parse(Value(args, "--fps") ?? "0", CultureInfo.InvariantCulture);
        if (frames <= 0 && seconds <= 0) frames = 600;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "BareWindow");
        Raylib.SetTargetFPS(fps);
        var canvas = Raylib.LoadRenderTexture((int)s_canvas.X, (int)s_canvas.Y);
        Raylib.BeginTextureMode(canvas);
        Raylib.DrawRectangleGradientV(0, 0, (int)s_canvas.X, (int)s_canvas.Y, s_top, s_bottom);
        Raylib.EndTextureMode();
        if (args.Contains("--bilinear")) Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);

        var durations = new List<double>(Math.Max(frames, 1024));
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        var start = Stopwatch.GetTimestamp();
        var end = seconds > 0 ? start + (long)(seconds * Stopwatch.Frequency) : long.MaxValue;
        while (!Raylib.WindowShouldClose() && (frames <= 0 || durations.Count < frames) && Stopwatch.GetTimestamp() < end)
        {
            var frameStart = Stopwatch.GetTimestamp();
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            var scale = MathF.Min(w / s_canvas.X, h / s_canvas.Y);
            var drawn = s_canvas * scale;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(s_top);
            // Render textures are stored bottom-up: a negative source height turns them upright.
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, s_canvas.X, -s_canvas.Y),
                new Rectangle(MathF.Floor((w - drawn.X) / 2f), MathF.Floor((h - drawn.Y) / 2f), drawn.X, drawn.Y), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
            durations.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        }
        var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds;
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();

        durations.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"floor {width}x{height}: frames {durations.Count} shown {durations.Count} median {Percentile(durations, 0.5):F2} ms p99 {Percentile(durations, 0.99):F2} ms cpu {cpu:F2} s over {wall:F1} s peak {PeakMiB():F1} MiB"));
        return 0;
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>The process's peak resident memory (VmHWM), in MiB; 0 where /proc does not say.</summary>
    private static double PeakMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static (int, int) Size(string v)
    {
        var parts = v.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
