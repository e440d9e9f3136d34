/*
 * Gives each test an empty database of its own and removes it afterwards. CreateAsync picks a
 * place, a temporary folder or a new PostgreSQL schema, and passes the constructor two functions,
 * one that opens a handle there and one that deletes the place. Open runs the first as often as
 * asked and remembers each handle; DisposeAsync closes them all and then runs the second. No
 * tables are made here: SnapshotAsync therefore needs the migrations to have run.
 */
using System.Text;
using Npgsql;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A fresh, empty database of either kind: a file in a temporary folder, or a schema of its own on the
/// PostgreSQL server that SYNAPSE_TEST_POSTGRES names (.ci/run starts one and sets it).
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "SYNAPSE_TEST_POSTGRES";

    /// <summary>
    /// Each handle given out by Open, so that a caller need not close its own; the list is only
    /// emptied of use by DisposeAsync.
    /// </summary>
    private readonly List<Database> m_opened = [];
    private readonly Func<Database> m_open;
    private readonly Func<Task> m_drop;

    private TestDatabase(StoreKind kind, Func<Database> open, Func<Task> drop)
    {
        Kind = kind;
        m_open = open;
        m_drop = drop;
    }

    public StoreKind Kind { get; }

    public static TheoryData<StoreKind> Kinds => new() { StoreKind.Sqlite, StoreKind.Postgres };

    /// <summary>A new handle on the same data, as a second server would open it.</summary>
    public Database Open()
    {
        var database = m_open();
        m_opened.Add(database);
        return database;
    }

    public static async Task<TestDatabase> CreateAsync(StoreKind kind)
    {
        if (kind == StoreKind.Sqlite)
        {
            // The system adds a random ending to the prefix, so tests running side by side do not
            // meet.
            var folder = Directory.CreateTempSubdirectory("synapse-server-");
            var file = Path.Combine(folder.FullName, "synapse.db");
            return new TestDatabase(kind, () => Database.Sqlite(file), () =>
            {
                // Recursive, since SQLite may leave journal files beside the database.
                folder.Delete(recursive: true);
                return Task.CompletedTask;
            });
        }
        // Comes before anything is created, so a skipped test leaves nothing to clean up.
        var server = RequirePostgres();
        // The leading letter matters because a GUID may start with a digit, which an unquoted name
        // may not. The "N" form has no hyphens and is in lower case, so the name also needs no
        // quotes in the statements below.
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // With the schema as search path, the same unqualified table names work here and on
        // SQLite.
        var inSchema = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ToString();
        return new TestDatabase(kind, () => Database.Postgres(inSchema), async () =>
        {
            // Connects with the plain server string; CASCADE takes the tables along with the
            // schema.
            await using var connection = new NpgsqlConnection(server);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        });
    }

    /// <summary>The PostgreSQL server to test on; without one the test is skipped, or fails where REQUIRE_POSTGRES=1.</summary>
    public static string RequirePostgres()
    {
        var server = Environment.GetEnvironmentVariable(PostgresVariable);
        var missing = string.IsNullOrWhiteSpace(server);
        var why = $"{PostgresVariable} names no PostgreSQL server (.ci/run starts one and sets it)";
        // Has to come before Skip.If, which ends the test by throwing and would hide the failure
        // asked for.
        if (missing && Environment.GetEnvironmentVariable("REQUIRE_POSTGRES") == "1") Assert.Fail($"{why}; REQUIRE_POSTGRES=1 makes this a failure.");
        Skip.If(missing, $"{why}; set REQUIRE_POSTGRES=1 to fail instead of skipping.");
        return server!;
    }

    /// <summary>Every row of every table, as text: two snapshots are equal only when nothing stored changed.</summary>
    public async Task<string> SnapshotAsync()
    {
        var text = new StringBuilder();
        // Through Open, so the handle is closed with the rest.
        var database = Open();
        await using var connection = await database.OpenAsync();
        // Rows are sorted by their keys, since a database promises no order without ORDER BY and
        // equal data could otherwise give different text.
        foreach (var query in new[]
        {
            "SELECT id, secret_hash, name, created_ms, seq FROM players ORDER BY id",
            "SELECT record_id, player_id, game, score, points, boards, submitted_ms, daily, counted FROM runs ORDER BY record_id",
            "SELECT board, player_id, score, reached_ms, seq FROM board_entries ORDER BY board, player_id",
            "SELECT player_id, achievement, unlocked_ms FROM achievements ORDER BY player_id, achievement",
            "SELECT id, version FROM board_version",
        })
        {
            await using var command = connection.CreateCommand();
            command.CommandText = query;
            await using var reader = await command.ExecuteReaderAsync();
            text.AppendLine(query);
            while (await reader.ReadAsync())
            {
                for (var i = 0; i < reader.FieldCount; i++) text.Append(reader.IsDBNull(i) ? "null" : reader.GetValue(i).ToString()).Append('|');
                text.AppendLine();
            }
        }
        return text.ToString();
    }

    public async ValueTask DisposeAsync()
    {
        // Handles first: an open file may not be deletable, and a schema in use can hold up its
        // own removal.
        foreach (var database in m_opened) await database.DisposeAsync();
        await m_drop();
    }
}
