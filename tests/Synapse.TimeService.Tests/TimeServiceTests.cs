/*
 * Starts a real TimeServiceHost on loopback for each test case and checks what it answers over
 * HTTP: the time text, status, headers, zone and behaviour under many connections. Most tests pass
 * the clock in as a delegate, so the expected texts are exact. GetOnce serves the cases that need
 * one request; the tests of a moving clock, of stopping and of the flood hold the host themselves,
 * because they act on it between or after requests. The cases share only a fixed instant, so they
 * can run in any order.
 */
using System.Net;

namespace Synapse.TimeService.Tests;

/// <summary>The service on a real loopback socket, asked over real HTTP, with its clock pinned.</summary>
public sealed class TimeServiceTests
{
    /// <summary>
    /// Hour, minute and second are single digits, so lost padding would show, and July puts New
    /// York on summer time.
    /// </summary>
    private static readonly DateTimeOffset SummerMorning = new(2024, 7, 15, 9, 5, 3, TimeSpan.Zero);

    /// <summary>
    /// The body is read before the host and client are disposed on return. GetAsync has buffered
    /// the content by then, so callers can still inspect the response's status and headers.
    /// </summary>
    private static async Task<(HttpResponseMessage Response, string Body)> GetOnce(
        string pathAndQuery, DateTimeOffset? now = null, string? timeZone = null, Action<string>? log = null)
    {
        await using var host = await TimeServiceHost.StartAsync(IPAddress.Loopback, 0, () => now ?? SummerMorning, timeZone, log);
        using var client = new HttpClient();
        // A leading slash replaces the base address's path, so each case's path is asked exactly
        // as written.
        var response = await client.GetAsync(new Uri(host.BaseAddress, pathAndQuery));
        return (response, await response.Content.ReadAsStringAsync());
    }

    private static void AssertNoCache(HttpResponseMessage response)
    {
        // With no Cache-Control header the value is null, which Assert.True fails with this
        // message instead of throwing a null reference.
        Assert.True(response.Headers.CacheControl?.NoCache, "Cache-Control: no-cache");
        Assert.True(response.Headers.CacheControl?.NoStore, "Cache-Control: no-store");
        Assert.Contains("no-cache", response.Headers.Pragma.Select(p => p.Name));
    }

    [Theory]
    [InlineData("/timer/")]
    [InlineData("/timer/?t=12345678901234")]
    [InlineData("/timer/?t=")]
    [InlineData("/timer/?a=1&b=two&a=3")]
    [InlineData("/timer/?%20%2F")]
    public async Task The_timer_path_answers_the_time_whatever_the_query(string pathAndQuery)
    {
        var (response, body) = await GetOnce(pathAndQuery);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal("07-15-2024/09:05:03", body);
        AssertNoCache(response);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/timer/now")]
    [InlineData("/time/")]
    [InlineData("/timer.txt")]
    [InlineData("/other/timer/?t=1")]
    public async Task Other_paths_are_not_found_and_not_cached_either(string pathAndQuery)
    {
        var (response, body) = await GetOnce(pathAndQuery);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Every time answer has a slash between date and time, so its absence shows that no time
        // was sent with the 404.
        Assert.DoesNotContain("/", body);
        AssertNoCache(response);
    }

    /// <summary>
    /// Each row holds a zone, an instant in UTC and the expected text. Tokyo is nine hours ahead,
    /// so 20:00 on 31 December becomes 05:00 on 1 January; New York in winter is five behind, so
    /// 02:00 on 1 March becomes 21:00 on 29 February.
    /// </summary>
    public static TheoryData<string?, DateTimeOffset, string> Zones => new()
    {
        // Midnight and single digits: a 24-hour clock with every field padded.
        { null, new DateTimeOffset(2024, 1, 5, 0, 0, 7, TimeSpan.Zero), "01-05-2024/00:00:07" },
        { "", new DateTimeOffset(2024, 1, 5, 23, 59, 59, TimeSpan.Zero), "01-05-2024/23:59:59" },
        { "Asia/Tokyo", SummerMorning, "07-15-2024/18:05:03" },
        // Summer time applies: four hours behind in July, not five.
        { "America/New_York", SummerMorning, "07-15-2024/05:05:03" },
        // The zone moves the date as well as the hour, across a year and onto a leap day.
        { "Asia/Tokyo", new DateTimeOffset(2024, 12, 31, 20, 0, 0, TimeSpan.Zero), "01-01-2025/05:00:00" },
        { "America/New_York", new DateTimeOffset(2024, 3, 1, 2, 0, 0, TimeSpan.Zero), "02-29-2024/21:00:00" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public async Task The_answer_is_written_in_the_configured_time_zone(string? zone, DateTimeOffset now, string expected)
    {
        var log = new List<string>();
        var (_, body) = await GetOnce("/timer/?t=1", now, zone, log.Add);

        Assert.Equal(expected, body);
        // An unknown zone is logged and answered in UTC, so an empty log shows the zone was really
        // found.
        Assert.Empty(log);
    }

    [Fact]
    public async Task An_unknown_time_zone_is_logged_once_and_answers_in_utc()
    {
        var log = new List<string>();
        var (response, body) = await GetOnce("/timer/", SummerMorning, "Mars/Olympus_Mons", log.Add);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("07-15-2024/09:05:03", body);
        // Assert.Single fails on no entry or several and returns the only one, so count and
        // content are checked together.
        Assert.Contains("Mars/Olympus_Mons", Assert.Single(log));
    }

    [Fact]
    public async Task The_clock_is_read_for_every_request()
    {
        var now = SummerMorning;
        // The lambda captures the variable, not its value, so the running host sees the later
        // assignment.
        await using var host = await TimeServiceHost.StartAsync(IPAddress.Loopback, 0, () => now);
        using var client = new HttpClient();

        var first = await client.GetStringAsync(host.TimerAddress);
        // 09:05:03 plus an hour and 57 seconds is 10:06:00, which also carries the seconds into
        // the minute.
        now = now.AddHours(1).AddSeconds(57);
        var second = await client.GetStringAsync(host.TimerAddress);

        Assert.Equal("07-15-2024/09:05:03", first);
        Assert.Equal("07-15-2024/10:06:00", second);
    }

    [Fact]
    public async Task It_listens_on_a_free_loopback_port_until_stopped()
    {
        // Disposed by hand below, because stopping is the step under test.
        var host = await TimeServiceHost.StartAsync(IPAddress.Loopback);
        using var client = new HttpClient();

        Assert.Equal("127.0.0.1", host.BaseAddress.Host);
        Assert.NotEqual(0, host.BaseAddress.Port);
        Assert.Equal(host.BaseAddress.Port, host.TimerAddress.Port);
        Assert.Equal("/timer/", host.TimerAddress.AbsolutePath);
        Assert.Contains("/", await client.GetStringAsync(host.TimerAddress));

        await host.DisposeAsync();

        // The client may still pool its earlier connection, so stopping must end that as well as
        // the listener.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(host.TimerAddress));
    }

    [Fact]
    public async Task A_flood_of_idle_connections_is_refused_past_the_limit_dropped_soon_and_the_service_answers_after()
    {
        // The flood is over ten times this limit, so both refusal and the idle timeout come into
        // play.
        var limits = new TimeServiceLimits { MaxConnections = 200, IdleTimeout = TimeSpan.FromSeconds(1) };
        await using var host = await TimeServiceHost.StartAsync(IPAddress.Loopback, limits: limits);
        var flood = new List<System.Net.Sockets.TcpClient>();
        try
        {
            for (var i = 0; i < 2_100; i++)
            {
                var idle = new System.Net.Sockets.TcpClient();
                await idle.ConnectAsync(IPAddress.Loopback, host.BaseAddress.Port);
                flood.Add(idle);
            }
            // Past the limit a connection is closed at once; the others when they have sent nothing for a while.
            var closed = 0;
            // One deadline is shared by all the reads, so the whole loop is bounded by about ten
            // seconds, not ten per connection.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            foreach (var idle in flood)
            {
                // Clamped at zero because a negative delay can throw; zero gives a token that is
                // already cancelled.
                using var wait = new CancellationTokenSource(TimeSpan.FromTicks(Math.Max(0, (deadline - DateTime.UtcNow).Ticks)));
                try
                {
                    // Reading zero bytes means the service closed the connection in order.
                    if (await idle.GetStream().ReadAsync(new byte[1], wait.Token) == 0) closed++;
                }
                catch (Exception e) when (e is IOException or OperationCanceledException)
                {
                    // A reset also counts as closed. A cancelled read means the connection was
                    // still open at the deadline; it stays uncounted and fails the equality below.
                    if (e is IOException) closed++;
                }
            }
            Assert.Equal(flood.Count, closed);

            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.Contains("/", await client.GetStringAsync(host.TimerAddress));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"answered after {clock.Elapsed}");
        }
        finally
        {
            // Runs after a failed assertion or connect too, releasing whatever sockets were
            // opened.
            foreach (var idle in flood) idle.Dispose();
        }
    }
}
