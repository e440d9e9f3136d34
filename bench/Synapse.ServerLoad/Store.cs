using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Synapse.Server;
using Synapse.Server.Boards;
using Synapse.Server.Players;
using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.ServerLoad;

/// <summary>A database seeded with many players on two boards, and a server reading it (it verifies no runs).</summary>
public sealed class Store : IAsyncDisposable
{
    private readonly Func<Task> m_drop;
    private readonly Random m_random = new(7);

    private Store(string kind, Database database, string[] ids, string secret, ServerHost host, ServerHost? lax, Func<Task> drop)
    {
        Kind = kind;
        Database = database;
        Ids = ids;
        Secret = secret;
        Host = host;
        Client = Load.Client(host.BaseAddress, 256);
        Lax = lax;
        LaxClient = lax is null ? null : Load.Client(lax.BaseAddress, 256);
        m_drop = drop;
    }

    public string Kind { get; }
    public Database Database { get; }
    /// <summary>Every seeded player; scores rise with the index, so the first is last on the board.</summary>
    public string[] Ids { get; }
    /// <summary>Every seeded player's secret (one for all: only its hash is stored).</summary>
    public string Secret { get; }
    public ServerHost Host { get; }
    public HttpClient Client { get; }
    /// <summary>A second server on the same database whose reads may be a few milliseconds behind other servers', if asked for.</summary>
    public ServerHost? Lax { get; }
    public HttpClient? LaxClient { get; }

    private const string Board = "/v1/boards/Kakurasu/all";

    public AuthenticationHeaderValue As(string id) => new("Bearer", $"{id}.{Secret}");

    private AuthenticationHeaderValue Anyone()
    {
        lock (m_random) return As(Ids[m_random.Next(Ids.Length)]);
    }

    /// <summary>The reads timed one by one.</summary>
    public IEnumerable<(string Name, string Path, Func<AuthenticationHeaderValue?>? Who)> Measures =>
    [
        ("top 100, anonymous", Board, null),
        ("top 100 + rank + 5 above and below, random player", Board, Anyone),
        ("top 100 + rank, last player", Board, () => As(Ids[0])),
        ("HighScores top 100 + rank, random player", "/v1/boards/highscores", Anyone),
        ("distribution + percentile, random player", "/v1/boards/Kakurasu/distribution", Anyone),
    ];

    /// <summary>
    /// The reads counted at many connections. Players who are playing read again and again; a player's
    /// first request reads the secret's hash from the database, later ones find it kept.
    /// </summary>
    public IEnumerable<(string Name, string Path, Func<AuthenticationHeaderValue?>? Who)> Busy =>
    [
        ("top 100, anonymous", Board, null),
        ($"top 100 + rank, one of {ActivePlayers:N0} players playing", Board, Active),
        ("top 100 + rank, any player (mostly first requests)", Board, Anyone),
        ($"distribution + percentile, one of {ActivePlayers:N0} players playing", "/v1/boards/Kakurasu/distribution", Active),
    ];

    private const int ActivePlayers = 10_000;

    private AuthenticationHeaderValue Active()
    {
        // Every hundredth player, so the active ones are spread over the whole board.
        lock (m_random) return As(Ids[m_random.Next(Math.Min(ActivePlayers, Ids.Length)) * (Ids.Length / Math.Min(ActivePlayers, Ids.Length))]);
    }

    /// <summary>The first read of each board, which loads it and the players' names into the server's memory.</summary>
    public async Task WarmAsync(CancellationToken cancel)
    {
        foreach (var client in new[] { Client, LaxClient })
            foreach (var path in new[] { Board, "/v1/boards/highscores" })
            {
                if (client is null) continue;
                var start = Stopwatch.GetTimestamp();
                await Load.GetAsync(client, path, () => As(Ids[0]), cancel);
                Console.WriteLine($"{Kind}: the first read of {path} loads it into memory in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms (load {Load.Average()})");
            }
    }

    public static async Task<Store> SqliteAsync(string file, int players, TimeSpan lax, CancellationToken cancel) =>
        await StartAsync("SQLite", Database.Sqlite(file), players, lax, () => Task.CompletedTask, cancel);

    public static async Task<Store> PostgresAsync(string connection, int players, TimeSpan lax, CancellationToken cancel)
    {
        var schema = "load" + Guid.NewGuid().ToString("N");
        await using (var admin = Database.Postgres(connection))
            await ExecuteAsync(admin, $"CREATE SCHEMA {schema}");
        return await StartAsync("PostgreSQL", Database.Postgres(new Npgsql.NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ToString()), players, lax, async () =>
        {
            await using var admin = Database.Postgres(connection);
            await ExecuteAsync(admin, $"DROP SCHEMA {schema} CASCADE");
        }, cancel);
    }

    private static async Task<Store> StartAsync(string kind, Database database, int players, TimeSpan lax, Func<Task> drop, CancellationToken cancel)
    {
        await Migrations.ApplyAsync(database, cancel);
        var (_, secret) = PlayerKeys.New();
        var start = Stopwatch.GetTimestamp();
        var ids = await SeedAsync(database, players, PlayerKeys.Hash(secret));
        Console.WriteLine($"{kind}: {players:N0} players seeded in {Stopwatch.GetElapsedTime(start).TotalSeconds:0} s");
        var setup = new ServerSetup { Store = new GameStore(database), Verifier = new NoVerifier(), Limits = Roomy() };
        var host = await ServerHost.StartAsync(setup, IPAddress.Loopback, 0, cancel);
        var laxHost = lax > TimeSpan.Zero
            ? await ServerHost.StartAsync(new ServerSetup { Store = new GameStore(database, lax), Verifier = new NoVerifier(), Limits = Roomy() }, IPAddress.Loopback, 0, cancel)
            : null;
        return new Store(kind, database, ids, secret, host, laxHost, drop);
    }

    /// <summary>No limit a load test would meet.</summary>
    public static ServerLimits Roomy(int verifications = 1) => new()
    {
        RequestsPerAddress = int.MaxValue,
        RequestsPerPlayer = int.MaxValue,
        NewPlayersPerAddress = int.MaxValue,
        ConcurrentVerifications = verifications,
    };

    private static async Task<string[]> SeedAsync(Database database, int count, string hash)
    {
        var ids = new string[count];
        var random = new Random(11);
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        const int batch = 500;
        for (var start = 0; start < count; start += batch)
        {
            var n = Math.Min(batch, count - start);
            var players = new StringBuilder("INSERT INTO players (id, secret_hash, name, created_ms) VALUES ");
            var entries = new StringBuilder("INSERT INTO board_entries (board, player_id, score, reached_ms) VALUES ");
            for (var k = 0; k < n; k++)
            {
                var i = start + k;
                ids[i] = $"{i:x32}";
                var sep = k == 0 ? "" : ",";
                players.Append(CultureInfo.InvariantCulture, $"{sep}('{ids[i]}', '{hash}', 'Player {i % 100000}', 0)");
                // Scores rise with the index, so ids[0] is last; fifty players a score make ties common.
                entries.Append(CultureInfo.InvariantCulture, $"{sep}('{BoardKeys.For("Kakurasu", Period.All, DateTimeOffset.UnixEpoch)}', '{ids[i]}', {i / 50}, {random.Next(1_000_000)})");
                entries.Append(CultureInfo.InvariantCulture, $",('{BoardKeys.HighScores}', '{ids[i]}', {random.Next(100_000)}, {random.Next(1_000_000)})");
            }
            foreach (var sql in new[] { players.ToString(), entries.ToString() })
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync();
            }
        }
        await transaction.CommitAsync();
        // Fresh statistics, as a database in service has them.
        await using var analyze = connection.CreateCommand();
        analyze.CommandText = "ANALYZE";
        await analyze.ExecuteNonQueryAsync();
        return ids;
    }

    public static async Task ExecuteAsync(Database database, string sql)
    {
        await using var connection = await database.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        LaxClient?.Dispose();
        await Host.DisposeAsync();
        if (Lax is not null) await Lax.DisposeAsync();
        await Database.DisposeAsync();
        await m_drop();
    }
}
