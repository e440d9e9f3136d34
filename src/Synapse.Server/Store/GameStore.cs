using System.Data.Common;
using Synapse.Server.Boards;
using Synapse.Server.Runs;

namespace Synapse.Server.Store;

public sealed record PlayerRow(string Id, string SecretHash, string? Name);

/// <summary>One line of a board: its place (1 is first), the player's name (null before one is set) and score.</summary>
public sealed record BoardLine(long Rank, string? Name, long Score, bool Me);

/// <summary>A board's first lines, and for a player on it, their line with up to five lines above and below it.</summary>
public sealed record BoardView(string Board, IReadOnlyList<BoardLine> Top, BoardLine? Me, IReadOnlyList<BoardLine> Around);

/// <summary>
/// The server's data, through plain SQL. A board line sorts by score, then by who reached it first,
/// then by player id, so every player has one place and every server computes the same one.
/// </summary>
public sealed class GameStore(Database database)
{
    public const int TopLines = 100;
    public const int AroundLines = 5;

    public Database Database { get; } = database;

    public async Task CreatePlayerAsync(string id, string secretHash, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        await c.ExecuteAsync("INSERT INTO players (id, secret_hash, created_ms) VALUES (@id, @hash, @now)", null, cancel,
            ("id", id), ("hash", secretHash), ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
    }

    public async Task<PlayerRow?> FindPlayerAsync(string id, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        await using var command = c.Command("SELECT secret_hash, name FROM players WHERE id = @id", null, ("id", id));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return null;
        return new PlayerRow(id, reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
    }

    public async Task SetNameAsync(string id, string name, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        await c.ExecuteAsync("UPDATE players SET name = @name WHERE id = @id", null, cancel, ("id", id), ("name", name)).ConfigureAwait(false);
    }

    /// <summary>
    /// Credits a verified run to its player: the score to the game's boards of this moment, the points
    /// to HighScores. False, with nothing changed, when a run with the same id was credited before.
    /// </summary>
    public async Task<bool> CreditRunAsync(string playerId, VerifiedRun run, DateTimeOffset now, CancellationToken cancel = default)
    {
        var ms = now.ToUnixTimeMilliseconds();
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        await using var t = await Database.BeginWriteAsync(c, cancel).ConfigureAwait(false);
        // The run's id is the key: of two servers crediting the same record at once, one inserts and the other waits, then finds it.
        var inserted = await c.ExecuteAsync(
            """
            INSERT INTO runs (record_id, player_id, game, score, points, boards, submitted_ms)
            VALUES (@id, @player, @game, @score, @points, @boards, @now)
            ON CONFLICT (record_id) DO NOTHING
            """, t, cancel,
            ("id", run.RecordId), ("player", playerId), ("game", run.Game), ("score", (long)run.Score),
            ("points", (long)run.Points), ("boards", (long)run.Boards), ("now", ms)).ConfigureAwait(false);
        if (inserted == 0)
        {
            await t.RollbackAsync(cancel).ConfigureAwait(false);
            return false;
        }
        foreach (var board in BoardKeys.ForRun(run.Game, now))
        {
            await c.ExecuteAsync(
                """
                INSERT INTO board_entries (board, player_id, score, reached_ms) VALUES (@board, @player, @score, @now)
                ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, reached_ms = excluded.reached_ms
                WHERE excluded.score > board_entries.score
                """, t, cancel, ("board", board), ("player", playerId), ("score", (long)run.Score), ("now", ms)).ConfigureAwait(false);
        }
        // A run that paid nothing leaves the total, and the moment it was reached, as they were.
        await c.ExecuteAsync(
            """
            INSERT INTO board_entries (board, player_id, score, reached_ms) VALUES (@board, @player, @points, @now)
            ON CONFLICT (board, player_id) DO UPDATE SET score = board_entries.score + excluded.score, reached_ms = excluded.reached_ms
            WHERE excluded.score > 0
            """, t, cancel, ("board", BoardKeys.HighScores), ("player", playerId), ("points", (long)run.Points), ("now", ms)).ConfigureAwait(false);
        await t.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }

    public async Task<BoardView> ReadBoardAsync(string board, string? playerId, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        var top = await LinesAsync(c, board, 0, TopLines, playerId, cancel).ConfigureAwait(false);
        if (playerId is null) return new BoardView(board, top, null, []);

        long score, reached;
        await using (var find = c.Command("SELECT score, reached_ms FROM board_entries WHERE board = @board AND player_id = @player", null,
            ("board", board), ("player", playerId)))
        await using (var reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return new BoardView(board, top, null, []);
            score = reader.GetInt64(0);
            reached = reader.GetInt64(1);
        }
        // Two counts rather than one OR, so that each is a range of the board's index.
        var ahead = await c.LongAsync(
            """
            SELECT (SELECT COUNT(*) FROM board_entries WHERE board = @board AND score > @score)
                 + (SELECT COUNT(*) FROM board_entries WHERE board = @board AND score = @score
                    AND (reached_ms < @reached OR (reached_ms = @reached AND player_id < @player)))
            """, null, cancel, ("board", board), ("score", score), ("reached", reached), ("player", playerId)).ConfigureAwait(false);
        var first = Math.Max(0, ahead - AroundLines);
        var around = await LinesAsync(c, board, first, ahead - first + 1 + AroundLines, playerId, cancel).ConfigureAwait(false);
        var me = around.FirstOrDefault(l => l.Me) ?? new BoardLine(ahead + 1, null, score, true);
        return new BoardView(board, top, me, around);
    }

    private static async Task<List<BoardLine>> LinesAsync(DbConnection c, string board, long skip, long take, string? playerId, CancellationToken cancel)
    {
        await using var command = c.Command(
            """
            SELECT e.player_id, p.name, e.score FROM board_entries e JOIN players p ON p.id = e.player_id
            WHERE e.board = @board ORDER BY e.score DESC, e.reached_ms, e.player_id LIMIT @take OFFSET @skip
            """, null, ("board", board), ("take", take), ("skip", skip));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var lines = new List<BoardLine>();
        var rank = skip;
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            var id = reader.GetString(0);
            lines.Add(new BoardLine(++rank, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2), id == playerId));
        }
        return lines;
    }

    public async Task<IReadOnlyList<string>> AchievementsAsync(string playerId, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        return await AchievementsAsync(c, null, playerId, cancel).ConfigureAwait(false);
    }

    /// <summary>Adds the keys not yet unlocked (an unlock is kept with its first moment) and returns them all.</summary>
    public async Task<IReadOnlyList<string>> UnlockAsync(string playerId, IReadOnlyCollection<string> keys, DateTimeOffset now, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        await using var t = await Database.BeginWriteAsync(c, cancel).ConfigureAwait(false);
        foreach (var key in keys)
            await c.ExecuteAsync(
                "INSERT INTO achievements (player_id, achievement, unlocked_ms) VALUES (@player, @key, @now) ON CONFLICT (player_id, achievement) DO NOTHING",
                t, cancel, ("player", playerId), ("key", key), ("now", now.ToUnixTimeMilliseconds())).ConfigureAwait(false);
        var all = await AchievementsAsync(c, t, playerId, cancel).ConfigureAwait(false);
        await t.CommitAsync(cancel).ConfigureAwait(false);
        return all;
    }

    public async Task<long> AchievementCountAsync(string playerId, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        return await c.LongAsync("SELECT COUNT(*) FROM achievements WHERE player_id = @player", null, cancel, ("player", playerId)).ConfigureAwait(false);
    }

    private static async Task<List<string>> AchievementsAsync(DbConnection c, DbTransaction? t, string playerId, CancellationToken cancel)
    {
        await using var command = c.Command("SELECT achievement FROM achievements WHERE player_id = @player", t, ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        var keys = new List<string>();
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) keys.Add(reader.GetString(0));
        // Sorted here: the two databases' text collations differ.
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
