using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Synapse.Server.Store;

/// <summary>
/// Where the server keeps its data. Both kinds run the same SQL: only opening a connection, starting a
/// write and holding off other servers during a migration differ.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    /// <summary>A line for the log: which database, without any password.</summary>
    public abstract string Describe { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>Opens a connection on the calling thread, for work that is short and must not wait for another thread.</summary>
    public abstract DbConnection Open();

    /// <summary>A transaction that holds the write lock from its start, so that two writers never deadlock upgrading a read.</summary>
    public abstract ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default);

    /// <summary>Inside <paramref name="transaction"/>, waits until no other server is migrating this database.</summary>
    public abstract Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel = default);

    /// <summary>Inside a write transaction, waits until no other transaction is changing this player's lines.</summary>
    public abstract Task LockPlayerAsync(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancel = default);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    public static Database Sqlite(string path) => new SqliteDatabase(path);

    public static Database Postgres(string connectionString) => new PostgresDatabase(connectionString);
}

internal sealed class SqliteDatabase : Database
{
    private readonly string m_connectionString;
    private readonly string m_path;

    public SqliteDatabase(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // A writer waits this long for another (another server on the same file) before failing.
            DefaultTimeout = 30,
        }.ToString();
        m_path = Path.GetFullPath(path);
        Describe = "SQLite " + m_path;
        using var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        // Readers never wait for a writer, and the file stays whole if the process dies mid-write.
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
    }

    public override string Describe { get; }

    // Opening an SQLite file is work on this thread whichever way it is called.
    public override ValueTask<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Open());
    }

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default)
    {
        // Writers of this process take turns here, awaiting: waiting on the file's own lock instead
        // would retry with a sleep of its driver's, holding a thread and the writer up far longer.
        var turn = s_writers.GetOrAdd(m_path, _ => new SemaphoreSlim(1));
        await turn.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            // Not deferred: BEGIN IMMEDIATE takes the write lock at once.
            return new TakingTurns(((SqliteConnection)connection).BeginTransaction(deferred: false), turn);
        }
        catch
        {
            turn.Release();
            throw;
        }
    }

    // One turn per file, whichever handle of this process opened it.
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> s_writers = new(StringComparer.Ordinal);

    // The immediate transaction already excludes every other writer of the file.
    public override Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel = default) =>
        Task.CompletedTask;

    public override Task LockPlayerAsync(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancel = default) =>
        Task.CompletedTask;

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; a test deleting its folder needs them closed.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

internal sealed class PostgresDatabase : Database
{
    // Any fixed number: every Synapse server on the database takes the same lock to migrate it.
    private const long MigrationLock = 0x53594E4150534531;
    private readonly NpgsqlDataSource m_source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The server sends the same few statements over and over: prepared once per connection, they skip planning.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        m_source = NpgsqlDataSource.Create(builder);
        Describe = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}" +
            (string.IsNullOrEmpty(builder.SearchPath) ? "" : $" (schema {builder.SearchPath})");
    }

    public override string Describe { get; }

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancel = default) =>
        await m_source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    public override DbConnection Open() => m_source.OpenConnection();

    public override async ValueTask<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default) =>
        await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancel = default)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key)";
        command.Parameters.Add(new NpgsqlParameter("key", MigrationLock));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public override async Task LockPlayerAsync(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancel = default)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // The two-key form, in a space of its own apart from the migration's one-key lock.
        command.CommandText = "SELECT pg_advisory_xact_lock(1, hashtext(@player))";
        command.Parameters.Add(new NpgsqlParameter("player", playerId));
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public override ValueTask DisposeAsync() => m_source.DisposeAsync();
}

/// <summary>An SQLite write transaction that gives back its process's writing turn when it is disposed.</summary>
internal sealed class TakingTurns(SqliteTransaction inner, SemaphoreSlim turn) : DbTransaction
{
    private int m_released;

    /// <summary>The driver's own transaction, which its commands must be given.</summary>
    public SqliteTransaction Inner { get; } = inner;

    public override IsolationLevel IsolationLevel => Inner.IsolationLevel;

    protected override DbConnection? DbConnection => Inner.Connection;

    public override void Commit() => Inner.Commit();

    public override void Rollback() => Inner.Rollback();

    public override Task CommitAsync(CancellationToken cancellationToken = default) => Inner.CommitAsync(cancellationToken);

    public override Task RollbackAsync(CancellationToken cancellationToken = default) => Inner.RollbackAsync(cancellationToken);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Inner.Dispose();
            if (Interlocked.Exchange(ref m_released, 1) == 0) turn.Release();
        }
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
