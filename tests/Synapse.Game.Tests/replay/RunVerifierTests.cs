/*
 * Checks that RunVerifier credits a genuine record and refuses damaged or forged ones. One real
 * Kakurasu run is played through the screen probe and shared by the tests, which turn it into
 * bytes and either leave it whole, break the bytes, or edit the record and pack it again. Since
 * that run is shared, each helper has to work on a copy. The refusal cases are rows of a theory,
 * and a separate sweep feeds cuts, random changes and noise to one verifier.
 */
using Synapse.Game.Replay;
using Synapse.Game.Run;
using Synapse.Game.Tests.Games.Kakurasu;

namespace Synapse.Game.Tests.Replay;

public class RunVerifierTests
{
    /// <summary>
    /// Lazy, because playing a run is slow work to repeat: the first test that reads it plays it,
    /// and later reads get the same record.
    /// </summary>
    private static readonly Lazy<RunRecord> s_run = new(() =>
    {
        var probe = KakurasuScreenProbe.Open(seed: 12).StartRun();
        // One board is solved, hence the BoardsSolved of 1 expected below. The tap that follows
        // goes to the next board, which is still unsolved when the clock runs out.
        probe.SolveAndWaitForNext().TapCell(1, 1).RunOutTheClock().EndRunAndWaitForScores();
        return probe.Runtime.Shared.Require<RunRecords>().Last!;
    });

    private static RunRecord Run => s_run.Value;

    [Fact]
    public void A_true_record_is_credited_with_the_result_its_replay_produced()
    {
        var verdict = RunVerifier.Verify(Run.ToBytes());

        Assert.True(verdict.Accepted, verdict.ToString());
        Assert.Equal(Run.Result, verdict.Result);
        Assert.Equal(1, verdict.Result!.BoardsSolved);
    }

    private static byte[] Flipped(byte[] bytes, int at)
    {
        // The clone keeps the caller's array as it was. XOR with a non-zero value changes the byte
        // whatever it held, so the damage is real in every case.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    /// <summary>
    /// Packs the record again after the edit, so the bytes are whole and the refusal has to come
    /// from what the record says, unlike the cases that cut or flip bytes.
    /// </summary>
    private static byte[] Edited(Func<RunRecord, RunRecord> edit) => edit(Run).ToBytes();

    /// <summary>
    /// Puts the extra inputs in front of the run's own and moves each stored input index by the
    /// same count, so the result still points at the inputs it did before. With 61 keys added, a
    /// board recorded at input 5 moves to 66. Without the shift, a case could be refused for a
    /// wrong result and not for its impossible input.
    /// </summary>
    private static RunRecord WithInputs(RunRecord r, params RunInput[] more) => r with
    {
        Inputs = [.. more, .. r.Inputs],
        Result = r.Result with { EndInput = r.Result.EndInput + more.Length, Boards = [.. r.Result.Boards.Select(b => b with { Input = b.Input + more.Length })] },
    };

    private static RunRecord WithStep(RunRecord r, int frame, float step)
    {
        // A with expression copies only the reference to the array, so writing into r.Deltas
        // directly would alter the shared run for every later test.
        var deltas = (float[])r.Deltas.Clone();
        deltas[frame] = step;
        return r with { Deltas = deltas };
    }

    /// <summary>
    /// Each row holds a label, the way to make the bytes and the refusal expected. The bytes are
    /// made by a function so that listing the cases does not play the run; that waits until a case
    /// calls it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Refusal> Damaged() => new()
    {
        { "no bytes", () => [], Refusal.Truncated },
        { "bytes of something else", () => "PNG\r\n\x1a\n and more"u8.ToArray(), Refusal.Malformed },
        { "the header cut short", () => Run.ToBytes()[..5], Refusal.Truncated },
        { "a format this build does not read", () => Flipped(Run.ToBytes(), 6), Refusal.Malformed },
        { "cut in half", () => Run.ToBytes()[..(Run.ToBytes().Length / 2)], Refusal.Truncated },
        { "its last byte lost", () => Run.ToBytes()[..^1], Refusal.Truncated },
        { "a byte changed inside", () => Flipped(Run.ToBytes(), Run.ToBytes().Length / 2), Refusal.Malformed },
        { "a game this build does not have", () => Edited(r => r with { Game = "Sudoku" }), Refusal.Malformed },
        { "an unknown build", () => Edited(r => r with { Build = "0.9.0+0123456789abcdef" }), Refusal.UnknownBuild },
        { "a tap outside the canvas", () => Edited(r => WithInputs(r, new RunInput(RunInputKind.Tap, 0, 1200, 40))), Refusal.ImpossibleInput },
        { "a tap above the canvas", () => Edited(r => WithInputs(r, new RunInput(RunInputKind.Tap, 0, 500, -0.5f))), Refusal.ImpossibleInput },
        { "a tap at no point", () => Edited(r => WithInputs(r, new RunInput(RunInputKind.Tap, 0, float.NaN, 40))), Refusal.ImpossibleInput },
        { "a frame of no time", () => Edited(r => WithStep(r, 10, 0f)), Refusal.ImpossibleInput },
        { "a frame going back in time", () => Edited(r => WithStep(r, 10, -0.016f)), Refusal.ImpossibleInput },
        { "a frame over a second", () => Edited(r => WithStep(r, 10, 1.01f)), Refusal.ImpossibleInput },
        { "a frame of no number", () => Edited(r => WithStep(r, 10, float.NaN)), Refusal.ImpossibleInput },
        { "61 inputs in one frame", () => Edited(r => WithInputs(r, [.. Enumerable.Repeat(new RunInput(RunInputKind.Key, 0, Value: 13), 61)])), Refusal.ImpossibleInput },
        { "a key no keyboard sends", () => Edited(r => WithInputs(r, new RunInput(RunInputKind.Key, 0, Value: 99))), Refusal.ImpossibleInput },
        { "energy below nothing", () => Edited(r => WithInputs(r, new RunInput(RunInputKind.Energy, 0, Value: -4))), Refusal.ImpossibleInput },
        { "a start level the profile has not opened", () => Edited(r => r with { StartLevel = 3 }), Refusal.ImpossibleInput },
        { "a higher score than the run made", () => Edited(r => r with { Result = r.Result with { Score = r.Result.Score + 1 } }), Refusal.ResultMismatch },
        { "a board it did not solve", () => Edited(r => r with { Result = r.Result with { Boards = [.. r.Result.Boards, r.Result.Boards[0]] } }), Refusal.ResultMismatch },
        { "an end claimed a second early", () => Edited(r => r with { Result = r.Result with { EndFrame = r.Frames - 60 } }), Refusal.ResultMismatch },
        { "a million frames packed into a few bytes", () => Edited(r => r with
            {
                Deltas = [.. Enumerable.Repeat(1f / 60f, RunRecord.MaxFrames)], Inputs = [], Checks = [],
                Result = new RunResult(RunOutcome.Finished, 0, [], RunRecord.MaxFrames, 0),
            }), Refusal.TooLong },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_record_no_honest_run_could_leave_is_refused_with_its_reason(string what, Func<byte[]> bytes, Refusal reason)
    {
        var verdict = RunVerifier.Verify(bytes());

        // The label is passed as the failure message, so a record wrongly accepted is reported by
        // its case.
        Assert.False(verdict.Accepted, what);
        Assert.Equal(reason, verdict.Refusal);
        Assert.NotEmpty(verdict.Detail);
        // A refused record must carry no result, so a caller has no score to credit from it.
        Assert.Null(verdict.Result);
    }

    [Fact]
    public void No_cut_or_changed_byte_makes_the_verifier_throw()
    {
        var bytes = Run.ToBytes();
        // The fixed seed repeats the same damage on each run of the test, so a failure can be
        // reproduced.
        var random = new Random(3);
        var verifier = new RunVerifier();
        // Stops one byte short of the full length, because the whole record is genuine and would
        // be accepted. Length 0 covers empty input.
        for (var length = 0; length < bytes.Length; length++)
            Assert.False(verifier.Check(bytes.AsSpan(0, length)).Accepted);
        for (var i = 0; i < 400; i++)
        {
            var damaged = (byte[])bytes.Clone();
            // The new value may equal the old one, about once in 256 draws, which leaves the
            // record unharmed. That is why the check below allows acceptance, provided the result
            // is the run's own.
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            if (i % 2 == 0) damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            var verdict = verifier.Check(damaged);
            // A change the packing ignores (a padding bit of its last byte) leaves the record itself as it was.
            Assert.True(!verdict.Accepted || verdict.Result == Run.Result, verdict.ToString());
        }
        var noise = new byte[600];
        random.NextBytes(noise);
        Assert.False(verifier.Check(noise).Accepted);
    }

    [Fact]
    public void A_build_the_verifier_was_told_of_is_believed()
    {
        var old = Run with { Build = "0.9.0+0123456789abcdef" };

        // The same build name is refused as UnknownBuild in the table above, where the verifier is
        // not given it. Only the name differs from the true run, so the replay still gives the
        // recorded result.
        Assert.True(new RunVerifier([RunRecord.CurrentBuild, old.Build]).Check(old.ToBytes()).Accepted);
    }
}
