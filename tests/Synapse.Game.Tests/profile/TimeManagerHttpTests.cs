/*
 * Runs the game against a real time service over loopback HTTP, first with nothing listening and
 * then with the service started on the same port. Two clocks are involved: the game's time moves
 * only when frames are run, while the requests need real time, so PumpUntil alternates between the
 * two.
 */
using System.Diagnostics;
using System.Net;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.TimeService;

namespace Synapse.Game.Tests.Profile;

public sealed class TimeManagerHttpTests
{
    /// <summary>
    /// The service reports this fixed moment, so the stored values are exact; its single-digit
    /// hour, minute and second also exercise the leading zeros in the answer.
    /// </summary>
    private static readonly DateTimeOffset Morning = new(2024, 7, 15, 9, 5, 3, TimeSpan.Zero);

    /// <summary>Runs frames, pausing in real time between them, until <paramref name="done"/> or the real deadline.</summary>
    private static void PumpUntil(EnergyStage stage, Func<bool> done, double realSeconds = 15)
    {
        // Measures real time, so a game that never reaches the condition fails the test instead of
        // hanging it.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException("the game never got there over HTTP");
            stage.Host.Frames(1);
            Thread.Sleep(3);
        }
    }

    [Fact]
    public async Task Over_loopback_the_game_waits_out_a_stopped_service_and_recovers_when_it_starts()
    {
        // A port that was free a moment ago and has nothing listening on it now.
        int port;
        // Port 0 lets the system pick a free port; disposing the probe at the end of this
        // statement releases it again.
        await using (var probe = await TimeServiceHost.StartAsync(IPAddress.Loopback, 0, () => Morning))
            port = probe.BaseAddress.Port;
        using var http = new HttpTimeRequester(TimeSpan.FromSeconds(5));
        var settings = new GameSettings { TimeServiceUrl = $"http://127.0.0.1:{port}/timer/" };

        var stage = EnergyStage.Open(time: http, settings: settings);
        PumpUntil(stage, () => stage.Manager.m_isConnectionError);

        // The checks below expect the error text to be still held back, which only makes sense if
        // the failure came within the loading screen's minimum time.
        Assert.True(stage.Host.Time < TimeManager.LoadingScreenMinimumSeconds, $"the first error took {stage.Host.Time} s of game time");
        Assert.True(stage.LoadingShown);
        Assert.False(stage.ErrorShown);
        stage.Host.Advance(TimeManager.LoadingScreenMinimumSeconds - stage.Host.Time + 0.1);
        Assert.True(stage.ErrorShown);
        Assert.Contains(stage.Host.Log.Lines, l => l.StartsWith("?t=", StringComparison.Ordinal) && l.Contains(": Error: ", StringComparison.Ordinal));

        // Reusing the port means the address in the settings stays valid, so the game recovers
        // through its own retries.
        await using var service = await TimeServiceHost.StartAsync(IPAddress.Loopback, port, () => Morning);
        PumpUntil(stage, () => !stage.LoadingShown);
        // One more frame lets the counter copy the new state before its text is read.
        stage.Host.Frames(1);

        Assert.Equal("5", stage.Total);
        Assert.Equal("FULL", stage.TimeText);
        Assert.Equal((20240715, 9 * 3600 + 5 * 60 + 3), (stage.Stored.m_currentDate, stage.Stored.m_currentTime));
        Assert.Contains(stage.Host.Log.Lines, l => l.EndsWith(":\nReceived: 07-15-2024/09:05:03", StringComparison.Ordinal));
    }
}
