using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Synapse.ServerLoad;

/// <summary>Requests timed one by one, or counted at many connections for a while; and the machine's load beside each figure.</summary>
public static class Load
{
    public readonly record struct Times(double P50, double P99, double Max);

    /// <summary>The 1, 5 and 15 minute load averages, as uptime prints them.</summary>
    public static string Average()
    {
        var fields = File.ReadAllText("/proc/loadavg").Split(' ');
        return $"{fields[0]} {fields[1]} {fields[2]}";
    }

    public static HttpClient Client(Uri address, int connections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
        };

    /// <summary>One GET, read to its end; its milliseconds. Anything but 200 stops the run: a figure of refusals means nothing.</summary>
    public static async Task<double> GetAsync(HttpClient client, string path, Func<AuthenticationHeaderValue?>? who, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (who?.Invoke() is { } auth) request.Headers.Authorization = auth;
        var start = Stopwatch.GetTimestamp();
        using var response = await client.SendAsync(request, cancel);
        var body = await response.Content.ReadAsByteArrayAsync(cancel);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (response.StatusCode != HttpStatusCode.OK)
            throw new InvalidOperationException($"{path}: {(int)response.StatusCode} {System.Text.Encoding.UTF8.GetString(body)}");
        return ms;
    }

    /// <summary><paramref name="count"/> requests, <paramref name="concurrency"/> at a time, each timed, after 200 to warm.</summary>
    public static async Task<Times> TimeEachAsync(HttpClient client, string path, Func<AuthenticationHeaderValue?>? who, int count, int concurrency, CancellationToken cancel)
    {
        for (var i = 0; i < Math.Min(200, count); i++) await GetAsync(client, path, who, cancel);
        var times = new double[count];
        var next = -1;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count) times[i] = await GetAsync(client, path, who, cancel);
        }, cancel)));
        Array.Sort(times);
        return new Times(times[count / 2], times[(int)(count * 0.99)], times[^1]);
    }

    /// <summary>Requests per second with <paramref name="connections"/> requests always in flight, after a quarter of a second of warming.</summary>
    public static async Task<double> RateAsync(HttpClient client, string path, Func<AuthenticationHeaderValue?>? who, int connections, int seconds, CancellationToken cancel)
    {
        long done = 0;
        var counting = false;
        var stopAt = Stopwatch.GetTimestamp() + (long)((0.25 + seconds) * Stopwatch.Frequency);
        var countFrom = 0L;
        var warm = Task.Delay(250, cancel).ContinueWith(_ =>
        {
            countFrom = Stopwatch.GetTimestamp();
            Volatile.Write(ref counting, true);
        }, cancel, TaskContinuationOptions.None, TaskScheduler.Default);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(_ => Task.Run(async () =>
        {
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                await GetAsync(client, path, who, cancel);
                if (Volatile.Read(ref counting)) Interlocked.Increment(ref done);
            }
        }, cancel)));
        await warm;
        return done / Stopwatch.GetElapsedTime(countFrom).TotalSeconds;
    }

    public static string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);
}
