using System.Text;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>The time span of a game's board.</summary>
public enum BoardPeriod
{
    All = 0,
    Week = 1,
    Day = 2,
}

/// <summary>A board to read: the grand total of points (<see cref="Game"/> null), or a game's best runs over a period.</summary>
public readonly record struct BoardQuery(string? Game, BoardPeriod Period)
{
    public static readonly BoardQuery HighScores = new(null, BoardPeriod.All);

    public bool IsHighScores => Game is null;

    /// <summary>The request's path below the server's address.</summary>
    public string Path => Game is null ? "v1/boards/highscores" : $"v1/boards/{Game}/{PeriodName}";

    /// <summary>The name the cache keeps its answer under.</summary>
    public string Key => (Game ?? "HighScores") + "-" + PeriodName;

    private string PeriodName => Period switch
    {
        BoardPeriod.Week => "week",
        BoardPeriod.Day => "day",
        _ => "all",
    };
}

/// <summary>Where a board read stands.</summary>
public enum BoardState
{
    /// <summary>Asked; the cached answer, if any, is shown meanwhile.</summary>
    Loading,
    /// <summary>The server answered just now.</summary>
    Fresh,
    /// <summary>No answer came: the cached answer, if any, is all there is.</summary>
    Offline,
}

/// <summary>
/// One read of a board, followed by the game loop: it starts with the last answer kept (if any) and
/// turns <see cref="BoardState.Fresh"/> with the server's answer or <see cref="BoardState.Offline"/>
/// when none came. <see cref="Version"/> grows with every change, so a screen rebuilds only then.
/// </summary>
public sealed class BoardRead
{
    internal BoardRead(BoardQuery query, (BoardAnswer Answer, DateTimeOffset Fetched)? cached)
    {
        Query = query;
        Answer = cached?.Answer;
        Fetched = cached?.Fetched;
    }

    public BoardQuery Query { get; }
    public BoardState State { get; private set; }
    /// <summary>The newest answer there is: the server's, or the one kept from an earlier read.</summary>
    public BoardAnswer? Answer { get; private set; }
    /// <summary>When <see cref="Answer"/> was read from the server.</summary>
    public DateTimeOffset? Fetched { get; private set; }
    /// <summary>Why it is offline; empty otherwise.</summary>
    public string Problem { get; private set; } = "";
    /// <summary>Offline because the server refused the read (it did answer), not because nothing answered.</summary>
    public bool Refused { get; private set; }
    public int Version { get; private set; }

    internal void Answered(BoardAnswer answer, DateTimeOffset fetched)
    {
        Answer = answer;
        Fetched = fetched;
        State = BoardState.Fresh;
        Version++;
    }

    internal void Failed(string problem, bool answered)
    {
        Problem = problem;
        Refused = answered;
        State = BoardState.Offline;
        Version++;
    }
}

/// <summary>Where the player's display name stands with the server.</summary>
public enum NameState
{
    /// <summary>No name chosen.</summary>
    None,
    /// <summary>Chosen and kept here; the server has not taken it yet (offline, or on its way).</summary>
    Waiting,
    /// <summary>The server shows this name.</summary>
    Taken,
    /// <summary>The server refused the last name chosen; <see cref="ServicesClient.NameRefusal"/> says why.</summary>
    Refused,
}

/// <summary>
/// The game's side of the game-services server, polled by the game loop and never blocking it: every
/// request runs on a worker (<see cref="IServicesTransport"/>) and its answer is handled by the next
/// <see cref="Poll"/> after it came.
/// <para>
/// What must reach the server goes through the <see cref="Outbox"/>: a finished run's record, the
/// achievements unlocked here and the name the player chose are kept there before anything is sent.
/// One request at a time, oldest entry first: a player is made on first contact (the credentials kept
/// in <see cref="PlayerIdentity"/>), the achievements the server holds are fetched once a start and
/// merged here (those only unlocked here are sent), then the outbox's entries in order. An entry leaves
/// the outbox after a 2xx answer, or after a refusal (another 4xx: said in the log with the server's
/// reason and set aside, never sent again). No answer, a 5xx, a 408 or a 429 keep it and wait before
/// the next try, twice as long each time from <see cref="FirstRetry"/> up to <see cref="LastRetry"/>,
/// or as long as the server's Retry-After asks; an entry the server failed on <see cref="MaxServerErrors"/>
/// times in a row is set aside too, so one record the server cannot take never holds up the rest. A 401
/// means the server no longer knows the player (its data was reset): the credentials are dropped and a
/// new player is made, to whom the entries then go. The server counts a run once by its content, so a run
/// sent again after a kill in the middle of its submission is still counted once.
/// </para>
/// Boards are read beside the outbox, one at a time, and each answer is kept (<see cref="BoardCache"/>).
/// </summary>
public sealed class ServicesClient
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LastRetry = TimeSpan.FromMinutes(5);
    public const int MaxServerErrors = 10;

    private readonly IServicesTransport m_transport;
    private readonly ILog m_log;
    private readonly TimeProvider m_time;
    private readonly BoardCache m_cache;

    private ServiceCall? m_call;
    private Job m_job;
    private OutboxEntry? m_entry;
    private OutboxEntry? m_failingEntry;
    private int m_serverErrors;
    private int m_failures;
    private DateTimeOffset m_notBefore = DateTimeOffset.MinValue;
    private bool m_achievementsFetched;
    private bool m_triedMakingPlayer;

    private BoardRead? m_boardWanted;
    // All players' bests per game, asked once a session: null while asked and not answered.
    private readonly Dictionary<string, DistributionAnswer?> m_distributions = new(StringComparer.Ordinal);
    private readonly Queue<string> m_distributionsWanted = new();
    private (string Game, ServiceCall Call)? m_distributionCall;
    private (BoardRead Read, ServiceCall Call)? m_boardCall;

    /// <param name="dataDirectory">The data folder for the credentials, the outbox and the boards; null keeps them in memory.</param>
    public ServicesClient(IServicesTransport transport, string? dataDirectory, ILog log, TimeProvider? time = null, FileRepairs? repairs = null)
    {
        m_transport = transport;
        m_log = log;
        m_time = time ?? TimeProvider.System;
        Identity = new PlayerIdentity(dataDirectory, log, m_time, repairs);
        Outbox = new Outbox(dataDirectory is null ? null : Path.Combine(dataDirectory, Outbox.FolderName), log);
        m_cache = new BoardCache(dataDirectory is null ? null : Path.Combine(dataDirectory, BoardCache.FolderName), log, m_time);
        if (Outbox.Entries.Count > 0) m_log.Write($"Services: {Outbox.Entries.Count} entries wait in the outbox for {Server}.");
    }

    /// <summary>The client's clock (UTC): what the age of a board's answer is measured on.</summary>
    public DateTimeOffset Now => m_time.GetUtcNow();

    /// <summary>The server's address, as the settings give it.</summary>
    public string Server => m_transport.Address;

    public PlayerIdentity Identity { get; }

    public Outbox Outbox { get; }

    /// <summary>
    /// Merges the achievement identifiers the server holds for the player into the game's own, and
    /// answers those unlocked here that the server lacks (they are then sent).
    /// </summary>
    public Func<IReadOnlyList<string>, IEnumerable<string>>? MergeAchievements { get; set; }

    /// <summary>Told of each run the server answered for (by its outbox entry): the replay's numbers and whether it was credited now.</summary>
    public event Action<OutboxEntry, RunAnswer>? RunAnswered;

    /// <summary>The server's answer for the last run sent, or null.</summary>
    public RunAnswer? LastRun { get; private set; }

    /// <summary>Null until the first request ends; then whether the server answered the last one.</summary>
    public bool? Reachable { get; private set; }

    /// <summary>Why the last request got no answer; empty once one comes.</summary>
    public string LastProblem { get; private set; } = "";

    /// <summary>Why the server refused the last name chosen; null unless <see cref="Name"/> is <see cref="NameState.Refused"/>.</summary>
    public string? NameRefusal { get; private set; }

    /// <summary>The name the server refused, as the player typed it.</summary>
    public string? RefusedName { get; private set; }

    public NameState Name =>
        NameRefusal is not null ? NameState.Refused
        : Identity.Name is not { } name ? NameState.None
        : Outbox.Latest(OutboxKind.Name) is null && Identity.AcceptedName(Server) == name ? NameState.Taken
        : NameState.Waiting;

    /// <summary>Whether polling has anything to do: a request in flight, or something left to send (perhaps only later).</summary>
    public bool HasWork =>
        m_call is not null || m_boardCall is not null || m_boardWanted is not null || m_distributionCall is not null || m_distributionsWanted.Count > 0
        || Identity.CredentialsFor(Server) is null || !m_achievementsFetched || Outbox.Entries.Count > 0;

    // ----- what the game asks -----------------------------------------------------------------

    /// <summary>A finished run's record: kept in the outbox (on the disk when this returns), sent when it can be.</summary>
    public OutboxEntry? SubmitRun(ReadOnlySpan<byte> record) => Outbox.Add(OutboxKind.Run, record);

    /// <summary>Achievements unlocked here, to be sent with any still waiting.</summary>
    public void Unlocked(IEnumerable<string> ids)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        if (Outbox.Latest(OutboxKind.Achievements) is { } waiting && Outbox.Read(waiting) is { } bytes)
            foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries)) keys.Add(line);
        var added = false;
        foreach (var id in ids)
        {
            if (!IsSendableKey(id))
            {
                m_log.Write($"Services: the achievement '{id}' has a name the server does not take (1 to 64 of letters, digits, '.', '_', '-'); it stays on this computer.");
                continue;
            }
            added |= keys.Add(id);
        }
        if (added) Outbox.Replace(OutboxKind.Achievements, Encoding.UTF8.GetBytes(string.Join('\n', keys) + "\n"));
    }

    /// <summary>
    /// The player chose a display name: kept here at once and sent when it can be. The reason, and nothing
    /// kept, when the name breaks the rule (<see cref="DisplayName"/>).
    /// </summary>
    public string? ChooseName(string name)
    {
        if (DisplayName.Refusal(name) is { } refusal) return refusal;
        NameRefusal = null;
        RefusedName = null;
        Identity.ChooseName(name);
        if (Identity.AcceptedName(Server) == name) Outbox.FindAll(OutboxKind.Name).ForEach(Outbox.Remove);
        else Outbox.Replace(OutboxKind.Name, Encoding.UTF8.GetBytes(name));
        return null;
    }

    /// <summary>Starts reading a board (in place of any other read not yet started); the read first holds the answer kept from before.</summary>
    public BoardRead ReadBoard(BoardQuery query)
    {
        var read = new BoardRead(query, m_cache.Read(query.Key, Server));
        m_boardWanted = read;
        return read;
    }

    /// <summary>
    /// All players' bests of <paramref name="game"/> (a game's screen name) and the player's place among
    /// them, as the server last answered this session; null until it has. The first ask starts the read.
    /// </summary>
    public DistributionAnswer? Distribution(string game)
    {
        if (m_distributions.TryGetValue(game, out var known)) return known;
        m_distributions[game] = null;
        m_distributionsWanted.Enqueue(game);
        return null;
    }

    // ----- the loop's part --------------------------------------------------------------------

    /// <summary>Handles what came back since the last poll and starts what is due. Cheap when there is nothing to do.</summary>
    public void Poll()
    {
        if (m_call is { IsDone: true } call)
        {
            m_call = null;
            Finish(call);
        }
        PollBoard();
        PollDistribution();
        if (m_call is not null || m_time.GetUtcNow() < m_notBefore) return;
        StartNext();
    }

    private enum Job
    {
        CreatePlayer,
        FetchAchievements,
        SendEntry,
    }

    private void StartNext()
    {
        if (Identity.CredentialsFor(Server) is not { } player)
        {
            Start(Job.CreatePlayer, new ServiceRequest("POST", "v1/players"));
            return;
        }
        if (!m_achievementsFetched)
        {
            Start(Job.FetchAchievements, new ServiceRequest("GET", $"v1/players/{player.Id}/achievements", Authorization: player.Header));
            return;
        }
        while (Outbox.Oldest is { } entry)
        {
            if (Outbox.Read(entry) is not { } content) continue;
            m_entry = entry;
            Start(Job.SendEntry, entry.Kind switch
            {
                OutboxKind.Run => new ServiceRequest("POST", $"v1/players/{player.Id}/runs", content, ServiceRequest.Bytes, player.Header),
                OutboxKind.Achievements => new ServiceRequest("POST", $"v1/players/{player.Id}/achievements",
                    ServicesJson.KeysBody(Encoding.UTF8.GetString(content).Split('\n', StringSplitOptions.RemoveEmptyEntries)), ServiceRequest.Json, player.Header),
                _ => new ServiceRequest("PUT", $"v1/players/{player.Id}/name", ServicesJson.NameBody(Encoding.UTF8.GetString(content)), ServiceRequest.Json, player.Header),
            });
            return;
        }
    }

    private void Start(Job job, ServiceRequest request)
    {
        m_job = job;
        m_call = m_transport.Send(request);
    }

    private void Finish(ServiceCall call)
    {
        var entry = m_entry;
        m_entry = null;
        if (m_job == Job.CreatePlayer) m_triedMakingPlayer = true;
        if (IsWorthRetrying(call))
        {
            if (m_job == Job.SendEntry && call.Answered && call.Status >= 500 && entry is not null && ServerFailedTooOften(entry))
            {
                m_log.Write($"Services: {Server} failed on {entry.Name} {MaxServerErrors} times in a row ({ServicesJson.Reason(call.Status, call.Body)}); it is set aside.");
                Outbox.SetAside(entry);
            }
            Failed(call);
            return;
        }
        Answered();
        if (call.Status == 401 && m_job != Job.CreatePlayer)
        {
            // Only the credentials are wrong: what waits goes to the new player.
            m_log.Write($"Services: {Server} no longer knows this player; a new one is made.");
            Identity.Forget(Server);
            m_achievementsFetched = false;
            return;
        }
        var ok = call.Status is >= 200 and < 300;
        switch (m_job)
        {
            case Job.CreatePlayer:
                if (ok && ServicesJson.NewPlayer(call.Body) is { IsWellFormed: true } made)
                {
                    Identity.Remember(Server, made);
                    m_log.Write($"Services: {Server} made this player ({made}).");
                    // The new player takes the name already chosen.
                    if (Identity.Name is { } name && Outbox.Latest(OutboxKind.Name) is null) Outbox.Add(OutboxKind.Name, Encoding.UTF8.GetBytes(name));
                }
                else Refused(call, "making a player");
                break;
            case Job.FetchAchievements:
                m_achievementsFetched = true;
                if (ok && ServicesJson.Keys(call.Body) is { } keys)
                {
                    if (MergeAchievements?.Invoke(keys) is { } missing) Unlocked(missing);
                }
                else m_log.Write($"Services: the achievements of {Server} could not be read ({ServicesJson.Reason(call.Status, call.Body)}); only this computer's are shown.");
                break;
            case Job.SendEntry when entry is not null:
                m_serverErrors = 0;
                if (ok) Taken(entry, call);
                else
                {
                    var reason = ServicesJson.Reason(call.Status, call.Body);
                    m_log.Write($"Services: {Server} refused {entry.Name} ({call.Status}: {reason}); it is set aside and not sent again.");
                    if (entry.Kind == OutboxKind.Name && entry == Outbox.Latest(OutboxKind.Name))
                    {
                        RefusedName = Identity.Name;
                        NameRefusal = reason;
                        Identity.ChooseName(Identity.AcceptedName(Server));
                    }
                    Outbox.SetAside(entry);
                }
                break;
        }
    }

    private void Taken(OutboxEntry entry, ServiceCall call)
    {
        switch (entry.Kind)
        {
            case OutboxKind.Run when ServicesJson.Run(call.Body) is { } run:
                LastRun = run;
                m_log.Write(run.Credited
                    ? $"Services: {Server} credited the {run.Game} run: score {run.Score}, {run.Points} points."
                    : $"Services: {Server} had counted the {run.Game} run already.");
                RunAnswered?.Invoke(entry, run);
                break;
            case OutboxKind.Achievements when ServicesJson.Keys(call.Body) is { } keys:
                MergeAchievements?.Invoke(keys);
                break;
            case OutboxKind.Name when Outbox.Read(entry) is { } name:
                Identity.NameAccepted(Server, Encoding.UTF8.GetString(name));
                break;
        }
        Outbox.Remove(entry);
    }

    private bool ServerFailedTooOften(OutboxEntry entry)
    {
        if (entry != m_failingEntry)
        {
            m_failingEntry = entry;
            m_serverErrors = 0;
        }
        return ++m_serverErrors >= MaxServerErrors;
    }

    /// <summary>A refusal of what is not an outbox entry (making a player): tried again, but only after the longest wait.</summary>
    private void Refused(ServiceCall call, string what)
    {
        m_log.Write($"Services: {Server} refused {what} ({ServicesJson.Reason(call.Status, call.Body)}); trying again in {LastRetry.TotalMinutes:0} min.");
        m_notBefore = m_time.GetUtcNow() + LastRetry;
    }

    private static bool IsWorthRetrying(ServiceCall call) => !call.Answered || call.Status is 408 or 429 or >= 500;

    private void Answered()
    {
        if (Reachable == false) m_log.Write($"Services: {Server} answers again.");
        Reachable = true;
        LastProblem = "";
        m_failures = 0;
    }

    private void Failed(ServiceCall call)
    {
        var problem = call.Answered ? ServicesJson.Reason(call.Status, call.Body) : call.Problem;
        m_failures++;
        var wait = FirstRetry * Math.Pow(2, Math.Min(m_failures - 1, 16));
        if (wait > LastRetry) wait = LastRetry;
        if (call.RetryAfter is { } asked && asked > wait) wait = asked < LastRetry * 4 ? asked : LastRetry * 4;
        m_notBefore = m_time.GetUtcNow() + wait;
        // Once a streak, not once a try: offline for hours must not fill the log.
        if (Reachable != false || m_failures == 1)
            m_log.Write($"Services: no usable answer from {Server} for {call.Request} ({problem}); {Outbox.Entries.Count} entries wait, tried again in {wait.TotalSeconds:0} s and less often after.");
        Reachable = call.Status is 429 ? Reachable : false;
        LastProblem = problem;
    }

    // ----- boards -----------------------------------------------------------------------------

    private void PollBoard()
    {
        if (m_boardCall is { } running)
        {
            if (!running.Call.IsDone) return;
            m_boardCall = null;
            FinishBoard(running.Read, running.Call);
        }
        // A board read waits for the first try at making a player, so that it shows the reader's own place.
        if (m_boardWanted is not { } wanted || (Identity.CredentialsFor(Server) is null && !m_triedMakingPlayer)) return;
        m_boardWanted = null;
        var auth = Identity.CredentialsFor(Server)?.Header;
        m_boardCall = (wanted, m_transport.Send(new ServiceRequest("GET", wanted.Query.Path, Authorization: auth)));
    }

    private void PollDistribution()
    {
        if (m_distributionCall is { } running)
        {
            if (!running.Call.IsDone) return;
            m_distributionCall = null;
            if (running.Call.Status is >= 200 and < 300) m_distributions[running.Game] = ServicesJson.Distribution(running.Call.Body);
            else m_log.Write($"Services: {Server} gave no distribution of {running.Game}: {(running.Call.Answered ? ServicesJson.Reason(running.Call.Status, running.Call.Body) : running.Call.Problem)}.");
        }
        // Only as the reader: without credentials there is no place of the player's to mark.
        if (m_boardCall is not null || Identity.CredentialsFor(Server) is not { } player || !m_distributionsWanted.TryDequeue(out var game)) return;
        m_distributionCall = (game, m_transport.Send(new ServiceRequest("GET", $"v1/boards/{Uri.EscapeDataString(game)}/distribution", Authorization: player.Header)));
    }

    private void FinishBoard(BoardRead read, ServiceCall call)
    {
        if (call.Status is >= 200 and < 300 && ServicesJson.Board(call.Body) is { } answer)
        {
            Answered();
            var now = m_time.GetUtcNow();
            m_cache.Write(read.Query.Key, Server, now, call.Body);
            read.Answered(answer, now);
            return;
        }
        if (call.Status == 401)
        {
            Identity.Forget(Server);
            m_achievementsFetched = false;
        }
        var problem = !call.Answered ? call.Problem : ServicesJson.Reason(call.Status, call.Body);
        if (!call.Answered || call.Status >= 500) Reachable = false;
        LastProblem = problem;
        read.Failed(problem, call.Answered && call.Status < 500);
    }

    /// <summary>An achievement identifier the server takes: 1 to 64 of letters, digits, '.', '_' and '-'.</summary>
    public static bool IsSendableKey(string id)
    {
        if (id.Length is < 1 or > 64) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '_' or '-')) return false;
        return true;
    }
}
