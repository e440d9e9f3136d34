/*
 * Sends a table of bad requests, and three floods, to a server started afresh for each test. Cases
 * pairs each sender with the status and error code it must get; Rows crosses the case names with
 * both store kinds, and the theory looks a case up by name and runs it between two database
 * snapshots that must be equal. The flood tests each lower one limit of TestServer.Roomy, send
 * more than it allows and check the answers. In the address flood the requests that set up the
 * player count against the limit too.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>
/// Requests a client on the internet could send to harm the server or another player. Each gets a
/// refusal in the server's JSON shape that says why, shows nothing of the server's insides, and
/// leaves every stored row as it was.
/// </summary>
public sealed class HostileRequestTests
{
    /// <summary>
    /// The theory starts the server with this as MaxRecordBytes, and the cases are measured from
    /// it: 4097 bytes is one over, and the body sent with no length is 12288.
    /// </summary>
    private const int RecordLimit = 4096;
    /// <summary>
    /// Passed to the server as MaxJsonBytes. The over-limit case puts 512 letters into {"name":""},
    /// which has 11 characters of its own, so the body is 523 bytes.
    /// </summary>
    private const int JsonLimit = 512;

    /// <summary>
    /// What a case may draw on: a client without credentials through Server, and two players with
    /// theirs. Each row builds its own, because the table is static and shared by the rows.
    /// </summary>
    private sealed record Scene(TestServer Server, TestPlayer Ann, TestPlayer Bob);

    /// <summary>
    /// Send is a function and not a ready request, since the players' ids in its paths exist only
    /// once a row has started its server.
    /// </summary>
    private sealed record Hostile(Func<Scene, Task<HttpResponseMessage>> Send, HttpStatusCode Status, string Error);

    /// <summary>
    /// Builds a request for the cases that choose their own Authorization header, to be sent
    /// through a client that has no player's credentials on it.
    /// </summary>
    private static HttpRequestMessage Request(HttpMethod method, string path, HttpContent? content = null, string? authorization = null)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        // Added without validation, so the header text goes out as written and the server, not the
        // client's header parser, has to judge it.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return request;
    }

    /// <summary>
    /// Takes the text as it stands, so a case can send broken JSON that a serializer would not
    /// produce.
    /// </summary>
    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// The key is the test's name and the way back to the case. An index initializer overwrites on
    /// a repeated key and does not throw, so a new case under a used name would silently replace
    /// the old one. The day cases need the server's clock to stand on 2027-01-05: 2027-01-06 is
    /// then one day ahead, and 2027-02-30 is in no calendar.
    /// </summary>
    private static readonly Dictionary<string, Hostile> Cases = new()
    {
        ["a record over the size limit"] = new(s => s.Ann.SubmitAsync(new byte[RecordLimit + 1]), HttpStatusCode.RequestEntityTooLarge, "too_large"),
        ["a record over the size limit, sent with no length"] = new(
            s => s.Ann.Client.PostAsync($"/v1/players/{s.Ann.Id}/runs", new StreamContent(new MemoryStream(new byte[RecordLimit * 3]))),
            HttpStatusCode.RequestEntityTooLarge, "too_large"),
        ["a name body over the JSON limit"] = new(
            s => s.Ann.Client.PutAsync($"/v1/players/{s.Ann.Id}/name", Json($"{{\"name\":\"{new string('a', JsonLimit)}\"}}")),
            HttpStatusCode.RequestEntityTooLarge, "too_large"),
        ["malformed JSON"] = new(s => s.Ann.Client.PutAsync($"/v1/players/{s.Ann.Id}/name", Json("{\"name\": \"Eve\"")), HttpStatusCode.BadRequest, "bad_json"),
        ["JSON of another shape"] = new(s => s.Ann.Client.PutAsync($"/v1/players/{s.Ann.Id}/name", Json("[\"Eve\"]")), HttpStatusCode.BadRequest, "bad_json"),
        ["a name that also names a player"] = new(
            s => s.Ann.Client.PutAsync($"/v1/players/{s.Ann.Id}/name", Json($"{{\"name\":\"Eve\",\"id\":\"{s.Bob.Id}\"}}")),
            HttpStatusCode.BadRequest, "bad_json"),
        ["SQL in a name"] = new(
            s => s.Ann.Client.PutAsJsonAsync($"/v1/players/{s.Ann.Id}/name", new { name = "'; DROP TABLE--" }), HttpStatusCode.BadRequest, "bad_name"),
        ["a forged record"] = new(s => s.Ann.SubmitAsync("refuse the replay ends on 120 points, not 99999"u8.ToArray()), HttpStatusCode.UnprocessableEntity, "refused"),
        ["bytes that are no record"] = new(s => s.Ann.SubmitAsync([0xFF, 0x00, 0x13, 0x37]), HttpStatusCode.UnprocessableEntity, "refused"),
        ["an empty record"] = new(s => s.Ann.SubmitAsync([]), HttpStatusCode.BadRequest, "bad_body"),
        ["a verified run naming a game no board can hold"] = new(
            s => s.Ann.SubmitAsync(FakeVerifier.Record("Kaku'rasu", 10, 10, "run-odd-game")), HttpStatusCode.UnprocessableEntity, "refused"),
        ["a run submitted under another player's id"] = new(
            s => s.Ann.SubmitAsync(FakeVerifier.Record("Ships", 900, 900, "run-for-bob"), asId: s.Bob.Id), HttpStatusCode.Forbidden, "not_yours"),
        ["another player's id with a guessed secret"] = new(
            s => s.Server.Client.SendAsync(Request(HttpMethod.Post, $"/v1/players/{s.Bob.Id}/runs",
                new ByteArrayContent(FakeVerifier.Record("Ships", 900, 900, "run-as-bob")), $"Bearer {s.Bob.Id}.{new string('A', 43)}")),
            HttpStatusCode.Unauthorized, "bad_credentials"),
        ["another player's achievements, read with one's own credentials"] = new(
            s => s.Ann.Client.GetAsync($"/v1/players/{s.Bob.Id}/achievements"), HttpStatusCode.Forbidden, "not_yours"),
        ["no credentials"] = new(
            s => s.Server.Client.PostAsync($"/v1/players/{s.Ann.Id}/runs", new ByteArrayContent(FakeVerifier.Record("Ships", 1, 1, "run-anonymous"))),
            HttpStatusCode.Unauthorized, "no_credentials"),
        ["credentials of another scheme"] = new(
            s => s.Server.Client.SendAsync(Request(HttpMethod.Get, $"/v1/players/{s.Ann.Id}", authorization: "Basic YWRtaW46YWRtaW4=")),
            HttpStatusCode.Unauthorized, "no_credentials"),
        ["a wrong secret on a board read"] = new(
            s => s.Server.Client.SendAsync(Request(HttpMethod.Get, "/v1/boards/highscores", authorization: $"Bearer {s.Ann.Id}.{new string('_', 43)}")),
            HttpStatusCode.Unauthorized, "bad_credentials"),
        ["SQL in a player id"] = new(s => s.Ann.Client.GetAsync("/v1/players/1'%20OR%20'1'='1/achievements"), HttpStatusCode.BadRequest, "bad_id"),
        ["SQL in a game name"] = new(s => s.Ann.Client.GetAsync("/v1/boards/x';DROP%20TABLE%20runs;--/all"), HttpStatusCode.BadRequest, "bad_game"),
        ["an unknown period"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Ships/year"), HttpStatusCode.BadRequest, "bad_period"),
        ["a game name with a sign in it, for its distribution"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Kaku-rasu/distribution"), HttpStatusCode.BadRequest, "bad_game"),
        ["a game there is none of, for its distribution"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Chess/distribution"), HttpStatusCode.NotFound, "no_game"),
        ["a game there is none of, for its day's board"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Chess/daily/2027-01-05"), HttpStatusCode.NotFound, "no_game"),
        ["a day that is no date"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Ships/daily/2027-02-30"), HttpStatusCode.BadRequest, "bad_day"),
        ["a day written another way"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Ships/daily/01-05-2027"), HttpStatusCode.BadRequest, "bad_day"),
        ["SQL in a day"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Ships/daily/2027-01-05'%20OR%20'1'='1"), HttpStatusCode.BadRequest, "bad_day"),
        ["a day after the server's today"] = new(s => s.Ann.Client.GetAsync("/v1/boards/Ships/daily/2027-01-06"), HttpStatusCode.BadRequest, "bad_day"),
        ["a wrong secret on a distribution read"] = new(
            s => s.Server.Client.SendAsync(Request(HttpMethod.Get, "/v1/boards/Ships/distribution", authorization: $"Bearer {s.Ann.Id}.{new string('_', 43)}")),
            HttpStatusCode.Unauthorized, "bad_credentials"),
        ["SQL in an achievement key"] = new(
            s => s.Ann.Client.PostAsJsonAsync($"/v1/players/{s.Ann.Id}/achievements", new { keys = new[] { "ok", "x'); DELETE FROM achievements;--" } }),
            HttpStatusCode.BadRequest, "bad_key"),
        ["too many achievement keys at once"] = new(
            s => s.Ann.Client.PostAsJsonAsync($"/v1/players/{s.Ann.Id}/achievements", new { keys = Enumerable.Range(0, 65).Select(i => $"k{i}") }),
            HttpStatusCode.BadRequest, "bad_keys"),
        ["a verifier that fails"] = new(s => s.Ann.SubmitAsync("throw"u8.ToArray()), HttpStatusCode.InternalServerError, "server_fault"),
        ["an address that does not exist"] = new(s => s.Ann.Client.GetAsync("/v1/admin/players"), HttpStatusCode.NotFound, "not_found"),
        ["a method the address does not take"] = new(s => s.Ann.Client.DeleteAsync($"/v1/players/{s.Ann.Id}/achievements"), HttpStatusCode.MethodNotAllowed, "wrong_method"),
    };

    /// <summary>
    /// Hands out names and not the Hostile values, because a test runner can serialize a string and
    /// an enum but not a delegate; each row can then be listed and run by itself.
    /// </summary>
    public static TheoryData<StoreKind, string> Rows()
    {
        var data = new TheoryData<StoreKind, string>();
        // Each case runs once on each of the two stores, so one new entry in Cases adds two tests.
        foreach (var kind in new[] { StoreKind.Sqlite, StoreKind.Postgres })
            foreach (var name in Cases.Keys) data.Add(kind, name);
        return data;
    }

    /// <summary>
    /// The order of steps carries the proof: low limits, then two players with stored rows, then
    /// the snapshot, then the one bad request. A snapshot taken earlier would differ because of the
    /// setup alone.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Rows))]
    public async Task A_hostile_request_is_refused_clearly_and_changes_nothing(StoreKind kind, string name)
    {
        var hostile = Cases[name];
        // These must be the constants the cases are built from. With larger limits the oversized
        // bodies would get past the size check and the cases would see another answer.
        await using var server = await TestServer.StartAsync(kind, TestServer.Roomy with { MaxRecordBytes = RecordLimit, MaxJsonBytes = JsonLimit });
        var ann = await server.NewPlayerAsync("Ann");
        var bob = await server.NewPlayerAsync("Bob");
        (await ann.SubmitAsync(FakeVerifier.Record("Ships", 300, 40, "run-ann-0001"))).EnsureSuccessStatusCode();
        (await bob.Client.PostAsJsonAsync($"/v1/players/{bob.Id}/achievements", new { keys = new[] { "first_run" } })).EnsureSuccessStatusCode();
        // Holds both players, Ann's run and Bob's achievement, so there is something to damage.
        // The success checks above stop the test if the setup fails, which would otherwise leave
        // little to compare.
        var before = await server.Database.SnapshotAsync();

        using var response = await hostile.Send(new Scene(server, ann, bob));

        // Read once as text, because it is used twice: parsed as JSON and searched for words from
        // the server's insides.
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(hostile.Status, response.StatusCode);
        // MediaType leaves out parameters, so a charset after application/json makes no
        // difference.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Parse throws on a body that is not JSON, and GetProperty on a missing field, so either
        // fails the case as well.
        var body = System.Text.Json.JsonDocument.Parse(text).RootElement;
        Assert.Equal(hostile.Error, body.GetProperty("error").GetString());
        Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("reason").GetString()));
        // " at " is how a line of a stack trace begins. The search covers the whole body, so a
        // refusal's wording must not hold that word between spaces either.
        foreach (var inside in new[] { "Exception", " at ", "Synapse.", "Microsoft.", "System.", "Npgsql", "SQLite" })
            Assert.DoesNotContain(inside, text, StringComparison.Ordinal);
        Assert.False(response.Headers.Contains("Server"));
        // Both snapshots are whole texts, so a row added, lost or altered in what they cover fails
        // the case.
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// Forty submissions meet an allowance of 20, and the outcome is counted three ways: in the
    /// answers, in the stored runs and in the verifier's calls.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task Many_requests_from_one_address_are_answered_429_past_its_limit(StoreKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, TestServer.Roomy with { RequestsPerAddress = 20 });
        var ann = await server.NewPlayerAsync("Ann");
        // Taken once Ann exists, so the difference found later comes from her runs and not from
        // making her.
        var before = await server.Database.SnapshotAsync();

        var statuses = new List<HttpStatusCode>();
        HttpResponseMessage? refused = null;
        for (var i = 0; i < 40; i++)
        {
            // Each turn has its own record id, run-flood-0000 to run-flood-0039, so none is a
            // repeat of an earlier run and 18 accepted answers must mean 18 stored runs.
            var response = await ann.SubmitAsync(FakeVerifier.Record("Ships", 100 + i, 10, $"run-flood-{i:D4}"));
            statuses.Add(response.StatusCode);
            // Keeps the first 429: an OK assigns null again and leaves the search open, and once a
            // response is held the right side is no longer evaluated.
            refused ??= response.StatusCode == HttpStatusCode.TooManyRequests ? response : null;
        }

        // Two of the address's 20 went on making Ann and naming her.
        Assert.Equal(18, statuses.Count(s => s == HttpStatusCode.OK));
        // 40 sent less the 18 let through. This count also proves that refused is not null for the
        // lines below.
        Assert.Equal(22, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.Equal("too_many", (await refused!.JsonAsync()).GetProperty("error").GetString());
        Assert.NotNull(refused!.Headers.RetryAfter);
        // Only the runs let through were stored.
        Assert.NotEqual(before, await server.Database.SnapshotAsync());
        Assert.Equal(18, Verified(await server.Database.SnapshotAsync()));
        // As many verifications as stored runs: a request over the limit is turned away before its
        // record is verified, so a flood does not buy replays.
        Assert.Equal(18, server.Verifier.Calls);
    }

    /// <summary>
    /// Relies on the snapshot writing a run's record id as the first field of its line.
    /// </summary>
    private static int Verified(string snapshot) => snapshot.Split('\n').Count(l => l.StartsWith("run-flood-", StringComparison.Ordinal));

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task One_player_past_their_limit_is_refused_while_another_is_served(StoreKind kind)
    {
        // Making a player does not use up that player's allowance: Ann's first three reads below
        // still answer OK.
        await using var server = await TestServer.StartAsync(kind, TestServer.Roomy with { RequestsPerPlayer = 3 });
        var ann = await server.NewPlayerAsync();
        var bob = await server.NewPlayerAsync();

        var annStatuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++) annStatuses.Add((await ann.Client.GetAsync($"/v1/players/{ann.Id}/achievements")).StatusCode);
        // The allowance is one for all of a player's requests, so reads alone can use it up and a
        // submission is then refused.
        var submitted = await ann.SubmitAsync(FakeVerifier.Record("Ships", 100, 10, "run-over-limit"));

        // The comparison is by position, so the refusals must come after the third answer and not
        // merely be two in number.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], annStatuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, submitted.StatusCode);
        Assert.Equal(0, server.Verifier.Calls);
        // Bob calls from the same address as Ann, so his OK shows that this limit is kept by
        // player.
        Assert.Equal(HttpStatusCode.OK, (await bob.Client.GetAsync($"/v1/players/{bob.Id}/achievements")).StatusCode);
        // Wrong secrets do not spend the real player's allowance.
        using var forger = server.NewClient();
        // Names Bob by his real id but with a made-up secret, so the server knows whom the request
        // claims to be and still must not charge him.
        forger.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", $"Bearer {bob.Id}.{new string('A', 43)}");
        // Five tries are more than the allowance of 3. Charged to Bob, the later ones would answer
        // 429 and not 401.
        for (var i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await forger.GetAsync($"/v1/players/{bob.Id}")).StatusCode);
        // Bob's second request with his own secret, within his three as long as the forger's five
        // were not counted.
        Assert.Equal(HttpStatusCode.OK, (await bob.Client.GetAsync($"/v1/players/{bob.Id}")).StatusCode);
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task One_address_makes_only_so_many_players(StoreKind kind)
    {
        // Lowers only the count of new players; the other limits stay Roomy's, so the 429s below
        // come from this one.
        await using var server = await TestServer.StartAsync(kind, TestServer.Roomy with { NewPlayersPerAddress = 3 });

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++) statuses.Add((await server.Client.PostAsync("/v1/players", null)).StatusCode);

        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Created, 3), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3)], statuses);
        // Cuts the player rows out of the snapshot, where rows follow the query that read them:
        // skip to the heading that begins with "SELECT id", drop it, and take lines up to the next
        // heading.
        var players = (await server.Database.SnapshotAsync()).Split('\n')
            .SkipWhile(l => !l.StartsWith("SELECT id", StringComparison.Ordinal)).Skip(1).TakeWhile(l => !l.StartsWith("SELECT", StringComparison.Ordinal));
        // The three refused requests must have left no row behind.
        Assert.Equal(3, players.Count());
    }
}
