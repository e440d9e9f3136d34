using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>
/// Waits, between frames, for the window's next event or a set time, whichever comes first, and
/// reads the events then as a frame's end reads them. raylib's event waiting blocks in its event
/// poll until the window system reports something; a thread of this class's own posts the window
/// layer's empty event at the set time, which ends that wait (posting it is safe from any thread,
/// and a post that comes before the wait begins ends it at once). <see cref="Wake"/> ends a wait
/// early from another thread (a signal asking the game to end).
/// <para>Also hears the window layer ask for the window to be drawn again (uncovered, resized),
/// which raylib does not pass on: a frame that changed nothing shows nothing, except then.</para>
/// Without the window layer's functions (a library built without its symbol table) a wait polls
/// for events a 60th of a second apart instead, and a refresh is never reported.
/// </summary>
internal sealed unsafe class WindowWait : IDisposable
{
    private const double FallbackSlice = 1.0 / 60.0;

    private static delegate* unmanaged<void> s_postEmptyEvent;
    private static delegate* unmanaged<nint, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>> s_setRefreshCallback;
    private static delegate* unmanaged<nint, void> s_previousRefresh;
    private static readonly delegate* unmanaged<nint, void> s_onRefresh = &OnRefresh;
    private static volatile bool s_refreshAsked;

    private readonly object m_lock = new();
    private readonly Thread? m_poster;
    private long m_deadline = long.MaxValue;
    private bool m_waiting;
    private bool m_disposed;

    /// <summary>Installs the refresh callback on the window open now and starts the posting thread.</summary>
    public WindowWait(ILog log)
    {
        try
        {
            if (s_postEmptyEvent == null)
            {
                s_postEmptyEvent = (delegate* unmanaged<void>)WindowLayer.Find("glfwPostEmptyEvent");
                s_setRefreshCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, void>, delegate* unmanaged<nint, void>>)WindowLayer.Find("glfwSetWindowRefreshCallback");
            }
            var window = ((delegate* unmanaged<nint>)WindowLayer.Find("glfwGetCurrentContext"))();
            if (window == 0) throw new InvalidOperationException("no window is open");
            var previous = s_setRefreshCallback(window, s_onRefresh);
            if ((nint)previous != (nint)s_onRefresh) s_previousRefresh = previous;
            m_poster = new Thread(PostAtDeadlines) { IsBackground = true, Name = "window wake-up" };
            m_poster.Start();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException or InvalidDataException)
        {
            s_postEmptyEvent = null;
            log.Write($"an idle window polls for input 60 times a second instead of waiting for it: {e.Message}");
        }
    }

    /// <summary>True when the window waits for its events; false when it polls for them.</summary>
    public bool WaitsForEvents => m_poster is not null;

    /// <summary>Whether the window system asked for the window to be drawn again since the last call.</summary>
    public static bool TakeRefresh()
    {
        var asked = s_refreshAsked;
        s_refreshAsked = false;
        return asked;
    }

    /// <summary>
    /// Reads the window's events (as the end of a frame does) once one has come, or at
    /// <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp; <see cref="long.MaxValue"/> for none).
    /// </summary>
    public void WaitUntil(long deadline)
    {
        if (m_poster is null)
        {
            PollUntil(deadline);
            return;
        }
        lock (m_lock)
        {
            m_deadline = deadline;
            m_waiting = true;
            Monitor.Pulse(m_lock);
        }
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        lock (m_lock)
        {
            m_waiting = false;
            m_deadline = long.MaxValue;
            Monitor.Pulse(m_lock);
        }
    }

    private static void PollUntil(long deadline)
    {
        var slice = Stopwatch.GetTimestamp() + (long)(FallbackSlice * Stopwatch.Frequency);
        var until = Math.Min(deadline, slice);
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
        Raylib.PollInputEvents();
    }

    /// <summary>Ends a wait now, or the next one at its start; safe from any thread.</summary>
    public void Wake()
    {
        if (s_postEmptyEvent != null) s_postEmptyEvent();
    }

    private void PostAtDeadlines()
    {
        lock (m_lock)
        {
            while (!m_disposed)
            {
                if (!m_waiting || m_deadline == long.MaxValue)
                {
                    Monitor.Wait(m_lock);
                    continue;
                }
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), m_deadline);
                if (left > TimeSpan.Zero)
                {
                    // Rounded up: a wake before the deadline would only wait again.
                    Monitor.Wait(m_lock, (int)Math.Min(int.MaxValue, Math.Ceiling(left.TotalMilliseconds)));
                    continue;
                }
                // Once per wait: the loop sets the next deadline when it waits again.
                m_deadline = long.MaxValue;
                s_postEmptyEvent();
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(nint window)
    {
        s_refreshAsked = true;
        if (s_previousRefresh != null) s_previousRefresh(window);
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_disposed = true;
            Monitor.Pulse(m_lock);
        }
        m_poster?.Join();
    }
}
