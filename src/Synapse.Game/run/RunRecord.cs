using System.IO.Compression;
using System.Reflection;
using Synapse.Engine.Recording;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>What the runtime delivered between two frames of a run.</summary>
public enum RunInputKind : byte
{
    Tap = 1,
    SecondaryTap = 2,
    Key = 3,
    Back = 4,
    FocusLost = 5,
    FocusGained = 6,
    /// <summary>The energy changed from outside the run (the time service's refill): <see cref="RunInput.Value"/> free, <see cref="RunInput.Value2"/> paid.</summary>
    Energy = 7,
    /// <summary>A right click with Shift held.</summary>
    ShiftSecondaryTap = 8,
    /// <summary>The left button's own steps, at a canvas point (a drag, and the tap on release).</summary>
    PointerDown = 9,
    PointerMove = 10,
    PointerUp = 11,
}

/// <summary>
/// One input of a run, delivered after <see cref="Frame"/> of the run's frames had run. A tap keeps its
/// canvas point's exact bits and the name of what it reached (<see cref="Target"/> indexes the
/// record's names, -1 for nothing), so a replay can say where it went another way.
/// </summary>
public readonly record struct RunInput(RunInputKind Kind, int Frame, float X = 0, float Y = 0, int Value = 0, int Value2 = 0, int Target = -1);

/// <summary>The run's state before frame <see cref="Frame"/>: what a replay is checked against every second.</summary>
public readonly record struct RunCheck(int Frame, int Score, int Clock, int Boards, long Draws);

/// <summary>A board solved after <see cref="Frame"/> frames and <see cref="Input"/> inputs, with the points it paid and a hash of the board's state then.</summary>
public readonly record struct BoardSolve(int Frame, int Input, int Points, ulong Hash);

public enum RunOutcome : byte
{
    /// <summary>The run reached its score screen.</summary>
    Finished = 1,
    /// <summary>The player left it (the back button) before its end.</summary>
    Left = 2,
    /// <summary>Still being played: a record taken in the middle (the monkey's, when an invariant broke).</summary>
    InProgress = 3,
}

/// <summary>What a run produced, and where its record ends: after <see cref="EndFrame"/> frames and <see cref="EndInput"/> inputs.</summary>
public sealed record RunResult(RunOutcome Outcome, int Score, IReadOnlyList<BoardSolve> Boards, int EndFrame, int EndInput)
{
    /// <summary>The points the solved boards paid, announced or counted.</summary>
    public int Points
    {
        get
        {
            var sum = 0;
            foreach (var b in Boards) sum += b.Points;
            return sum;
        }
    }

    public int BoardsSolved => Boards.Count;

    public bool Equals(RunResult? other) =>
        other is not null && Outcome == other.Outcome && Score == other.Score && EndFrame == other.EndFrame &&
        EndInput == other.EndInput && Boards.SequenceEqual(other.Boards);

    public override int GetHashCode() => HashCode.Combine(Outcome, Score, EndFrame, EndInput, Boards.Count);

    public override string ToString() =>
        $"{Outcome.ToString().ToLowerInvariant()}, score {Score}, points {Points}, {BoardsSolved} boards, after {EndFrame} frames and {EndInput} inputs";
}

/// <summary>
/// What a run reads of the profile: its game's unlocked start levels, tutorial flag and best scores,
/// its skill's level and points, the player's points and energy, whether ads were bought off. A
/// replay plays on a profile that holds exactly these.
/// </summary>
public sealed record RunProfile
{
    public int UnlockedLevel { get; init; }
    public bool TutorialPlayed { get; init; }
    public IReadOnlyList<int> BestScores { get; init; } = SavedData.NewScoreTable();
    public int CategoryLevel { get; init; } = 1;
    public int CategoryPointsLeft { get; init; }
    public int CategoryAllPoints { get; init; }
    public int AllPoints { get; init; }
    public int FreeEnergy { get; init; }
    public int PaidEnergy { get; init; }
    public bool RemoveAds { get; init; }
    /// <summary>The game's own play options when the run began (see <see cref="RunController.PlayOptions"/>).</summary>
    public uint PlayOptions { get; init; }

    public static RunProfile Of(SavedData d, MiniGame game) => new()
    {
        UnlockedLevel = game.UnlockedLevel(d),
        TutorialPlayed = game.TutorialPlayed(d),
        BestScores = game.BestScores(d).ToArray(),
        CategoryLevel = CategoryFields.Level(d, game.Category),
        CategoryPointsLeft = CategoryFields.PointsLeft(d, game.Category),
        CategoryAllPoints = CategoryFields.AllPoints(d, game.Category),
        AllPoints = d.m_allPoints,
        FreeEnergy = d.m_playerEnergy,
        PaidEnergy = d.m_paidPlayerEnergy,
        RemoveAds = d.m_removeAds,
    };

    /// <summary>Writes these fields into <paramref name="d"/>; the energy is left to the caller (a replay pays for its run first).</summary>
    public void WriteInto(SavedData d, MiniGame game)
    {
        game.UnlockedLevel(d) = UnlockedLevel;
        game.TutorialPlayed(d) = TutorialPlayed;
        var table = game.BestScores(d);
        for (var i = 0; i < table.Length && i < BestScores.Count; i++) table[i] = BestScores[i];
        CategoryFields.Level(d, game.Category) = CategoryLevel;
        CategoryFields.PointsLeft(d, game.Category) = CategoryPointsLeft;
        CategoryFields.AllPoints(d, game.Category) = CategoryAllPoints;
        d.m_allPoints = AllPoints;
        d.m_removeAds = RemoveAds;
    }

    public bool Equals(RunProfile? other) =>
        other is not null && UnlockedLevel == other.UnlockedLevel && TutorialPlayed == other.TutorialPlayed &&
        BestScores.SequenceEqual(other.BestScores) && CategoryLevel == other.CategoryLevel &&
        CategoryPointsLeft == other.CategoryPointsLeft && CategoryAllPoints == other.CategoryAllPoints &&
        AllPoints == other.AllPoints && FreeEnergy == other.FreeEnergy && PaidEnergy == other.PaidEnergy && RemoveAds == other.RemoveAds && PlayOptions == other.PlayOptions;

    public override int GetHashCode() => HashCode.Combine(UnlockedLevel, CategoryLevel, AllPoints, FreeEnergy);
}

/// <summary>Why bytes are not a run record.</summary>
public enum RecordProblem
{
    None,
    /// <summary>Not a run record, damaged, or holding values no recorder writes.</summary>
    Malformed,
    /// <summary>It ends before the record does.</summary>
    Truncated,
}

/// <summary>
/// A run as it was played: its start (game, start level, the seed of its random stream, the clock and
/// the profile fields it read, the build), every frame's time step and every input in order, a check
/// of its state every second, and what it produced. A replay from the same start with the same steps
/// and inputs produces the same result (see the replay's host).
/// </summary>
public sealed record RunRecord
{
    /// <summary>The first bytes of every record.</summary>
    public static ReadOnlySpan<byte> Magic => "SYNRUN"u8;
    public const byte FormatVersion = 2;

    public const int MaxFrames = 1_000_000;
    public const int MaxInputs = 250_000;
    public const int MaxNames = 4096;
    public const int MaxTextBytes = 256;
    /// <summary>A record never unpacks to more than this (a packed record can claim any size; this is what is believed).</summary>
    public const int MaxBodyBytes = 16 << 20;

    /// <summary>Frame steps that are whole tenths of a millisecond are kept as a count of them, one byte a frame while they change little.</summary>
    public const float TicksPerSecond = 10_000f;

    /// <summary>The version of this build of the game, as records name it (with the source revision).</summary>
    public static string CurrentBuild { get; } =
        typeof(RunRecord).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public required string Build { get; init; }
    /// <summary>The game's screen name ("Kakurasu").</summary>
    public required string Game { get; init; }
    /// <summary>The value of the start-level button the run was started with.</summary>
    public required int StartLevel { get; init; }
    public required int Seed { get; init; }
    /// <summary>The runtime's clock in the frame the run started (seconds, exact bits).</summary>
    public required double StartClock { get; init; }
    /// <summary>The time step of the frame the run started in.</summary>
    public required float StartDelta { get; init; }
    public required RunProfile Profile { get; init; }
    /// <summary>The time step of each frame of the run, in order.</summary>
    public required float[] Deltas { get; init; }
    public required RunInput[] Inputs { get; init; }
    /// <summary>Names of the elements taps reached.</summary>
    public required string[] Names { get; init; }
    public required RunCheck[] Checks { get; init; }
    public required RunResult Result { get; init; }

    public int Frames => Deltas.Length;

    /// <summary>The run's length in seconds of game time.</summary>
    public double Seconds
    {
        get
        {
            double sum = 0;
            foreach (var d in Deltas) sum += d;
            return sum;
        }
    }

    /// <summary>The name of what input <paramref name="i"/> reached, or null.</summary>
    public string? TargetOf(int i) => Inputs[i].Target is var t && t >= 0 && t < Names.Length ? Names[t] : null;

    // ----- bytes ----------------------------------------------------------------------------

    // Frame ops. Inputs and rarer steps take the low codes; a frame whose step moved by -32..31 ticks
    // from the last, and runs of frames with the same step, take one byte each.
    private const byte OpTap = 0x01, OpSecondaryTap = 0x02, OpKey = 0x03, OpBack = 0x04, OpFocusLost = 0x05,
        OpFocusGained = 0x06, OpEnergy = 0x07, OpShiftSecondaryTap = 0x08, OpRawDelta = 0x09, OpTickDelta = 0x0A, OpEnd = 0x0F;
    // A held pointer resting where its last step was (the window reports it every frame) takes one byte.
    private const byte OpPointerDown = 0x0B, OpPointerMove = 0x0C, OpPointerUp = 0x0D, OpPointerStays = 0x0E;
    private const byte OpNearTickFirst = 0x40, OpNearTickZero = 0x60, OpNearTickLast = 0x7F;
    private const byte OpSameRunFirst = 0x80;
    private const int SameRunMax = 0x80;

    /// <summary>The record as compact bytes: a short plain header, then the rest packed with deflate and sealed with a hash.</summary>
    public byte[] ToBytes()
    {
        var body = new RecordWriter(4096 + Deltas.Length + Inputs.Length * 12);
        WriteBody(body);
        body.UInt64Bits(Fnv64.Of(body.Written));

        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body.Written);
        // Both lengths up front: a record cut anywhere, even in the packed stream's last bits, is known as cut.
        var header = new RecordWriter(32);
        header.Bytes(Magic);
        header.Byte(FormatVersion);
        header.UInt((ulong)body.Length);
        header.UInt((ulong)packed.Length);
        return [.. header.Written, .. packed.GetBuffer().AsSpan(0, (int)packed.Length)];
    }

    private void WriteBody(RecordWriter w)
    {
        w.Text(Build);
        w.Text(Game);
        w.Int(StartLevel);
        w.Int32Bits(Seed);
        w.Double(StartClock);
        w.Float(StartDelta);
        WriteProfile(w, Profile);

        w.UInt((ulong)Names.Length);
        foreach (var n in Names) w.Text(n);
        w.UInt((ulong)Deltas.Length);
        w.UInt((ulong)Inputs.Length);
        WriteSteps(w);

        w.UInt((ulong)Checks.Length);
        var lastFrame = 0;
        long lastDraws = 0;
        foreach (var c in Checks)
        {
            w.UInt((ulong)(c.Frame - lastFrame));
            w.Int(c.Score);
            w.Int(c.Clock);
            w.Int(c.Boards);
            w.Int(c.Draws - lastDraws);
            lastFrame = c.Frame;
            lastDraws = c.Draws;
        }

        var r = Result;
        w.Byte((byte)r.Outcome);
        w.Int(r.Score);
        w.UInt((ulong)r.Boards.Count);
        lastFrame = 0;
        foreach (var b in r.Boards)
        {
            w.UInt((ulong)(b.Frame - lastFrame));
            w.UInt((ulong)b.Input);
            w.Int(b.Points);
            w.UInt64Bits(b.Hash);
            lastFrame = b.Frame;
        }
        w.UInt((ulong)r.EndFrame);
        w.UInt((ulong)r.EndInput);
    }

    private static void WriteProfile(RecordWriter w, RunProfile p)
    {
        w.Int(p.UnlockedLevel);
        w.Bool(p.TutorialPlayed);
        w.UInt((ulong)p.BestScores.Count);
        foreach (var s in p.BestScores) w.Int(s);
        w.Int(p.CategoryLevel);
        w.Int(p.CategoryPointsLeft);
        w.Int(p.CategoryAllPoints);
        w.Int(p.AllPoints);
        w.Int(p.FreeEnergy);
        w.Int(p.PaidEnergy);
        w.Bool(p.RemoveAds);
        w.UInt(p.PlayOptions);
    }

    /// <summary>Frames and inputs interleaved: before each frame, the inputs delivered before it.</summary>
    private void WriteSteps(RecordWriter w)
    {
        var lastPointer = (X: float.NaN, Y: float.NaN);
        var next = 0;
        var lastBits = 0;
        var lastTicks = -1;
        var same = 0;
        void FlushSame()
        {
            while (same > 0)
            {
                var n = Math.Min(same, SameRunMax);
                w.Byte((byte)(OpSameRunFirst + n - 1));
                same -= n;
            }
        }
        for (var f = 0; f <= Deltas.Length; f++)
        {
            for (; next < Inputs.Length && Inputs[next].Frame <= f; next++)
            {
                FlushSame();
                WriteInput(w, Inputs[next], ref lastPointer);
            }
            if (f == Deltas.Length) break;
            var bits = BitConverter.SingleToInt32Bits(Deltas[f]);
            if (f > 0 && bits == lastBits)
            {
                same++;
                continue;
            }
            FlushSame();
            var ticks = TicksOf(Deltas[f]);
            if (ticks >= 0 && lastTicks >= 0 && ticks - lastTicks is >= OpNearTickFirst - OpNearTickZero and <= OpNearTickLast - OpNearTickZero)
                w.Byte((byte)(OpNearTickZero + ticks - lastTicks));
            else if (ticks >= 0)
            {
                w.Byte(OpTickDelta);
                w.Int(ticks - Math.Max(lastTicks, 0));
            }
            else
            {
                w.Byte(OpRawDelta);
                w.Int32Bits(bits);
            }
            lastBits = bits;
            lastTicks = ticks;
        }
        FlushSame();
        w.Byte(OpEnd);
    }

    /// <summary>The step as a whole number of ticks when it is exactly one, else -1.</summary>
    private static int TicksOf(float delta)
    {
        if (!(delta > 0f && delta <= 1f)) return -1;
        var ticks = (int)MathF.Round(delta * TicksPerSecond);
        return ticks / TicksPerSecond == delta ? ticks : -1;
    }

    private static void WriteInput(RecordWriter w, RunInput input, ref (float X, float Y) lastPointer)
    {
        if (input.Kind == RunInputKind.PointerMove && BitConverter.SingleToInt32Bits(input.X) == BitConverter.SingleToInt32Bits(lastPointer.X)
            && BitConverter.SingleToInt32Bits(input.Y) == BitConverter.SingleToInt32Bits(lastPointer.Y))
        {
            w.Byte(OpPointerStays);
            return;
        }
        if (input.Kind is RunInputKind.PointerDown or RunInputKind.PointerMove or RunInputKind.PointerUp) lastPointer = (input.X, input.Y);
        switch (input.Kind)
        {
            case RunInputKind.Tap or RunInputKind.SecondaryTap or RunInputKind.ShiftSecondaryTap:
                w.Byte(input.Kind switch { RunInputKind.Tap => OpTap, RunInputKind.SecondaryTap => OpSecondaryTap, _ => OpShiftSecondaryTap });
                w.Float(input.X);
                w.Float(input.Y);
                w.UInt((ulong)(input.Target + 1));
                break;
            case RunInputKind.PointerDown or RunInputKind.PointerMove or RunInputKind.PointerUp:
                w.Byte(input.Kind switch { RunInputKind.PointerDown => OpPointerDown, RunInputKind.PointerMove => OpPointerMove, _ => OpPointerUp });
                w.Float(input.X);
                w.Float(input.Y);
                if (input.Kind == RunInputKind.PointerDown) w.UInt((ulong)(input.Target + 1));
                break;
            case RunInputKind.Key:
                w.Byte(OpKey);
                w.UInt((ulong)input.Value);
                break;
            case RunInputKind.Back:
                w.Byte(OpBack);
                break;
            case RunInputKind.FocusLost:
                w.Byte(OpFocusLost);
                break;
            case RunInputKind.FocusGained:
                w.Byte(OpFocusGained);
                break;
            case RunInputKind.Energy:
                w.Byte(OpEnergy);
                w.Int(input.Value);
                w.Int(input.Value2);
                break;
        }
    }

    /// <summary>Reads a record; never throws. The problem says in words what is wrong with bytes that are not one.</summary>
    public static RunRecord? Read(ReadOnlySpan<byte> bytes, out RecordProblem problem, out string detail)
    {
        problem = RecordProblem.None;
        detail = "";
        if (bytes.Length < Magic.Length + 2)
        {
            (problem, detail) = bytes.Length > 0 && Magic.StartsWith(bytes) || bytes.IsEmpty
                ? (RecordProblem.Truncated, $"{bytes.Length} bytes: the record ends inside its header")
                : (RecordProblem.Malformed, "these bytes are not a run record");
            return null;
        }
        if (!bytes.StartsWith(Magic))
        {
            (problem, detail) = (RecordProblem.Malformed, "these bytes are not a run record");
            return null;
        }
        if (bytes[Magic.Length] != FormatVersion)
        {
            (problem, detail) = (RecordProblem.Malformed, $"the record is of format {bytes[Magic.Length]}; this build reads format {FormatVersion}");
            return null;
        }
        var header = new RecordReader(bytes[(Magic.Length + 1)..]);
        var bodyLength = header.Count(MaxBodyBytes, "the record's unpacked length");
        var packedLength = header.Count(MaxBodyBytes, "the record's packed length");
        if (header.Failed)
        {
            (problem, detail) = (header.Truncated ? RecordProblem.Truncated : RecordProblem.Malformed, header.Problem!);
            return null;
        }
        var packed = bytes[(Magic.Length + 1 + header.Position)..];
        if (packed.Length != packedLength)
        {
            (problem, detail) = packed.Length < packedLength
                ? (RecordProblem.Truncated, $"the record ends after {packed.Length} of its {packedLength} packed bytes")
                : (RecordProblem.Malformed, $"{packed.Length - packedLength} bytes follow the end of the record");
            return null;
        }
        // Deflate packs at most about a thousand to one: a larger claim is not a record this game wrote.
        if (bodyLength > 1100L * packed.Length + 64)
        {
            (problem, detail) = (RecordProblem.Malformed, $"the record claims {bodyLength} bytes unpacked from {packed.Length}");
            return null;
        }
        // Every packed byte is here: a packed stream that ends early or says more is damaged, not cut.
        var body = Unpack(packed, bodyLength, out var unpackProblem);
        if (body is null)
        {
            (problem, detail) = (RecordProblem.Malformed, unpackProblem);
            return null;
        }
        if (body.Length < 8)
        {
            (problem, detail) = (RecordProblem.Truncated, "the record ends before its seal");
            return null;
        }
        var sealedPart = body.AsSpan(0, body.Length - 8);
        var seal = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(body.AsSpan(body.Length - 8));
        if (Fnv64.Of(sealedPart) != seal)
        {
            (problem, detail) = (RecordProblem.Malformed, "the record is damaged: its seal does not match its content");
            return null;
        }
        var reader = new RecordReader(sealedPart);
        var record = ReadBody(ref reader);
        if (!reader.Failed && !reader.AtEnd) reader.Fail($"{reader.Remaining} bytes follow the end of the record");
        if (reader.Failed || record is null)
        {
            // The seal held, so the writer wrote this: a shortfall inside is no truncation of the file.
            (problem, detail) = (RecordProblem.Malformed, reader.Problem ?? "the record is malformed");
            return null;
        }
        return record;
    }

    private static byte[]? Unpack(ReadOnlySpan<byte> packed, int length, out string problem)
    {
        problem = "";
        var body = new byte[length];
        try
        {
            using var input = new MemoryStream(packed.ToArray(), writable: false);
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            var read = 0;
            while (read < length)
            {
                var n = inflate.Read(body, read, length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < length)
            {
                problem = $"the record is damaged: it unpacks to {read} of its {length} bytes";
                return null;
            }
            Span<byte> one = stackalloc byte[1];
            if (inflate.Read(one) != 0)
            {
                problem = $"the record holds more than the {length} bytes it claims";
                return null;
            }
            return body;
        }
        catch (InvalidDataException e)
        {
            problem = "the record's packed part is damaged (" + e.Message + ")";
            return null;
        }
    }

    private static RunRecord? ReadBody(ref RecordReader r)
    {
        var build = r.Text(MaxTextBytes, "the build");
        var game = r.Text(MaxTextBytes, "the game");
        var startLevel = r.Int32("the start level");
        var seed = r.Int32Bits();
        var startClock = r.Double();
        var startDelta = r.Float();
        var profile = ReadProfile(ref r);

        var nameCount = r.Count(MaxNames, "the count of names");
        var names = new string[nameCount];
        for (var i = 0; i < nameCount && !r.Failed; i++) names[i] = r.Text(MaxTextBytes, "a name");
        var frames = r.Count(MaxFrames, "the count of frames");
        var inputCount = r.Count(MaxInputs, "the count of inputs");
        if (r.Failed) return null;
        var deltas = new float[frames];
        var inputs = new RunInput[inputCount];
        ReadSteps(ref r, deltas, inputs, names.Length);

        var checkCount = r.Count(frames / RunRecorder.CheckEveryFrames + 2, "the count of checks");
        var checks = new RunCheck[r.Failed ? 0 : checkCount];
        var frame = 0;
        long draws = 0;
        for (var i = 0; i < checks.Length && !r.Failed; i++)
        {
            frame += r.Count(frames, "a check's frame");
            var score = r.Int32("a check's score");
            var clock = r.Int32("a check's clock");
            var boards = r.Int32("a check's boards");
            draws += r.Int();
            checks[i] = new RunCheck(frame, score, clock, boards, draws);
        }

        var outcome = (RunOutcome)r.Byte();
        if (!r.Failed && outcome is not (RunOutcome.Finished or RunOutcome.Left or RunOutcome.InProgress)) r.Fail($"the outcome {(int)outcome} is none a run has");
        var finalScore = r.Int32("the score");
        var boardCount = r.Count(MaxInputs + frames, "the count of boards");
        var solves = new BoardSolve[r.Failed ? 0 : boardCount];
        frame = 0;
        for (var i = 0; i < solves.Length && !r.Failed; i++)
        {
            frame += r.Count(frames, "a board's frame");
            var input = r.Count(inputCount, "a board's input");
            var points = r.Int32("a board's points");
            solves[i] = new BoardSolve(frame, input, points, r.UInt64Bits());
        }
        var endFrame = r.Count(frames, "the end frame");
        var endInput = r.Count(inputCount, "the end input");
        if (r.Failed) return null;
        return new RunRecord
        {
            Build = build,
            Game = game,
            StartLevel = startLevel,
            Seed = seed,
            StartClock = startClock,
            StartDelta = startDelta,
            Profile = profile,
            Deltas = deltas,
            Inputs = inputs,
            Names = names,
            Checks = checks,
            Result = new RunResult(outcome, finalScore, solves, endFrame, endInput),
        };
    }

    private static RunProfile ReadProfile(ref RecordReader r)
    {
        var unlocked = r.Int32("the unlocked level");
        var tutorial = r.Bool();
        var tableLength = r.Count(SavedData.ScoreTableLength, "the best-score table's length");
        var best = new int[tableLength];
        for (var i = 0; i < tableLength; i++) best[i] = r.Int32("a best score");
        return new RunProfile
        {
            UnlockedLevel = unlocked,
            TutorialPlayed = tutorial,
            BestScores = best,
            CategoryLevel = r.Int32("the skill level"),
            CategoryPointsLeft = r.Int32("the skill's points"),
            CategoryAllPoints = r.Int32("the skill's points"),
            AllPoints = r.Int32("the player's points"),
            FreeEnergy = r.Int32("the free energy"),
            PaidEnergy = r.Int32("the paid energy"),
            RemoveAds = r.Bool(),
            PlayOptions = (uint)Math.Min(r.UInt(), uint.MaxValue),
        };
    }

    private static void ReadSteps(ref RecordReader r, float[] deltas, RunInput[] inputs, int names)
    {
        var f = 0;
        var n = 0;
        var lastPointer = (X: float.NaN, Y: float.NaN);
        var lastBits = 0;
        var lastTicks = -1;
        while (!r.Failed)
        {
            var op = r.Byte();
            if (r.Failed) return;
            if (op >= OpSameRunFirst)
            {
                var count = op - OpSameRunFirst + 1;
                if (f == 0) r.Fail("a run of repeated frames comes before any frame");
                else if (f + count > deltas.Length) r.Fail($"the record holds more than its {deltas.Length} frames");
                else
                    for (var i = 0; i < count; i++) deltas[f++] = BitConverter.Int32BitsToSingle(lastBits);
                continue;
            }
            if (op is >= OpNearTickFirst and <= OpNearTickLast || op is OpTickDelta or OpRawDelta)
            {
                if (f >= deltas.Length)
                {
                    r.Fail($"the record holds more than its {deltas.Length} frames");
                    return;
                }
                float delta;
                if (op == OpRawDelta)
                {
                    lastBits = r.Int32Bits();
                    lastTicks = -1;
                    delta = BitConverter.Int32BitsToSingle(lastBits);
                }
                else
                {
                    if (op != OpTickDelta && lastTicks < 0) r.Fail("a frame counts from a step in ticks where none came before");
                    var step = op == OpTickDelta ? r.Int() : op - OpNearTickZero;
                    var ticks = Math.Max(lastTicks, 0) + step;
                    if (ticks is < 1 or > (long)TicksPerSecond) r.Fail($"a frame of {ticks} ticks is no frame this game records in ticks");
                    lastTicks = (int)Math.Clamp(ticks, 1, (long)TicksPerSecond);
                    delta = lastTicks / TicksPerSecond;
                    lastBits = BitConverter.SingleToInt32Bits(delta);
                }
                deltas[f++] = delta;
                continue;
            }
            if (op == OpEnd)
            {
                if (f != deltas.Length) r.Fail($"the record ends its steps after {f} of its {deltas.Length} frames");
                else if (n != inputs.Length) r.Fail($"the record ends its steps after {n} of its {inputs.Length} inputs");
                return;
            }
            if (n >= inputs.Length)
            {
                r.Fail($"the record holds more than its {inputs.Length} inputs");
                return;
            }
            switch (op)
            {
                case OpTap or OpSecondaryTap or OpShiftSecondaryTap:
                {
                    var x = r.Float();
                    var y = r.Float();
                    var target = r.Count(names, "a tap's target") - 1;
                    var kind = op switch { OpTap => RunInputKind.Tap, OpSecondaryTap => RunInputKind.SecondaryTap, _ => RunInputKind.ShiftSecondaryTap };
                    inputs[n++] = new RunInput(kind, f, x, y, Target: target);
                    break;
                }
                case OpPointerDown or OpPointerMove or OpPointerUp:
                {
                    var x = r.Float();
                    var y = r.Float();
                    var kind = op switch { OpPointerDown => RunInputKind.PointerDown, OpPointerMove => RunInputKind.PointerMove, _ => RunInputKind.PointerUp };
                    var target = op == OpPointerDown ? r.Count(names, "a press's target") - 1 : -1;
                    inputs[n++] = new RunInput(kind, f, x, y, Target: target);
                    lastPointer = (x, y);
                    break;
                }
                case OpPointerStays:
                    inputs[n++] = new RunInput(RunInputKind.PointerMove, f, lastPointer.X, lastPointer.Y);
                    break;
                case OpKey:
                    inputs[n++] = new RunInput(RunInputKind.Key, f, Value: r.Count(255, "a key"));
                    break;
                case OpBack:
                    inputs[n++] = new RunInput(RunInputKind.Back, f);
                    break;
                case OpFocusLost:
                    inputs[n++] = new RunInput(RunInputKind.FocusLost, f);
                    break;
                case OpFocusGained:
                    inputs[n++] = new RunInput(RunInputKind.FocusGained, f);
                    break;
                case OpEnergy:
                    inputs[n++] = new RunInput(RunInputKind.Energy, f, Value: r.Int32("the free energy"), Value2: r.Int32("the paid energy"));
                    break;
                default:
                    r.Fail($"step code 0x{op:X2} at byte {r.Position - 1} is none a record holds");
                    return;
            }
        }
    }
}
