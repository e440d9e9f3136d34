using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.TimeService;

namespace Synapse.Game.Tests.Platform;

public sealed class HttpTimeRequesterTests
{
    private static readonly DateTimeOffset Morning = new(2024, 7, 15, 9, 5, 3, TimeSpan.Zero);

    /// <summary>Waits in real time, since the transfer runs on real sockets.</summary>
    private static TimeRequest Settled(TimeRequest request, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            // A request that does not settle fails the test with its address instead of hanging
            // the whole run.
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{request.Url} never settled");
            Thread.Sleep(5);
        }
        return request;
    }

    /// <summary>A game-loop routine that asks for the time and keeps what it got, as the time manager will.</summary>
    private sealed class AskTheTime(ITimeRequester http, string url) : Behaviour
    {
        /// <summary>
        /// Stays null until the routine has finished, which is what the frame loop in the test
        /// waits for.
        /// </summary>
        public string? Outcome { get; private set; }
        public int OutcomeThread { get; private set; }

        protected override void Start() => StartRoutine(Ask());

        private IEnumerator Ask()
        {
            var request = http.Get(url);
            // Hands control back to the game loop until the request settles. Reading IsError
            // before that would throw.
            yield return Wait.Until(() => request.IsDone);
            Outcome = request.IsError ? "error: " + request.ErrorMessage : request.Text;
            // Records the thread that resumed the routine, to be compared with the one running the
            // frames.
            OutcomeThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task The_game_loop_gets_the_real_service_s_answer_on_its_own_thread()
    {
        // Port 0 lets the system choose a free port, so the real address has to be taken from the
        // service.
        await using var service = await TimeServiceHost.StartAsync(IPAddress.Loopback, 0, () => Morning);
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(10));
        var runtime = new Runtime();
        var ask = runtime.ScreenRoot.AddChild("TimeManager").Add(new AskTheTime(http, service.TimerAddress + "?t=12345678901234"));

        var clock = Stopwatch.StartNew();
        while (ask.Outcome is null && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            // The frame advances game time by a sixtieth of a second, while the short sleep after
            // it gives the sockets real time to work.
            runtime.Frame(1f / 60);
            Thread.Sleep(2);
        }

        Assert.Equal("07-15-2024/09:05:03", ask.Outcome);
        // No await lies between the frame loop and this line, so the current thread is the one
        // that ran the frames.
        Assert.Equal(Environment.CurrentManagedThreadId, ask.OutcomeThread);
    }

    [Fact]
    public void Requests_carry_the_cache_headers_and_no_continue_handshake()
    {
        using var server = new RawServer(Reply("200 OK", "07-15-2024/09:05:03"));
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(10));

        var request = Settled(http.Get(server.Url("/timer/?t=12345678901234")));

        Assert.False(request.IsError, request.IsError ? request.ErrorMessage : "");
        Assert.Equal("07-15-2024/09:05:03", request.Text);
        // Split into lines so that the headers below are compared whole: an extra or missing
        // directive in Cache-Control fails.
        var head = server.RequestHead.Split("\r\n");
        Assert.Equal("GET /timer/?t=12345678901234 HTTP/1.1", head[0]);
        Assert.Contains("Cache-Control: max-age=0, no-cache, no-store", head);
        Assert.Contains("Pragma: no-cache", head);
        Assert.DoesNotContain(head, line => line.StartsWith("Expect:", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The bound is inclusive: 1024 bytes pass and 1025 fail. Both are tried with and without a
    /// Content-Length, since a body of unannounced length can only be measured while it is being
    /// read.
    /// </summary>
    [Theory]
    [InlineData(1024, true, false)]
    [InlineData(1024, false, false)]
    [InlineData(1025, true, true)]
    [InlineData(1025, false, true)]
    [InlineData(64 * 1024, false, true)]
    public void The_answer_may_be_as_long_as_the_bound_and_no_longer(int length, bool sendsLength, bool isError)
    {
        // Padding with spaces keeps the answer usable, so its length is the only reason to refuse
        // it. The text is plain ASCII, so characters and bytes count the same.
        var body = "07-15-2024/09:05:03".PadRight(length, ' ');
        using var server = new RawServer(Reply("200 OK", body, sendsLength));
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(10), maxAnswerBytes: 1024);

        var request = Settled(http.Get(server.Url("/timer/?t=1")));

        Assert.Equal(isError, request.IsError);
        if (isError)
        {
            Assert.Contains("1024 bytes", request.ErrorMessage);
            // An answer over the bound gives no text at all, not the first 1024 bytes.
            Assert.Equal("", request.Text);
        }
        else
        {
            Assert.Equal(body, request.Text);
        }
    }

    public static TheoryData<string, string?, bool, string, TimeFailure> Failures => new()
    {
        { "no slash", Reply("200 OK", "1721034303"), false, "no '/'", TimeFailure.NotATime },
        { "empty answer", Reply("200 OK", ""), false, "no '/'", TimeFailure.NotATime },
        { "server error", Reply("500 Internal Server Error", "07-15-2024/09:05:03"), false, "HTTP 500", TimeFailure.ErrorAnswer },
        { "not found", Reply("404 Not Found", "<html>/</html>"), false, "HTTP 404", TimeFailure.ErrorAnswer },
        { "never answers", null, true, "no answer within 0.3 s", TimeFailure.NoAnswer },
        { "closes at once", null, false, "", TimeFailure.NoAnswer },
        // The headers come at once, the body never: the deadline covers the body too.
        { "stalls in the body", "HTTP/1.1 200 OK\r\nContent-Length: 19\r\n\r\n07-15", true, "no answer within 0.3 s", TimeFailure.NoAnswer },
        { "cut off in the body", "HTTP/1.1 200 OK\r\nContent-Length: 19\r\n\r\n07-15", false, "", TimeFailure.NotATime },
        { "not HTTP", "SSH-2.0-OpenSSH_9.2\r\n", false, "", TimeFailure.NotATime },
        // Another host could answer any time it likes: a redirect there is not followed.
        { "redirect to another host", "HTTP/1.1 302 Found\r\nLocation: http://127.0.0.2:1/timer/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", false, "another address", TimeFailure.ErrorAnswer },
        { "redirect to another scheme", "HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/timer/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", false, "another address", TimeFailure.ErrorAnswer },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_or_unusable_answer_is_an_error_of_its_kind(string what, string? reply, bool holdsOpen, string messagePart, TimeFailure failure)
    {
        using var server = new RawServer(reply, holdsOpen);
        // A short deadline only where the deadline is what is tested: on a busy machine an answer may
        // take longer than 0.3 s to arrive, and would then read as no answer.
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(holdsOpen || reply is null ? 0.3 : 4));
        var clock = Stopwatch.StartNew();

        var request = Settled(http.Get(server.Url("/timer/?t=1")));

        Assert.True(request.IsError, what);
        Assert.Equal(failure, request.Failure);
        Assert.Contains(messagePart, request.ErrorMessage);
        Assert.NotEqual("", request.ErrorMessage);
        Assert.Equal("", request.Text);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{what} took {clock.Elapsed}");
    }

    [Fact]
    public void A_closed_port_is_an_error_not_an_exception()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(10));

        var request = Settled(http.Get($"http://127.0.0.1:{port}/timer/?t=1"));

        Assert.Equal(TimeFailure.NoAnswer, request.Failure);
        Assert.NotEqual("", request.ErrorMessage);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/timer/")]
    public void An_address_that_is_not_http_is_an_error_not_an_exception(string url)
    {
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(10));

        // Get itself must not throw for such an address: the caller gets a request that settles as
        // an error.
        var request = Settled(http.Get(url));

        Assert.True(request.IsError);
        Assert.NotEqual("", request.ErrorMessage);
    }

    [Fact]
    public void A_request_in_flight_has_no_outcome_to_read()
    {
        // A script without answers leaves the request open, which gives a request in flight
        // without sockets or timing.
        var request = new ScriptedTimeRequester().Get("http://127.0.0.1/timer/?t=1");

        Assert.False(request.IsDone);
        Assert.Throws<InvalidOperationException>(() => request.IsError);
        Assert.Throws<InvalidOperationException>(() => request.Text);
    }

    [Fact]
    public void The_script_answers_in_order_counts_requests_and_holds_the_ones_it_has_no_answer_for()
    {
        // Three outcomes are queued for four requests. The third has no '/', so although it is
        // scripted as an answer it ends as an error, like a real one of that kind.
        var script = new ScriptedTimeRequester().Answer("07-15-2024/09:05:03").Error("Connection refused").Answer("garbage");

        var first = script.Get("u1");
        var second = script.Get("u2");
        var third = script.Get("u3");
        var fourth = script.Get("u4");

        // Read without waiting: a request with a queued outcome is already settled when Get
        // returns it.
        Assert.Equal(("07-15-2024/09:05:03", false), (first.Text, first.IsError));
        Assert.Equal(("Connection refused", true), (second.ErrorMessage, second.IsError));
        Assert.True(third.IsError);
        Assert.Contains("garbage", third.ErrorMessage);
        Assert.False(fourth.IsDone);
        Assert.Equal(1, script.InFlight);

        // With a request still held, the new answer goes straight to it and completes the object
        // returned earlier.
        script.Answer("07-15-2024/10:00:00");

        Assert.Equal("07-15-2024/10:00:00", fourth.Text);
        Assert.Equal(0, script.InFlight);
        Assert.Equal(4, script.RequestCount);
        Assert.Equal(["u1", "u2", "u3", "u4"], script.Urls);
    }

    private static string Reply(string status, string body, bool sendsLength = true) => RawServer.Reply(status, body, sendsLength);
}
