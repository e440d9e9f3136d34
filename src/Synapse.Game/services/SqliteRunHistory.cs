using System.Collections.Concurrent;
using Synapse.Game.Platform;

namespace Synapse.Game.Services;

/// <summary>Something the history met that the player or the log should hear of: a line, and a damaged file set aside.</summary>
/// <param name="SetAsideCopy">Where the damaged file went, when one was set aside.</param>
/// <param name="Kept">How many of its runs still read and were kept in the new file.</param>
public sealed record HistoryNote(string Line, string? SetAsideCopy = null, int Kept = 0);

/// <summary>
/// The history in the data folder's <see cref="FileName"/>, an embedded SQLite database. Nothing is
/// opened (nor the engine loaded) until the first call that needs the file: a start never pays for
/// it. A damaged file (not a database, damaged pages, another schema, a newer version, unreadable,
/// something other than a file) is moved aside next to itself with the time in its name, never
/// written over; a new one is started with every run that still reads of the old. When the file
/// cannot be used at all (a full disk, a folder that cannot be written) the session's runs are kept
/// in memory and written with the next run that can be. Nothing here throws for what it finds on
/// the disk.
/// <para>
/// Safe from any thread: calls take turns. <see cref="AddLater"/> writes on a worker in the order it
/// was called, and every other call waits for those writes first, so a read always sees them.
/// What it meets is kept as <see cref="HistoryNote"/>s for the game's thread to take.
/// </para>
/// </summary>
public sealed class SqliteRunHistory : IRunHistory, IDisposable
{
    public const string FileName = "history.db";
    public const string SetAsideTitle = "HISTORY SET ASIDE";

    /// <summary>The engine's own files beside the database: its write-ahead log and the log's index.</summary>
    private static readonly string[] s_companions = ["-wal", "-shm"];

    private readonly object m_gate = new();
    private readonly object m_laneGate = new();
    private readonly TimeProvider m_time;
    private readonly ConcurrentQueue<HistoryNote> m_notes = new();
    // Runs that could not be written yet, oldest first; written before the next run that can be.
    private readonly List<RunSummary> m_unsaved = new();
    private HistoryDatabase? m_db;
    private Task m_lane = Task.CompletedTask;
    private string? m_lastProblem;
    private bool m_disposed;

    /// <param name="directory">The data folder (created when missing, at the first write).</param>
    /// <param name="time">The clock that dates set-aside files; the system clock when null.</param>
    public SqliteRunHistory(string directory, TimeProvider? time = null)
    {
        Directory = System.IO.Path.GetFullPath(directory);
        Path = System.IO.Path.Combine(Directory, FileName);
        m_time = time ?? TimeProvider.System;
    }

    public string Directory { get; }
    public string Path { get; }

    /// <summary>Whether the database is open (it opens at the first call that needs it).</summary>
    public bool IsOpen
    {
        get
        {
            lock (m_gate) return m_db is not null;
        }
    }

    /// <summary>Whether no write started by <see cref="AddLater"/> is still to finish.</summary>
    public bool IsIdle
    {
        get
        {
            lock (m_laneGate) return m_lane.IsCompleted;
        }
    }

    public void Add(RunSummary run) => AddAll([run]);

    /// <summary>Keeps the runs in one transaction: all of them or, after a kill, none.</summary>
    public void AddAll(IReadOnlyList<RunSummary> runs)
    {
        Flush();
        lock (m_gate) Write(runs);
    }

    /// <summary>
    /// Keeps <paramref name="run"/> without waiting for the disk: written on a worker, after every
    /// earlier call's writes, and on the disk soon after (or kept in memory, as <see cref="Add"/> would).
    /// </summary>
    public void AddLater(RunSummary run) => OnLane(() => Write([run]));

    /// <summary>Keeps <paramref name="runs"/> only when the history holds none; true when it did.</summary>
    public bool AddAllIfEmpty(IReadOnlyList<RunSummary> runs)
    {
        Flush();
        lock (m_gate)
        {
            var empty = m_unsaved.Count == 0 && Use(db => db.Count() == 0, out var isEmpty) && isEmpty;
            if (empty) Write(runs);
            return empty;
        }
    }

    public IReadOnlyList<RunSummary> ReadAll()
    {
        Flush();
        lock (m_gate) return Read();
    }

    /// <summary>Every kept run, read on the worker after the writes before it; for a screen that draws before the rows come.</summary>
    public Task<IReadOnlyList<RunSummary>> ReadAllLater()
    {
        IReadOnlyList<RunSummary> runs = [];
        return OnLane(() => runs = Read()).ContinueWith(_ => runs, TaskScheduler.Default);
    }

    /// <summary>Waits until every write started by <see cref="AddLater"/> has finished.</summary>
    public void Flush()
    {
        Task lane;
        lock (m_laneGate) lane = m_lane;
        lane.Wait();
    }

    /// <summary>The next thing met since it was last asked, oldest first; safe from any thread.</summary>
    public bool TryTakeNote(out HistoryNote note) => m_notes.TryDequeue(out note!);

    /// <summary>Finishes the writes on their way and closes the file.</summary>
    public void Dispose()
    {
        Flush();
        lock (m_gate)
        {
            m_disposed = true;
            m_db?.Dispose();
            m_db = null;
        }
    }

    private Task OnLane(Action work)
    {
        lock (m_laneGate)
        {
            m_lane = m_lane.ContinueWith(_ =>
            {
                try
                {
                    lock (m_gate) work();
                }
                catch (Exception e)
                {
                    // Nothing on the worker may reach the game as a throw from a later call that waits for it.
                    Note($"history: a write on the worker failed: {e}");
                }
            }, TaskScheduler.Default);
            return m_lane;
        }
    }

    // ----- under the gate --------------------------------------------------------------------

    private void Write(IReadOnlyList<RunSummary> runs)
    {
        IReadOnlyList<RunSummary> all = m_unsaved.Count == 0 ? runs : [.. m_unsaved, .. runs];
        if (Use(db =>
            {
                db.Insert(all);
                return true;
            }, out _))
            m_unsaved.Clear();
        else m_unsaved.AddRange(runs);
    }

    private List<RunSummary> Read()
    {
        var leftOut = 0;
        if (!Use(db => db.ReadAll(out leftOut), out var runs)) runs = [];
        if (leftOut > 0) Note($"history: {leftOut} runs in {Path} hold values out of range and are left out");
        if (m_unsaved.Count == 0) return runs;
        // This session's runs that are not on the disk yet still show; the list stays in time order.
        var merged = new List<RunSummary>(runs.Count + m_unsaved.Count);
        merged.AddRange(runs);
        merged.AddRange(m_unsaved);
        return [.. merged.OrderBy(r => r.EndedUtc)];
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the open database. A file found damaged on the way is set aside
    /// and the work runs once more on a new one; false when the database cannot be used now.
    /// </summary>
    private bool Use<T>(Func<HistoryDatabase, T> work, out T result)
    {
        result = default!;
        string? damage = null;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (m_db is null && !TryOpen(damage)) return false;
            try
            {
                result = work(m_db!);
                m_lastProblem = null;
                return true;
            }
            catch (HistoryFault f) when (f.Damaged && attempt == 0)
            {
                damage = f.Message;
                Close();
            }
            catch (HistoryFault f)
            {
                NoteProblem($"history: {Path} cannot be used now ({f.Message}); this session's runs are kept in memory until it can");
                return false;
            }
        }
        return false;
    }

    private bool TryOpen(string? knownDamage)
    {
        if (m_disposed) return false;
        try
        {
            m_db = Open(knownDamage);
            return true;
        }
        catch (HistoryFault f)
        {
            NoteProblem($"history: {Path} cannot be opened ({f.Message}); this session's runs are kept in memory until it can");
            return false;
        }
    }

    private HistoryDatabase Open(string? damage)
    {
        var salvage = true;
        if (damage is null)
        {
            (damage, salvage) = Inspect();
            if (damage is null)
            {
                try
                {
                    return HistoryDatabase.Open(Path);
                }
                catch (HistoryFault f) when (f.Damaged)
                {
                    damage = f.Message;
                }
            }
        }
        var aside = SetAside(damage);
        var kept = salvage ? HistoryDatabase.Salvage(aside) : [];
        var db = HistoryDatabase.Open(Path);
        if (kept.Count > 0)
        {
            try
            {
                db.Insert(kept);
            }
            catch (HistoryFault)
            {
                db.Dispose();
                throw;
            }
        }
        Note($"history: {Path} was damaged ({damage}); it was moved to {aside}, and the {kept.Count} runs that still read were kept",
            aside, kept.Count);
        return db;
    }

    /// <summary>
    /// What is wrong with the file before the engine sees it, and whether its rows may still be read:
    /// the engine would wait forever on a FIFO, and cannot tell a file it may not read from a missing one.
    /// </summary>
    private (string? Damage, bool Salvage) Inspect()
    {
        try
        {
            StoredFile.RequireRegularFile(Path);
            return (null, true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            PrepareNewFile();
            return (null, true);
        }
        catch (UnauthorizedAccessException e)
        {
            return ($"it cannot be read: {e.Message}", false);
        }
        catch (IOException e)
        {
            return (e.Message, false);
        }
    }

    /// <summary>
    /// The folder made, and an old log left without its database moved out of the way: the engine
    /// would replay it into the new file.
    /// </summary>
    private void PrepareNewFile()
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            foreach (var end in s_companions)
            {
                if (!System.IO.Path.Exists(Path + end)) continue;
                var aside = FilePreferenceStore.SetAsideName(Path + end, m_time);
                Move(Path + end, aside);
                Note($"history: {Path + end} was there without its database; it was moved to {aside}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HistoryFault(e.Message, damaged: false, e);
        }
    }

    /// <summary>
    /// Moves the damaged file and its engine files aside under one name, the log first: a new database
    /// must never meet the old one's log.
    /// </summary>
    private string SetAside(string damage)
    {
        try
        {
            var aside = FilePreferenceStore.SetAsideName(Path, m_time);
            foreach (var end in s_companions)
                if (System.IO.Path.Exists(Path + end)) Move(Path + end, aside + end);
            if (System.IO.Path.Exists(Path)) Move(Path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing a new file over it now would destroy it: it stays, and the session plays on in memory.
            throw new HistoryFault($"{damage}, and it could not be moved aside: {e.Message}", damaged: false, e);
        }
    }

    private static void Move(string from, string to)
    {
        if (System.IO.Directory.Exists(from))
        {
            System.IO.Directory.Move(from, to);
            DurableFile.SyncFolder(System.IO.Path.GetDirectoryName(to)!);
        }
        else DurableFile.MoveDurably(from, to);
    }

    private void Close()
    {
        m_db?.Dispose();
        m_db = null;
    }

    private void Note(string line, string? aside = null, int kept = 0) => m_notes.Enqueue(new HistoryNote(line, aside, kept));

    // A problem that lasts is said once, not at every run.
    private void NoteProblem(string line)
    {
        if (line == m_lastProblem) return;
        m_lastProblem = line;
        Note(line);
    }
}
