using System.Data.Common;
using Synapse.Server.Boards;
using Synapse.Server.Players;
using Synapse.Server.Runs;

namespace Synapse.Server.Store;

public sealed record PlayerRow(string Id, string SecretHash, string? Name);

/// <summary>One line of a board: its place (1 is first), the player's name (null before one is set) and score.</summary>
public sealed record BoardLine(long Rank, string? Name, long Score, bool Me);

/// <summary>
/// A board's top lines as kept for every reader not among them: the same list until the board or a
/// name on it changes, so that what is made of it (its text) can be kept beside it.
/// </summary>
public sealed class KeptTop(BoardLine[] lines) : IReadOnlyList<BoardLine>
{
    public BoardLine this[int index] => lines[index];

    public int Count => lines.Length;

    public IEnumerator<BoardLine> GetEnumerator() => ((IEnumerable<BoardLine>)lines).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => lines.GetEnumerator();
}

/// <summary>A board's first lines, and for a player on it, their line with up to five lines above and below it.</summary>
public sealed record BoardView(string Board, IReadOnlyList<BoardLine> Top, BoardLine? Me, IReadOnlyList<BoardLine> Around);

/// <summary>Players whose score falls in <see cref="From"/> to <see cref="To"/>, both included.</summary>
public sealed record ScoreBin(long From, long To, long Players);

/// <summary>A reader's best score and the share of players (0 to 100) whose best is lower.</summary>
public sealed record ScorePlace(long Best, double Percentile);

/// <summary>How a board's scores spread: its players, in bins of equal width from the lowest score to the highest.</summary>
public sealed record Distribution(long Players, IReadOnlyList<ScoreBin> Bins, ScorePlace? Me);

/// <summary>A run's place on the board of the day's challenge it was played as; <see cref="Scored"/> false for a practice run.</summary>
public sealed record DailyPlace(DateOnly Day, long Rank, bool Scored);

/// <summary>What crediting a verified run did: counted or why not, and its day's challenge if it was one.</summary>
public sealed record Credit(bool Credited, string? Reason, DailyPlace? Daily);

/// <summary>
/// The server's data. Writes go to the database in SQL; boards are read from memory kept consistent
/// with it (see <see cref="BoardCache"/>). A board line sorts by score, then by who reached it first,
/// then by player id, so every player has one place and every server computes the same one.
/// </summary>
public sealed class GameStore
{
    public const int TopLines = 100;
    public const int AroundLines = 5;
    /// <summary>A distribution has at most this many bins.</summary>
    public const int MaxBins = 20;

    // Marks the lines a credit moved until the change counter's number is taken, last, for them.
    private const long Unstamped = -1;

    /// <summary>Secret hashes kept in memory: about 120 bytes each.</summary>
    public const int MaxKnownHashes = 1_000_000;

    private readonly BoardCache m_boards;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<UInt128, byte[]> m_hashes = new();
    private int m_knownHashes;

    /// <param name="freshWithin">How far behind other servers on the database a board read may be (see <see cref="BoardCache"/>); zero: never.</param>
    public GameStore(Database database, TimeSpan freshWithin = default)
    {
        Database = database;
        m_boards = new BoardCache(database, freshWithin);
    }

    public Database Database { get; }

    public async Task CreatePlayerAsync(string id, string secretHash, DateTimeOffset now, CancellationToken cancel = default)
    {
        // Boards order players by their id as a number: nothing else may enter.
        if (!PlayerKeys.IsId(id)) throw new ArgumentException("a player id is 32 lower-case hex digits", nameof(id));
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

    /// <summary>
    /// The stored hash of a player's secret, or null when no player has this id. A player's hash never
    /// changes and a player is never removed, so a hash once read is kept (up to a bound) for the
    /// next request of the same player, on this server or beside any other.
    /// </summary>
    public async Task<byte[]?> SecretHashAsync(string id, CancellationToken cancel = default)
    {
        var key = BoardCache.Player(id);
        if (m_hashes.TryGetValue(key, out var known)) return known;
        if (await FindPlayerAsync(id, cancel).ConfigureAwait(false) is not { } player) return null;
        var hash = PlayerKeys.HashBytes(player.SecretHash);
        // Past the bound it starts again: the players who are playing come back into it at once.
        // (Counted apart: the dictionary's own count takes every one of its locks.)
        if (Interlocked.Increment(ref m_knownHashes) > MaxKnownHashes)
        {
            m_hashes.Clear();
            Interlocked.Exchange(ref m_knownHashes, 0);
        }
        m_hashes[key] = hash;
        return hash;
    }

    public async Task SetNameAsync(string id, string name, CancellationToken cancel = default)
    {
        await using var c = await Database.OpenAsync(cancel).ConfigureAwait(false);
        await using var t = await Database.BeginWriteAsync(c, cancel).ConfigureAwait(false);
        // A name shows on every board: other servers learn of it from the change counter.
        var version = await NextVersionAsync(c, t, cancel).ConfigureAwait(false);
        await c.ExecuteAsync("UPDATE players SET name = @name, seq = @seq WHERE id = @id", t, cancel,
            ("id", id), ("name", name), ("seq", version)).ConfigureAwait(false);
        await t.CommitAsync(cancel).ConfigureAwait(false);
        m_boards.Wrote(version);
    }

    /// <summary>
    /// Credits a verified run to its player: the score to the game's boards of this moment, the points
    /// to HighScores. A day's challenge goes to its day's board when it is the player's first of that
    /// game and day; a later one is practice, and a run marked as a challenge whose seed is no recent
    /// day's is not one: both are kept but credit nothing, since a challenge costs no energy. A run
    /// credited before (the same id) changes nothing and is answered as it was the first time.
    /// </summary>
    public async Task<Credit> CreditRunAsync(string playerId, VerifiedRun run, DateTimeOffset now, CancellationToken cancel = default)
    {
        var ms = now.ToUnixTimeMilliseconds();
        var day = DailyRuns.DayOf(run, now);
        var daily = day is { } d ? BoardKeys.Daily(run.Game, d) : null;
        bool counted;
        var written = 0L;
        await using (var c = await Database.OpenAsync(cancel).ConfigureAwait(false))
        await using (var t = await Database.BeginWriteAsync(c, cancel).ConfigureAwait(false))
        {
            // One credit of a player at a time, so that each reads the scores the other left; taken first,
            // so that no transaction waits for it while holding anything another credit needs.
            await Database.LockPlayerAsync(c, t, playerId, cancel).ConfigureAwait(false);
            var scoredBefore = daily is not null && await c.LongAsync("SELECT COUNT(*) FROM board_entries WHERE board = @board AND player_id = @player", t, cancel,
                ("board", daily), ("player", playerId)).ConfigureAwait(false) > 0;
            // The game marks its own practice tries too: one never counts, even arriving before the scored try.
            counted = !DailyRuns.IsMarked(run) || (daily is not null && !scoredBefore && !DailyRuns.IsPractice(run));
            // The run's id is the key: of two servers crediting the same record at once, one inserts and the other waits, then finds it.
            var inserted = await c.ExecuteAsync(
                """
                INSERT INTO runs (record_id, player_id, game, score, points, boards, submitted_ms, daily, counted)
                VALUES (@id, @player, @game, @score, @points, @boards, @now, @daily, @counted)
                ON CONFLICT (record_id) DO NOTHING
                """, t, cancel,
                ("id", run.RecordId), ("player", playerId), ("game", run.Game), ("score", (long)run.Score),
                ("points", (long)run.Points), ("boards", (long)run.Boards), ("now", ms),
                ("daily", day is { } dd ? BoardKeys.Text(dd) : null), ("counted", counted ? 1L : 0L)).ConfigureAwait(false);
            if (inserted == 0)
            {
                await t.RollbackAsync(cancel).ConfigureAwait(false);
                return await AgainAsync(playerId, run, now, cancel).ConfigureAwait(false);
            }
            if (counted)
            {
                var moved = false;
                if (daily is not null)
                    moved |= await MoveAsync(c, t, daily, playerId, run.Score, old => old, ms, cancel).ConfigureAwait(false);
                foreach (var board in BoardKeys.ForRun(run.Game, now))
                    moved |= await MoveAsync(c, t, board, playerId, run.Score, old => Math.Max(old, run.Score), ms, cancel).ConfigureAwait(false);
                // A run that paid nothing leaves the total, and the moment it was reached, as they were.
                moved |= await MoveAsync(c, t, BoardKeys.HighScores, playerId, run.Points, old => old + run.Points, ms, cancel).ConfigureAwait(false);
                if (moved)
                {
                    // Last, so that the counter's row is held only for this statement and the commit.
                    written = await NextVersionAsync(c, t, cancel).ConfigureAwait(false);
                    await c.ExecuteAsync("UPDATE board_entries SET seq = @seq WHERE seq = @unstamped AND player_id = @player", t, cancel,
                        ("seq", written), ("unstamped", Unstamped), ("player", playerId)).ConfigureAwait(false);
                }
            }
            await t.CommitAsync(cancel).ConfigureAwait(false);
        }
        m_boards.Wrote(written);
        var place = day is { } at ? await DailyPlaceAsync(playerId, run.Game, at, counted, cancel).ConfigureAwait(false) : null;
        return new Credit(counted, counted ? null : NotCounted(run, day, now), place);
    }

    /// <summary>The answer to a run submitted again: its first answer's, but not credited now.</summary>
    private async Task<Credit> AgainAsync(string playerId, VerifiedRun run, DateTimeOffset now, CancellationToken cancel)
    {
        string? owner = null, dayText = null;
        var counted = false;
        await using (var c = await Database.OpenAsync(cancel).ConfigureAwait(false))
        await using (var command = c.Command("SELECT player_id, daily, counted FROM runs WHERE record_id = @id", null, ("id", run.RecordId)))
        await using (var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false))
        {
            if (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                owner = reader.GetString(0);
                dayText = reader.IsDBNull(1) ? null : reader.GetString(1);
                counted = reader.GetInt64(2) != 0;
            }
        }
        // Another player's run, sent again by someone else, says nothing of its owner.
        if (owner != playerId) return new Credit(false, "this run was already counted", null);
        DateOnly? day = BoardKeys.TryParseDay(dayText, out var d) ? d : null;
        var place = day is { } at ? await DailyPlaceAsync(playerId, run.Game, at, counted, cancel).ConfigureAwait(false) : null;
        return new Credit(false, counted ? "this run was already counted" : NotCounted(run, day, now), place);
    }

    private static string NotCounted(VerifiedRun run, DateOnly? day, DateTimeOffset now) => day is { } d
        ? $"a practice run: the first run of the day's challenge of {run.Game} on {BoardKeys.Text(d)} is the one that counts; a practice run credits nothing"
        : $"marked as a day's challenge, but its seed is the challenge of {run.Game} on none of the days from {BoardKeys.Text(BoardKeys.Today(now).AddDays(-DailyRuns.DaysBack))} to {BoardKeys.Text(BoardKeys.Today(now))} (UTC); nothing is credited";

    private async Task<DailyPlace> DailyPlaceAsync(string playerId, string game, DateOnly day, bool scored, CancellationToken cancel)
    {
        var player = BoardCache.Player(playerId);
        var rank = await m_boards.ReadAsync(BoardKeys.Daily(game, day),
            view => view.Lines.TryGet(player, out var line) ? view.Lines.CountBefore(line) + 1L : 0L, cancel).ConfigureAwait(false);
        return new DailyPlace(day, rank, scored);
    }

    private static Task<long> NextVersionAsync(DbConnection c, DbTransaction t, CancellationToken cancel) =>
        // Its row stays locked until the commit, so changes commit in the order of their numbers.
        c.LongAsync("UPDATE board_version SET version = version + 1 WHERE id = 1 RETURNING version", t, cancel);

    /// <summary>Sets the player's line on <paramref name="board"/> (new, or moved when its score changes); true when it changed.</summary>
    private static async Task<bool> MoveAsync(DbConnection c, DbTransaction t, string board, string playerId, long first, Func<long, long> next, long ms, CancellationToken cancel)
    {
        await using var find = c.Command("SELECT score FROM board_entries WHERE board = @board AND player_id = @player", t, ("board", board), ("player", playerId));
        var old = await find.ExecuteScalarAsync(cancel).ConfigureAwait(false);
        if (old is null or DBNull)
        {
            await c.ExecuteAsync("INSERT INTO board_entries (board, player_id, score, reached_ms, seq) VALUES (@board, @player, @score, @now, @seq)", t, cancel,
                ("board", board), ("player", playerId), ("score", first), ("now", ms), ("seq", Unstamped)).ConfigureAwait(false);
            return true;
        }
        var was = Convert.ToInt64(old, System.Globalization.CultureInfo.InvariantCulture);
        var score = next(was);
        if (score == was) return false;
        await c.ExecuteAsync("UPDATE board_entries SET score = @score, reached_ms = @now, seq = @seq WHERE board = @board AND player_id = @player", t, cancel,
            ("board", board), ("player", playerId), ("score", score), ("now", ms), ("seq", Unstamped)).ConfigureAwait(false);
        return true;
    }

    /// <summary>The board's top lines and, for a player on it, their line with the five above and below.</summary>
    public Task<BoardView> ReadBoardAsync(string board, string? playerId, CancellationToken cancel = default)
    {
        UInt128? me = playerId is null ? null : BoardCache.Player(playerId);
        return m_boards.ReadAsync(board, view =>
        {
            var lines = view.Lines;
            // The same list, as long as the board is the same, for every reader not on it.
            IReadOnlyList<BoardLine> top = view.Keep(TopSlot, Top);
            if (me is not { } player || !lines.TryGet(player, out var mine)) return new BoardView(board, top, null, []);
            var place = lines.CountBefore(mine);
            // A reader among the top lines gets a list of their own, with their line marked.
            if (place < top.Count) top = top.Select((l, i) => i == place ? l with { Me = true } : l).ToList();
            var from = Math.Max(0, place - AroundLines);
            var read = new List<RankedLine>(2 * AroundLines + 1);
            lines.CopyTo(from, place - from + 1 + AroundLines, read);
            var around = new List<BoardLine>(read.Count);
            BoardLine? myLine = null;
            foreach (var line in read)
            {
                var l = new BoardLine(from + around.Count + 1, view.NameOf(line.Player), line.Score, line.Player == player);
                if (l.Me) myLine = l;
                around.Add(l);
            }
            return new BoardView(board, top, myLine, around);
        }, cancel);
    }

    /// <summary>How the board's scores spread, and where the player's stands among them.</summary>
    public Task<Distribution> DistributionAsync(string board, string? playerId, CancellationToken cancel = default)
    {
        UInt128? me = playerId is null ? null : BoardCache.Player(playerId);
        return m_boards.ReadAsync(board, view =>
        {
            var lines = view.Lines;
            long players = lines.Count;
            var bins = view.Keep(BinsSlot, Bins);
            ScorePlace? place = null;
            if (me is { } player && lines.TryGet(player, out var mine))
                place = new ScorePlace(mine.Score, Math.Round(1000.0 * (players - AtLeast(lines, mine.Score)) / players) / 10);
            return new Distribution(players, bins, place);
        }, cancel);
    }

    private const int TopSlot = 0;
    private const int BinsSlot = 1;

    private static KeptTop Top(BoardCache.View view)
    {
        var read = new List<RankedLine>(TopLines);
        view.Lines.CopyTo(0, TopLines, read);
        var top = new BoardLine[read.Count];
        for (var i = 0; i < top.Length; i++) top[i] = new BoardLine(i + 1, view.NameOf(read[i].Player), read[i].Score, false);
        return new KeptTop(top);
    }

    // Lines at or above a score are those before the first line below it.
    private static long AtLeast(RankedLines lines, long score) => lines.CountAbove(score - 1);

    private static IReadOnlyList<ScoreBin> Bins(BoardCache.View view)
    {
        var lines = view.Lines;
        if (lines.Count == 0) return [];
        long low = lines.Last.Score, high = lines.First.Score;
        var width = BinWidth(low, high);
        var bins = new List<ScoreBin>(MaxBins);
        for (var from = low - low % width; from <= high; from += width)
            bins.Add(new ScoreBin(from, from + width - 1, AtLeast(lines, from) - AtLeast(lines, from + width)));
        return bins;
    }

    /// <summary>The smallest width of 1, 2 or 5 times a power of ten whose bins, from a multiple of it, cover the scores in <see cref="MaxBins"/> or fewer.</summary>
    public static long BinWidth(long low, long high)
    {
        for (var power = 1L; ; power *= 10)
            foreach (var step in (ReadOnlySpan<long>)[1, 2, 5])
            {
                var width = step * power;
                if ((high - (low - low % width)) / width < MaxBins) return width;
            }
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
