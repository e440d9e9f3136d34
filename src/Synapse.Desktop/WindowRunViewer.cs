using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;

namespace Synapse.Desktop;

/// <summary>
/// The game's way to show a kept run in the window: the record is read here, and the window plays
/// it, from its next frame, in place of the game until the player leaves it (see <see cref="ReplayViewer"/>).
/// </summary>
internal sealed class WindowRunViewer(ILog log) : IRunViewer
{
    private RunRecord? m_pending;

    public bool Watch(byte[] record)
    {
        var read = RunRecord.Read(record, out _, out var problem);
        if (read is null)
        {
            log.Write("a kept run could not be shown: " + problem);
            return false;
        }
        m_pending = read;
        return true;
    }

    /// <summary>The run the game asked to show, once.</summary>
    public RunRecord? Take()
    {
        var record = m_pending;
        m_pending = null;
        return record;
    }
}
