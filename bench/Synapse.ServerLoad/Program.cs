using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Synapse.Server;
using Synapse.Server.Boards;
using Synapse.Server.Players;
using Synapse.Server.Runs;
using Synapse.Server.Store;

// A bounded load on loopback: a board of many players, then a fixed number of top-100 reads and rank
// lookups over real HTTP, timed one by one. Nothing leaves this machine; the run stops by itself.
//   dotnet run -c Release --project bench/Synapse.ServerLoad -- [--players N] [--requests N] [--concurrency N] [--postgres CONNECTION]
var players = Option("--players", 100_000);
var requests = Option("--requests", 2_000);
var concurrency = Option("--concurrency", 1);
var postgres = OptionText("--postgres") ?? Environment.GetEnvironmentVariable("SYNAPSE_TEST_POSTGRES");
using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(5));

Console.WriteLine($"{players} players on the board, {requests} requests per measure, {concurrency} at a time, {Environment.ProcessorCount} cores");
Console.WriteLine("| store | measure | p50 ms | p99 ms | max ms |");
Console.WriteLine("|---|---|---|---|---|");
var folder = Directory.CreateTempSubdirectory("synapse-load-");
try
{
    await Measure("SQLite", Database.Sqlite(Path.Combine(folder.FullName, "load.db")));
    if (!string.IsNullOrWhiteSpace(postgres))
    {
        var schema = "load" + Guid.NewGuid().ToString("N");
        await using (var admin = Database.Postgres(postgres))
            await Execute(admin, $"CREATE SCHEMA {schema}");
        try
        {
            await Measure("PostgreSQL", Database.Postgres(new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString()));
        }
        finally
        {
            await using var admin = Database.Postgres(postgres);
            await Execute(admin, $"DROP SCHEMA {schema} CASCADE");
        }
    }
}
finally
{
    folder.Delete(recursive: true);
}

async Task Measure(string kind, Database database)
{
    await using var _ = database;
    await Migrations.ApplyAsync(database, deadline.Token);
    var (_, secret) = PlayerKeys.New();
    var ids = await Seed(database, players, PlayerKeys.Hash(secret));
    var setup = new ServerSetup
    {
        Store = new GameStore(database),
        Verifier = new NoVerifier(),
        Limits = new ServerLimits { RequestsPerAddress = int.MaxValue, RequestsPerPlayer = int.MaxValue },
    };
    await using var host = await ServerHost.StartAsync(setup, IPAddress.Loopback, 0, deadline.Token);
    using var client = new HttpClient { BaseAddress = host.BaseAddress };
    var board = $"/v1/boards/Kakurasu/all";
    var random = new Random(7);

    async Task<double> Get(string path, string? player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (player is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", $"{player}.{secret}");
        var start = Stopwatch.GetTimestamp();
        using var response = await client.SendAsync(request, deadline.Token);
        await response.Content.ReadAsByteArrayAsync(deadline.Token);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (response.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException($"{path}: {response.StatusCode} {await response.Content.ReadAsStringAsync(deadline.Token)}");
        return ms;
    }

    string Anyone()
    {
        lock (random) return ids[random.Next(ids.Length)];
    }

    async Task Report(string measure, Func<Task<double>> one)
    {
        for (var i = 0; i < 200; i++) await one();
        var times = new double[requests];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests) times[i] = await one();
        }));
        Array.Sort(times);
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"| {kind} | {measure} | {F(times[requests / 2])} | {F(times[(int)(requests * 0.99)])} | {F(times[^1])} |");
    }

    await Report("top 100, anonymous", () => Get(board, null));
    await Report("top 100 + rank + 5 above/below, random player", () => Get(board, Anyone()));
    await Report("HighScores top 100 + rank, random player", () => Get("/v1/boards/highscores", Anyone()));
    // The worst rank to count: the last player on the board.
    await Report("top 100 + rank, last player", () => Get(board, ids[0]));
}

static async Task<string[]> Seed(Database database, int count, string hash)
{
    var ids = new string[count];
    var random = new Random(11);
    await using var connection = await database.OpenAsync();
    await using var transaction = await database.BeginWriteAsync(connection);
    const int batch = 500;
    for (var start = 0; start < count; start += batch)
    {
        var n = Math.Min(batch, count - start);
        var players = new System.Text.StringBuilder("INSERT INTO players (id, secret_hash, name, created_ms) VALUES ");
        var entries = new System.Text.StringBuilder("INSERT INTO board_entries (board, player_id, score, reached_ms) VALUES ");
        for (var k = 0; k < n; k++)
        {
            var i = start + k;
            ids[i] = $"{i:x32}";
            var sep = k == 0 ? "" : ",";
            players.Append(CultureInfo.InvariantCulture, $"{sep}('{ids[i]}', '{hash}', 'Player {i % 100000}', 0)");
            // Scores rise with the index, so ids[0] is last; a few hundred distinct scores make ties common.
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
    await Migrations.RunScript(connection, transaction, ScoreTree.RecountSql);
    await transaction.CommitAsync();
    // Fresh statistics, as a database in service has them.
    await using var analyze = connection.CreateCommand();
    analyze.CommandText = "ANALYZE";
    await analyze.ExecuteNonQueryAsync();
    return ids;
}

static async Task Execute(Database database, string sql)
{
    await using var connection = await database.OpenAsync();
    await using var command = connection.CreateCommand();
    command.CommandText = sql;
    await command.ExecuteNonQueryAsync();
}

int Option(string name, int fallback) => OptionText(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

string? OptionText(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
