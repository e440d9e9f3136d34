/*
 * Drives whole servers through HTTP clients and checks their answers, reading the store or a
 * database snapshot directly where an answer alone would not prove what was kept. A case begins
 * with StartAsync, which makes a database that goes away with its server, or creates one database
 * first and hands it to StartOnAsync, so that two servers can share it. Time comes from the
 * server's ManualClock, which stands at noon UTC on Tuesday 5 January 2027 until a test moves it.
 * Submitted runs are plain text that FakeVerifier reads back, so a test picks score, points and
 * run id freely. SubmitAsync, Board, Lines and JsonAsync are the shared helpers for sending
 * records and reading JSON.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Synapse.Server.Store;
using static Synapse.Server.Tests.Http;

namespace Synapse.Server.Tests;

/// <summary>The whole server over real HTTP, each case on SQLite and on PostgreSQL.</summary>
public sealed class ServerTests
{
    /// <summary>
    /// SkippableTheory rather than Theory, because the PostgreSQL case may call Skip.If while its
    /// database is being made; a plain Theory would report that exception as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_player_is_made_on_first_contact_and_only_the_secrets_hash_is_kept(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var player = await server.NewPlayerAsync();

        Assert.Matches("^[0-9a-f]{32}$", player.Id);
        // 43 characters of URL-safe base64 without padding, the length that 32 bytes encode to:
        // 256 bits at 6 a character, rounded up.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", player.Secret);
        var snapshot = await server.Database.SnapshotAsync();
        // Finding the id first proves that the snapshot holds the player's row, secret_hash column
        // included. Without it the next check would also pass on an empty snapshot.
        Assert.Contains(player.Id, snapshot, StringComparison.Ordinal);
        Assert.DoesNotContain(player.Secret, snapshot, StringComparison.Ordinal);
        var me = await (await player.Client.GetAsync($"/v1/players/{player.Id}")).EnsureSuccessStatusCode().JsonAsync();
        Assert.Equal(player.Id, me.GetProperty("id").GetString());

        // The same id with another secret, or a secret one character off, opens nothing.
        var forged = player.Secret[..^1] + (player.Secret[^1] == 'A' ? 'B' : 'A');
        // A separate client, because NewPlayerAsync has already put the right secret in the
        // default headers of player.Client.
        using var other = server.NewClient();
        other.DefaultRequestHeaders.Authorization = new("Bearer", $"{player.Id}.{forged}");
        Assert.Equal(HttpStatusCode.Unauthorized, (await other.GetAsync($"/v1/players/{player.Id}")).StatusCode);
    }

    /// <summary>
    /// Pairs each name with both kinds of store, 11 names making 22 cases. A null third value means
    /// the name must be accepted; otherwise it is a fragment that the refusal's reason must
    /// contain.
    /// </summary>
    public static TheoryData<StoreKind, string, string?> Names()
    {
        var data = new TheoryData<StoreKind, string, string?>();
        foreach (var kind in new[] { StoreKind.Sqlite, StoreKind.Postgres })
        {
            data.Add(kind, "Ann", null);
            data.Add(kind, "Player One 42", null);
            // Exactly 16 characters, the longest name accepted; the same letters with a Q added
            // make 17 and are refused below.
            data.Add(kind, "ABCDEFGHIJKLMNOP", null);
            data.Add(kind, "Al", "at least 3");
            data.Add(kind, "ABCDEFGHIJKLMNOPQ", "at most 16");
            data.Add(kind, " Ann", "start or end with a space");
            data.Add(kind, "Ann  Lee", "two spaces in a row");
            // The reason quotes the offending character, so the player can see which one to take
            // out.
            data.Add(kind, "Ann_Lee", "not '_'");
            // A letter outside A to Z is refused too, though Unicode counts it as a letter.
            data.Add(kind, "Zoë", "only letters, digits and spaces");
            // 26 characters with several forbidden ones among them: the reason expected is the
            // length, so the length rule has to win over the character rule.
            data.Add(kind, "x'); DROP TABLE players;--", "at most 16");
            // At 12 characters this passes the length rule and is refused for its first quote,
            // which the reason shows between quotes of its own, hence three in a row.
            data.Add(kind, "a' OR '1'='1", "not '''");
        }
        return data;
    }

    /// <summary>
    /// Sends the name over HTTP but reads it back from the store, so an accepted name must be kept
    /// character for character and a refused one must leave nothing behind. The player is made
    /// without a name, which is why null is the untouched state.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Names))]
    public async Task A_display_name_is_kept_or_refused_with_its_reason(StoreKind kind, string name, string? refusal)
    {
        await using var server = await TestServer.StartAsync(kind);
        var player = await server.NewPlayerAsync();

        var response = await player.Client.PutAsJsonAsync($"/v1/players/{player.Id}/name", new { name });
        var stored = (await server.Store.FindPlayerAsync(player.Id))!.Name;

        if (refusal is null)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal(name, stored);
        }
        else
        {
            // Clients get a fixed code in "error" to branch on and a sentence in "reason" to show;
            // only a fragment of the sentence is pinned, so its wording can grow.
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            var body = await response.JsonAsync();
            Assert.Equal("bad_name", body.GetProperty("error").GetString());
            Assert.Contains(refusal, body.GetProperty("reason").GetString(), StringComparison.Ordinal);
            Assert.Null(stored);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_verified_run_is_credited_once_with_the_replays_numbers(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var player = await server.NewPlayerAsync("Ann");
        // Score, points and boards are all different (1200, 340, 7), so an answer that mixed two
        // of them up could not pass.
        var record = FakeVerifier.Record("Kakurasu", 1200, 340, "run-0001", boards: 7);

        var first = await (await player.SubmitAsync(record)).EnsureSuccessStatusCode().JsonAsync();
        // The very same bytes again, so the run id repeats. A repeat must still answer with
        // success, so a client that lost the first answer can send the record again; only
        // "credited" and "reason" tell the two apart.
        var again = await (await player.SubmitAsync(record)).EnsureSuccessStatusCode().JsonAsync();

        Assert.True(first.GetProperty("credited").GetBoolean());
        Assert.Equal(340, first.GetProperty("points").GetInt32());
        Assert.Equal(7, first.GetProperty("boards").GetInt32());
        Assert.False(again.GetProperty("credited").GetBoolean());
        Assert.Contains("already counted", again.GetProperty("reason").GetString(), StringComparison.Ordinal);
        // One run feeds two boards with different numbers: highscores takes its points, 340, and
        // the game's board takes its score, 1200. The repeat must not have raised the first to
        // 680.
        Assert.Equal([(1L, "Ann", 340L)], Lines((await Board(player.Client, "/v1/boards/highscores")).GetProperty("top")));
        Assert.Equal([(1L, "Ann", 1200L)], Lines((await Board(player.Client, "/v1/boards/Kakurasu/all")).GetProperty("top")));

        // A second run adds its points to HighScores; a lower score leaves the best one standing.
        await (await player.SubmitAsync(FakeVerifier.Record("Kakurasu", 900, 60, "run-0002"))).EnsureSuccessStatusCode().JsonAsync();
        // 340 + 60 = 400: highscores adds up points across runs, while the game's board keeps the
        // larger of 1200 and 900.
        Assert.Equal(400, Lines((await Board(player.Client, "/v1/boards/highscores")).GetProperty("top"))[0].Score);
        Assert.Equal(1200, Lines((await Board(player.Client, "/v1/boards/Kakurasu/all")).GetProperty("top"))[0].Score);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_refused_record_gets_its_reason_and_changes_nothing(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var player = await server.NewPlayerAsync("Ann");
        // Taken after the player is made and named, so the refused submission is the only thing
        // between the two snapshots.
        var before = await server.Database.SnapshotAsync();

        // FakeVerifier cuts off "refuse " and gives the rest as its reason, which must reach the
        // client word for word.
        var response = await player.SubmitAsync("refuse replayed, the run ends on 300 points, not 9000"u8.ToArray());

        Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
        var body = await response.JsonAsync();
        Assert.Equal("refused", body.GetProperty("error").GetString());
        Assert.Equal("replayed, the run ends on 300 points, not 9000", body.GetProperty("reason").GetString());
        // Compares whole tables, so a stray run row, board entry or raised board version would
        // show, not just a changed score.
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// The clock only moves forward here, and each run is filed under the moment at which it is
    /// submitted, so every clock change has to come before the submission it is meant for.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Week_and_day_boards_follow_the_servers_utc_clock(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var ann = await server.NewPlayerAsync("Ann");
        var bob = await server.NewPlayerAsync("Bob");

        // Sunday 3 January, late: last week. Ann's 500 stands all time only.
        server.Clock.Now = new DateTimeOffset(2027, 1, 3, 23, 59, 59, TimeSpan.Zero);
        await ann.SubmitAsync(FakeVerifier.Record("Ships", 500, 10, "sunday-ann"));
        // Monday: this week, yesterday by Tuesday.
        server.Clock.Now = new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero);
        await bob.SubmitAsync(FakeVerifier.Record("Ships", 300, 10, "monday-bob"));
        // Monday evening in New York is already Tuesday in UTC, and UTC's day is the one counted.
        server.Clock.Now = new DateTimeOffset(2027, 1, 4, 20, 30, 0, TimeSpan.FromHours(-5));
        // 20:30 at five hours behind UTC is 01:30 on Tuesday 5 January. Were the date taken from
        // the clock's local value, this run would land on Monday beside Bob's.
        await ann.SubmitAsync(FakeVerifier.Record("Ships", 100, 10, "tuesday-ann"));

        Assert.Equal([(1L, "Ann", 500L), (2L, "Bob", 300L)], Lines((await Board(ann.Client, "/v1/boards/Ships/all")).GetProperty("top")));
        // Ann's 500 fell one second before the week began, so her best this week is 100 and Bob
        // leads. All time she keeps the 500, and the 100 does not replace it.
        Assert.Equal([(1L, "Bob", 300L), (2L, "Ann", 100L)], Lines((await Board(ann.Client, "/v1/boards/Ships/week")).GetProperty("top")));
        Assert.Equal([(1L, "Ann", 100L)], Lines((await Board(ann.Client, "/v1/boards/Ships/day")).GetProperty("top")));
        // Next Monday the week and the day start empty; all time keeps everything.
        server.Clock.Now = new DateTimeOffset(2027, 1, 11, 0, 0, 1, TimeSpan.Zero);
        // Nothing has been submitted since Tuesday: the boards empty only because the clock has
        // passed midnight into Monday 11 January, so a held answer for the old week must not be
        // served.
        Assert.Empty(Lines((await Board(ann.Client, "/v1/boards/Ships/week")).GetProperty("top")));
        Assert.Empty(Lines((await Board(ann.Client, "/v1/boards/Ships/day")).GetProperty("top")));
        Assert.Equal(2, Lines((await Board(ann.Client, "/v1/boards/Ships/all")).GetProperty("top")).Length);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_board_shows_the_top_100_and_a_players_place_with_five_above_and_below(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        // 150 players scoring 10, 20, ... 1500; players 70 and 71 tie at 700, 71 reaching it later.
        var ids = new List<string>();
        // Goes straight to the store, which spares 150 rounds of HTTP and lets the test choose the
        // ids. These players never get a name.
        for (var i = 1; i <= 150; i++)
        {
            // 32 hex digits, the same shape as the ids the server hands out.
            var id = $"{i:x32}";
            ids.Add(id);
            await server.Store.CreatePlayerAsync(id, "hash", TestServer.Tuesday);
            var score = i == 71 ? 700 : i * 10;
            // One second more for each player, so that equal scores have different times of being
            // reached: player 70 at 70 seconds, player 71 at 71.
            server.Clock.Now = TestServer.Tuesday.AddSeconds(i);
            await server.Store.CreditRunAsync(id, new Runs.VerifiedRun("Network", score, score, 1, $"run-{i:D5}"), server.Clock.Now);
        }
        // The clock still stands at 150 seconds, so Ann reaches 700 after both players she ties
        // with.
        var ann = await server.NewPlayerAsync("Ann");
        (await ann.SubmitAsync(FakeVerifier.Record("Network", 700, 0, "run-ann-first"))).EnsureSuccessStatusCode();

        var board = await Board(ann.Client, "/v1/boards/Network/all");

        var top = Lines(board.GetProperty("top"));
        Assert.Equal(100, top.Length);
        // Ranks run from 1 to 100 with no repeats or gaps: tied players get places of their own
        // instead of sharing one.
        Assert.Equal([.. Enumerable.Range(1, 100).Select(r => (long)r)], top.Select(l => l.Rank));
        Assert.Equal(1500, top[0].Score);
        // 1500 down to 720 (79 lines), three at 700, then 690 down to 520.
        Assert.Equal(520, top[^1].Score);
        // Ties go to whoever reached the score first: player 70, then 71, then Ann.
        var me = board.GetProperty("me");
        // 79 lines lie above 700 and two tied players came earlier, so Ann is 79 + 2 + 1 = 82nd.
        Assert.Equal(82, me.GetProperty("rank").GetInt64());
        Assert.True(me.GetProperty("me").GetBoolean());
        var around = Lines(board.GetProperty("around"));
        // Five lines either side of rank 82: 77 to 87, eleven in all. Rank 77 scores 1500 - 76 ×
        // 10 = 740.
        Assert.Equal([.. Enumerable.Range(77, 11).Select(r => (long)r)], around.Select(l => l.Rank));
        Assert.Equal([740L, 730, 720, 700, 700, 700, 690, 680, 670, 660, 650], around.Select(l => l.Score));
        // Index 5 is the middle of the eleven. Index 4 is player 71, whose missing name must come
        // through as null rather than be left out or filled in.
        Assert.Equal("Ann", around[5].Name);
        Assert.Null(around[4].Name);
        // Exactly one line is marked as the reader's own, even among three with the same score.
        Assert.Single(board.GetProperty("around").EnumerateArray(), l => l.GetProperty("me").GetBoolean());

        // At the very top there is no one above; a reader who never played has no place.
        await server.Store.CreditRunAsync(ann.Id, new Runs.VerifiedRun("Network", 5000, 0, 1, "run-ann-best"), server.Clock.Now);
        // The run went in through the store and not through a request, yet the next answer must
        // already count it.
        board = await Board(ann.Client, "/v1/boards/Network/all");
        Assert.Equal(1, board.GetProperty("me").GetProperty("rank").GetInt64());
        // With nobody above, the window shrinks to six lines, her own and five below; it is not
        // topped up from further down.
        Assert.Equal([1L, 2, 3, 4, 5, 6], Lines(board.GetProperty("around")).Select(l => l.Rank));
        var newcomer = await server.NewPlayerAsync();
        Assert.Equal(JsonValueKind.Null, (await Board(newcomer.Client, "/v1/boards/Network/all")).GetProperty("me").ValueKind);
        // server.Client sends no Authorization header, so this covers a reader with no identity,
        // where the line before covers a known player without a run.
        Assert.Equal(JsonValueKind.Null, (await Board(server.Client, "/v1/boards/Network/all")).GetProperty("me").ValueKind);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Achievements_unlocked_on_one_machine_show_on_another(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var first = await server.NewPlayerAsync();
        using var second = server.NewClient();
        // Same id and secret on a second connection, which is all that another machine of the same
        // player amounts to.
        second.DefaultRequestHeaders.Authorization = first.Auth;

        (await first.Client.PostAsJsonAsync($"/v1/players/{first.Id}/achievements", new { keys = new[] { "first_run", "kakurasu.expert" } })).EnsureSuccessStatusCode();
        // Overlaps the first post in "first_run" and adds "Zen-10": the answer must be the union,
        // with the shared key once and nothing dropped for being absent from this post.
        var union = await (await second.PostAsJsonAsync($"/v1/players/{first.Id}/achievements", new { keys = new[] { "first_run", "Zen-10" } }))
            .EnsureSuccessStatusCode().JsonAsync();
        var seen = await (await second.GetAsync($"/v1/players/{first.Id}/achievements")).EnsureSuccessStatusCode().JsonAsync();

        // Ordinal order, with capitals before small letters. A linguistic sort would put Zen-10
        // last, so both databases must agree on this order whatever their collation.
        string[] all = ["Zen-10", "first_run", "kakurasu.expert"];
        Assert.Equal(all, union.GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal(all, seen.GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        var other = await server.NewPlayerAsync();
        Assert.Empty((await (await other.Client.GetAsync($"/v1/players/{other.Id}/achievements")).JsonAsync()).GetProperty("keys").EnumerateArray());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task The_time_answer_is_the_time_services_from_the_same_clock(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        // Month, hour-minute and second values below ten, so that missing zero padding would show
        // in the text expected below.
        server.Clock.Now = new DateTimeOffset(2027, 2, 28, 23, 5, 9, TimeSpan.Zero);

        // The t in the query has no bearing on the answer, which must carry the clock's time.
        var response = await server.Client.GetAsync("/timer/?t=1767225600000");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("02-28-2027/23:05:09", await response.Content.ReadAsStringAsync());
        // A cached copy would hand out a time already past, so the answer must forbid storing.
        Assert.True(response.Headers.CacheControl?.NoStore);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Two_servers_on_one_database_give_the_same_answers(StoreKind kind)
    {
        // Declared before the servers, so it is disposed after them: both let go of the database
        // before it is dropped.
        await using var database = await TestDatabase.CreateAsync(kind);
        // Both start at once, as a deployment would start them: the migration runs once.
        var starting = new[] { TestServer.StartOnAsync(database), TestServer.StartOnAsync(database) };
        // Both tasks were started before either is awaited, so the two startups can overlap and
        // compete for the migration.
        await using var a = await starting[0];
        await using var b = await starting[1];
        var ann = await a.NewPlayerAsync("Ann");
        using var annOnB = b.NewClient();
        annOnB.DefaultRequestHeaders.Authorization = ann.Auth;

        await ann.SubmitAsync(FakeVerifier.Record("Warehouse", 640, 80, "run-on-a"));
        // The same record sent to the other server: B can know that it was counted only from the
        // shared database, since the run never passed through B.
        var resubmitted = await (await annOnB.PostAsync($"/v1/players/{ann.Id}/runs", new ByteArrayContent(FakeVerifier.Record("Warehouse", 640, 80, "run-on-a")))).JsonAsync();
        var onB = await Board(annOnB, "/v1/boards/Warehouse/week");

        Assert.False(resubmitted.GetProperty("credited").GetBoolean());
        Assert.Equal(1, onB.GetProperty("me").GetProperty("rank").GetInt64());
        Assert.Equal([(1L, "Ann", 640L)], Lines(onB.GetProperty("top")));
        // Compares raw text, so order of fields, names and every number must agree between the
        // servers, not just the lines.
        Assert.Equal((await Board(a.Client, "/v1/boards/highscores")).GetRawText(), (await Board(b.Client, "/v1/boards/highscores")).GetRawText());

        // B holds these boards in memory now, and an anonymous reader's answer whole; what A writes next is in B's very next answer.
        Assert.Equal([(1L, "Ann", 640L)], Lines((await Board(b.Client, "/v1/boards/Warehouse/week")).GetProperty("top")));
        var bob = await a.NewPlayerAsync("Bob");
        (await bob.SubmitAsync(FakeVerifier.Record("Warehouse", 900, 5, "run-bob-on-a"))).EnsureSuccessStatusCode();
        (await ann.Client.PutAsJsonAsync($"/v1/players/{ann.Id}/name", new { name = "Ann Lee" })).EnsureSuccessStatusCode();
        // Covers a new score and a rename, since a rename changes what a board shows without
        // changing any score. It is asked as Ann and then with no identity, because the two kinds
        // of answer may be held separately.
        Assert.Equal([(1L, "Bob", 900L), (2L, "Ann Lee", 640L)], Lines((await Board(annOnB, "/v1/boards/Warehouse/week")).GetProperty("top")));
        Assert.Equal([(1L, "Bob", 900L), (2L, "Ann Lee", 640L)], Lines((await Board(b.Client, "/v1/boards/Warehouse/week")).GetProperty("top")));
        Assert.Equal(2, (await Board(annOnB, "/v1/boards/Warehouse/distribution")).GetProperty("players").GetInt64());
        Assert.Equal((await Board(a.Client, "/v1/boards/highscores")).GetRawText(), (await Board(b.Client, "/v1/boards/highscores")).GetRawText());
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_server_allowed_to_be_behind_shows_another_servers_change_within_its_allowance_and_its_own_at_once(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // Only B gets this allowance; A is started with the default of zero.
        var allowance = TimeSpan.FromMilliseconds(300);
        await using var a = await TestServer.StartOnAsync(database);
        await using var b = await TestServer.StartOnAsync(database, freshWithin: allowance);
        var ann = await a.NewPlayerAsync("Ann");
        using var annOnB = b.NewClient();
        annOnB.DefaultRequestHeaders.Authorization = ann.Auth;
        (await ann.SubmitAsync(FakeVerifier.Record("Ships", 100, 1, "run-ann-first"))).EnsureSuccessStatusCode();
        // Makes B load the board while it says 100, so that B has something out of date to show
        // after the next run.
        Assert.Equal(100, Lines((await Board(annOnB, "/v1/boards/Ships/all")).GetProperty("top"))[0].Score);

        (await ann.SubmitAsync(FakeVerifier.Record("Ships", 200, 1, "run-ann-better"))).EnsureSuccessStatusCode();
        // Started once A has answered, so the time measured is B's delay and leaves out A's own
        // work.
        var seen = System.Diagnostics.Stopwatch.StartNew();
        while (Lines((await Board(annOnB, "/v1/boards/Ships/all")).GetProperty("top"))[0].Score != 200) await Task.Delay(10);
        // The extra second leaves room for slow requests and the 10 ms pauses; the delay may be
        // shorter than the allowance, even nothing.
        Assert.True(seen.Elapsed < allowance + TimeSpan.FromSeconds(1), $"seen after {seen.Elapsed}");

        // A run credited through B itself is in B's next answer, however fresh B's memory was.
        (await annOnB.PostAsync($"/v1/players/{ann.Id}/runs", new ByteArrayContent(FakeVerifier.Record("Ships", 300, 1, "run-ann-on-b")))).EnsureSuccessStatusCode();
        // Read once, with no waiting: the allowance covers other servers' writes, never B's own.
        Assert.Equal(300, Lines((await Board(annOnB, "/v1/boards/Ships/all")).GetProperty("top"))[0].Score);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Migrations_run_once_keep_the_data_and_refuse_a_newer_schema(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        // No server is started, because a server's own startup would apply the migrations and
        // leave nothing for this test to count.
        var store = new GameStore(database.Open());

        // ApplyAsync returns how many steps it ran: all of them on an empty database, then 0
        // through a second handle on the same data. The player made in between must survive that
        // second pass.
        Assert.Equal(Migrations.Steps.Count, await Migrations.ApplyAsync(store.Database));
        await store.CreatePlayerAsync(new string('a', 32), "hash", TestServer.Tuesday);
        Assert.Equal(0, await Migrations.ApplyAsync(database.Open()));
        Assert.NotNull(await store.FindPlayerAsync(new string('a', 32)));

        await using (var connection = await store.Database.OpenAsync())
        await using (var command = connection.CreateCommand())
        {
            // Pretends that a later server has already upgraded this database, by recording a
            // version one above the latest known here.
            command.CommandText = $"INSERT INTO schema_version (version, applied_ms) VALUES ({Migrations.Latest + 1}, 0)";
            await command.ExecuteNonQueryAsync();
        }
        // Refusing to start beats running against tables whose layout this server does not know.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => Migrations.ApplyAsync(database.Open()));
        Assert.Contains("newer than this server's", refused.Message, StringComparison.Ordinal);
    }
}
