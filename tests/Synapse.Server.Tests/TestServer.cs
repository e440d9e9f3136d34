using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>A clock the test moves.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// Stands in for the replay: a record is the text "GAME SCORE POINTS BOARDS ID SEED OPTIONS" and is
/// verified as that; "refuse REASON" is refused with REASON; "throw" throws, as a verifier bug would.
/// </summary>
public sealed class FakeVerifier : IRunVerifier
{
    public int Calls { get; private set; }

    public static byte[] Record(string game, int score, int points, string id, int boards = 1, int seed = 0, uint options = 0) =>
        Encoding.UTF8.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{game} {score} {points} {boards} {id} {seed} {options}"));

    /// <summary>A run of the day's challenge of <paramref name="game"/> on <paramref name="day"/>, as the game marks it.</summary>
    public static byte[] Daily(string game, DateOnly day, int score, string id, int points = 0, bool practice = false) =>
        Record(game, score, points, id, seed: Synapse.Game.Services.DailyChallenge.SeedFor(day, game),
            options: Synapse.Game.Services.DailyChallenge.PlayOptionBit | (practice ? Synapse.Game.Services.DailyChallenge.PracticeOptionBit : 0));

    public Verification Verify(ReadOnlyMemory<byte> record)
    {
        Calls++;
        var text = Encoding.UTF8.GetString(record.Span);
        if (text.StartsWith("refuse ", StringComparison.Ordinal)) return Verification.Refused(text["refuse ".Length..]);
        if (text == "throw") throw new InvalidOperationException("verifier bug at Synapse.Secret.Internals");
        var f = text.Split(' ');
        if (f.Length != 7 || !int.TryParse(f[1], out var score) || !int.TryParse(f[2], out var points) || !int.TryParse(f[3], out var boards)
            || !int.TryParse(f[5], out var seed) || !uint.TryParse(f[6], out var options))
            return Verification.Refused("not a run record");
        return Verification.Verified(new VerifiedRun(f[0], score, points, boards, f[4]) { Seed = seed, PlayOptions = options });
    }
}

public sealed record TestPlayer(string Id, string Secret, HttpClient Client)
{
    public AuthenticationHeaderValue Auth => new("Bearer", $"{Id}.{Secret}");
}

/// <summary>A server on a loopback socket over a fresh database, with a pinned clock and the fake verifier.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset Tuesday = new(2027, 1, 5, 12, 0, 0, TimeSpan.Zero);

    private readonly List<HttpClient> m_clients = [];
    private readonly bool m_ownsDatabase;

    private TestServer(TestDatabase database, ServerHost host, GameStore store, ManualClock clock, FakeVerifier verifier, bool ownsDatabase)
    {
        Database = database;
        Host = host;
        Store = store;
        Clock = clock;
        Verifier = verifier;
        m_ownsDatabase = ownsDatabase;
        Client = NewClient();
    }

    public TestDatabase Database { get; }
    public ServerHost Host { get; }
    public GameStore Store { get; }
    public ManualClock Clock { get; }
    public FakeVerifier Verifier { get; }
    public HttpClient Client { get; }

    /// <summary>Limits high enough that a test only meets the ones it lowers.</summary>
    public static ServerLimits Roomy => new() { RequestsPerAddress = 100_000, RequestsPerPlayer = 100_000, NewPlayersPerAddress = 100_000 };

    /// <param name="replays">Verifies runs with the game's own replay instead of the fake.</param>
    public static async Task<TestServer> StartAsync(StoreKind kind, ServerLimits? limits = null, bool replays = false) =>
        await StartOnAsync(await TestDatabase.CreateAsync(kind), limits, ownsDatabase: true, replays: replays);

    /// <summary>Another server on <paramref name="database"/>, as a second instance behind a load balancer would be.</summary>
    public static async Task<TestServer> StartOnAsync(TestDatabase database, ServerLimits? limits = null, bool ownsDatabase = false, ManualClock? clock = null,
        bool replays = false, TimeSpan freshWithin = default)
    {
        clock ??= new ManualClock(Tuesday);
        var verifier = new FakeVerifier();
        var store = new GameStore(database.Open(), freshWithin);
        var host = await ServerHost.StartAsync(new ServerSetup
        {
            Store = store,
            Verifier = replays ? new GameRunVerifier() : verifier,
            Clock = clock,
            Limits = limits ?? Roomy,
        });
        return new TestServer(database, host, store, clock, verifier, ownsDatabase);
    }

    public HttpClient NewClient()
    {
        var client = new HttpClient { BaseAddress = Host.BaseAddress };
        m_clients.Add(client);
        return client;
    }

    public async Task<TestPlayer> NewPlayerAsync(string? name = null)
    {
        var client = NewClient();
        var created = await client.PostAsync("/v1/players", null);
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        var answer = (await created.Content.ReadFromJsonAsync<Web.NewPlayerAnswer>())!;
        var player = new TestPlayer(answer.Id, answer.Secret, client);
        client.DefaultRequestHeaders.Authorization = player.Auth;
        if (name is not null) Assert.Equal(HttpStatusCode.OK, (await client.PutAsJsonAsync($"/v1/players/{player.Id}/name", new { name })).StatusCode);
        return player;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in m_clients) client.Dispose();
        await Host.DisposeAsync();
        if (m_ownsDatabase) await Database.DisposeAsync();
    }
}

public static class Http
{
    public static Task<HttpResponseMessage> SubmitAsync(this TestPlayer player, byte[] record, string? asId = null) =>
        player.Client.PostAsync($"/v1/players/{asId ?? player.Id}/runs", new ByteArrayContent(record));

    public static async Task<System.Text.Json.JsonElement> JsonAsync(this HttpResponseMessage response) =>
        System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

    /// <summary>A board read that must succeed.</summary>
    public static async Task<System.Text.Json.JsonElement> Board(HttpClient client, string path) =>
        await (await client.GetAsync(path)).EnsureSuccessStatusCode().JsonAsync();

    /// <summary>A board's lines (its "top" or "around") as rank, name and score.</summary>
    public static (long Rank, string? Name, long Score)[] Lines(System.Text.Json.JsonElement lines) =>
        [.. lines.EnumerateArray().Select(l => (l.GetProperty("rank").GetInt64(), l.GetProperty("name").GetString(), l.GetProperty("score").GetInt64()))];
}
