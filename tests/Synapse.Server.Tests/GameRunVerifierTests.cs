using Synapse.Game.Run;
using Synapse.Monkey;
using Synapse.Server.Runs;

namespace Synapse.Server.Tests;

/// <summary>The server's verifier on real records: the runs a seeded monkey plays on the headless game.</summary>
public class GameRunVerifierTests
{
    [Fact]
    public void A_finished_run_is_credited_as_it_replays_and_a_left_run_or_damaged_bytes_are_not()
    {
        var verifier = new GameRunVerifier();
        var records = new[] { 21, 22, 23, 24, 25, 26 }
            .SelectMany(seed => Synapse.Monkey.Monkey.Run(new MonkeyOptions(seed, 3000, "Kakurasu") { KeepRecords = true }).Records)
            .ToList();
        // The monkey also steps whole seconds at once, which no player's window does: those runs are refused.
        bool Playable(RunRecord r) => r.Result.Outcome == RunOutcome.Finished && Synapse.Game.Replay.RunVerifier.Impossible(r) is null;
        Assert.Contains(records, Playable);

        foreach (var record in records)
        {
            var bytes = record.ToBytes();
            var verification = verifier.Verify(bytes);
            if (!Playable(record))
            {
                Assert.Null(verification.Run);
                Assert.False(string.IsNullOrWhiteSpace(verification.Refusal));
                continue;
            }
            Assert.True(verification.Run is not null, verification.Refusal);
            var run = verification.Run!;
            Assert.Equal(("Kakurasu", record.Result.Score, record.Result.Points, record.Result.BoardsSolved),
                (run.Game, run.Score, run.Points, run.Boards));
            Assert.Matches("^[0-9a-f]{64}$", run.RecordId);
            // The same run submitted again is the same run.
            Assert.Equal(run.RecordId, verifier.Verify(bytes).Run?.RecordId);
            // Cut short, it is refused, never credited nor thrown on.
            Assert.Null(verifier.Verify(bytes.AsMemory(0, bytes.Length / 2)).Run);
        }
        Assert.Null(verifier.Verify("not a run"u8.ToArray()).Run);
    }
}
