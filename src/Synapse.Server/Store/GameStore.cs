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
        // One credit of a player at a time, so that each reads the scores the other left; taken first,
        // so that no transaction waits for it while holding anything another credit needs.
        await Database.LockPlayerAsync(c, t, playerId, cancel).ConfigureAwait(false);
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
        var counts = new SortedDictionary<(string Board, int Level, long Bucket), long>(CountOrder.Instance);
        foreach (var board in BoardKeys.ForRun(run.Game, now))
            await MoveAsync(c, t, board, playerId, run.Score, old => Math.Max(old, run.Score), ms, counts, cancel).ConfigureAwait(false);
        // A run that paid nothing leaves the total, and the moment it was reached, as they were.
        await MoveAsync(c, t, BoardKeys.HighScores, playerId, run.Points, old => old + run.Points, ms, counts, cancel).ConfigureAwait(false);
        // Counts are shared by every player of a board: written in one fixed order, two credits never wait on each other in a circle.
        foreach (var ((board, level, bucket), delta) in counts)
        {
            if (delta == 0) continue;
            await c.ExecuteAsync(
                """
                INSERT INTO board_counts (board, level, bucket, lines) VALUES (@board, @level, @bucket, @delta)
                ON CONFLICT (board, level, bucket) DO UPDATE SET lines = board_counts.lines + excluded.lines
                """, t, cancel, ("board", board), ("level", (long)level), ("bucket", bucket), ("delta", delta)).ConfigureAwait(false);
        }
        await t.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }

    private sealed class CountOrder : IComparer<(string Board, int Level, long Bucket)>
    {
        public static readonly CountOrder Instance = new();

        public int Compare((string Board, int Level, long Bucket) x, (string Board, int Level, long Bucket) y)
        {
            var board = string.CompareOrdinal(x.Board, y.Board);
            return board != 0 ? board : x.Level != y.Level ? x.Level.CompareTo(y.Level) : x.Bucket.CompareTo(y.Bucket);
        }
    }

    /// <summary>Sets the player's line on <paramref name="board"/> (new, or moved when its score changes), adding the change of counts to <paramref name="counts"/>.</summary>
    private static async Task MoveAsync(DbConnection c, DbTransaction t, string board, string playerId, long first, Func<long, long> next, long ms,
        SortedDictionary<(string, int, long), long> counts, CancellationToken cancel)
    {
        await using var find = c.Command("SELECT score FROM board_entries WHERE board = @board AND player_id = @player", t, ("board", board), ("player", playerId));
        var old = await find.ExecuteScalarAsync(cancel).ConfigureAwait(false);
        if (old is null or DBNull)
        {
            await c.ExecuteAsync("INSERT INTO board_entries (board, player_id, score, reached_ms) VALUES (@board, @player, @score, @now)", t, cancel,
                ("board", board), ("player", playerId), ("score", first), ("now", ms)).ConfigureAwait(false);
            Count(counts, board, first, +1);
            return;
        }
        var was = Convert.ToInt64(old, System.Globalization.CultureInfo.InvariantCulture);
        var score = next(was);
        if (score == was) return;
        await c.ExecuteAsync("UPDATE board_entries SET score = @score, reached_ms = @now WHERE board = @board AND player_id = @player", t, cancel,
            ("board", board), ("player", playerId), ("score", score), ("now", ms)).ConfigureAwait(false);
        Count(counts, board, was, -1);
        Count(counts, board, score, +1);
    }

    private static void Count(SortedDictionary<(string, int, long), long> counts, string board, long score, long delta)
    {
        for (var level = 0; level < ScoreTree.Levels; level++)
        {
            var key = (board, level, ScoreTree.Bucket(score, level));
            counts[key] = counts.GetValueOrDefault(key) + delta;
        }
    }

    public async Task<BoardView> ReadBoardAsync(string board, string? playerId, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        // Two round trips for a signed-in reader: the top with the reader's line, then the place with the neighbours.
        var top = new List<BoardLine>();
        long score, reached;
        string? name;
        await using (var first = c.Command(playerId is null ? TopSql : TopSql + ";\n" + MineSql, null,
            ("board", board), ("take", (long)TopLines), ("player", playerId)))
        await using (var reader = await first.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                top.Add(new BoardLine(top.Count + 1, reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetInt64(2), reader.GetString(0) == playerId));
            if (playerId is null || !await reader.NextResultAsync(cancel).ConfigureAwait(false) || !await reader.ReadAsync(cancel).ConfigureAwait(false))
                return new BoardView(board, top, null, []);
            score = reader.GetInt64(0);
            reached = reader.GetInt64(1);
            name = reader.IsDBNull(2) ? null : reader.GetString(2);
        }

        long rank;
        var near = new List<(int Part, BoardLine Line, long Reached, string Id)>();
        await using (var second = c.Command(RankSql + ";\n" + NeighboursSql, null,
            [("board", board), ("take", (long)AroundLines), ("score", score), ("reached", reached), ("player", playerId), .. ScoreTree.CountAboveParameters(score)]))
        await using (var reader = await second.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            await reader.ReadAsync(cancel).ConfigureAwait(false);
            rank = 1 + Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
            await reader.NextResultAsync(cancel).ConfigureAwait(false);
            // The neighbours are read outwards from the player's line, ties first, each part a few steps of the board's index.
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
                near.Add(((int)reader.GetInt64(0), new BoardLine(0, reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3), false),
                    reader.GetInt64(4), reader.GetString(1)));
        }
        near.Sort((a, b) => a.Line.Score != b.Line.Score ? b.Line.Score.CompareTo(a.Line.Score)
            : a.Reached != b.Reached ? a.Reached.CompareTo(b.Reached) : string.CompareOrdinal(a.Id, b.Id));
        var above = near.Where(n => n.Part < 2).Select(n => n.Line).TakeLast(AroundLines).ToList();
        var below = near.Where(n => n.Part >= 2).Select(n => n.Line).Take(AroundLines).ToList();

        var around = new List<BoardLine>(above.Count + below.Count + 1);
        for (var i = 0; i < above.Count; i++) around.Add(above[i] with { Rank = rank - above.Count + i });
        var mine = new BoardLine(rank, name, score, true);
        around.Add(mine);
        for (var i = 0; i < below.Count; i++) around.Add(below[i] with { Rank = rank + 1 + i });
        return new BoardView(board, top, mine, around);
    }

    private static readonly string NeighboursSql = $"""
        SELECT u.part, u.player_id, p.name, u.score, u.reached_ms FROM (
            SELECT * FROM (SELECT 0 AS part, player_id, score, reached_ms FROM board_entries WHERE board = @board AND score = @score AND {TiesAhead}
                ORDER BY reached_ms DESC, player_id DESC LIMIT @take) ties_ahead
            UNION ALL
            SELECT * FROM (SELECT 1 AS part, player_id, score, reached_ms FROM board_entries WHERE board = @board AND score > @score
                ORDER BY score, reached_ms DESC, player_id DESC LIMIT @take) higher
            UNION ALL
            SELECT * FROM (SELECT 2 AS part, player_id, score, reached_ms FROM board_entries WHERE board = @board AND score = @score AND NOT {TiesAhead}
                AND player_id <> @player ORDER BY reached_ms, player_id LIMIT @take) ties_behind
            UNION ALL
            SELECT * FROM (SELECT 3 AS part, player_id, score, reached_ms FROM board_entries WHERE board = @board AND score < @score
                ORDER BY score DESC, reached_ms, player_id LIMIT @take) lower
        ) u JOIN players p ON p.id = u.player_id
        """;

    // Lines with the same score as the player's that reached it first (or at the same moment with a smaller id).
    private const string TiesAhead = "(reached_ms < @reached OR (reached_ms = @reached AND player_id < @player))";

    // The lines are found on the board's index alone and only then joined to their names.
    private const string TopSql = """
        SELECT e.player_id, p.name, e.score
        FROM (SELECT player_id, score, reached_ms FROM board_entries WHERE board = @board ORDER BY score DESC, reached_ms, player_id LIMIT @take) e
        JOIN players p ON p.id = e.player_id
        ORDER BY e.score DESC, e.reached_ms, e.player_id
        """;

    private const string MineSql =
        "SELECT e.score, e.reached_ms, p.name FROM board_entries e JOIN players p ON p.id = e.player_id WHERE e.board = @board AND e.player_id = @player";

    private static readonly string RankSql =
        $"SELECT ({ScoreTree.CountAboveSql}) + (SELECT COUNT(*) FROM board_entries WHERE board = @board AND score = @score AND {TiesAhead})";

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
