using System.Collections;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>What an export wrote: the file's path, or why there is none.</summary>
public sealed record HistoryExportResult(string? Path, string? Problem);

/// <summary>
/// The process's keeper of the run history: finished runs go in as they end (on the disk's own
/// worker where the history is a file, so a run's end never waits for the disk), screens read it
/// back and export it. What the file store met (a damaged file set aside, a disk that cannot be
/// written) reaches the log and the player's cards here, on the game's thread. One per process,
/// made with the first screen like the other managers.
/// </summary>
public sealed class HistoryManager : Behaviour, IRunHistory
{
    private readonly IRunHistory m_history;
    private readonly SqliteRunHistory? m_store;
    private readonly FileRepairs m_repairs;
    private readonly IDeviceClock m_deviceClock;
    private readonly string? m_folder;
    private bool m_delivering;

    /// <param name="history">The history itself: a file store on the desktop, memory under test.</param>
    /// <param name="repairs">Told of a damaged history file that was set aside.</param>
    /// <param name="deviceClock">Dates a run when no trusted time has come yet, and names exports.</param>
    /// <param name="folder">The data folder exports are written to; null when there is none (nothing is exported).</param>
    public HistoryManager(IRunHistory history, FileRepairs repairs, IDeviceClock deviceClock, string? folder)
    {
        m_history = history;
        m_store = history as SqliteRunHistory;
        m_repairs = repairs;
        m_deviceClock = deviceClock;
        m_folder = folder;
    }

    /// <summary>The running game's keeper, or null in a runtime without the game's process objects.</summary>
    public static HistoryManager? Of(Runtime runtime) => runtime.Shared.Get<HistoryManager>();

    public IRunHistory History => m_history;

    protected override void Awake() => World.RegisterProcessWide(this);

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Now, as a run's end is dated: the trusted time when the time service has answered, else the
    /// device's clock (<paramref name="trusted"/> false), both in UTC.
    /// </summary>
    public DateTime Now(out bool trusted)
    {
        var utc = World.Shared.Get<TimeManager>()?.TrustedUtcNow;
        trusted = utc is not null;
        return utc ?? DateTime.SpecifyKind(m_deviceClock.Now, DateTimeKind.Local).ToUniversalTime();
    }

    void IRunHistory.Add(RunSummary run) => Record(run);

    /// <summary>Keeps a finished run. A file store writes it on its worker, in order; what it meets comes to the log later.</summary>
    public void Record(RunSummary run)
    {
        if (m_store is null)
        {
            m_history.Add(run);
            return;
        }
        m_store.AddLater(run);
        if (m_delivering) return;
        m_delivering = true;
        StartRoutine(DeliverWhenWritten());
    }

    /// <summary>Every kept run, oldest first, including those still on their way to the disk.</summary>
    public IReadOnlyList<RunSummary> ReadAll()
    {
        var runs = m_history.ReadAll();
        DeliverNotes();
        return runs;
    }

    /// <summary>
    /// Every kept run, read without holding the frame (the file is opened and read on the store's
    /// worker); the task completes on that worker, and <see cref="ReadAll"/> or a later frame tells
    /// what the read met. A memory history answers at once.
    /// </summary>
    public Task<IReadOnlyList<RunSummary>> ReadAllLater()
    {
        if (m_store is null) return Task.FromResult(m_history.ReadAll());
        var read = m_store.ReadAllLater();
        if (!m_delivering)
        {
            m_delivering = true;
            StartRoutine(DeliverWhenWritten());
        }
        return read;
    }

    /// <summary>Writes the whole history as CSV into the data folder (see <see cref="HistoryExport"/>).</summary>
    public HistoryExportResult Export()
    {
        if (m_folder is null) return new HistoryExportResult(null, "This game keeps no files here, so there is nowhere to export to.");
        var runs = ReadAll();
        try
        {
            return new HistoryExportResult(HistoryExport.Write(runs, m_folder, m_deviceClock.Now), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write($"history: the export to {m_folder} failed: {e.Message}");
            return new HistoryExportResult(null, $"The history could not be written to {m_folder}: {e.Message}");
        }
    }

    private IEnumerator DeliverWhenWritten()
    {
        yield return Wait.Until(() => m_store!.IsIdle);
        m_delivering = false;
        DeliverNotes();
    }

    private void DeliverNotes()
    {
        if (m_store is null) return;
        while (m_store.TryTakeNote(out var note))
        {
            World.Log.Write(note.Line);
            if (note.SetAsideCopy is { } copy) m_repairs.Report(SqliteRunHistory.SetAsideTitle, SqliteRunHistory.FileName, copy, note.Kept);
        }
    }
}
