/*
 * Runs the services client against a fake server and a clock that moves only when told to.
 * Submitting a run, an unlock or a name puts an entry in the outbox on disk; Poll then starts
 * requests and takes in their answers, which decide whether an entry is removed, set aside or kept
 * for a later try. Tests steer the fake through Down, Failures and Holding, poll until nothing
 * more happens, and look at the requests, the outbox and the log. Building another client on the
 * same folder stands for a restart, since credentials, entries and board answers are kept there.
 */
using System.Text;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Platform;

/// <summary>The client's outbox against a server in memory: what is sent, when, how often, and what leaves the outbox.</summary>
public sealed class ServicesClientTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2027, 1, 5, 12, 0, 0, TimeSpan.Zero);

    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();
    private readonly FakeServer m_server = new();
    private readonly ManualTime m_time = new(Start);

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Clients made here share the folder, log and clock, so a second call gives the next start of
    /// the same game.
    /// </summary>
    private ServicesClient Client(IServicesTransport? transport = null) => new(transport ?? m_server, m_folder.Path, m_log, m_time);

    /// <summary>Polls as the game loop would until nothing more is started; the fake answers at once.</summary>
    private static void Run(ServicesClient client, FakeServer server)
    {
        // A poll that sends nothing may still have taken in an answer that lets the next one send,
        // so it takes two idle polls in a row to stop. A new request sets the count back to 0.
        for (var idle = 0; idle < 2;)
        {
            var before = server.Requests.Count;
            client.Poll();
            idle = server.Requests.Count == before ? idle + 1 : 0;
        }
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void The_first_contact_makes_a_player_and_each_waiting_entry_goes_once_in_order()
    {
        var client = Client();
        // Down from the start, so even the player can't be made and all four entries pile up: two
        // runs, the unlock and the name.
        m_server.Down = true;
        client.SubmitRun(Bytes("run one"));
        client.Unlocked(["pointsInOneGame10"]);
        Assert.Null(client.ChooseName("Ann Lee"));
        client.SubmitRun(Bytes("run two"));
        Run(client, m_server);
        Assert.Equal(4, client.Outbox.Entries.Count);
        Assert.False(client.Reachable);

        // Forgets the failed tries, so that the paths compared below begin with the recovery.
        m_server.Requests.Clear();
        m_server.Down = false;
        // Only one failed try came before, so the first and shortest wait is enough.
        m_time.Advance(ServicesClient.FirstRetry);
        Run(client, m_server);

        var player = m_server.Only;
        Assert.Equal(["run one", "run two"], player.Runs);
        Assert.Equal(["pointsInOneGame10"], player.Keys);
        Assert.Equal("Ann Lee", player.Name);
        Assert.Empty(client.Outbox.Entries);
        Assert.Equal(NameState.Taken, client.Name);
        Assert.Equal(new DailyRank("2027-01-05", 4), client.LastRun?.Daily);
        var me = "v1/players/" + Id(client);
        // The player comes first because the other paths need its identifier, then the
        // achievements are fetched, then the entries go in the order they were added.
        Assert.Equal(["POST v1/players", $"GET {me}/achievements", $"POST {me}/runs", $"POST {me}/achievements", $"PUT {me}/name", $"POST {me}/runs"], m_server.Paths);

        // The next start is the same player: no new one is made.
        var again = Client();
        again.SubmitRun(Bytes("run three"));
        Run(again, m_server);
        Assert.Single(m_server.Players);
        Assert.Equal(3, player.Runs.Count);
    }

    /// <summary>
    /// Works only once the client has made or been given a player; before that the credentials are
    /// null and this throws.
    /// </summary>
    private string Id(ServicesClient client) => client.Identity.CredentialsFor(FakeServer.Url)!.Id;

    public static TheoryData<int, bool, string> Answers => new()
    {
        // status (0: nothing answers), whether the entry stays waiting, what the log says
        { 200, false, "credited" },
        { 422, false, "refused" },
        { 413, false, "refused" },
        { 400, false, "refused" },
        { 500, true, "no usable answer" },
        { 503, true, "no usable answer" },
        { 408, true, "no usable answer" },
        { 429, true, "no usable answer" },
        { 0, true, "Connection refused" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_run_leaves_the_outbox_after_a_2xx_or_a_refusal_and_waits_after_anything_else(int status, bool waits, string logged)
    {
        var client = Client();
        // Makes the player first, so that the failure queued below falls on the run and not on the
        // request that creates the player.
        Run(client, m_server);
        client.SubmitRun(Bytes("run"));
        if (status == 0) m_server.Down = true;
        else if (status != 200) m_server.Failures.Enqueue(status);

        Run(client, m_server);

        Assert.Equal(waits ? 1 : 0, client.Outbox.Entries.Count);
        Assert.Contains(m_log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        var refusedFolder = Path.Combine(m_folder.Path, Outbox.FolderName, Outbox.RefusedFolderName);
        // A refusal keeps the run in a folder of its own. 408 and 429 are 4xx too, but they speak
        // of timing and not of the run, so it stays in the queue and nothing is put there.
        Assert.Equal(status is >= 400 and < 500 and not (408 or 429), Directory.Exists(refusedFolder) && Directory.GetFiles(refusedFolder).Length == 1);
        if (!waits) return;
        // Not before the wait is over; then it goes, and once.
        m_server.Down = false;
        var sent = m_server.Requests.Count;
        // One millisecond short of the wait nothing may be sent; the millisecond after it
        // completes the wait.
        m_time.Advance(ServicesClient.FirstRetry - TimeSpan.FromMilliseconds(1));
        Run(client, m_server);
        Assert.Equal(sent, m_server.Requests.Count);
        m_time.Advance(TimeSpan.FromMilliseconds(1));
        Run(client, m_server);
        Assert.Empty(client.Outbox.Entries);
        // Counts what arrived on the server: the failed try must not have left a second copy.
        Assert.Single(m_server.Only.Runs);
    }

    [Fact]
    public void Waits_double_from_two_seconds_up_to_five_minutes_and_a_retry_after_is_honoured()
    {
        var client = Client();
        client.SubmitRun(Bytes("run"));
        m_server.Down = true;
        var waits = new List<double>();
        // Each round measures how many seconds pass on the manual clock before the next try goes
        // out.
        for (var i = 0; i < 11; i++)
        {
            var tries = m_server.Requests.Count;
            var waited = TimeSpan.Zero;
            while (m_server.Requests.Count == tries)
            {
                client.Poll();
                // Leaves before the clock is moved, so the second after a try isn't counted; the
                // very first try therefore measures 0.
                if (m_server.Requests.Count > tries) break;
                m_time.Advance(TimeSpan.FromSeconds(1));
                waited += TimeSpan.FromSeconds(1);
            }
            waits.Add(waited.TotalSeconds);
        }
        // The wait doubles from 2 to 256 seconds; the next would be 512 and is held at 300, where
        // it stays.
        Assert.Equal([0, 2, 4, 8, 16, 32, 64, 128, 256, 300, 300], waits);
        // The log says the first failure of a streak, not every try.
        Assert.Single(m_log.Lines, l => l.Contains("no usable answer", StringComparison.Ordinal));

        // The last try's failure is heard at the next frame.
        client.Poll();
        m_server.Down = false;
        m_server.Failures.Enqueue(429);
        // Seven minutes is longer than the client's own limit of five, so this shows that the
        // server's wish goes beyond that limit.
        m_server.RetryAfter = TimeSpan.FromMinutes(7);
        m_time.Advance(ServicesClient.LastRetry);
        Run(client, m_server);
        // Eleven tries while the server was down and the one that has just been answered with 429.
        Assert.Equal(12, m_server.Requests.Count);
        // One second before the seven minutes are over the run must still be waiting.
        m_time.Advance(TimeSpan.FromMinutes(7) - TimeSpan.FromSeconds(1));
        Run(client, m_server);
        Assert.Single(client.Outbox.Entries);
        m_time.Advance(TimeSpan.FromSeconds(1));
        Run(client, m_server);
        Assert.Empty(client.Outbox.Entries);
    }

    [Fact]
    public void A_run_in_flight_when_the_game_is_killed_is_sent_again_at_the_next_start_and_counted_once()
    {
        var first = Client();
        // Gets the player made beforehand, so the request held back below is the run itself.
        Run(first, m_server);
        first.SubmitRun(Bytes("the run"));
        // The request reaches the server but its answer is held back, so the first client can't
        // learn that the run arrived.
        m_server.Holding = true;
        first.Poll();
        // The loop is never held up by the request in flight.
        for (var i = 0; i < 5; i++) first.Poll();
        Assert.True(first.HasWork);

        // Killed: the first copy never hears the answer. The server counted the run anyway.
        m_server.Holding = false;
        m_server.Release();
        // The first client was never polled again, so its entry is still on disk, and this one
        // finds and sends it.
        var next = Client();
        Run(next, m_server);

        Assert.Empty(next.Outbox.Entries);
        Assert.Single(m_server.Counted);
        Assert.Equal(["the run"], m_server.Only.Runs);
        // The server already knew the run and answers the second copy as not credited; the client
        // still takes it as delivered and empties its outbox.
        Assert.False(next.LastRun!.Credited);
    }

    [Fact]
    public void A_server_that_forgot_the_player_gets_a_new_one_and_what_waits_goes_to_it()
    {
        var client = Client();
        client.ChooseName("Ann");
        Run(client, m_server);
        var old = Id(client);
        // The server loses its players while the client still holds credentials for one of them.
        m_server.Reset();

        client.SubmitRun(Bytes("run"));
        Run(client, m_server);

        var player = m_server.Only;
        Assert.NotEqual(old, Id(client));
        Assert.Equal(["run"], player.Runs);
        // The name's entry had left the outbox before the reset, so the client must send it again
        // from what it remembers of the player.
        Assert.Equal("Ann", player.Name);
        Assert.Empty(client.Outbox.Entries);
    }

    [Fact]
    public void An_entry_the_server_keeps_failing_on_is_set_aside_so_the_rest_can_go()
    {
        var client = Client();
        Run(client, m_server);
        client.SubmitRun(Bytes("poison"));
        client.SubmitRun(Bytes("fine"));
        // The failures are used up in order, one for each request, and "poison" is at the head of
        // the queue, so they all fall on it.
        for (var i = 0; i < ServicesClient.MaxServerErrors; i++) m_server.Failures.Enqueue(500);

        for (var i = 0; i < ServicesClient.MaxServerErrors; i++)
        {
            Run(client, m_server);
            // The longest wait the client sets for itself, so the next try is due whatever the
            // streak has reached.
            m_time.Advance(ServicesClient.LastRetry);
        }
        Run(client, m_server);

        // Entries go in order, so "fine" could only be sent once "poison" was out of its way.
        Assert.Equal(["fine"], m_server.Only.Runs);
        Assert.Empty(client.Outbox.Entries);
        Assert.Contains(m_log.Lines, l => l.Contains($"{ServicesClient.MaxServerErrors} times in a row", StringComparison.Ordinal));
    }

    [Fact]
    public void Achievements_unlocked_on_two_machines_end_up_on_both()
    {
        // A player with another achievement who has no part in the merge: "streak7Days" must not
        // turn up in the lists compared below.
        m_server.Players["00000000000000000000000000000000"] = new FakeServer.Player("x");
        var onServer = m_server.Players.Values.First();
        onServer.Keys.Add("streak7Days");
        using var other = new TempFolder();
        var firstMachine = new ServicesClient(m_server, other.Path, m_log, m_time);
        var firstLocal = new MemoryGameServices();
        var first = new ServerGameServices(firstLocal, firstMachine);
        // Unlocking through the wrapper also puts the unlock in the client's outbox, which is how
        // it gets to the server.
        first.UnlockAchievement("pointsInOneGame100");
        Run(firstMachine, m_server);
        var player = m_server.Players[Id(firstMachine)];
        Assert.Equal(["pointsInOneGame100"], player.Keys);

        // The second machine is the same player (its credentials copied), with an unlock of its own.
        var secondMachine = Client();
        // With credentials already there the client signs in as this player and makes no new one.
        secondMachine.Identity.Remember(FakeServer.Url, firstMachine.Identity.CredentialsFor(FakeServer.Url)!);
        var secondLocal = new MemoryGameServices();
        // Unlocked locally before the wrapper exists, so no outbox entry was made for it; it
        // reaches the server only through the comparison with the server's list.
        secondLocal.UnlockAchievement("pointsInOneGame10");
        var second = new ServerGameServices(secondLocal, secondMachine);
        Run(secondMachine, m_server);

        Assert.True(second.IsAchievementUnlocked("pointsInOneGame100"));
        Assert.Equal(["pointsInOneGame10", "pointsInOneGame100"], player.Keys);
        // The merge is quiet: only the machine's own unlock was ever celebrated there.
        Assert.Equal(["pointsInOneGame10"], secondLocal.UnlockCalls);
        Assert.Empty(secondMachine.Outbox.Entries);
    }

    [Fact]
    public void A_name_is_checked_before_it_is_kept_and_a_refusal_from_the_server_says_why()
    {
        var client = Client();
        Run(client, m_server);

        // ChooseName answers null when the name is taken up and otherwise the reason. "Al" has two
        // characters, so nothing is queued and the state doesn't change.
        Assert.Equal("a name has at least 3 characters", client.ChooseName("Al"));
        Assert.Equal(NameState.None, client.Name);
        Assert.Empty(client.Outbox.Entries);

        client.ChooseName("Ann");
        Assert.Equal(NameState.Waiting, client.Name);
        Run(client, m_server);
        Assert.Equal(NameState.Taken, client.Name);

        client.ChooseName("Bob");
        // Nothing is sent before the next poll, so a failure queued after choosing the name still
        // meets it.
        m_server.Failures.Enqueue(400);
        Run(client, m_server);
        Assert.Equal(NameState.Refused, client.Name);
        Assert.Equal(("Bob", "the server is poorly"), (client.RefusedName, client.NameRefusal));
        // The name the server shows stays the player's.
        Assert.Equal("Ann", client.Identity.Name);
        // Read again from disk: the refused "Bob" must not have been saved over the accepted "Ann"
        // either.
        Assert.Equal("Ann", new PlayerIdentity(m_folder.Path, m_log).Name);
    }

    [Fact]
    public void A_board_shows_its_last_answer_at_once_and_offline_keeps_it_with_its_time()
    {
        // The "extra" key is one the client doesn't know; it must be passed over without spoiling
        // the answer.
        const string answer = """{"board":"HighScores","period":"all","top":[{"rank":1,"name":"Ann","score":40,"me":true}],"me":{"rank":1,"name":"Ann","score":40,"me":true},"around":[],"extra":1}""";
        m_server.Board = answer;
        var client = Client();
        // The object returned is filled in later by polling, so the same one goes from Loading to
        // Fresh without being asked for again.
        var read = client.ReadBoard(BoardQuery.HighScores);
        Assert.Equal(BoardState.Loading, read.State);
        Assert.Null(read.Answer);
        Run(client, m_server);
        Assert.Equal(BoardState.Fresh, read.State);
        Assert.Equal(40, read.Answer!.Top[0].Score);
        // Read signed in: the player was made first.
        Assert.NotNull(m_server.Requests.Last(r => r.Path == "v1/boards/highscores").Authorization);

        m_time.Advance(TimeSpan.FromHours(3));
        m_server.Down = true;
        // This client is never polled, so what it shows can only come from the folder: the old
        // answer with the time it was fetched, still Loading.
        var later = Client().ReadBoard(BoardQuery.HighScores);
        Assert.Equal((BoardState.Loading, 40L, Start), (later.State, later.Answer!.Me!.Score, later.Fetched!.Value));
        var offline = Client();
        var read2 = offline.ReadBoard(BoardQuery.HighScores);
        Run(offline, m_server);
        // Once the request has failed the state changes to Offline, but the answer's time stays
        // that of the last success, three hours back.
        Assert.Equal(BoardState.Offline, read2.State);
        Assert.Equal(Start, read2.Fetched);
        Assert.Contains("Connection refused", read2.Problem);

        // Another server's answer is not this one's.
        Assert.Null(new ServicesClient(new OtherAddress(m_server), m_folder.Path, m_log, m_time).ReadBoard(BoardQuery.HighScores).Answer);
    }

    /// <summary>
    /// Passes requests on to the same server under another address, so the address is the one thing
    /// that differs when the kept answer is looked up.
    /// </summary>
    private sealed class OtherAddress(IServicesTransport inner) : IServicesTransport
    {
        public string Address => "http://other.test/";
        public ServiceCall Send(ServiceRequest request) => inner.Send(request);
    }

    /// <summary>
    /// The second column is the answer as the test prints it, bins before the bar, then the best
    /// score and the percentile; null means the whole body is turned down. Bins that run backwards
    /// or count fewer than zero players are turned down, while a percentile of 250 is brought down
    /// to 100.
    /// </summary>
    public static TheoryData<string, string?> Distributions => new()
    {
        { """{"game":"Kakurasu","players":7,"bins":[{"from":0,"to":50,"players":3},{"from":50,"to":100,"players":4}],"me":{"best":60,"percentile":42.9},"more":1}""", "0-50:3 50-100:4 | 60 42.9" },
        // No verified run of the reader's: nothing to mark, so nothing to draw.
        { """{"game":"Kakurasu","players":7,"bins":[{"from":0,"to":50,"players":7}],"me":null}""", null },
        { """{"bins":[{"from":50,"to":0,"players":3}],"me":{"best":1,"percentile":5}}""", null },
        { """{"bins":[{"from":0,"to":10,"players":-3}],"me":{"best":1,"percentile":5}}""", null },
        { """{"bins":"many","me":{"best":1,"percentile":5}}""", null },
        { """{"bins":[],"me":{"best":1,"percentile":250}}""", " | 1 100" },
        { "not json", null },
    };

    [Theory]
    [MemberData(nameof(Distributions))]
    public void All_players_bests_are_asked_once_a_session_as_the_reader_and_read_only_in_their_shape(string body, string? read)
    {
        m_server.Distribution = body;
        var client = Client();

        // The first call has nothing to give yet and only asks; the answer is there for a call
        // after polling.
        Assert.Null(client.Distribution("Kakurasu"));
        Run(client, m_server);
        var answer = client.Distribution("Kakurasu");
        // Runs again after the second call, so that a repeated request would show up in the count
        // below, also when the body was unusable.
        Run(client, m_server);
        // The invariant culture keeps the point in 42.9 on machines that write a decimal comma.
        var shown = answer is null ? null
            : string.Join(' ', answer.Bins.Select(b => $"{b.From}-{b.To}:{b.Players}")) + " | " + answer.PlayerBest + " " + answer.Percentile.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(read, shown);
        var asked = Assert.Single(m_server.Requests, r => r.Path == "v1/boards/Kakurasu/distribution");
        Assert.NotNull(asked.Authorization);
    }

    [Fact]
    public void The_secret_never_reaches_the_log()
    {
        var client = Client();
        client.SubmitRun(Bytes("refuse no"));
        // Takes the client through a server error, a retry and, after the reset, a new player, as
        // these are the paths that write to the log while credentials are in use.
        m_server.Failures.Enqueue(500);
        Run(client, m_server);
        m_time.Advance(ServicesClient.LastRetry);
        Run(client, m_server);
        m_server.Reset();
        client.ChooseName("Ann");
        Run(client, m_server);

        // An empty log would let the search below pass without having checked anything.
        Assert.NotEmpty(m_log.Lines);
        foreach (var player in m_server.Players.Values) Assert.DoesNotContain(m_log.Lines, l => l.Contains(player.Secret, StringComparison.Ordinal));
        // The credentials' own text leaves the secret out, so a message that prints the whole
        // object doesn't give it away.
        Assert.DoesNotContain(client.Identity.CredentialsFor(FakeServer.Url)!.Secret, client.Identity.CredentialsFor(FakeServer.Url)!.ToString());
    }
}
