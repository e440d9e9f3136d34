using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;

namespace Synapse.Server.Store;

/// <summary>
/// The boards this server reads, kept in memory in board order, and the players' names, so that a
/// place, a top 100 or a distribution is answered without counting rows in the database.
///
/// How it stays right beside other servers on the same database: every write that moves a line or
/// changes a name takes the next number of the database's one change counter (board_version) in its
/// transaction and stamps the rows it changed with it (seq). The counter's row is locked until the
/// transaction commits, so changes commit in the order of their numbers. A read first waits for a
/// check that began after the read arrived: one statement (one snapshot, one round trip) that reads
/// the counter and every row stamped after the version memory holds; memory then takes those rows
/// and that version. So a read sees every change committed, by any server, before it arrived. Reads
/// that arrive together share one check, so the database sees one small query per round trip time
/// however many readers wait.
///
/// An operator may allow reads to be up to <see cref="FreshWithin"/> behind other servers instead:
/// then a read is answered at once from a check begun no longer ago than that (one is started in the
/// background once half of it has passed), so a read does not wait for the round trip. A change this
/// server wrote is always in its next answer.
/// </summary>
internal sealed class BoardCache
{
    /// <summary>A board nobody read for this long is dropped from memory (last week's, yesterday's).</summary>
    public static readonly TimeSpan Idle = TimeSpan.FromMinutes(15);

    private readonly Database m_database;
    private readonly TimeProvider m_clock;
    private readonly ReaderWriterLockSlim m_lock = new();
    private readonly Dictionary<string, Board> m_boards = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task> m_loading = new(StringComparer.Ordinal);
    private readonly object m_checkGate = new();
    private Names? m_names;
    private Task? m_namesLoading;
    private readonly Checker m_checker;
    private TaskCompletionSource<long>? m_nextCheck;
    private bool m_checking;
    private Fresh? m_fresh;
    private long m_written;

    public BoardCache(Database database, TimeSpan freshWithin = default, TimeProvider? clock = null)
    {
        m_database = database;
        m_clock = clock ?? TimeProvider.System;
        m_checker = new Checker(database);
        FreshWithin = freshWithin;
    }

    /// <summary>
    /// Called between reading the database and changing memory: "loaded BOARD" before a loaded board
    /// is added, "checked" before a check's changes are taken. For a test to hold one there while
    /// another goes on, as two threads may on a busy server.
    /// </summary>
    internal Action<string>? Between { get; set; }

    /// <summary>How far behind other servers a read may be; zero: never (see the class).</summary>
    public TimeSpan FreshWithin { get; }

    /// <summary>The newest check that succeeded: when it began and the version it found.</summary>
    private sealed record Fresh(long Began, Task<long> Version);

    /// <summary>This server wrote <paramref name="version"/>: no answer from before it is given from now on.</summary>
    public void Wrote(long version)
    {
        long seen;
        while ((seen = Volatile.Read(ref m_written)) < version && Interlocked.CompareExchange(ref m_written, version, seen) != seen)
        {
        }
    }

    internal sealed class Board(RankedLines lines, long version)
    {
        public readonly RankedLines Lines = lines;
        public long Version = version;
        public long LastRead;
        public readonly Kept?[] Kept = new Kept?[KeptSlots];
    }

    internal sealed class Names(Dictionary<UInt128, string> byPlayer, long version)
    {
        public readonly Dictionary<UInt128, string> ByPlayer = byPlayer;
        public long Version = version;
        public long Edition;
    }

    /// <summary>Something made from a board's lines and names, with the editions it was made from.</summary>
    internal sealed record Kept(long Lines, long Names, object Value);

    /// <summary>How many things made from a board are kept beside it (see <see cref="View.Keep"/>).</summary>
    public const int KeptSlots = 2;

    /// <summary>What a read sees: one board's lines and every name, at one version of the database.</summary>
    public readonly struct View
    {
        private readonly Board m_board;
        private readonly Names m_names;

        public View(Board board, Names names)
        {
            m_board = board;
            m_names = names;
        }

        public RankedLines Lines => m_board.Lines;

        public string? NameOf(UInt128 player) => m_names.ByPlayer.GetValueOrDefault(player);

        /// <summary>
        /// What <paramref name="make"/> makes from this board, made again only once its lines or the
        /// names have changed (a top 100 is read far more often than it changes).
        /// </summary>
        public T Keep<T>(int slot, Func<View, T> make) where T : class
        {
            var kept = Volatile.Read(ref m_board.Kept[slot]);
            if (kept is { Value: T value } && kept.Lines == m_board.Lines.Edition && kept.Names == m_names.Edition) return value;
            var made = make(this);
            // Readers may make it at the same moment; each makes the same, and one is kept.
            Volatile.Write(ref m_board.Kept[slot], new Kept(m_board.Lines.Edition, m_names.Edition, made));
            return made;
        }
    }

    /// <summary>Runs <paramref name="read"/> on <paramref name="board"/> as the database holds it now (see the class).</summary>
    public async Task<T> ReadAsync<T>(string board, Func<View, T> read, CancellationToken cancel)
    {
        var required = await CheckAsync().ConfigureAwait(false);
        cancel.ThrowIfCancellationRequested();
        while (true)
        {
            Task? missing = null;
            m_lock.EnterReadLock();
            try
            {
                if (m_names is not { } names) missing = LoadNamesAsync();
                else if (!m_boards.TryGetValue(board, out var b)) missing = LoadAsync(board);
                else if (b.Version >= required && names.Version >= required)
                {
                    Volatile.Write(ref b.LastRead, m_clock.GetTimestamp());
                    return read(new View(b, names));
                }
            }
            finally
            {
                m_lock.ExitReadLock();
            }
            if (missing is not null) await missing.WaitAsync(cancel).ConfigureAwait(false);
            // Loaded from a snapshot older than the check: one more check brings it up to date.
            else required = await CheckAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Waits for a check of the change counter that begins after this call; returns the version it
    /// found. Not cancelled: a check takes a round trip, and the database's own timeouts bound it.
    /// With no check running, the caller runs one at once on its own thread, so that a reader alone
    /// waits for the round trip and nothing else; readers that come meanwhile share the next one.
    /// </summary>
    private Task<long> CheckAsync()
    {
        if (FreshWithin > TimeSpan.Zero && Volatile.Read(ref m_fresh) is { } fresh && fresh.Version.Result >= Volatile.Read(ref m_written))
        {
            var age = m_clock.GetElapsedTime(fresh.Began);
            if (age <= FreshWithin)
            {
                if (age >= FreshWithin / 2) CheckSoon();
                return fresh.Version;
            }
        }
        TaskCompletionSource<long> next;
        var lead = false;
        lock (m_checkGate)
        {
            next = m_nextCheck ??= new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!m_checking)
            {
                m_checking = lead = true;
                m_nextCheck = null;
            }
        }
        if (lead) Check(next);
        return next.Task;
    }

    /// <summary>Starts a check that no reader waits for, unless one is running.</summary>
    private void CheckSoon()
    {
        TaskCompletionSource<long> batch;
        lock (m_checkGate)
        {
            if (m_checking) return;
            m_checking = true;
            batch = m_nextCheck ?? new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            m_nextCheck = null;
        }
        ThreadPool.UnsafeQueueUserWorkItem(b => Check(b), batch, preferLocal: false);
    }

    /// <summary>
    /// Checks for the readers of <paramref name="batch"/>, then for those who came meanwhile, back to
    /// back for up to <see cref="LeadFor"/>: a check queued behind the readers' own work on the thread
    /// pool would keep them all waiting longer. Past that the next check is queued, so that no
    /// reader's own answer waits long for others'.
    /// </summary>
    private void Check(TaskCompletionSource<long> batch)
    {
        var until = Environment.TickCount64 + (long)LeadFor.TotalMilliseconds;
        while (true)
        {
            try
            {
                var began = m_clock.GetTimestamp();
                var version = CatchUp();
                Volatile.Write(ref m_fresh, new Fresh(began, Task.FromResult(version)));
                batch.SetResult(version);
            }
            catch (Exception e)
            {
                // Every reader that waited on this check gets its fault (a database away is answered 503).
                m_checker.Drop();
                batch.SetException(e);
            }
            lock (m_checkGate)
            {
                var following = m_nextCheck;
                m_nextCheck = null;
                m_checking = following is not null;
                if (following is null)
                {
                    // Given back before another check may begin: the checker is only ever the running check's.
                    m_checker.Drop();
                    return;
                }
                batch = following;
            }
            if (Environment.TickCount64 >= until)
            {
                ThreadPool.UnsafeQueueUserWorkItem(f => Check(f), batch, preferLocal: false);
                return;
            }
        }
    }

    private static readonly TimeSpan LeadFor = TimeSpan.FromMilliseconds(2);

    /// <summary>
    /// The check's connection and statement, held and prepared while checks follow one another, given
    /// back when readers stop coming or on any fault. One check runs at a time, so one is enough.
    /// </summary>
    private sealed class Checker(Database database)
    {
        private DbConnection? m_connection;
        private DbCommand? m_command;

        public DbDataReader Changes(long lines, long names)
        {
            if (m_command is null)
            {
                m_connection = database.Open();
                m_command = m_connection.Command(ChangesSql, null, ("lines", 0L), ("names", 0L));
                m_command.Prepare();
            }
            m_command.Parameters[0].Value = lines;
            m_command.Parameters[1].Value = names;
            return m_command.ExecuteReader();
        }

        public void Drop()
        {
            m_command?.Dispose();
            m_connection?.Dispose();
            m_command = null;
            m_connection = null;
        }
    }

    // One statement, so the counter and the changes come from the same snapshot.
    private const string ChangesSql = """
        SELECT CAST(0 AS BIGINT) AS kind, CAST(NULL AS TEXT) AS board, CAST(NULL AS TEXT) AS player_id, version AS score, CAST(0 AS BIGINT) AS reached_ms, version AS seq
            FROM board_version WHERE id = 1
        UNION ALL
        SELECT CAST(1 AS BIGINT), board, player_id, score, reached_ms, seq FROM board_entries WHERE seq > @lines
        UNION ALL
        SELECT CAST(2 AS BIGINT), name, id, CAST(0 AS BIGINT), CAST(0 AS BIGINT), seq FROM players WHERE seq > @names
        """;

    private long CatchUp()
    {
        long lines = long.MaxValue, names;
        m_lock.EnterReadLock();
        try
        {
            foreach (var b in m_boards.Values) lines = Math.Min(lines, b.Version);
            names = m_names?.Version ?? long.MaxValue;
        }
        finally
        {
            m_lock.ExitReadLock();
        }

        var version = -1L;
        var moved = new List<(string Board, RankedLine Line, long Seq)>();
        var named = new List<(UInt128 Player, string Name, long Seq)>();
        using (var reader = m_checker.Changes(lines, names))
        {
            while (reader.Read())
            {
                switch (reader.GetInt64(0))
                {
                    case 0: version = reader.GetInt64(5); break;
                    case 1: moved.Add((reader.GetString(1), new RankedLine(reader.GetInt64(3), reader.GetInt64(4), Player(reader.GetString(2))), reader.GetInt64(5))); break;
                    default: named.Add((Player(reader.GetString(2)), reader.GetString(1), reader.GetInt64(5))); break;
                }
            }
        }
        if (version < 0) throw new InvalidOperationException("the database has no change counter (board_version)");

        Between?.Invoke("checked");
        // Only what was asked for is brought up to the version: a board (or the names) loaded meanwhile
        // from an older snapshot than the one asked from would skip the changes in between, so it
        // waits for the next check, which asks from its own version.
        m_lock.EnterWriteLock();
        try
        {
            foreach (var (board, line, seq) in moved)
                if (m_boards.TryGetValue(board, out var b) && b.Version >= lines && seq > b.Version) b.Lines.Set(line);
            if (m_names is { } n && n.Version >= names)
            {
                foreach (var (player, name, seq) in named)
                    if (seq > n.Version)
                    {
                        n.ByPlayer[player] = name;
                        n.Edition++;
                    }
                n.Version = Math.Max(n.Version, version);
            }
            var idleSince = m_clock.GetTimestamp() - (long)(Idle.TotalSeconds * m_clock.TimestampFrequency);
            List<string>? idle = null;
            foreach (var (key, b) in m_boards)
            {
                b.Lines.Seal();
                if (b.Version >= lines) b.Version = Math.Max(b.Version, version);
                if (Volatile.Read(ref b.LastRead) < idleSince) (idle ??= []).Add(key);
            }
            foreach (var key in idle ?? []) m_boards.Remove(key);
        }
        finally
        {
            m_lock.ExitWriteLock();
        }
        return version;
    }

    private const string BoardSql = """
        SELECT CAST(NULL AS TEXT) AS player_id, version AS score, CAST(0 AS BIGINT) AS reached_ms FROM board_version WHERE id = 1
        UNION ALL
        SELECT player_id, score, reached_ms FROM board_entries WHERE board = @board
        """;

    /// <summary>Loads a board (once, however many readers ask at the same moment).</summary>
    private Task LoadAsync(string board) =>
        m_loading.GetOrAdd(board, key => Task.Run(async () =>
        {
            try
            {
                var version = -1L;
                var lines = new List<RankedLine>();
                await using (var c = await m_database.OpenAsync().ConfigureAwait(false))
                await using (var command = c.Command(BoardSql, null, ("board", key)))
                await using (var reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
                {
                    while (await reader.ReadAsync().ConfigureAwait(false))
                    {
                        if (reader.IsDBNull(0)) version = reader.GetInt64(1);
                        else lines.Add(new RankedLine(reader.GetInt64(1), reader.GetInt64(2), Player(reader.GetString(0))));
                    }
                }
                var loaded = new Board(RankedLines.From(lines), version) { LastRead = m_clock.GetTimestamp() };
                Between?.Invoke("loaded " + key);
                m_lock.EnterWriteLock();
                try
                {
                    m_boards.TryAdd(key, loaded);
                }
                finally
                {
                    m_lock.ExitWriteLock();
                }
            }
            finally
            {
                m_loading.TryRemove(key, out _);
            }
        }));

    private const string NamesSql = """
        SELECT CAST(NULL AS TEXT) AS id, CAST(NULL AS TEXT) AS name, version FROM board_version WHERE id = 1
        UNION ALL
        SELECT id, name, CAST(0 AS BIGINT) FROM players WHERE name IS NOT NULL
        """;

    private Task LoadNamesAsync()
    {
        lock (m_checkGate)
        {
            return m_namesLoading ??= Task.Run(async () =>
            {
                try
                {
                    var version = -1L;
                    var names = new Dictionary<UInt128, string>();
                    await using (var c = await m_database.OpenAsync().ConfigureAwait(false))
                    await using (var command = c.Command(NamesSql, null))
                    await using (var reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
                    {
                        while (await reader.ReadAsync().ConfigureAwait(false))
                        {
                            if (reader.IsDBNull(0)) version = reader.GetInt64(2);
                            else names[Player(reader.GetString(0))] = reader.GetString(1);
                        }
                    }
                    m_lock.EnterWriteLock();
                    try
                    {
                        m_names ??= new Names(names, version);
                    }
                    finally
                    {
                        m_lock.ExitWriteLock();
                    }
                }
                finally
                {
                    lock (m_checkGate) m_namesLoading = null;
                }
            });
        }
    }

    public static UInt128 Player(string id) => UInt128.Parse(id, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    public static string Id(UInt128 player) => player.ToString("x32", CultureInfo.InvariantCulture);
}
