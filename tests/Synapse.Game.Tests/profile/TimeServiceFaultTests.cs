/*
 * Runs the game's time request against a small HTTP server on loopback, so that real timeouts,
 * refusals and broken replies reach the game. One theory first gets a good answer, applies a
 * fault, brings the app back to the front and checks the energy, then repairs the service and
 * checks again. The other starts with the service already wrong and reads the loading screen's
 * text. PumpUntil drives both, mixing game frames with real pauses while the server double answers
 * on background tasks. The double's reply can be swapped at any moment between requests.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

/// <summary>
/// The time service failing while the game runs, over real HTTP on a loopback socket: whatever it
/// does, the game neither stops nor hands out energy, and it goes on once the service is right again.
/// </summary>
public sealed class TimeServiceFaultTests
{
    /// <summary>
    /// The same day as Morning and TwentyPast, as year, month, day in one number; the saved profile
    /// starts on it, so neither time brings a new day's refill.
    /// </summary>
    private const int Today = 20261223;
    private const string Morning = "12-23-2026/10:00:00";
    private const string TwentyPast = "12-23-2026/10:20:00";
    /// <summary>
    /// Kept short because the failing cases wait it out in real time; the late answer comes after
    /// three times as long, 1.2 seconds.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(0.4);

    /// <summary>
    /// IsAnswer says whether the game accepts the reply as a time, which decides what the test
    /// waits for. FreeAfter is the free energy expected afterwards, from a start of 2.
    /// </summary>
    public sealed record Fault(string Case, Action<TimeServiceDouble> Apply, bool IsAnswer, int FreeAfter)
    {
        public override string ToString() => Case;
    }

    /// <summary>
    /// Only the year ahead changes the energy: its date is a later day, so free energy goes from 2
    /// to 5. The day going back is also accepted as an answer, yet leaves 2.
    /// </summary>
    public static TheoryData<Fault> Faults => new()
    {
        new Fault("down", s => s.Stop(), false, 2),
        new Fault("answering after the timeout", s => s.Reply(TimeServiceDouble.Http(TwentyPast), delay: Timeout * 3), false, 2),
        new Fault("garbage", s => s.Reply(TimeServiceDouble.Http("<html><body>502 Bad Gateway / try later</body></html>")), false, 2),
        new Fault("binary noise", s => s.Reply([0x16, 0x03, 0x01, 0x02, 0x00, 0x01, 0x00, 0xff, 0xfe, 0x2f]), false, 2),
        new Fault("a huge body with no length", s => s.Reply(TimeServiceDouble.Http(TwentyPast + new string('9', 8 << 20), sendLength: false)), false, 2),
        new Fault("a huge body with its length", s => s.Reply(TimeServiceDouble.Http(new string('/', 8 << 20))), false, 2),
        new Fault("a date going back a day", s => s.Reply(TimeServiceDouble.Http("12-22-2026/23:00:00")), true, 2),
        // As the answer of a player back after a year: a new day's refill, and no more than that.
        new Fault("a year ahead", s => s.Reply(TimeServiceDouble.Http("12-23-2027/10:10:00")), true, 5),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_time_service_neither_stops_the_game_nor_gives_energy(Fault fault)
    {
        using var service = new TimeServiceDouble();
        service.Reply(TimeServiceDouble.Http(Morning));
        using var http = new HttpTimeRequester(Timeout);
        var stage = EnergyStage.Open(EnergyStage.Profiled(free: 2, paid: 3, date: Today, time: "10:00:00"), http,
            new GameSettings { TimeServiceUrl = service.TimerUrl });
        // The fault must come after one good answer has been handled, or the test would be about
        // starting up and not about a running game.
        PumpUntil(stage, () => Received(stage) == 1 && !stage.LoadingShown);

        fault.Apply(service);
        // Both counts are taken before the refocus, so that only what follows the fault can
        // satisfy the waits below.
        var handled = Received(stage);
        var asked = service.Requests;
        Refocus(stage);
        // An accepted reply shows as a new "Received: " line. Otherwise the game must report a
        // connection error and, unless the service is stopped, have asked twice more, which proves
        // that it retried after the first failure.
        if (fault.IsAnswer) PumpUntil(stage, () => Received(stage) > handled);
        else PumpUntil(stage, () => stage.Manager.m_isConnectionError && (service.IsStopped || service.Requests >= asked + 2));
        // Sixty more frames give a wrong grant of energy time to show before the checks.
        stage.Host.Frames(60);

        Assert.Equal((fault.FreeAfter, 3), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        Assert.Equal((fault.FreeAfter + 3).ToString(), stage.Total);

        // Does nothing unless the fault stopped the service; the reply set next also puts the
        // delay back to zero.
        service.Start();
        service.Reply(TimeServiceDouble.Http(TwentyPast));
        // Counted again, since a fault that was an answer has already raised the number.
        handled = Received(stage);
        Refocus(stage);
        PumpUntil(stage, () => Received(stage) > handled);

        // The stored date must be Today again, even after the answer from a year ahead, and the
        // refill it gave is kept but not repeated.
        Assert.Equal((fault.FreeAfter, 3, Today), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy, stage.Stored.m_currentDate));
        Assert.False(stage.LoadingShown);
        // The next free unit is counted again, not put off for as long as the fault lay ahead.
        if (fault.FreeAfter < 5) Assert.InRange(stage.Manager.m_secondsNeededForNextEnergy, 1, 3600);
    }

    /// <summary>
    /// Fails is false for the hanging service: no error ever arrives within the test, so the wait
    /// must not require one.
    /// </summary>
    public sealed record Told(string Case, Action<TimeServiceDouble> Apply, bool Fails, string Headline)
    {
        public override string ToString() => Case;
    }

    public static TheoryData<Told> WhatTheLoadingScreenSays => new()
    {
        new Told("down", s => s.Stop(), true, "No answer from the time service. Retrying"),
        new Told("an error status", s => s.Reply(Encoding.ASCII.GetBytes("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")),
            true, "The time service answered with an error (HTTP 500 Internal Server Error). Retrying"),
        new Told("junk", s => s.Reply(TimeServiceDouble.Http("<html><body>502 Bad Gateway / try later</body></html>")), true,
            "The time service answered, but not with a date and time. Retrying"),
        new Told("a nonsense date", s => s.Reply(TimeServiceDouble.Http("99-99-9999/99:99:99")), true,
            "The time service answered, but not with a date and time. Retrying"),
        new Told("not HTTP at all", s => s.Reply(Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH_9.2\r\n")), true,
            "The time service answered, but not with a date and time. Retrying"),
        new Told("hanging", s => s.Reply(TimeServiceDouble.Http(Morning), delay: TimeSpan.FromSeconds(30)), false,
            "No answer from the time service yet. Waiting"),
    };

    [Theory]
    [MemberData(nameof(WhatTheLoadingScreenSays))]
    public void After_three_seconds_the_loading_screen_says_what_the_service_did_and_its_address(Told told)
    {
        using var service = new TimeServiceDouble();
        // Applied before the game opens, so it has never had a good time and the loading screen
        // stays up.
        told.Apply(service);
        // Far longer than the 3.2 seconds of game time waited for, so that the hanging request is
        // still pending when the text is read.
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(20));
        var stage = EnergyStage.Open(time: http, settings: new GameSettings { TimeServiceUrl = service.TimerUrl });

        PumpUntil(stage, () => stage.Host.Time >= 3.2 && (!told.Fails || stage.Manager.m_isConnectionError));

        Assert.True(stage.LoadingShown);
        Assert.True(stage.ErrorShown, "nothing is said after three seconds");
        var text = stage.Host.Text(LoadingScreen.ErrorTextName);
        Assert.StartsWith(told.Headline, text);
        Assert.Contains(service.TimerUrl, text);
    }

    /// <summary>
    /// Counts handled answers by their log lines, so callers compare with an earlier count instead
    /// of expecting a fixed number.
    /// </summary>
    private static int Received(EnergyStage stage) => stage.Host.Log.Lines.Count(l => l.Contains("Received: ", StringComparison.Ordinal));

    // The app away and back: the game asks the service at once.
    private static void Refocus(EnergyStage stage)
    {
        stage.Host.Focus(false);
        stage.Host.Focus(true);
    }

    /// <summary>Runs frames, pausing in real time between them, until <paramref name="done"/> or the real deadline.</summary>
    private static void PumpUntil(EnergyStage stage, Func<bool> done, double realSeconds = 20)
    {
        // Real time bounds the loop, because game time moves only with the frames and says nothing
        // of how long the sockets take.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException("the game never got there over HTTP");
            stage.Host.Frames(1);
            // Without the pause the frames would race ahead of the network, and game time would
            // pass before a reply could arrive.
            Thread.Sleep(2);
        }
    }
}

/// <summary>
/// A time service on a loopback port that answers every request with the bytes it is told to, after
/// a delay if asked, and that can be stopped (nothing listens: the connection is refused) and started
/// again on the same port.
/// </summary>
public sealed class TimeServiceDouble : IDisposable
{
    private readonly CancellationTokenSource m_stop = new();
    /// <summary>
    /// Null exactly while stopped; IsStopped and Start both go by it.
    /// </summary>
    private TcpListener? m_listener;
    private volatile byte[] m_reply = [];
    private TimeSpan m_delay;
    private int m_requests;

    public TimeServiceDouble()
    {
        // Port 0 lets the system pick a free port; the number is then kept so that Start can
        // listen on the same address the game was given.
        m_listener = new TcpListener(IPAddress.Loopback, 0);
        m_listener.Start();
        Port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        _ = Accept(m_listener);
    }

    public int Port { get; }
    public string TimerUrl => $"http://127.0.0.1:{Port}{GameSettings.TimerPath}";
    /// <summary>
    /// Counts requests whose head was read to its end, not mere connections.
    /// </summary>
    public int Requests => Volatile.Read(ref m_requests);
    public bool IsStopped => m_listener is null;

    public void Reply(byte[] bytes, TimeSpan delay = default)
    {
        // The delay is written before the volatile reply, so a request that sees the new reply
        // sees its delay too.
        m_delay = delay;
        m_reply = bytes;
    }

    public static byte[] Http(string body, bool sendLength = true)
    {
        // Counted in bytes, not characters. Without the header, the closing connection is what
        // ends the body.
        var length = sendLength ? $"Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\n" : "";
        return Encoding.UTF8.GetBytes($"HTTP/1.1 200 OK\r\n{length}Content-Type: text/plain\r\nConnection: close\r\n\r\n{body}");
    }

    public void Stop()
    {
        // Ends the pending accept with an exception that Accept swallows; connections already
        // taken are still served.
        m_listener?.Stop();
        m_listener = null;
    }

    public void Start()
    {
        if (m_listener is not null) return;
        m_listener = new TcpListener(IPAddress.Loopback, Port);
        // Must be set before Start, which binds the port: connections from before the stop may
        // still linger on it.
        m_listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        m_listener.Start();
        _ = Accept(m_listener);
    }

    private async Task Accept(TcpListener listener)
    {
        try
        {
            while (!m_stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(m_stop.Token);
                // Not awaited, so a delayed reply does not keep the next connection waiting.
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[4096];
                // The head may come in several reads, so they are gathered until the blank line
                // that ends it.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, m_stop.Token);
                    if (read == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // Counted before the delay, so a request the game gives up on still counts as
                // asked.
                Interlocked.Increment(ref m_requests);
                // Taken before the delay, so a later Reply does not change what this request gets.
                var reply = m_reply;
                if (m_delay > TimeSpan.Zero) await Task.Delay(m_delay, m_stop.Token);
                await stream.WriteAsync(reply, m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The game gave up on the answer and closed its end: that is what is being tested.
            }
        }
    }

    public void Dispose()
    {
        // Cancelling first ends the accept loop and any reply still waiting out its delay.
        m_stop.Cancel();
        Stop();
    }
}
