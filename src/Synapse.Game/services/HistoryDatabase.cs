using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Synapse.Game.Services;

/// <summary>
/// A fault of the history's database: <see cref="Damaged"/> when the file itself is at fault (not a
/// database, damaged pages, another schema, a newer version, not writable), so it is set aside; any
/// other (a full disk, a folder that cannot be written) leaves the file alone.
/// </summary>
internal sealed class HistoryFault(string message, bool damaged, Exception? inner = null) : Exception(message, inner)
{
    public bool Damaged { get; } = damaged;
}

/// <summary>
/// The one class that speaks SQLite, kept apart from <see cref="SqliteRunHistory"/> so that neither
/// the engine's assembly nor its native library loads before the history is first used. One
/// connection, in write-ahead-log mode with full sync: a run is on the disk once its insert returns,
/// and a kill at any moment leaves the last committed state. Not safe across threads: its owner
/// serialises every call.
/// </summary>
internal sealed class HistoryDatabase : IDisposable
{
    /// <summary>"SYNH" in the file's header: marks a database as this game's history.</summary>
    public const int ApplicationId = 0x53594E48;

    /// <summary>
    /// The schema, as numbered steps applied in order, each in one transaction with its number
    /// (user_version), so a kill mid-way leaves the step before. A released step is never edited: a
    /// change is a new step. The indexes serve the reads of the progress charts: a game's runs by
    /// time, and all runs by time.
    /// </summary>
    private static readonly (int Version, string[] Sql)[] s_steps =
    [
        (1,
        [
            """
            CREATE TABLE runs (
                id INTEGER PRIMARY KEY,
                ended_ms INTEGER NOT NULL,
                game TEXT NOT NULL,
                category TEXT NOT NULL,
                start_level INTEGER NOT NULL,
                score INTEGER NOT NULL,
                points INTEGER NOT NULL,
                boards INTEGER NOT NULL,
                seconds REAL NOT NULL,
                wrong_moves INTEGER NOT NULL,
                level_before INTEGER NOT NULL,
                level_after INTEGER NOT NULL,
                opened_level INTEGER NOT NULL,
                daily INTEGER NOT NULL,
                record TEXT NULL
            )
            """,
            "CREATE INDEX runs_by_game ON runs (game, ended_ms)",
            "CREATE INDEX runs_by_time ON runs (ended_ms)",
        ]),
    ];

    public static int Latest => s_steps[^1].Version;

    private static readonly string[] s_columns =
        ["ended_ms", "game", "category", "start_level", "score", "points", "boards", "seconds", "wrong_moves", "level_before", "level_after", "opened_level", "daily", "record"];

    private static readonly string s_select = "SELECT " + string.Join(", ", s_columns) + " FROM runs";

    private readonly SqliteConnection m_connection;
    private SqliteCommand? m_insert;

    private HistoryDatabase(SqliteConnection connection) => m_connection = connection;

    /// <summary>Opens (or creates) the history at <paramref name="path"/>, checked and brought up to the latest schema.</summary>
    /// <exception cref="HistoryFault">The file is damaged, or the database cannot be used now.</exception>
    public static HistoryDatabase Open(string path)
    {
        // Looked at read-only first: a file that turns out not to be the history must be set aside as
        // it was, and a connection that may write changes its header (the log's mode) and may fold
        // or remove a log beside it.
        if (File.Exists(path) && new FileInfo(path).Length > 0) Check(path);
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            var db = new HistoryDatabase(connection);
            db.Prepare();
            return db;
        }
        catch (Exception e)
        {
            connection.Dispose();
            throw e as HistoryFault ?? Fault(e);
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // One connection for the session, closed by its owner: a pool would keep the file open after that.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    /// <summary>Whether an existing file is this game's history, whole, of a schema this build reads.</summary>
    private static void Check(string path)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            var application = Long(connection, "PRAGMA application_id");
            var version = Long(connection, "PRAGMA user_version");
            if (application != 0 && application != ApplicationId)
                throw new HistoryFault($"it is another program's database (application id {application})", damaged: true);
            if (version > Latest)
                throw new HistoryFault($"a newer version of the game wrote it (schema {version}; this one reads up to {Latest})", damaged: true);
            if (version == 0 && Long(connection, "SELECT count(*) FROM sqlite_master") > 0)
                throw new HistoryFault("it holds tables that are not the history's", damaged: true);
            // The quick check reads every page (not the indexes' agreement with the table): a few
            // milliseconds for ten thousand runs, and a damaged page is found now rather than mid-read.
            if (Scalar(connection, "PRAGMA quick_check") is not "ok" and var check)
                throw new HistoryFault($"its pages are damaged ({check})", damaged: true);
            if (version == Latest) CheckColumns(connection);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteReadOnly)
        {
            // Only a connection that may write can bring a log left by a kill up to date; the file is
            // no worse for that, and the connection that follows may write.
        }
        catch (Exception e) when (e is not HistoryFault)
        {
            throw Fault(e);
        }
    }

    private void Prepare()
    {
        // Where the file system cannot share the log's index (some network ones) the engine stays with
        // its rollback journal, which full sync keeps just as durable and whole.
        Execute("PRAGMA journal_mode = WAL");
        Execute("PRAGMA synchronous = FULL");
        var version = Long(m_connection, "PRAGMA user_version");
        for (var v = version; v < Latest; v++) ApplyStep(s_steps.First(s => s.Version > v));
        CheckColumns(m_connection);
    }

    private void ApplyStep((int Version, string[] Sql) step)
    {
        using var transaction = m_connection.BeginTransaction();
        foreach (var sql in step.Sql) Execute(sql, transaction);
        // Pragmas take no parameters; both numbers are the code's own.
        Execute($"PRAGMA application_id = {ApplicationId}", transaction);
        Execute($"PRAGMA user_version = {step.Version}", transaction);
        transaction.Commit();
    }

    private static void CheckColumns(SqliteConnection connection)
    {
        var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('runs')";
            using var reader = command.ExecuteReader();
            while (reader.Read()) found.Add(reader.GetString(0));
        }
        var missing = s_columns.Where(c => !found.Contains(c)).ToArray();
        if (missing.Length > 0)
            throw new HistoryFault($"its runs table lacks {string.Join(", ", missing)}", damaged: true);
    }

    /// <summary>Keeps the runs, all or none, in one transaction; on the disk when this returns.</summary>
    public void Insert(IReadOnlyList<RunSummary> runs)
    {
        try
        {
            using var transaction = m_connection.BeginTransaction();
            var insert = InsertCommand();
            insert.Transaction = transaction;
            foreach (var run in runs) Bind(insert, HistoryRanges.Clamped(run)).ExecuteNonQuery();
            transaction.Commit();
        }
        catch (Exception e) when (e is not HistoryFault)
        {
            throw Fault(e);
        }
    }

    private SqliteCommand InsertCommand()
    {
        if (m_insert is not null) return m_insert;
        var command = m_connection.CreateCommand();
        command.CommandText = "INSERT INTO runs (" + string.Join(", ", s_columns) + ") VALUES (" +
                              string.Join(", ", s_columns.Select(c => "$" + c)) + ")";
        foreach (var c in s_columns) command.Parameters.Add(new SqliteParameter { ParameterName = "$" + c });
        command.Prepare();
        return m_insert = command;
    }

    private static SqliteCommand Bind(SqliteCommand insert, RunSummary run)
    {
        var p = insert.Parameters;
        p[0].Value = HistoryRanges.ToMilliseconds(run.EndedUtc);
        p[1].Value = run.Game;
        p[2].Value = run.Category;
        p[3].Value = run.StartLevel;
        p[4].Value = run.Score;
        p[5].Value = run.Points;
        p[6].Value = run.Boards;
        p[7].Value = run.Seconds;
        p[8].Value = run.WrongMoves;
        p[9].Value = run.CategoryLevelBefore;
        p[10].Value = run.CategoryLevelAfter;
        p[11].Value = run.OpenedStartLevel ? 1 : 0;
        p[12].Value = run.Daily ? 1 : 0;
        p[13].Value = (object?)run.RecordName ?? DBNull.Value;
        return insert;
    }

    /// <summary>Every kept run, oldest first; <paramref name="leftOut"/> counts the rows whose values lie outside their ranges.</summary>
    public List<RunSummary> ReadAll(out int leftOut)
    {
        try
        {
            return Read(m_connection, s_select + " ORDER BY ended_ms, id", out leftOut, stopAtFault: false);
        }
        catch (Exception e) when (e is not HistoryFault)
        {
            throw Fault(e);
        }
    }

    /// <summary>The number of kept rows, whatever their values.</summary>
    public long Count()
    {
        try
        {
            return Long(m_connection, "SELECT count(*) FROM runs");
        }
        catch (Exception e)
        {
            throw Fault(e);
        }
    }

    /// <summary>
    /// What still reads of a history that was set aside: its rows in the order they were written, up to
    /// the first that cannot be read. Never throws; an unreadable file gives none.
    /// </summary>
    public static List<RunSummary> Salvage(string path)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            return Read(connection, s_select + " ORDER BY id", out _, stopAtFault: true);
        }
        catch (Exception)
        {
            // Whatever the file is, nothing more of it can be had.
            return [];
        }
    }

    /// <summary>
    /// The rows of <paramref name="sql"/> as runs, through the engine's own calls rather than the data
    /// reader's: a progress screen reads ten thousand runs before its first frame, and the reader's
    /// checks on every value took twice as long as the reading. Each value is read as the type its
    /// column should hold (the engine converts whatever a hand edit put there), a NULL as a value no
    /// range admits; the names of games and skills, which repeat, are made once.
    /// </summary>
    private static List<RunSummary> Read(SqliteConnection connection, string sql, out int leftOut, bool stopAtFault)
    {
        var runs = new List<RunSummary>();
        var names = new NameCache();
        leftOut = 0;
        var db = connection.Handle!;
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        using (statement)
        {
            if (rc != raw.SQLITE_OK) throw EngineFault(db, rc);
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
            {
                var run = HistoryRanges.Checked(Long(statement, 0), names.Of(statement, 1), names.Of(statement, 2), Long(statement, 3),
                    Long(statement, 4), Long(statement, 5), Long(statement, 6),
                    raw.sqlite3_column_type(statement, 7) == raw.SQLITE_NULL ? double.NaN : raw.sqlite3_column_double(statement, 7),
                    Long(statement, 8), Long(statement, 9), Long(statement, 10),
                    raw.sqlite3_column_type(statement, 13) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(statement, 13).utf8_to_string(),
                    Long(statement, 12), Long(statement, 11));
                if (run is null) leftOut++;
                else runs.Add(run);
            }
            // A damaged page met part-way: what was read before it is all a salvage can have.
            if (rc != raw.SQLITE_DONE && !stopAtFault) throw EngineFault(db, rc);
        }
        return runs;
    }

    private static long Long(sqlite3_stmt statement, int column) =>
        raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL ? long.MinValue : raw.sqlite3_column_int64(statement, column);

    /// <summary>The few names a history holds, each made into a string once however many rows carry it.</summary>
    private sealed class NameCache
    {
        private const int Most = 64;
        private readonly List<(byte[] Utf8, string Name)> m_names = new();

        public string Of(sqlite3_stmt statement, int column)
        {
            if (raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL) return "";
            var bytes = raw.sqlite3_column_blob(statement, column);
            foreach (var (utf8, name) in m_names)
                if (bytes.SequenceEqual(utf8)) return name;
            var made = Encoding.UTF8.GetString(bytes);
            if (m_names.Count < Most) m_names.Add((bytes.ToArray(), made));
            return made;
        }
    }

    private static HistoryFault EngineFault(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string(), (rc & 0xFF) is SqliteCorrupt or SqliteNotADatabase);

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static long Long(SqliteConnection connection, string sql) => Convert.ToInt64(Scalar(connection, sql), CultureInfo.InvariantCulture);

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using var command = m_connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// What an exception says of the file: an engine's answer that the file is no database, is
    /// damaged or cannot be written to makes it damaged; anything else (a full disk, an I/O error, a
    /// lock, a missing native library) is a fault of the moment.
    /// </summary>
    private static HistoryFault Fault(Exception e)
    {
        if (e is SqliteException s)
        {
            var damaged = (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteReadOnly;
            return new HistoryFault(s.Message, damaged, s);
        }
        return new HistoryFault(e.Message, damaged: false, e);
    }

    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    public void Dispose()
    {
        m_insert?.Dispose();
        m_insert = null;
        m_connection.Dispose();
    }
}
