/*
 * Checks that runs recorded while the monkey plays can be replayed exactly. The first test replays
 * each recorded run of several seeds, and the second makes sure such runs contain the kinds of
 * input and ending that make replaying hard. The third writes out the record of an unfinished run,
 * as is done when an invariant breaks, and replays it from the file.
 */
using Synapse.Game.Replay;
using Synapse.Game.Run;

namespace Synapse.Monkey.Tests;

public class RunReplayTests
{
    private const int Events = 3000;
    private static readonly int[] s_seeds = [21, 22, 23, 24];

    public static TheoryData<string> Games() => [.. MonkeyGame.GameScreens];

    /// <summary>
    /// Every run the monkey plays on a game's screen (left by the back button, ended at the offer,
    /// bought more time, paused, still going when the events ran out) is recorded, and each record
    /// replays on a fresh game to the very same frames' checks, boards and end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Games))]
    public void Every_run_the_monkey_plays_replays_exactly(string game)
    {
        // Counts runs over all the seeds. It numbers the run in a failure message and feeds the
        // minimum at the end.
        var runs = 0;
        foreach (var seed in s_seeds)
        {
            var result = Monkey.Run(new MonkeyOptions(seed, Events, game) { KeepRecords = true, RestartEvery = 0 });
            Assert.True(result.Broken is null, result.Report());
            foreach (var record in result.Records)
            {
                // The record is turned into bytes and read back, so this covers the stored format
                // as well as the replay.
                var report = RunReplay.Play(record.ToBytes());
                Assert.True(report.Matches, $"seed {seed}, run {runs}: {report.Divergence}");
                Assert.Equal(record.Result, report.Result);
                runs++;
            }
        }
        // With no records the inner loop would never run and the test would pass empty. Eight is
        // an average of two runs for each of the four seeds.
        Assert.True(runs >= 8, $"{runs} runs");
    }

    /// <summary>Across the games the monkey's runs take the paths a replay must get right.</summary>
    [Fact]
    public void The_monkey_s_runs_end_and_are_left_buy_time_pause_lose_and_regain_focus_and_see_energy_change()
    {
        // The sets gather over all the games, so no single game has to show every path.
        var taps = new HashSet<string>();
        var kinds = new HashSet<RunInputKind>();
        var outcomes = new HashSet<RunOutcome>();
        foreach (var game in MonkeyGame.GameScreens)
        {
            var result = Monkey.Run(new MonkeyOptions(s_seeds[0], Events, game) { KeepRecords = true, RestartEvery = 0 });
            foreach (var record in result.Records)
            {
                outcomes.Add(record.Result.Outcome);
                for (var i = 0; i < record.Inputs.Length; i++)
                {
                    kinds.Add(record.Inputs[i].Kind);
                    // An input may have no named target, in which case only its kind is counted.
                    if (record.TargetOf(i) is { } name) taps.Add(name);
                }
            }
        }
        // Superset takes the required items first and the seen ones second. Items seen beyond the
        // required ones are fine.
        Assert.Superset(new HashSet<string> { "BuyTimeButton", "EndRunButton", "PauseButton", "ResumeButton", "BackToMainMenuButton" }, taps);
        Assert.Superset(new HashSet<RunOutcome> { RunOutcome.Finished, RunOutcome.Left }, outcomes);
        Assert.Superset(new HashSet<RunInputKind> { RunInputKind.Tap, RunInputKind.SecondaryTap, RunInputKind.Key, RunInputKind.Back, RunInputKind.FocusLost, RunInputKind.FocusGained, RunInputKind.Energy }, kinds);
    }

    [Fact]
    public void The_run_in_progress_when_an_invariant_breaks_is_written_where_its_report_says_and_replays()
    {
        var folder = Directory.CreateTempSubdirectory("synapse-monkey-").FullName;
        try
        {
            using var game = new MonkeyGame(5, "Kakurasu");
            // Opens a level and taps one cell, so there is an unfinished run with real input to
            // write.
            game.Host.Advance(4).Tap("LevelButton0").Advance(4).Tap("Cell_1_1").Advance(1);

            var path = Monkey.WriteRecord(new MonkeyOptions(5, 100, "Kakurasu") { RecordFolder = folder }, game, 41);

            // The name is built from the seed 5, the number 41 passed in and the screen, so
            // records of different failures do not share a file.
            Assert.Equal(Path.Combine(folder, "monkey-5-41-Kakurasu.run"), path);
            var report = RunReplay.Play(File.ReadAllBytes(path!));
            Assert.True(report.Matches, report.Divergence?.ToString());
            // The replay must stop where the record stops, not play on to an ending.
            Assert.Equal(RunOutcome.InProgress, report.Result.Outcome);
            // The result is built by hand, since only the report's line with the path matters
            // here.
            Assert.Contains($"the run in progress: {path}", new MonkeyResult { Options = new(5), Broken = "x", RecordPath = path }.Report());
        }
        finally
        {
            // Runs even when an assertion fails, so no record folder stays behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
