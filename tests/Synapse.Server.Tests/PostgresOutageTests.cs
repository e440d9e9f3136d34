/*
 * Takes PostgreSQL away from a running game server under load, brings it back, and checks that
 * each run answered 200 is in the database. OwnPostgres makes a cluster with initdb and starts and
 * stops it with pg_ctl, keeping its folder and port so that a restart finds the same data at the
 * same address. In the test four submitters run through a second of service, the outage and the
 * recovery, noting each answer in shared concurrent collections. They must be stopped and awaited
 * before those collections are compared with the stored rows.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Npgsql;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>
/// A PostgreSQL server of the test's own, in a temporary folder on a free loopback port, that the test
/// may stop and start again. The binaries are the ones `.ci/run` installs; as root they run as the
/// postgres user, which is the only one they accept.
/// </summary>
public sealed class OwnPostgres : IAsyncDisposable
{
    private readonly string m_bin;
    private readonly string m_folder;
    private readonly bool m_asPostgres;

    private OwnPostgres(string bin, string folder, int port, bool asPostgres)
    {
        m_bin = bin;
        m_folder = folder;
        Port = port;
        m_asPostgres = asPostgres;
    }

    /// <summary>
    /// Fixed for the object's life: the game server gets its connection string once, so a restart
    /// has to listen on the same port.
    /// </summary>
    public int Port { get; }

    /// <summary>
    /// Needs no password, since initdb sets up trust authentication. Connecting gives up after 3
    /// seconds and a command after 5, both well inside the 15 seconds the test's client waits.
    /// </summary>
    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Timeout=3;Command Timeout=5";

    private string Data => Path.Combine(m_folder, "data");

    public static async Task<OwnPostgres> StartAsync()
    {
        TestDatabase.RequirePostgres();
        // Takes the last version folder in ordinal order whose bin holds initdb. A folder without
        // initdb is passed over, and bin is null if none is left.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;
        var why = "no PostgreSQL binaries under /usr/lib/postgresql (.ci/run installs the package postgresql)";
        // Must come before Skip.If, which ends the test: with REQUIRE_POSTGRES=1 missing binaries
        // are a failure, otherwise a skip.
        if (bin is null && Environment.GetEnvironmentVariable("REQUIRE_POSTGRES") == "1") Assert.Fail(why);
        Skip.If(bin is null, why);

        var folder = Directory.CreateTempSubdirectory("synapse-pg-own-").FullName;
        var asPostgres = Environment.UserName == "root";
        // Root made the folder, so it has to change hands before initdb, run as postgres, can
        // write in it.
        if (asPostgres) await Run("chown", ["postgres:", folder]);
        var port = FreePort();
        var own = new OwnPostgres(bin!, folder, port, asPostgres);
        await own.Pg("initdb", ["-D", own.Data, "-A", "trust", "-U", "postgres", "-E", "UTF8", "--no-sync"]);
        await own.StartAgainAsync();
        return own;
    }

    /// <summary>
    /// -w waits until the server takes connections, for at most 60 seconds, so a caller may connect
    /// once the task ends. -k puts the Unix socket into the test's own folder. fsync=off leaves
    /// flushing to the operating system; a stop of PostgreSQL alone does not lose what it had
    /// already written there.
    /// </summary>
    public Task StartAgainAsync() => Pg("pg_ctl", ["-D", Data, "-l", Path.Combine(m_folder, "server.log"), "-w", "-t", "60",
        "-o", $"-k {m_folder} -p {Port} -c listen_addresses=127.0.0.1 -c fsync=off", "start"]);

    /// <summary>Stops the server at once, as a crash or an operator's immediate stop would.</summary>
    public Task StopAsync() => Pg("pg_ctl", ["-D", Data, "-m", "immediate", "-w", "stop"]);

    /// <summary>
    /// The "--" ends runuser's own options, so that -D and the rest reach the tool.
    /// </summary>
    private Task Pg(string tool, string[] args) =>
        m_asPostgres ? Run("runuser", ["-u", "postgres", "--", Path.Combine(m_bin, tool), .. args]) : Run(Path.Combine(m_bin, tool), args);

    /// <summary>
    /// Runs a tool to its end and fails the test on a non-zero exit code, with what the tool
    /// printed.
    /// </summary>
    private static async Task Run(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        // ArgumentList keeps each entry one argument, so the -o value, which has spaces in it,
        // arrives whole.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are read from before the wait: a child that fills a pipe nobody reads would
        // block, and the wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) Assert.Fail($"{file} {string.Join(' ', args)} exited with {process.ExitCode}: {await output}{await error}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. Disposing the listener on return gives it up,
        // so that PostgreSQL can bind it.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // pg_ctl exits non-zero when there is no server to stop, and Run makes an exception of
        // that; it is swallowed so that the folder is still deleted.
        try
        {
            await StopAsync();
        }
        catch (Exception)
        {
            // Already stopped.
        }
        Directory.Delete(m_folder, recursive: true);
    }
}

/// <summary>The database going away under load and coming back: nothing accepted is lost, and the server recovers by itself.</summary>
public sealed class PostgresOutageTests
{
    [SkippableFact]
    public async Task PostgreSQL_stopped_and_started_mid_load_loses_no_accepted_run_and_the_server_recovers_without_restart()
    {
        // Declared before the host and so disposed after it: the game server shuts down while its
        // database is still there.
        await using var postgres = await OwnPostgres.StartAsync();
        var clock = new ManualClock(TestServer.Tuesday);
        var store = new GameStore(Database.Postgres(postgres.ConnectionString));
        await using var host = await ServerHost.StartAsync(new ServerSetup { Store = store, Verifier = new FakeVerifier(), Clock = clock, Limits = TestServer.Roomy });
        using var client = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(15) };
        var created = await client.PostAsync("/v1/players", null);
        var me = (await created.Content.ReadFromJsonAsync<Web.NewPlayerAnswer>())!;
        client.DefaultRequestHeaders.Authorization = new("Bearer", $"{me.Id}.{me.Secret}");

        var accepted = new ConcurrentBag<string>();
        var answers = new ConcurrentDictionary<HttpStatusCode, int>();
        var bodies = new ConcurrentBag<string>();
        var next = 0;
        using var stop = new CancellationTokenSource();
        // The token is looked at between requests and not passed to them, so a request in flight
        // at the stop still gets its answer and is noted.
        async Task Submitter()
        {
            while (!stop.IsCancellationRequested)
            {
                // The shared counter gives each submission of the four loops its own id, such as
                // run000001x, so none repeats another.
                var id = $"run{Interlocked.Increment(ref next):D6}x";
                try
                {
                    using var response = await client.PostAsync($"/v1/players/{me.Id}/runs", new ByteArrayContent(FakeVerifier.Record("Kakurasu", 10, 3, id)));
                    answers.AddOrUpdate(response.StatusCode, 1, (_, n) => n + 1);
                    // An id goes in once its 200 has arrived. A run stored whose answer was lost
                    // is not in accepted, so the database may hold more than this bag.
                    if (response.StatusCode == HttpStatusCode.OK) accepted.Add(id);
                    else bodies.Add(await response.Content.ReadAsStringAsync());
                }
                catch (HttpRequestException)
                {
                    // 0 is no HTTP status and stands for a request that got no answer. The check
                    // for 200 or 503 further down fails on it.
                    answers.AddOrUpdate(0, 1, (_, n) => n + 1);
                }
            }
        }

        var load = Enumerable.Range(0, 4).Select(_ => Task.Run(Submitter)).ToArray();
        await Task.Delay(1000);
        var beforeOutage = accepted.Count;
        await postgres.StopAsync();
        await Task.Delay(1500);
        // The base for the recovery: more than 20 further runs must be accepted after this point.
        var duringOutage = accepted.Count;
        await postgres.StartAgainAsync();

        // Back without a restart of the server: accepted runs grow again within a few seconds.
        var recovered = Stopwatch.StartNew();
        while (accepted.Count <= duringOutage + 20 && recovered.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(100);
        await stop.CancelAsync();
        // Lets the collections come to rest before they are read. It also rethrows what a
        // submitter did not catch, such as a client timeout.
        await Task.WhenAll(load);

        Assert.True(beforeOutage > 0, "nothing was accepted before the outage");
        Assert.True(accepted.Count > duringOutage + 20, $"the server did not recover: {accepted.Count} accepted, {duringOutage} at the restart");
        // While the database was away the server said so, as a fault to try again, never as a success or a crash.
        Assert.Contains(answers.Keys, s => s == HttpStatusCode.ServiceUnavailable);
        Assert.All(answers.Keys, s => Assert.True(s is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"answered {s}"));
        Assert.All(bodies, b => Assert.DoesNotContain("Npgsql", b, StringComparison.Ordinal));

        // Every run answered 200 is stored, once.
        await using var connection = new NpgsqlConnection(postgres.ConnectionString);
        await connection.OpenAsync();
        await using var query = new NpgsqlCommand("SELECT record_id FROM runs", connection);
        var stored = new HashSet<string>(StringComparer.Ordinal);
        await using (var reader = await query.ExecuteReaderAsync())
            while (await reader.ReadAsync()) stored.Add(reader.GetString(0));
        // Checked one way only: accepted runs must be stored, while stored runs need not have been
        // accepted.
        Assert.DoesNotContain(accepted, id => !stored.Contains(id));
    }
}
