/*
 * Starts the real game as a child process, lets it reach a running state, sends it one signal and
 * checks how it ends. Each case passes only if the process exits within 1.5 seconds with the exit
 * code for that signal and leaves a profile that still deserializes. Two of the cases also start a
 * time service on the loopback address and give the game its URL, so the exit is tried with a
 * configured service too.
 */
using System.Diagnostics;
using System.Net;
using Synapse.Game.Profile;
using Synapse.TimeService;

namespace Synapse.Desktop.Tests;

/// <summary>A real game process told to end by a signal, as a shutdown or a terminal's Ctrl+C would.</summary>
public class QuitSignalTests
{
    [SkippableTheory]
    [InlineData("SIGTERM", 15, false)]
    [InlineData("SIGTERM", 15, true)]
    [InlineData("SIGINT", 2, false)]
    [InlineData("SIGHUP", 1, true)]
    public async Task A_signal_ends_the_game_within_a_second_with_the_profile_whole(string signal, int number, bool configuredService)
    {
        WindowTests.RequireDisplay();
        var data = Directory.CreateTempSubdirectory("synapse-signal-").FullName;
        await using var service = configuredService ? await TimeServiceHost.StartAsync(IPAddress.Loopback) : null;
        try
        {
            var args = new List<string> { "--data-dir", data };
            if (service is not null) args.AddRange(["--time-url", service.TimerAddress.AbsoluteUri]);
            using var game = DesktopProcess.Start(args);
            // Past the loading screen, on the main menu, its profile written.
            var profile = Path.Combine(data, "save.xml");
            // Running out of these 60 seconds does not fail here; a profile that was never written
            // surfaces when it is read at the end.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(profile) && DateTime.UtcNow < deadline) await Task.Delay(100);
            await Task.Delay(4000);
            Assert.False(game.HasExited, "the game ended before the signal");

            var sent = Stopwatch.StartNew();
            // The range drops the "SIG" prefix, so "SIGTERM" is sent as "TERM".
            DesktopProcess.Signal(game, signal[3..]);
            var ended = game.WaitForExit(5000);
            sent.Stop();

            // A game that ignored the signal is killed before the assertions throw, so it does not
            // outlive the test or keep writing to the folder deleted below.
            if (!ended) game.Kill(entireProcessTree: true);
            Assert.True(ended, $"still running {sent.Elapsed.TotalSeconds:0.0} s after {signal}");
            Assert.True(sent.Elapsed < TimeSpan.FromSeconds(1.5), $"{signal} took {sent.Elapsed.TotalMilliseconds:0} ms");
            // A process ended by a signal conventionally reports 128 plus its number: 143 for
            // SIGTERM, 130 for SIGINT, 129 for SIGHUP.
            Assert.Equal(128 + number, game.ExitCode);
            Assert.NotNull(Helper.Deserialize(File.ReadAllText(profile)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
