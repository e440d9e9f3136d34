/*
 * Maps the game-services routes onto handlers that check the caller, check the input, call the
 * store and write one JSON reply. Handlers for an existing player's data start at SignedInAs and
 * board reads at Reader, which lets a request without credentials through; both hand credentials
 * to Authenticate. A helper that returns null or false has already written the response, so its
 * caller must return without writing another. A submitted run is replayed by the verifier, under a
 * semaphore shared by all requests, before the store credits it. The rate limiters and the
 * semaphore last until Dispose.
 */
using System.Text.Json;
using System.Threading.RateLimiting;
using Synapse.Server.Boards;
using Synapse.Server.Players;
using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.Server.Web;

/// <summary>
/// The game-services endpoints. A player's own data lives under /v1/players/{id}, and only that
/// player's credentials open it: no body ever names the player a request is for.
/// </summary>
internal sealed class Api : IDisposable
{
    /// <summary>
    /// Hash of a random secret that is not kept, made once per process. Authenticate compares
    /// against it when the store knows no hash for an id; the result cannot sign anyone in, because
    /// a missing hash is refused whatever the comparison says.
    /// </summary>
    private static readonly byte[] DummyHash = PlayerKeys.HashBytes(PlayerKeys.Hash(PlayerKeys.New().Secret));

    private readonly ServerSetup m_setup;
    private readonly GameStore m_store;
    private readonly ServerLimits m_limits;
    /// <summary>
    /// Keyed by player id and charged in Authenticate only after the secret has matched.
    /// </summary>
    private readonly PartitionedRateLimiter<string> m_perPlayer;
    /// <summary>
    /// Keyed by remote address, since a caller creating a player has no id yet.
    /// </summary>
    private readonly PartitionedRateLimiter<string> m_newPlayers;
    /// <summary>
    /// Bounds how many replays run at once over all players; further submissions wait for a slot
    /// instead of being refused.
    /// </summary>
    private readonly SemaphoreSlim m_verifying;
    private readonly ILogger m_log;

    public Api(ServerSetup setup, ILogger log)
    {
        m_setup = setup;
        m_store = setup.Store;
        m_limits = setup.Limits;
        m_log = log;
        m_perPlayer = Fixed(m_limits.RequestsPerPlayer, m_limits.Window);
        m_newPlayers = Fixed(m_limits.NewPlayersPerAddress, m_limits.Window);
        m_verifying = new SemaphoreSlim(m_limits.ConcurrentVerifications);
    }

    /// <summary>
    /// Gives each key its own counter of permits per window. With QueueLimit 0 an attempt over the
    /// limit fails at once rather than waiting: with 3 permits a minute, the fourth attempt in that
    /// minute gets a lease that is not acquired. Disposing a lease gives no permit back; only the
    /// next window does.
    /// </summary>
    public static PartitionedRateLimiter<string> Fixed(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true }));

    public void Map(WebApplication app)
    {
        app.MapPost("/v1/players", CreatePlayer);
        app.MapGet("/v1/players/{id}", GetPlayer);
        app.MapPut("/v1/players/{id}/name", SetName);
        app.MapPost("/v1/players/{id}/runs", SubmitRun);
        app.MapGet("/v1/players/{id}/achievements", GetAchievements);
        app.MapPost("/v1/players/{id}/achievements", Unlock);
        app.MapGet("/v1/boards/highscores", HighScores);
        app.MapGet("/v1/boards/{game}/{period}", GameBoard);
        // The literal last segment outranks {period} in routing, so this path does not reach
        // GameBoard whatever the order of registration.
        app.MapGet("/v1/boards/{game}/distribution", Distribution);
        app.MapGet("/v1/boards/{game}/daily/{day}", DailyBoard);
    }

    private DateTimeOffset Now => m_setup.Clock.GetUtcNow();

    /// <summary>
    /// Serialized board answers, keyed by the identity of their top list and not by its contents.
    /// The table holds its keys weakly, so an answer goes when its list is collected. The bytes
    /// carry the name, period and day of the request that first built them, so one KeptTop instance
    /// must belong to one board.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<KeptTop, byte[]> s_unplaced = [];

    private async Task CreatePlayer(HttpContext context)
    {
        // The permit is spent before anything is stored, and is not returned if creation then
        // fails. Connections without a remote address share the one partition "".
        using var lease = m_newPlayers.AttemptAcquire(context.Connection.RemoteIpAddress?.ToString() ?? "");
        if (!lease.IsAcquired)
        {
            await Limits.TooMany(context, "too many new players from this address; try again later").ConfigureAwait(false);
            return;
        }
        // The store receives only the hash, so this reply is the client's one chance to learn the
        // secret.
        var (id, secret) = PlayerKeys.New();
        await m_store.CreatePlayerAsync(id, PlayerKeys.Hash(secret), Now, context.RequestAborted).ConfigureAwait(false);
        await Reply.Json(context, StatusCodes.Status201Created, new NewPlayerAnswer(id, secret), ServerJson.Default.NewPlayerAnswer).ConfigureAwait(false);
    }

    private async Task GetPlayer(HttpContext context, string id)
    {
        if (await SignedInAs(context, id) is not { } player) return;
        // A missing row is not an error here: the answer then carries a null name.
        var row = await m_store.FindPlayerAsync(player, context.RequestAborted).ConfigureAwait(false);
        await Reply.Json(context, 200, new PlayerAnswer(player, row?.Name), ServerJson.Default.PlayerAnswer).ConfigureAwait(false);
    }

    private async Task SetName(HttpContext context, string id)
    {
        if (await SignedInAs(context, id) is not { } player) return;
        if (await Requests.JsonAsync(context, m_limits.MaxJsonBytes, ServerJson.Default.NameRequest).ConfigureAwait(false) is not { } request) return;
        // Refusal returns the text for the client, or null for a name that may be stored.
        // SetNameAsync below is given the name as non-null, so Refusal has to keep refusing null.
        if (PlayerName.Refusal(request.Name) is { } refusal)
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_name", refusal).ConfigureAwait(false);
            return;
        }
        await m_store.SetNameAsync(player, request.Name!, context.RequestAborted).ConfigureAwait(false);
        await Reply.Json(context, 200, new PlayerAnswer(player, request.Name), ServerJson.Default.PlayerAnswer).ConfigureAwait(false);
    }

    private async Task SubmitRun(HttpContext context, string id)
    {
        if (await SignedInAs(context, id) is not { } player) return;
        if (await Requests.BodyAsync(context, m_limits.MaxRecordBytes).ConfigureAwait(false) is not { } record) return;
        // BodyAsync returns an empty array, not null, for an empty body, so that case has not been
        // answered yet.
        if (record.Length == 0)
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_body", "the body must be a run record").ConfigureAwait(false);
            return;
        }
        Verification verdict;
        // Waits outside the try: if the client leaves while queued, the wait throws and the
        // finally must not release a slot that was never taken. Once Verify has started it runs to
        // its end, because the token only stops Task.Run from starting it.
        await m_verifying.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        try
        {
            // A replay is work for a core, not for the request's thread.
            verdict = await Task.Run(() => m_setup.Verifier.Verify(record), context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            m_verifying.Release();
        }
        if (verdict.Run is not { } run)
        {
            await Reply.Error(context, StatusCodes.Status422UnprocessableEntity, "refused", verdict.Refusal ?? "the record was refused").ConfigureAwait(false);
            return;
        }
        // Checks the verifier's own output before it reaches the store. A failure here points to
        // the server rather than the player, so the reason goes to the log and the client gets a
        // general refusal.
        if (Unrankable(run) is { } why)
        {
            m_log.LogError("The verifier passed a run the server cannot rank: {Why}", why);
            await Reply.Error(context, StatusCodes.Status422UnprocessableEntity, "refused", "the verified run cannot be ranked").ConfigureAwait(false);
            return;
        }
        var credit = await m_store.CreditRunAsync(player, run, Now, context.RequestAborted).ConfigureAwait(false);
        var daily = credit.Daily is { } d ? new DailyAnswer(BoardKeys.Text(d.Day), d.Rank, d.Scored) : null;
        await Reply.Json(context, 200, new RunAnswer(credit.Credited, run.Game, run.Score, run.Points, run.Boards, credit.Reason, daily),
            ServerJson.Default.RunAnswer).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the first reason found, or null when the run can be ranked. Zero counts pass and
    /// only negative ones fail; a record id of 7 characters is too short, one of 8 passes.
    /// </summary>
    private static string? Unrankable(VerifiedRun run)
    {
        if (!BoardKeys.IsGame(run.Game)) return "its game name is not letters and digits";
        if (run.Score < 0 || run.Points < 0 || run.Boards < 0) return "it has a negative count";
        var id = run.RecordId;
        if (id is not { Length: >= 8 and <= 128 }) return "its record id has the wrong length";
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return "its record id has a character outside [0-9A-Za-z_-]";
        return null;
    }

    private async Task GetAchievements(HttpContext context, string id)
    {
        if (await SignedInAs(context, id) is not { } player) return;
        var keys = await m_store.AchievementsAsync(player, context.RequestAborted).ConfigureAwait(false);
        await Reply.Json(context, 200, new AchievementsAnswer(keys), ServerJson.Default.AchievementsAnswer).ConfigureAwait(false);
    }

    private async Task Unlock(HttpContext context, string id)
    {
        if (await SignedInAs(context, id) is not { } player) return;
        if (await Requests.JsonAsync(context, m_limits.MaxJsonBytes, ServerJson.Default.AchievementsRequest).ConfigureAwait(false) is not { } request) return;
        // Duplicates collapse before the limits are applied, so ["a", "a", "b"] counts as 2. A
        // null list loops zero times here and is refused below. Every check comes before the
        // single UnlockAsync call, so one bad key means that none of the request's keys is
        // unlocked.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in request.Keys ?? [])
        {
            if (!IsAchievementKey(key))
            {
                await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_key",
                    "an achievement key is 1 to 64 characters of letters, digits, '.', '_' and '-'").ConfigureAwait(false);
                return;
            }
            keys.Add(key);
        }
        if (request.Keys is null || keys.Count > m_limits.MaxAchievementsPerRequest)
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_keys",
                $"'keys' is a list of 1 to {m_limits.MaxAchievementsPerRequest} achievement keys").ConfigureAwait(false);
            return;
        }
        if (await m_store.AchievementCountAsync(player, context.RequestAborted).ConfigureAwait(false) + keys.Count > m_limits.MaxAchievementsPerPlayer)
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "too_many_keys",
                $"a player keeps at most {m_limits.MaxAchievementsPerPlayer} achievements").ConfigureAwait(false);
            return;
        }
        var all = await m_store.UnlockAsync(player, keys, Now, context.RequestAborted).ConfigureAwait(false);
        await Reply.Json(context, 200, new AchievementsAnswer(all), ServerJson.Default.AchievementsAnswer).ConfigureAwait(false);
    }

    /// <summary>
    /// A null entry in the JSON list fails the length pattern. Only ASCII letters and digits count,
    /// so "é" is refused.
    /// </summary>
    private static bool IsAchievementKey(string? key)
    {
        if (key is not { Length: >= 1 and <= 64 }) return false;
        foreach (var c in key)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-')) return false;
        return true;
    }

    private Task HighScores(HttpContext context) => Board(context, BoardKeys.HighScores, "all", null);

    private async Task GameBoard(HttpContext context, string game, string period)
    {
        if (!BoardKeys.IsGame(game))
        {
            await BadGame(context).ConfigureAwait(false);
            return;
        }
        if (!BoardKeys.TryParsePeriod(period, out var p))
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_period", "the period is all, week or day").ConfigureAwait(false);
            return;
        }
        // Read once, so that the board key and the reported day come from the same instant; two
        // readings on either side of midnight could name one day's board and report the other day.
        var now = Now;
        await Board(context, BoardKeys.For(game, p, now), period, BoardKeys.DayOf(p, now)).ConfigureAwait(false);
    }

    private async Task DailyBoard(HttpContext context, string game, string day)
    {
        if (!await IsKnownGame(context, game).ConfigureAwait(false)) return;
        var today = BoardKeys.Today(Now);
        if (!BoardKeys.TryParseDay(day, out var d))
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_day", "a day is written YYYY-MM-DD, as 2027-01-31").ConfigureAwait(false);
            return;
        }
        // Only later days are refused: when today is 2027-01-31, that day and any before it go on
        // to the store, while 2027-02-01 gets a 400.
        if (d > today)
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_day",
                $"{BoardKeys.Text(d)} is after today ({BoardKeys.Text(today)}, UTC): its challenge has not begun").ConfigureAwait(false);
            return;
        }
        await Board(context, BoardKeys.Daily(game, d), "daily", d).ConfigureAwait(false);
    }

    private async Task Distribution(HttpContext context, string game)
    {
        if (!await IsKnownGame(context, game).ConfigureAwait(false)) return;
        if (await Reader(context) is not { } reader) return;
        var spread = await m_store.DistributionAsync(BoardKeys.For(game, Period.All, Now), reader.Id, context.RequestAborted).ConfigureAwait(false);
        await Reply.Json(context, 200,
            new DistributionAnswer(game, spread.Players, [.. spread.Bins.Select(b => new BinAnswer(b.From, b.To, b.Players))],
                spread.Me is { } me ? new PlaceAnswer(me.Best, me.Percentile) : null),
            ServerJson.Default.DistributionAnswer).ConfigureAwait(false);
    }

    /// <summary>
    /// The common end of the board routes. The caller must have validated the game and built the
    /// board key; period and day are only echoed in the answer.
    /// </summary>
    private async Task Board(HttpContext context, string board, string period, DateOnly? day)
    {
        if (await Reader(context) is not { } reader) return;
        var view = await m_store.ReadBoardAsync(board, reader.Id, context.RequestAborted).ConfigureAwait(false);
        // The name reported is the key's part before its first ':', so "abc:xyz" gives "abc" and a
        // key without a colon is reported whole.
        var answer = new BoardAnswer(board.Split(':')[0], period, day is { } d ? BoardKeys.Text(d) : null, view.Top, view.Me, view.Around);
        // Other lists have no lasting identity to cache under, so their answer is serialized for
        // each request.
        if (view.Top is not KeptTop kept)
        {
            await Reply.Json(context, 200, answer, ServerJson.Default.BoardAnswer).ConfigureAwait(false);
            return;
        }
        // The same answer for every reader not on the board as long as its top lines are the same list;
        // a reader on it gets that answer's beginning and their own end.
        var unplaced = s_unplaced.GetValue(kept, _ => JsonSerializer.SerializeToUtf8Bytes(answer with { Me = null, Around = [] }, ServerJson.Default.BoardAnswer));
        // Three outcomes: a reader without a place gets the shared bytes as they are; one with a
        // place gets them with their own end, if EndsUnplaced accepts the bytes; otherwise the
        // whole answer is serialized. The shared bytes are built with Me null and Around empty, so
        // one reader's place cannot reach another.
        if (view.Me is not { } me) await Reply.Bytes(context, 200, unplaced).ConfigureAwait(false);
        else if (Reply.EndsUnplaced(unplaced)) await Reply.Placed(context, unplaced, me, view.Around).ConfigureAwait(false);
        else await Reply.Json(context, 200, answer, ServerJson.Default.BoardAnswer).ConfigureAwait(false);
    }

    /// <summary>Who reads a board: anyone may, and a signed-in reader also gets their own place. Null once the request has been refused.</summary>
    private async Task<BoardReader?> Reader(HttpContext context)
    {
        // Only an absent header makes the reader anonymous. Malformed or wrong credentials are
        // refused with a 401, not quietly downgraded.
        if (context.Request.Headers.Authorization.Count == 0) return BoardReader.Anyone;
        return await Authenticate(context, routeId: null).ConfigureAwait(false) is { } player ? new BoardReader(player) : null;
    }

    /// <summary>
    /// Keeps two kinds of null apart: a null BoardReader means the request has been answered, a
    /// null Id means an anonymous reader who may go on.
    /// </summary>
    private sealed record BoardReader(string? Id)
    {
        /// <summary>
        /// The cast picks the primary constructor; a bare null would also fit the record's copy
        /// constructor and not compile.
        /// </summary>
        public static readonly BoardReader Anyone = new((string?)null);
    }

    private static Task BadGame(HttpContext context) =>
        Reply.Error(context, StatusCodes.Status400BadRequest, "bad_game", "a game is named by 1 to 32 letters and digits");

    /// <summary>Whether <paramref name="game"/> is one of this build's games; answers the request when it is not.</summary>
    private static async Task<bool> IsKnownGame(HttpContext context, string game)
    {
        // Form first, then existence: a malformed name gets 400 and a well-formed unknown one 404,
        // so the name echoed in the 404 text has already passed IsGame.
        if (!BoardKeys.IsGame(game)) await BadGame(context).ConfigureAwait(false);
        else if (!BoardKeys.IsKnownGame(game))
            await Reply.Error(context, StatusCodes.Status404NotFound, "no_game", $"no game is named '{game}'; the games are {BoardKeys.KnownGames}").ConfigureAwait(false);
        else return true;
        return false;
    }

    /// <summary>The player these credentials belong to, when they are for <paramref name="id"/>; null once the request has been refused.</summary>
    private async Task<string?> SignedInAs(HttpContext context, string id)
    {
        if (!PlayerKeys.IsId(id))
        {
            await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_id", "a player id is 32 hex digits").ConfigureAwait(false);
            return null;
        }
        return await Authenticate(context, id).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the id from the credentials, or null once refused. A null routeId accepts any
    /// player. The route check comes before the store is read, so credentials for another player
    /// cost no lookup.
    /// </summary>
    private async Task<string?> Authenticate(HttpContext context, string? routeId)
    {
        if (!PlayerKeys.TryParse(context.Request.Headers.Authorization.ToString(), out var id, out var secret))
        {
            await Reply.Error(context, StatusCodes.Status401Unauthorized, "no_credentials",
                "send the player's credentials as 'Authorization: Bearer ID.SECRET'").ConfigureAwait(false);
            return null;
        }
        if (routeId is not null && id != routeId)
        {
            await Reply.Error(context, StatusCodes.Status403Forbidden, "not_yours", "these credentials are for another player").ConfigureAwait(false);
            return null;
        }
        var hash = await m_store.SecretHashAsync(id, context.RequestAborted).ConfigureAwait(false);
        // An unknown id is compared too, so that its answer takes as long as a wrong secret's.
        var matches = PlayerKeys.Matches(secret, hash ?? DummyHash);
        if (hash is null || !matches)
        {
            await Reply.Error(context, StatusCodes.Status401Unauthorized, "bad_credentials", "no player has this id and secret").ConfigureAwait(false);
            return null;
        }
        // Charged after the secret has matched, so that failed attempts under a player's id do not
        // use up that player's own requests.
        using var lease = m_perPlayer.AttemptAcquire(id);
        if (!lease.IsAcquired)
        {
            await Limits.TooMany(context, "too many requests for this player; try again later").ConfigureAwait(false);
            return null;
        }
        return id;
    }

    /// <summary>
    /// The store and verifier came in with the setup and are left alone; only what the constructor
    /// made is disposed.
    /// </summary>
    public void Dispose()
    {
        m_perPlayer.Dispose();
        m_newPlayers.Dispose();
        m_verifying.Dispose();
    }
}
