/*
 * Checks that the record of a run comes back from its bytes with each value unchanged, and that
 * three minutes of play stay within a size limit. Synthetic builds a record around a list of frame
 * steps, and WindowSteps makes steps that look like those of a real display. Both draw from a
 * seeded Random, so a failing case can be repeated. Steps supplies the step patterns for the round
 * trip, and ReadsBack compares the two records.
 */
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class RunRecordTests
{
    /// <summary>
    /// A record of <paramref name="deltas"/> frames with a tap every <paramref name="tapEvery"/> frames and a few other inputs;
    /// with <paramref name="clicks"/> each tap is the window's click: a press, the held pointer's moves for a tenth of a second, a release.
    /// </summary>
    internal static RunRecord Synthetic(float[] deltas, int tapEvery = 20, int seed = 77, bool clicks = false)
    {
        var random = new Random(seed);
        var inputs = new List<RunInput>();
        for (var f = 0; f < deltas.Length; f += tapEvery)
        {
            // Targets run from -1 to 11, as the upper bound is excluded. 0 to 11 point into the
            // twelve names below, and -1 points at none of them.
            var (x, y, target) = (random.NextSingle() * 1080, random.NextSingle() * 1920, random.Next(-1, 12));
            if (!clicks)
            {
                inputs.Add(new RunInput(RunInputKind.Tap, f, x, y, Target: target));
                continue;
            }
            inputs.Add(new RunInput(RunInputKind.PointerDown, f, x, y, Target: target));
            // The pointer is held for six frames, a tenth of a second at 60 frames per second, but
            // never past the last frame. With 1000 frames, a press at 996 is held for three and
            // released at 999; a press on the last frame is released in that same frame.
            var held = Math.Min(6, Math.Max(0, deltas.Length - f - 1));
            for (var k = 1; k <= held; k++) inputs.Add(new RunInput(RunInputKind.PointerMove, f + k, x, y));
            inputs.Add(new RunInput(RunInputKind.PointerUp, f + held, x, y));
        }
        // Clicks closer together than a click lasts overlap: the record keeps its inputs in frame order.
        inputs = [.. inputs.OrderBy(i => i.Frame)];
        var middle = inputs.Count / 2;
        // The key takes the frame of the input it pushes back, so the frame order holds. With no
        // inputs at all it falls back to frame 0.
        inputs.Insert(middle, new RunInput(RunInputKind.Key, middle < inputs.Count ? inputs[middle].Frame : 0, Value: 12));
        inputs.Insert(0, new RunInput(RunInputKind.Energy, 0, Value: 3, Value2: 150));
        // These two carry a frame number one past the last step, the case of input that arrives
        // after the final frame.
        inputs.Add(new RunInput(RunInputKind.FocusLost, deltas.Length));
        inputs.Add(new RunInput(RunInputKind.Back, deltas.Length));
        // One check for each 60 frames, beginning at frame 0: 1000 frames give 17 checks, the last
        // at 960. An empty run still gets one.
        var checks = Enumerable.Range(0, deltas.Length / 60 + 1).Select(i => new RunCheck(i * 60, i * 7, 60 - i, i / 3, i * 40L)).ToArray();
        // The values are chosen to show up a lossy encoding: a negative seed, a clock with many
        // digits, scores of -1 and a 64-bit number with its top bit set.
        return new RunRecord
        {
            Build = RunRecord.CurrentBuild,
            Game = "Kakurasu",
            StartLevel = 1,
            Seed = -123456789,
            StartClock = 1234.5678901234,
            StartDelta = 1f / 60f,
            Profile = new RunProfile { UnlockedLevel = 3, BestScores = [90, 50, 10, -1, -1], CategoryLevel = 4, FreeEnergy = 2, PaidEnergy = 40, RemoveAds = true },
            Deltas = deltas,
            Inputs = [.. inputs],
            Names = [.. Enumerable.Range(0, 12).Select(i => "Cell_" + i)],
            Checks = checks,
            Result = new RunResult(RunOutcome.Finished, 420,
                [new BoardSolve(deltas.Length / 10, 1, 20, 0xDEADBEEFCAFEF00D), new BoardSolve(deltas.Length / 2, inputs.Count / 2, 400, 7)],
                deltas.Length, inputs.Count),
        };
    }

    /// <summary>Frame steps as the window passes them on: whole tenths of a millisecond around a display's rate, jittering, now and then a slow frame.</summary>
    internal static float[] WindowSteps(int frames, int hertz = 60, int seed = 5)
    {
        var random = new Random(seed);
        // The cast drops the fraction, so at 60 hertz a step is 166 ticks. Usual frames then last
        // 163 to 169 ticks, and about one in forty is slow, with 186 to 485.
        var step = (int)(RunRecord.TicksPerSecond / hertz);
        return Enumerable.Range(0, frames).Select(_ =>
            (random.Next(40) == 0 ? step + 20 + random.Next(300) : step + random.Next(-3, 4)) / RunRecord.TicksPerSecond).ToArray();
    }

    /// <summary>
    /// Covers steps that repeat, jitter, jump far or do not fall on whole ticks, and a run with no
    /// frames at all.
    /// </summary>
    public static TheoryData<string, float[]> Steps() => new()
    {
        { "a fixed step", Enumerable.Repeat(1f / 60f, 1000).ToArray() },
        { "the window's steps", WindowSteps(1000) },
        { "steps of any bits", Enumerable.Range(1, 500).Select(i => 1f / (50f + i * 0.37f)).ToArray() },
        { "ticks far apart", [0.0001f, 1f, 0.5f, 0.0002f, 0.25f, 0.25f, 0.25f] },
        { "runs longer than one code", Enumerable.Repeat(0.02f, 300).Concat(Enumerable.Repeat(1f / 30f, 129)).ToArray() },
        { "no frames", [] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_record_reads_back_from_its_bytes_as_it_was_to_the_last_bit(string what, float[] deltas)
    {
        // Aims at about forty taps: 1000 frames give one every 25. The lower limit of 1 matters
        // for the short lists, where 7 / 40 is 0 and the loop in Synthetic would never move on.
        foreach (var clicks in new[] { false, true })
            ReadsBack(what, deltas, Synthetic(deltas, tapEvery: Math.Max(1, deltas.Length / 40), clicks: clicks));
    }

    private static void ReadsBack(string what, float[] deltas, RunRecord record)
    {

        var read = RunRecord.Read(record.ToBytes(), out var problem, out var detail);

        Assert.True(read is not null, what + ": " + detail);
        Assert.Equal(RecordProblem.None, problem);
        // Steps are compared as raw bits, so even a difference in the last bit fails, as does a
        // zero that changed its sign.
        Assert.Equal(deltas.Select(BitConverter.SingleToInt32Bits), read.Deltas.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(record.Inputs, read.Inputs);
        Assert.Equal(record.Names, read.Names);
        Assert.Equal(record.Checks, read.Checks);
        Assert.Equal(record.Result, read.Result);
        Assert.Equal(record.Profile, read.Profile);
        Assert.Equal((record.Build, record.Game, record.StartLevel, record.Seed), (read.Build, read.Game, read.StartLevel, read.Seed));
        Assert.Equal(BitConverter.DoubleToInt64Bits(record.StartClock), BitConverter.DoubleToInt64Bits(read.StartClock));
        Assert.Equal(BitConverter.SingleToInt32Bits(record.StartDelta), BitConverter.SingleToInt32Bits(read.StartDelta));
    }

    [Theory]
    [InlineData(60, 3, 32)]
    [InlineData(144, 3, 32)]
    public void Three_minutes_played_in_the_window_keep_under_32_KB(int hertz, int tapsPerSecond, int kilobytes)
    {
        var frames = 180 * hertz;
        // Both rates give 540 clicks. Each is a press, six moves and a release, which with the
        // four extra inputs makes 4324, so the rates differ mainly in their number of frames.
        var record = Synthetic(WindowSteps(frames, hertz), tapEvery: hertz / tapsPerSecond, clicks: true);

        var bytes = record.ToBytes();

        Assert.True(bytes.Length < kilobytes * 1024, $"{bytes.Length} bytes for {frames} frames and {record.Inputs.Length} inputs");
    }
}
