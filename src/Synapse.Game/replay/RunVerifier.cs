using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Run;

namespace Synapse.Game.Replay;

/// <summary>Why a run record is not credited.</summary>
public enum Refusal
{
    None,
    /// <summary>Not a run record, damaged, or naming no game of this build.</summary>
    Malformed,
    /// <summary>The bytes end before the record does.</summary>
    Truncated,
    /// <summary>Made by a build this verifier does not know, whose rules may differ.</summary>
    UnknownBuild,
    /// <summary>Input no player could give: outside the canvas, a frame step of no time or over a second, a flood of inputs in one frame.</summary>
    ImpossibleInput,
    /// <summary>More frames than the record's length allows to be checked.</summary>
    TooLong,
    /// <summary>Replayed, the inputs do not produce what the record claims.</summary>
    ResultMismatch,
    /// <summary>The game failed while replaying it.</summary>
    ReplayFailed,
}

/// <summary>A verifier's answer: the result the run really produced, or why it is refused.</summary>
public sealed record Verdict(Refusal Refusal, string Detail, RunResult? Result, RunRecord? Record)
{
    public bool Accepted => Refusal == Refusal.None;

    public override string ToString() => Accepted ? "accepted: " + Result : Refusal + ": " + Detail;
}

/// <summary>
/// Checks a submitted run record: reads it, refuses what no player could have sent, replays it on the
/// headless host and credits the result the replay produced. It never throws on bad bytes, and its
/// work is bounded by the record's length: at most <see cref="FramesPerByte"/> frames per byte.
/// </summary>
public sealed class RunVerifier
{
    public const int MaxInputsPerFrame = 60;
    public const float MaxStepSeconds = 1f;
    /// <summary>Frames a record may ask to be replayed per byte of its length (a steady 60 fps run packs to well under a byte a frame).</summary>
    public const int FramesPerByte = 1024;
    private const int MaxEnergy = 1_000_000;

    private readonly HashSet<string> m_builds;

    /// <param name="knownBuilds">The builds whose records are believed; this build alone when null.</param>
    public RunVerifier(IEnumerable<string>? knownBuilds = null) =>
        m_builds = new HashSet<string>(knownBuilds ?? [RunRecord.CurrentBuild], StringComparer.Ordinal);

    /// <summary>Verifies with this build as the only one known.</summary>
    public static Verdict Verify(ReadOnlySpan<byte> bytes) => new RunVerifier().Check(bytes);

    public Verdict Check(ReadOnlySpan<byte> bytes)
    {
        var record = RunRecord.Read(bytes, out var problem, out var detail);
        if (record is null) return Refuse(problem == RecordProblem.Truncated ? Refusal.Truncated : Refusal.Malformed, detail);
        if (!m_builds.Contains(record.Build)) return Refuse(Refusal.UnknownBuild, $"the record was made by build '{record.Build}'", record);
        if (MiniGames.Find(record.Game) is not { Build: not null }) return Refuse(Refusal.Malformed, $"the record names no game of this build ('{record.Game}')", record);
        if ((long)record.Frames > (long)FramesPerByte * bytes.Length)
            return Refuse(Refusal.TooLong, $"{record.Frames} frames from {bytes.Length} bytes", record);
        if (Impossible(record) is { } impossible) return Refuse(Refusal.ImpossibleInput, impossible, record);

        RunReplay.Report report;
        try
        {
            report = RunReplay.Play(record);
        }
        catch (Exception e)
        {
            // Untrusted input must never take the verifier down; a game fault it finds is named instead.
            return Refuse(Refusal.ReplayFailed, $"{e.GetType().Name}: {e.Message}", record);
        }
        if (report.Divergence is { } d)
        {
            var reason = d.What is "the start level" ? Refusal.ImpossibleInput : Refusal.ResultMismatch;
            return Refuse(reason, d.ToString(), record);
        }
        return new Verdict(Refusal.None, "", report.Result, record);
    }

    /// <summary>The first input no player could have given, in words; null when there is none.</summary>
    public static string? Impossible(RunRecord record)
    {
        if (!double.IsFinite(record.StartClock) || record.StartClock < 0) return "the run starts on a clock no game has";
        if (BadStep(record.StartDelta)) return Step(-1, record.StartDelta);
        var deltas = record.Deltas;
        for (var f = 0; f < deltas.Length; f++)
            if (BadStep(deltas[f])) return Step(f, deltas[f]);
        var p = record.Profile;
        if (p.FreeEnergy is < 0 or > MaxEnergy || p.PaidEnergy is < 0 or > MaxEnergy) return "the run starts with energy no profile holds";
        var canvas = Runtime.ReferenceCanvas;
        var inputs = record.Inputs;
        var inFrame = 0;
        for (var i = 0; i < inputs.Length; i++)
        {
            var input = inputs[i];
            inFrame = i > 0 && inputs[i - 1].Frame == input.Frame ? inFrame + 1 : 1;
            if (inFrame > MaxInputsPerFrame)
                return string.Create(CultureInfo.InvariantCulture, $"more than {MaxInputsPerFrame} inputs before frame {input.Frame}");
            switch (input.Kind)
            {
                case RunInputKind.Tap or RunInputKind.SecondaryTap or RunInputKind.ShiftSecondaryTap
                    when !(input.X >= 0 && input.X <= canvas.X && input.Y >= 0 && input.Y <= canvas.Y):
                    return string.Create(CultureInfo.InvariantCulture, $"input {i} taps at ({input.X}, {input.Y}), outside the {canvas.X} x {canvas.Y} canvas");
                // A held pointer may leave the canvas a little (the window's margin), never by more than its size.
                case RunInputKind.PointerDown or RunInputKind.PointerMove or RunInputKind.PointerUp
                    when !(input.X >= -canvas.X && input.X <= 2 * canvas.X && input.Y >= -canvas.Y && input.Y <= 2 * canvas.Y):
                    return string.Create(CultureInfo.InvariantCulture, $"input {i} holds the pointer at ({input.X}, {input.Y}), far outside the {canvas.X} x {canvas.Y} canvas");
                case RunInputKind.Key when !Enum.IsDefined((Key)input.Value):
                    return string.Create(CultureInfo.InvariantCulture, $"input {i} presses key {input.Value}, which no keyboard sends");
                case RunInputKind.Energy when input.Value is < 0 or > MaxEnergy || input.Value2 is < 0 or > MaxEnergy:
                    return string.Create(CultureInfo.InvariantCulture, $"input {i} sets the energy to {input.Value} + {input.Value2}");
            }
        }
        return null;
    }

    private static bool BadStep(float step) => !(step > 0f && step <= MaxStepSeconds);

    private static string Step(int frame, float step) =>
        string.Create(CultureInfo.InvariantCulture, $"{(frame < 0 ? "the start frame" : "frame " + frame)} steps {step} s (a frame takes more than 0 and at most {MaxStepSeconds} s)");

    private static Verdict Refuse(Refusal refusal, string detail, RunRecord? record = null) => new(refusal, detail, null, record);
}
