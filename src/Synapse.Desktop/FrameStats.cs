using System.Diagnostics;
using System.Globalization;

namespace Synapse.Desktop;

/// <summary>
/// --frame-stats: times the window's frames from a moment of game time on, each from the start of
/// its input to the end of its showing, and says at the end, on one line, how many ran and how many
/// showed something, the median and 99th percentile of those that showed, the process's CPU time,
/// what the game's thread allocated (per frame, how many frames allocated, the most one did) and the
/// process's peak resident memory. For
/// the frame benchmarks (bench/frames.sh), beside bench/BareWindow's floor, which prints the same.
/// </summary>
internal sealed class FrameStats(double fromGameTime)
{
    private readonly long[] m_shown = new long[1 << 16];
    private int m_shownCount;
    private long m_frames;
    private long m_startedAt;
    private long m_allocatedAtStart;
    private TimeSpan m_cpuAtStart;
    private long m_allocatingFrames;
    private long m_mostAllocated;

    /// <summary>One frame, ending at <paramref name="gameTime"/>, that took <paramref name="duration"/> Stopwatch ticks and allocated <paramref name="allocated"/> bytes.</summary>
    public void Frame(double gameTime, bool shown, long duration, long allocated)
    {
        if (gameTime < fromGameTime) return;
        if (m_frames++ == 0)
        {
            m_startedAt = Stopwatch.GetTimestamp() - duration;
            m_cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            // From the next frame on: this one's start is gone.
            m_allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        if (shown && m_shownCount < m_shown.Length) m_shown[m_shownCount++] = duration;
        if (allocated <= 0) return;
        m_allocatingFrames++;
        m_mostAllocated = Math.Max(m_mostAllocated, allocated);
    }

    public string Report()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - m_allocatedAtStart;
        var wall = m_frames == 0 ? 0 : Stopwatch.GetElapsedTime(m_startedAt).TotalSeconds;
        var cpu = m_frames == 0 ? 0 : (Process.GetCurrentProcess().TotalProcessorTime - m_cpuAtStart).TotalSeconds;
        Array.Sort(m_shown, 0, m_shownCount);
        var measured = Math.Max(1, m_frames - 1);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames {m_frames} shown {m_shownCount} median {Milliseconds(0.5):F2} ms p99 {Milliseconds(0.99):F2} ms cpu {cpu:F2} s over {wall:F1} s peak {PeakMiB():F1} MiB allocated {allocated / measured} B/frame in {m_allocatingFrames} frames, at most {m_mostAllocated} B");
    }

    private double Milliseconds(double percentile)
    {
        if (m_shownCount == 0) return 0;
        var i = Math.Clamp((int)Math.Ceiling(percentile * m_shownCount) - 1, 0, m_shownCount - 1);
        return m_shown[i] * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The process's peak resident memory (VmHWM), in MiB; 0 where /proc does not say.</summary>
    private static double PeakMiB()
    {
        if (!File.Exists("/proc/self/status")) return 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
