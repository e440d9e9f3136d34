using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Synapse.TimeService.Tests;

/// <summary>A flood the size of a machine's whole descriptor table, against the service's own limits.</summary>
public sealed class FloodTests(ITestOutputHelper output)
{
    private const int Flood = 20_000;

    /// <summary>Disposes every connection the other end has closed (readable with nothing to read, or reset).</summary>
    private static void LetGoOfClosed(List<TcpClient> flood)
    {
        flood.RemoveAll(c =>
        {
            bool closed;
            try
            {
                closed = c.Client.Poll(0, SelectMode.SelectRead) && c.Client.Available == 0;
            }
            catch (SocketException)
            {
                closed = true;
            }
            if (closed) c.Dispose();
            return closed;
        });
    }

    [Fact]
    public async Task Twenty_thousand_idle_connections_leave_the_service_alive_and_answering_at_once()
    {
        const int count = Flood;
        var limits = TimeServiceLimits.Default with { IdleTimeout = TimeSpan.FromSeconds(1) };
        await using var host = await TimeServiceHost.StartAsync(IPAddress.Loopback, limits: limits);
        var flood = new List<TcpClient>(count);
        var memoryBefore = Process.GetCurrentProcess().WorkingSet64;
        try
        {
            // The flood's client ends that the service has closed are let go, as an attacker's would be:
            // what is held open at once is what the service lets be open.
            var opening = Stopwatch.StartNew();
            var mostOpen = 0;
            for (var i = 0; i < count; i++)
            {
                var idle = new TcpClient();
                try
                {
                    await idle.ConnectAsync(IPAddress.Loopback, host.BaseAddress.Port);
                    flood.Add(idle);
                }
                catch (SocketException)
                {
                    // Refused at the door is as good as refused after it.
                    idle.Dispose();
                }
                if (i % 250 == 249)
                {
                    LetGoOfClosed(flood);
                    mostOpen = Math.Max(mostOpen, flood.Count);
                }
            }
            output.WriteLine($"{count} connections made in {opening.Elapsed.TotalSeconds:F1} s; at most {mostOpen} held open by the service at once");
            Assert.True(mostOpen <= limits.MaxConnections + 500, $"{mostOpen} connections open at once");

            // The rest are closed when they have sent nothing for a while.
            var deadline = Stopwatch.StartNew();
            while (flood.Count > 0 && deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(100);
                LetGoOfClosed(flood);
            }
            Assert.Empty(flood);

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
            var clock = Stopwatch.StartNew();
            Assert.Contains("/", await client.GetStringAsync(host.TimerAddress));
            Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(100), $"answered after {clock.Elapsed.TotalMilliseconds:F0} ms");
            var grown = (Process.GetCurrentProcess().WorkingSet64 - memoryBefore) >> 20;
            output.WriteLine($"answered in {clock.Elapsed.TotalMilliseconds:F1} ms; the process grew {grown} MiB");
            Assert.True(grown < 256, $"grew {grown} MiB");
        }
        finally
        {
            foreach (var idle in flood) idle.Dispose();
        }
    }
}
