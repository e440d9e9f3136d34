/*
 * Measures board servers under load and prints Markdown tables to the console. Top-level
 * statements read the options, seed a SQLite store and, given a connection string, a PostgreSQL
 * one, start the bare endpoint and warm every store. The chosen phases then run in turn as local
 * functions, declared inside the try block because they share its bare server as well as the
 * stores and options. However the run ends, the finally block takes the stores down.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Synapse.ServerLoad;

// A bounded load on loopback: boards of many players on SQLite and PostgreSQL, then board reads timed
// one by one, reads at many connections against a bare endpoint of the same framework, and verified
// submissions. Every measure is taken in rounds, the stores alternating, each line with the machine's
// load averages (as uptime prints them). Nothing leaves this machine; the run stops by itself.
//   dotnet run -c Release --project bench/Synapse.ServerLoad -- [--players N] [--requests N] [--concurrency N]
//       [--rounds N] [--seconds S] [--connections N] [--records N] [--fresh-within MS] [--phases latency,busy,submit]
//       [--postgres CONNECTION]
var players = Option("--players", 1_000_000);
// Must be at least 1, because the percentiles index an array of this length: with 2,000 requests
// p99 is element 1980 of the sorted times.
var requests = Option("--requests", 2_000);
var concurrency = Option("--concurrency", 1);
var rounds = Option("--rounds", 3);
// Counts one-second slices per target in the busy phase, and is the least time per measure in the
// submit phase.
var seconds = Option("--seconds", 3);
var connections = Option("--connections", 64);
var records = Option("--records", 400);
// Whole milliseconds; at 0 no second server is started and LaxClient stays null.
var lax = TimeSpan.FromMilliseconds(Option("--fresh-within", 0));
// Names must match exactly, without spaces. Their order has no effect: latency, busy and submit
// run in that order.
var phases = (OptionText("--phases") ?? "latency,busy,submit").Split(',');
var postgres = OptionText("--postgres") ?? Environment.GetEnvironmentVariable("SYNAPSE_TEST_POSTGRES");
// On expiry the token makes the pending await throw, which still passes through the finally block.
using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(60));
var cancel = deadline.Token;

Console.WriteLine($"{players:N0} players stored, {Environment.ProcessorCount} cores, load {Load.Average()} at the start");
var folder = Directory.CreateTempSubdirectory("synapse-load-");
// Declared outside the try, so a store already opened is disposed even when opening the next one
// throws.
var stores = new List<Store>();
try
{
    // SQLite is added first and unconditionally, so Busy can rely on stores[0].
    stores.Add(await Store.SqliteAsync(Path.Combine(folder.FullName, "load.db"), players, lax, cancel));
    if (!string.IsNullOrWhiteSpace(postgres)) stores.Add(await Store.PostgresAsync(postgres, players, lax, cancel));
    await using var bare = await Bare.StartAsync(cancel);
    // Loads the boards into each server's memory now, so that no measured read pays for it.
    foreach (var store in stores) await store.WarmAsync(cancel);
    if (phases.Contains("latency")) await Latency();
    if (phases.Contains("busy")) await Busy();
    if (phases.Contains("submit")) await Submit();

    async Task Latency()
    {
        Console.WriteLine();
        Console.WriteLine($"Board reads, {requests} per measure, {concurrency} at a time (ms).");
        Console.WriteLine();
        Console.WriteLine("| round | store | measure | p50 | p99 | max | load |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (var round = 1; round <= rounds; round++)
            foreach (var store in Alternate(stores, round))
                foreach (var (name, path, who) in store.Measures)
                {
                    var times = await Load.TimeEachAsync(store.Client, path, who, requests, concurrency, cancel);
                    Console.WriteLine($"| {round} | {store.Kind} | {name} | {Load.Ms(times.P50)} | {Load.Ms(times.P99)} | {Load.Ms(times.Max)} | {Load.Average()} |");
                }
    }

    async Task Busy()
    {
        Console.WriteLine();
        Console.WriteLine($"Requests per second over {connections} connections: each target against the bare endpoint, in {seconds} alternating one-second slices of each.");
        Console.WriteLine();
        Console.WriteLine("| round | target | requests/s | bare endpoint's | × bare | load |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (var round = 1; round <= rounds; round++)
        {
            var targets = new List<(string Name, HttpClient Client, string Path, Func<AuthenticationHeaderValue?>? Who)>
            {
                ("bare endpoint, a body as long as a top 100's", bare.Client, "/large", null),
                ($"{stores[0].Kind}: the time answer (no database)", stores[0].Client, "/timer/", null),
            };
            foreach (var store in Alternate(stores, round))
                foreach (var (name, path, who) in store.Busy)
                {
                    targets.Add(($"{store.Kind}: {name}", store.Client, path, who));
                    // Placed right after the same read on the strict server, so the two are
                    // measured close together.
                    if (store.LaxClient is { } laxClient) targets.Add(($"{store.Kind}, reads up to {lax.TotalMilliseconds:0} ms behind: {name}", laxClient, path, who));
                }
            foreach (var (name, client, path, who) in targets)
            {
                double target = 0, yardstick = 0;
                // Alternating short slices lets a drift in the machine's load fall on both sums
                // alike.
                for (var slice = 0; slice < seconds; slice++)
                {
                    yardstick += await Load.RateAsync(bare.Client, "/", null, connections, 1, cancel);
                    target += await Load.RateAsync(client, path, who, connections, 1, cancel);
                }
                // Both sums hold one rate per slice: over 3 slices, 30,000 against 60,000 prints
                // 10000, 20000 and 0.50.
                Console.WriteLine($"| {round} | {name} | {target / seconds:0} | {yardstick / seconds:0} | {target / yardstick:0.00} | {Load.Average()} |");
            }
        }
    }

    async Task Submit()
    {
        Console.WriteLine();
        // Made once, so every round, store and core count replays the same runs.
        var made = Submissions.Make(records);
        var frames = made.Average(r => r.Frames);
        Console.WriteLine($"Verified submissions: {made.Count} finished runs played by the monkey ({frames:0} frames, {made.Average(r => r.Bytes.Length):0} bytes on average), " +
            $"each replayed and credited once a pass, passes for at least {seconds} s a measure.");
        Console.WriteLine();
        Console.WriteLine("| round | store | replays at once | submissions/s | per replaying core | thousand frames replayed/s per core | load |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (var round = 1; round <= rounds; round++)
            foreach (var store in Alternate(stores, round))
                foreach (var cores in new[] { 1, 4 })
                {
                    var rate = await Submissions.RateAsync(store, made, cores, seconds, cancel);
                    // At 80 submissions/s on 4 cores with 5,000 frames a run, this prints 20 per
                    // core and 100 thousand frames.
                    Console.WriteLine($"| {round} | {store.Kind} | {cores} | {rate:0} | {rate / cores:0} | {rate * frames / cores / 1000:0} | {Load.Average()} |");
                }
    }
}
finally
{
    foreach (var store in stores) await store.DisposeAsync();
    // Comes after the stores are disposed, since the SQLite file lives in this folder.
    folder.Delete(recursive: true);
}

// Odd rounds in the given order, even rounds reversed, so that neither store is always measured first.
static IEnumerable<Store> Alternate(List<Store> stores, int round) => round % 2 == 1 ? stores : Enumerable.Reverse(stores);

// Text that is not a plain integer, such as "1,000", throws instead of using the fallback.
int Option(string name, int fallback) => OptionText(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

string? OptionText(string name)
{
    // The first occurrence wins; a name given last, with no value after it, counts as absent.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
