using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Tests.Replay;
using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.Server.Tests;

/// <summary>
/// The game's outbox against the real server, over real HTTP, with real run records (the seeded monkey's
/// finished runs): a run is credited once however often it is sent, through a server killed in the middle
/// of a submission and started again, and through a time offline.
/// </summary>
public sealed class ClientOutboxTests : IDisposable
{
    private readonly DirectoryInfo m_folder = Directory.CreateTempSubdirectory("synapse-client-");
    private readonly MemoryLog m_log = new();
    private readonly ManualClock m_clock = new(TestServer.Tuesday);

    public void Dispose() => m_folder.Delete(recursive: true);

    private string ClientFolder => Path.Combine(m_folder.FullName, "game");

    private string ServerFolder => Path.Combine(m_folder.FullName, "server");

    /// <summary>Finished Kakurasu runs played as a player plays them (every board solved by its taps), each from its own seed.</summary>
    private static readonly List<RunRecord> s_runs = new();

    private static IReadOnlyList<RunRecord> Runs(int count)
    {
        lock (s_runs)
        {
            for (var seed = s_runs.Count + 1; s_runs.Count < count; seed++) s_runs.Add(RecordedRuns.Play("Kakurasu", seconds: 100, seed: seed));
            return s_runs.Take(count).ToList();
        }
    }

    private static async Task<ServerHost> StartInProcess(TestDatabase database, ManualClock clock, int port = 0) =>
        await ServerHost.StartAsync(new ServerSetup { Store = new GameStore(database.Open()), Verifier = new GameRunVerifier(), Clock = clock, Limits = TestServer.Roomy },
            port: port);

    /// <summary>Polls as the game loop does, the client's clock running a second a turn, until <paramref name="done"/>.</summary>
    private async Task PollUntil(ServicesClient client, Func<bool> done, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"still waiting for {what} after {seconds} s:\n" + string.Join("\n", m_log.Lines.TakeLast(8)));
            client.Poll();
            m_clock.Now += TimeSpan.FromSeconds(1);
            await Task.Delay(5);
        }
    }

    private ServicesClient Client(HttpServicesTransport transport) => new(transport, ClientFolder, m_log, m_clock);

    /// <summary>The player's line on the grand total of points, as the server answers it.</summary>
    private static async Task<Synapse.Game.Platform.BoardLine?> MyPoints(ServicesClient client, Uri server)
    {
        using var http = new HttpClient { BaseAddress = server };
        http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", client.Identity.CredentialsFor(client.Server)!.Header);
        return ServicesJson.Board(await http.GetStringAsync("v1/boards/highscores"))!.Me;
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task A_finished_run_goes_through_the_outbox_and_is_credited_once_with_its_replay_s_points(StoreKind kind)
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var host = await StartInProcess(database, m_clock);
        using var transport = new HttpServicesTransport(host.BaseAddress.AbsoluteUri);
        var client = Client(transport);
        var run = Runs(1)[0];

        client.SubmitRun(run.ToBytes());
        Assert.Single(Directory.GetFiles(Path.Combine(ClientFolder, Outbox.FolderName)));
        await PollUntil(client, () => client.Outbox.Entries.Count == 0, "the run to be sent");

        Assert.Equal((true, "Kakurasu", run.Result.Score, run.Result.Points), (client.LastRun!.Credited, client.LastRun.Game, client.LastRun.Score, client.LastRun.Points));
        Assert.Equal(run.Result.Points, (await MyPoints(client, host.BaseAddress))?.Score ?? 0);

        // The same record again, as a copy killed after sending it would send it: counted once.
        client.SubmitRun(run.ToBytes());
        await PollUntil(client, () => client.Outbox.Entries.Count == 0, "the run to be sent again");
        Assert.False(client.LastRun!.Credited);
        Assert.Equal(run.Result.Points, (await MyPoints(client, host.BaseAddress))?.Score ?? 0);
    }

    [Fact]
    public async Task Offline_the_outbox_keeps_everything_and_sends_it_when_the_server_comes()
    {
        var port = FreePort();
        using var transport = new HttpServicesTransport($"http://127.0.0.1:{port}/");
        var client = Client(transport);
        var runs = Runs(2);
        foreach (var run in runs) client.SubmitRun(run.ToBytes());
        client.Unlocked(["pointsInOneGame10", "streak7Days"]);
        client.ChooseName("Ann Lee");
        await PollUntil(client, () => client.Reachable == false, "the first try to fail");
        // A restart while offline: the next copy of the game finds everything still waiting.
        client = Client(transport);
        Assert.Equal(4, client.Outbox.Entries.Count);

        await using var database = await TestDatabase.CreateAsync(StoreKind.Sqlite);
        await using var host = await StartInProcess(database, m_clock, port);
        await PollUntil(client, () => client.Outbox.Entries.Count == 0, "the outbox to empty");

        var id = client.Identity.CredentialsFor(client.Server)!.Id;
        var store = new GameStore(database.Open());
        Assert.Equal(["pointsInOneGame10", "streak7Days"], (await store.AchievementsAsync(id)).Order());
        Assert.Equal("Ann Lee", (await store.FindPlayerAsync(id))!.Name);
        Assert.Equal(NameState.Taken, client.Name);
        Assert.Equal(runs.Sum(r => r.Result.Points), (await MyPoints(client, host.BaseAddress))?.Score ?? 0);
    }

    /// <summary>
    /// The server runs as its own process and is killed (SIGKILL) while the outbox sends runs one after the
    /// other, so that a submission is in flight: before its replay, during it, or before its answer. Then once
    /// more right after it credited a run, with the game killed too, so that the answer is never heard.
    /// Started again on the same data, the server gets every waiting run from the outbox again, and in the
    /// end each run is credited exactly once: none lost, none counted twice.
    /// </summary>
    [Fact]
    public async Task The_server_killed_in_the_middle_of_a_submission_and_started_again_credits_each_run_exactly_once()
    {
        var runs = Runs(8);
        Assert.All(runs, r => Assert.True(r.Result.Points > 0, "a run with no points proves nothing of what is counted"));
        var port = FreePort();
        using var transport = new HttpServicesTransport($"http://127.0.0.1:{port}/");
        var client = Client(transport);
        foreach (var run in runs) client.SubmitRun(run.ToBytes());

        var server = await ServerProcess.StartAsync(port, ServerFolder);
        try
        {
            foreach (var sentBeforeKill in new[] { 2, 4 })
            {
                await PollUntil(client, () => client.Outbox.Entries.Count <= runs.Count - sentBeforeKill, $"{sentBeforeKill} runs to be taken");
                // The poll that took the last one started the next submission: it is in flight now, and the
                // kill comes at a moment of it that differs from run to run.
                await Task.Delay(Random.Shared.Next(0, 40));
                server.Kill();
                await PollUntil(client, () => client.Reachable == false, "the client to notice");
                Assert.NotEmpty(client.Outbox.Entries);
                server = await ServerProcess.StartAsync(port, ServerFolder);
            }

            // Credited, and killed with the game before the answer was heard: the next start sends it again.
            client = Client(transport);
            var counted = await CountedRuns();
            while (await CountedRuns() == counted)
            {
                client.Poll();
                for (var wait = 0; wait < 20 && await CountedRuns() == counted; wait++) await Task.Delay(10);
            }
            server.Kill();
            var waiting = Client(transport).Outbox.Entries.Count;
            server = await ServerProcess.StartAsync(port, ServerFolder);
            client = Client(transport);
            Assert.Equal(waiting, client.Outbox.Entries.Count);
            await PollUntil(client, () => client.Outbox.Entries.Count == 0, "the outbox to empty");

            Assert.Contains(m_log.Lines, l => l.Contains("had counted the Kakurasu run already", StringComparison.Ordinal));
            Assert.Equal(runs.Count, await CountedRuns());
            Assert.Equal(runs.Sum(r => r.Result.Points), (await MyPoints(client, new Uri($"http://127.0.0.1:{port}/")))?.Score ?? 0);
        }
        finally
        {
            server.Kill();
        }
    }

    /// <summary>The runs the server's database holds, read beside the running server.</summary>
    private async Task<int> CountedRuns()
    {
        await using var database = Database.Sqlite(Path.Combine(ServerFolder, "synapse.db"));
        await using var connection = await database.OpenAsync();
        await using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM runs";
        return Convert.ToInt32(await count.ExecuteScalarAsync());
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>The server as an operator runs it, in a process of its own that a test can kill.</summary>
    private sealed class ServerProcess
    {
        private readonly Process m_process;

        private ServerProcess(Process process) => m_process = process;

        public static async Task<ServerProcess> StartAsync(int port, string dataDir)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Synapse.Server.dll");
            var process = Process.Start(new ProcessStartInfo(DotnetHost(), [dll, "--urls", $"http://127.0.0.1:{port}", "--DataDir", dataDir])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var watch = Stopwatch.StartNew();
            while (true)
            {
                if (process.HasExited) Assert.Fail($"the server ended with {process.ExitCode} as it started");
                try
                {
                    if ((await http.GetAsync($"http://127.0.0.1:{port}/timer/")).IsSuccessStatusCode) return new ServerProcess(process);
                }
                catch (HttpRequestException)
                {
                    // Not listening yet.
                }
                if (watch.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail("the server did not answer within 60 s of its start");
                await Task.Delay(50);
            }
        }

        public void Kill()
        {
            if (m_process.HasExited) return;
            m_process.Kill();
            m_process.WaitForExit(10_000);
        }

        private static string DotnetHost()
        {
            if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return host;
            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
