using Raylib_cs;

namespace Synapse.Desktop.Tests;

/// <summary>A run played in the window, recorded into the data folder, and its record watched with --replay.</summary>
public class ReplayWindowTests
{
    // The energy counter's countdown to the next free unit runs on the time service's clock, which a
    // record does not keep: the line it is written on, under the energy total, is left out of the comparison.
    private const int CountdownLeft = 820;
    private const int CountdownRight = 1000;
    private const int CountdownTop = 85;
    private const int CountdownBottom = 135;

    [SkippableFact]
    public void The_replay_of_a_recorded_kakurasu_run_shows_the_board_and_score_of_the_screenshot_taken_at_its_end_and_can_be_watched_from_the_best_scores()
    {
        WindowTests.RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("synapse-replay-").FullName;
        try
        {
            var played = Path.Combine(folder, "played.png");
            var watched = Path.Combine(folder, "watched.png");
            // Two cells shaded, the clock run out, the run ended at the offer of more time: the screenshot comes three frames later.
            var run = DesktopProcess.Run(["--screen", "Kakurasu", "--seed", "3", "--data-dir", folder, "--screenshot", played,
                "--script", "wait:3.5;tap:LevelButton0;wait:5;tap:Cell_1_1;wait:0.5;tap:Cell_2_1;wait:70;tap:EndRunButton"], timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
            var record = Assert.Single(Directory.GetFiles(Path.Combine(folder, "runs"), "Kakurasu-*.run"));

            var replay = DesktopProcess.Run(["--replay", record, "--screenshot", watched]);

            Assert.True(replay.ExitCode == 0, $"exit code {replay.ExitCode}; errors:\n{replay.Errors}");
            Assert.DoesNotContain("diverged", replay.Errors);
            var a = Raylib.LoadImage(played);
            var b = Raylib.LoadImage(watched);
            try
            {
                Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
                var differing = 0;
                for (var y = 0; y < a.Height; y++)
                    for (var x = 0; x < a.Width; x++)
                    {
                        if (x is >= CountdownLeft and < CountdownRight && y is >= CountdownTop and < CountdownBottom) continue;
                        var p = Raylib.GetImageColor(a, x, y);
                        var q = Raylib.GetImageColor(b, x, y);
                        if (p.R != q.R || p.G != q.G || p.B != q.B) differing++;
                    }
                Assert.True(differing == 0, $"{differing} pixels differ between the played run's end and its replay's");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }

            // The run is the best score now, and the best-scores panel offers to watch it.
            var watch = DesktopProcess.Run(["--screen", "Kakurasu", "--data-dir", folder, "--screenshot", Path.Combine(folder, "watch.png"),
                "--script", "wait:4;tap:BestScoresButton;wait:0.5;tap:WatchBestRunButton0"]);
            Assert.True(watch.ExitCode == 0, $"exit code {watch.ExitCode}; errors:\n{watch.Errors}");
            Assert.Matches(@"watching a kept Kakurasu run of 7\d s that scored 0", watch.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_is_no_run_record_is_refused_with_code_2_and_why()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "not a record");

            var run = DesktopProcess.Run(["--replay", file]);

            Assert.Equal(2, run.ExitCode);
            Assert.Contains("is not a run record this build can read: these bytes are not a run record", run.Errors);
            Assert.Contains("there is no file", DesktopProcess.Run(["--replay", file + ".gone"]).Errors);
            Assert.Contains("takes no --script", DesktopProcess.Run(["--replay", file, "--script", "wait:1"]).Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
