using System.Runtime.InteropServices;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal or session) end the game the
/// way closing its window does: the frame in progress finishes, and since every change of the
/// profile is already stored, nothing is lost. The runtime's default would end the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private int m_received;

    /// <param name="wake">Ends the window's wait between frames, so that the game sees the request at once.</param>
    public QuitSignals(Runtime runtime, ILog log, Action? wake = null)
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
            m_registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // Handled here: the process is not torn down under the game loop.
                context.Cancel = true;
                Interlocked.CompareExchange(ref m_received, number, 0);
                log.Write($"signal {context.Signal}: ending the game");
                runtime.Quit();
                wake?.Invoke();
            }));
    }

    /// <summary>The number of the first signal that asked the game to end, or null.</summary>
    public int? Received => Volatile.Read(ref m_received) is var n and > 0 ? n : null;

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
    }
}
