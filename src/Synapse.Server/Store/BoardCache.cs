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
    private TaskCompletionSource<long>? m_nextCheck;
    private bool m_checking;

    public BoardCache(Database database, TimeProvider? clock = null)
    {
        m_database = database;
        m_clock = clock ?? TimeProvider.System;
    }

    internal sealed class Board(RankedLines lines, long version)
    {
        public readonly RankedLines Lines = lines;
        public long Version = version;
        public long LastRead;
    }

    internal sealed class Names(Dictionary<UInt128, string> byPlayer, long version)
    {
        public readonly Dictionary<UInt128, string> ByPlayer = byPlayer;
        public long Version = version;
    }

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
    }

    /// <summary>Runs <paramref name="read"/> on <paramref name="board"/> as the database holds it now (see the class).</summary>
    public async Task<T> ReadAsync<T>(string board, Func<View, T> read, CancellationToken cancel)
    {
        var required = await CheckAsync(cancel).ConfigureAwait(false);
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
            else required = await CheckAsync(cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Waits for a check of the change counter that begins after this call; returns the version it found.</summary>
    private Task<long> CheckAsync(CancellationToken cancel)
    {
        TaskCompletionSource<long> next;
        lock (m_checkGate)
        {
            next = m_nextCheck ??= new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!m_checking)
            {
                m_checking = true;
                _ = Task.Run(CheckLoopAsync, CancellationToken.None);
            }
        }
        return next.Task.WaitAsync(cancel);
    }

    private async Task CheckLoopAsync()
    {
        while (true)
        {
            TaskCompletionSource<long> batch;
            lock (m_checkGate)
            {
                if (m_nextCheck is null)
                {
                    m_checking = false;
                    return;
                }
                batch = m_nextCheck;
                m_nextCheck = null;
            }
            try
            {
                batch.SetResult(await CatchUpAsync().ConfigureAwait(false));
            }
            catch (Exception e)
            {
                // Every reader that waited on this check gets its fault (a database away is answered 503).
                batch.SetException(e);
            }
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

    private async Task<long> CatchUpAsync()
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
        await using (var c = await m_database.OpenAsync().ConfigureAwait(false))
        await using (var command = c.Command(ChangesSql, null, ("lines", lines), ("names", names)))
        await using (var reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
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

        m_lock.EnterWriteLock();
        try
        {
            foreach (var (board, line, seq) in moved)
                if (m_boards.TryGetValue(board, out var b) && seq > b.Version) b.Lines.Set(line);
            if (m_names is { } n)
            {
                foreach (var (player, name, seq) in named)
                    if (seq > n.Version) n.ByPlayer[player] = name;
                n.Version = Math.Max(n.Version, version);
            }
            var idleSince = m_clock.GetTimestamp() - (long)(Idle.TotalSeconds * m_clock.TimestampFrequency);
            List<string>? idle = null;
            foreach (var (key, b) in m_boards)
            {
                b.Version = Math.Max(b.Version, version);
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
