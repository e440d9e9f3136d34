using System.Data.Common;

namespace Synapse.Server.Store;

/// <summary>
/// The schema, as numbered steps applied in order at start. Each step runs in one transaction with
/// its number recorded, so a server that dies mid-way leaves the database at the step before. Steps
/// are never edited once released: a change is a new step. The SQL is the subset SQLite and
/// PostgreSQL read alike.
/// </summary>
public static class Migrations
{
    public static IReadOnlyList<(int Version, string Sql)> Steps { get; } =
    [
        (1, """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                secret_hash TEXT NOT NULL,
                name TEXT NULL,
                created_ms BIGINT NOT NULL
            );
            CREATE TABLE runs (
                record_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (id),
                game TEXT NOT NULL,
                score BIGINT NOT NULL,
                points BIGINT NOT NULL,
                boards BIGINT NOT NULL,
                submitted_ms BIGINT NOT NULL
            );
            CREATE INDEX runs_by_player ON runs (player_id);
            CREATE TABLE board_entries (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (id),
                score BIGINT NOT NULL,
                reached_ms BIGINT NOT NULL,
                PRIMARY KEY (board, player_id)
            );
            CREATE INDEX board_order ON board_entries (board, score DESC, reached_ms, player_id);
            CREATE TABLE achievements (
                player_id TEXT NOT NULL REFERENCES players (id),
                achievement TEXT NOT NULL,
                unlocked_ms BIGINT NOT NULL,
                PRIMARY KEY (player_id, achievement)
            );
            """),
        // Counts of lines by score, so that a place on a board is found without counting the lines above it one by one.
        (2, """
            CREATE TABLE board_counts (
                board TEXT NOT NULL,
                level BIGINT NOT NULL,
                bucket BIGINT NOT NULL,
                lines BIGINT NOT NULL,
                PRIMARY KEY (board, level, bucket)
            );
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 0, score >> 0, COUNT(*) FROM board_entries GROUP BY board, score >> 0;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 1, score >> 6, COUNT(*) FROM board_entries GROUP BY board, score >> 6;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 2, score >> 12, COUNT(*) FROM board_entries GROUP BY board, score >> 12;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 3, score >> 18, COUNT(*) FROM board_entries GROUP BY board, score >> 18;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 4, score >> 24, COUNT(*) FROM board_entries GROUP BY board, score >> 24;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 5, score >> 30, COUNT(*) FROM board_entries GROUP BY board, score >> 30;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 6, score >> 36, COUNT(*) FROM board_entries GROUP BY board, score >> 36;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 7, score >> 42, COUNT(*) FROM board_entries GROUP BY board, score >> 42;
            INSERT INTO board_counts (board, level, bucket, lines) SELECT board, 8, score >> 48, COUNT(*) FROM board_entries GROUP BY board, score >> 48;
            """),
        // Boards are read from memory: a change counter whose number stamps each changed line and name
        // tells every server what changed since it last looked; the counts by score and the board-order
        // index are no longer read. A run keeps the day's challenge it was played as, and whether it counted.
        (3, """
            CREATE TABLE board_version (
                id BIGINT PRIMARY KEY,
                version BIGINT NOT NULL
            );
            INSERT INTO board_version (id, version) VALUES (1, 0);
            ALTER TABLE board_entries ADD COLUMN seq BIGINT NOT NULL DEFAULT 0;
            CREATE INDEX board_entries_by_seq ON board_entries (seq);
            ALTER TABLE players ADD COLUMN seq BIGINT NOT NULL DEFAULT 0;
            CREATE INDEX players_by_seq ON players (seq);
            ALTER TABLE runs ADD COLUMN daily TEXT NULL;
            ALTER TABLE runs ADD COLUMN counted BIGINT NOT NULL DEFAULT 1;
            DROP TABLE board_counts;
            DROP INDEX board_order;
            """),
    ];

    public static int Latest => Steps[^1].Version;

    /// <summary>Brings the database up to <see cref="Latest"/>; returns the steps it applied.</summary>
    /// <exception cref="InvalidOperationException">The database was migrated by a newer server than this one.</exception>
    public static async Task<int> ApplyAsync(Database database, CancellationToken cancel = default)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        var applied = 0;
        while (true)
        {
            await using var transaction = await database.BeginWriteAsync(connection, cancel).ConfigureAwait(false);
            await database.LockForMigrationAsync(connection, transaction, cancel).ConfigureAwait(false);
            await connection.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT PRIMARY KEY, applied_ms BIGINT NOT NULL)",
                transaction, cancel).ConfigureAwait(false);
            var current = (int)await connection.LongAsync("SELECT MAX(version) FROM schema_version", transaction, cancel).ConfigureAwait(false);
            if (current > Latest)
                throw new InvalidOperationException(
                    $"{database.Describe} has schema version {current}, newer than this server's {Latest}: run a newer server");
            if (current == Latest)
            {
                await transaction.CommitAsync(cancel).ConfigureAwait(false);
                return applied;
            }
            var (version, sql) = Steps.First(s => s.Version > current);
            await RunScript(connection, transaction, sql, cancel).ConfigureAwait(false);
            await connection.ExecuteAsync("INSERT INTO schema_version (version, applied_ms) VALUES (@v, @t)", transaction, cancel,
                ("v", (long)version), ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            await transaction.CommitAsync(cancel).ConfigureAwait(false);
            applied++;
        }
    }

    /// <summary>Runs each statement of <paramref name="sql"/> in turn.</summary>
    public static async Task RunScript(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancel = default)
    {
        // One statement per command: a batch of several is read differently by the two drivers.
        foreach (var statement in sql.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            await connection.ExecuteAsync(statement, transaction, cancel).ConfigureAwait(false);
    }
}
