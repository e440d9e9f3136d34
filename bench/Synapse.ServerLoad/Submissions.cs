using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Synapse.Game.Replay;
using Synapse.Game.Run;
using Synapse.Monkey;
using Synapse.Server;
using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.ServerLoad;

/// <summary>Real run records, played by the monkey on the headless game, submitted to a server that replays each.</summary>
public static class Submissions
{
    public sealed record Made(byte[] Bytes, int Frames);

    /// <summary>At least <paramref name="count"/> distinct finished runs that a player's window could have made, from every game.</summary>
    public static List<Made> Make(int count)
    {
        var made = new ConcurrentDictionary<string, Made>(StringComparer.Ordinal);
        var jobs = Enumerable.Range(1_000, 1_000).SelectMany(seed => MonkeyGame.GameScreens.Select(game => (seed, game)));
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, (job, loop) =>
        {
            foreach (var record in Monkey.Monkey.Run(new MonkeyOptions(job.seed, 3000, job.game) { KeepRecords = true }).Records)
                if (record.Result.Outcome == RunOutcome.Finished && RunVerifier.Impossible(record) is null)
                {
                    var bytes = record.ToBytes();
                    made.TryAdd(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)), new Made(bytes, record.Frames));
                }
            if (made.Count >= count) loop.Stop();
        });
        return [.. made.Values.Take(count)];
    }

    /// <summary>
    /// Submissions per second to a server on <paramref name="store"/>'s database that replays
    /// <paramref name="replays"/> at once, with twice as many submissions in flight, over passes
    /// through every run for at least <paramref name="seconds"/>. Every run is new to the database in
    /// each pass (the runs of the pass before are forgotten first), so each is credited.
    /// </summary>
    public static async Task<double> RateAsync(Store store, List<Made> made, int replays, int seconds, CancellationToken cancel)
    {
        var setup = new ServerSetup { Store = new GameStore(store.Database), Verifier = new GameRunVerifier(), Limits = Store.Roomy(replays) };
        await using var host = await ServerHost.StartAsync(setup, IPAddress.Loopback, 0, cancel);
        using var client = Load.Client(host.BaseAddress, 64);
        var players = new List<(string Id, AuthenticationHeaderValue Auth)>();
        for (var i = 0; i < 2 * replays; i++)
        {
            using var created = await client.PostAsync("/v1/players", null, cancel);
            var answer = (await created.Content.ReadFromJsonAsync<Synapse.Server.Web.NewPlayerAnswer>(cancel))!;
            players.Add((answer.Id, new AuthenticationHeaderValue("Bearer", $"{answer.Id}.{answer.Secret}")));
        }
        var spent = TimeSpan.Zero;
        var sent = 0;
        while (spent.TotalSeconds < seconds)
        {
            await Store.ExecuteAsync(store.Database, "DELETE FROM runs");
            var start = Stopwatch.GetTimestamp();
            await PassAsync(client, players, made, cancel);
            spent += Stopwatch.GetElapsedTime(start);
            sent += made.Count;
        }
        return sent / spent.TotalSeconds;
    }

    private static async Task PassAsync(HttpClient client, List<(string Id, AuthenticationHeaderValue Auth)> players, List<Made> made, CancellationToken cancel)
    {
        var next = -1;
        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < made.Count)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, $"/v1/players/{player.Id}/runs") { Content = new ByteArrayContent(made[i].Bytes) };
                request.Headers.Authorization = player.Auth;
                using var response = await client.SendAsync(request, cancel);
                var body = await response.Content.ReadAsStringAsync(cancel);
                if (response.StatusCode != HttpStatusCode.OK || !body.Contains("\"credited\":true", StringComparison.Ordinal))
                    throw new InvalidOperationException($"a submission was not credited: {(int)response.StatusCode} {body}");
            }
        }, cancel)));
    }
}
