using System.Numerics;
using Synapse.Engine;
using Synapse.Engine.Recording;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>
/// Records one run as it is played: it hears the runtime's frames and inputs (see
/// <see cref="IInputRecorder"/>), checks the run's state every second, notes each solved board and
/// any change of energy that came from outside the run, and at the end makes the run's
/// <see cref="RunRecord"/>. Its buffers are made when the run starts, for several minutes of frames,
/// so a steady frame adds nothing to the heap.
/// </summary>
public sealed class RunRecorder : IInputRecorder
{
    /// <summary>A check of the run's state every this many frames.</summary>
    public const int CheckEveryFrames = 60;
    // Five minutes at 60 frames a second before a buffer grows.
    private const int StartFrames = 18_000;
    private const int StartInputs = 1024;

    private readonly RunController m_run;
    private readonly Runtime m_runtime;
    private readonly SaveManager? m_saves;
    private readonly Dictionary<string, int> m_nameIndex = new(StringComparer.Ordinal);
    private readonly List<string> m_names = new();
    private readonly List<RunCheck> m_checks = new(StartFrames / CheckEveryFrames + 1);
    private readonly List<BoardSolve> m_boards = new();
    private float[] m_deltas = new float[StartFrames];
    private RunInput[] m_inputs = new RunInput[StartInputs];
    private int m_lastFree;
    private int m_lastPaid;

    internal RunRecorder(RunController run, Runtime runtime, int seed)
    {
        m_run = run;
        m_runtime = runtime;
        m_saves = runtime.Shared.Get<SaveManager>();
        Seed = seed;
        StartClock = runtime.Scheduler.Now;
        StartDelta = runtime.DeltaTime;
        StartLevel = run.m_selectedLevel;
        var data = m_saves?.m_savedData ?? new SavedData();
        Profile = RunProfile.Of(data, run.Game) with { PlayOptions = run.RecordedPlayOptions };
        (m_lastFree, m_lastPaid) = (data.m_playerEnergy, data.m_paidPlayerEnergy);
    }

    public RunController Run => m_run;
    public int Seed { get; }
    public double StartClock { get; }
    public float StartDelta { get; }
    public int StartLevel { get; }
    public RunProfile Profile { get; }

    public int Frames { get; private set; }
    public int InputCount { get; private set; }
    public IReadOnlyList<RunCheck> Checks => m_checks;
    public IReadOnlyList<BoardSolve> Boards => m_boards;
    /// <summary>Set once the run has ended (or its screen has gone); nothing more is heard.</summary>
    public RunOutcome? Outcome { get; private set; }

    public RunInput InputAt(int i) => m_inputs[i];
    public string? TargetOf(RunInput input) => input.Target >= 0 ? m_names[input.Target] : null;

    // ----- what the runtime delivers ---------------------------------------------------------

    public void Frame(float deltaTime)
    {
        if (!Hearing()) return;
        if (Frames % CheckEveryFrames == 0) m_checks.Add(Check());
        if (Frames == m_deltas.Length) Array.Resize(ref m_deltas, m_deltas.Length * 2);
        m_deltas[Frames++] = deltaTime;
    }

    public void Tap(Vector2 canvasPoint, Element? target, TapKind kind) =>
        Add(new RunInput(kind switch { TapKind.Primary => RunInputKind.Tap, TapKind.Secondary => RunInputKind.SecondaryTap, _ => RunInputKind.ShiftSecondaryTap },
            Frames, canvasPoint.X, canvasPoint.Y, Target: NameIndex(target)));

    public void Pointer(PointerPhase phase, Vector2 canvasPoint, Element? target) =>
        Add(new RunInput(phase switch { PointerPhase.Down => RunInputKind.PointerDown, PointerPhase.Move => RunInputKind.PointerMove, _ => RunInputKind.PointerUp },
            Frames, canvasPoint.X, canvasPoint.Y, Target: NameIndex(target)));

    public void Key(Key key) => Add(new RunInput(RunInputKind.Key, Frames, Value: (int)key));

    public void Back() => Add(new RunInput(RunInputKind.Back, Frames));

    public void Focus(bool focused) => Add(new RunInput(focused ? RunInputKind.FocusGained : RunInputKind.FocusLost, Frames));

    private void Add(RunInput input)
    {
        if (!Hearing()) return;
        Append(input);
    }

    private void Append(RunInput input)
    {
        if (InputCount == m_inputs.Length) Array.Resize(ref m_inputs, m_inputs.Length * 2);
        m_inputs[InputCount++] = input;
    }

    /// <summary>
    /// Whether the run still listens; notes an energy change first. A run whose screen went without
    /// ending it (the window closed) stops here.
    /// </summary>
    private bool Hearing()
    {
        if (Outcome is not null) return false;
        if (!m_run.IsAttached || m_run.Owner.IsDestroyed)
        {
            End(RunOutcome.Left);
            return false;
        }
        NoteEnergy();
        return true;
    }

    /// <summary>
    /// The run's own payments replay by themselves; a refill the time service brought does not, so
    /// every change is noted where it was seen and a replay sets the energy to it there.
    /// </summary>
    private void NoteEnergy()
    {
        if (m_saves is null) return;
        var d = m_saves.m_savedData;
        if (d.m_playerEnergy == m_lastFree && d.m_paidPlayerEnergy == m_lastPaid) return;
        (m_lastFree, m_lastPaid) = (d.m_playerEnergy, d.m_paidPlayerEnergy);
        Append(new RunInput(RunInputKind.Energy, Frames, Value: m_lastFree, Value2: m_lastPaid));
    }

    private int NameIndex(Element? target)
    {
        if (target is null) return -1;
        var name = target.Name;
        if (m_nameIndex.TryGetValue(name, out var index)) return index;
        if (m_names.Count >= RunRecord.MaxNames) return -1;
        m_nameIndex[name] = m_names.Count;
        m_names.Add(name);
        return m_names.Count - 1;
    }

    private RunCheck Check() =>
        new(Frames, m_run.m_scoreValue, m_run.m_timer?.m_currentTime ?? -1, m_run.m_boardsCounter, m_runtime.RandomStreams.Draws);

    // ----- what the run reports ----------------------------------------------------------------

    /// <summary>A board paid <paramref name="points"/>; its state is hashed as it is now.</summary>
    internal void BoardSolved(int points, Element? board)
    {
        if (Outcome is not null) return;
        m_boards.Add(new BoardSolve(Frames, InputCount, points, BoardHash.Of(board)));
    }

    /// <summary>Ends the record: nothing more is heard, and the random stream closes.</summary>
    internal RunRecord End(RunOutcome outcome)
    {
        if (Outcome is null)
        {
            Outcome = outcome;
            m_endScore = m_run.m_scoreValue;
            if (ReferenceEquals(m_runtime.Recorder, this)) m_runtime.Recorder = null;
            m_runtime.RandomStreams.CloseStream();
        }
        return Snapshot();
    }

    private int m_endScore;

    /// <summary>The record as it stands: ended, or (while the run goes on) in progress.</summary>
    public RunRecord Snapshot() => new()
    {
        Build = RunRecord.CurrentBuild,
        Game = m_run.Game.Screen,
        StartLevel = StartLevel,
        Seed = Seed,
        StartClock = StartClock,
        StartDelta = StartDelta,
        Profile = Profile,
        Deltas = m_deltas.AsSpan(0, Frames).ToArray(),
        Inputs = m_inputs.AsSpan(0, InputCount).ToArray(),
        Names = m_names.ToArray(),
        Checks = m_checks.ToArray(),
        Result = new RunResult(Outcome ?? RunOutcome.InProgress, Outcome is null ? m_run.m_scoreValue : m_endScore,
            m_boards.ToArray(), Frames, InputCount),
    };
}

/// <summary>
/// A hash of what a board shows: every element under it with its place, turn, size, scale, alpha and
/// whether it is shown, and the text, colours and picture it draws. Two replays of one run hash a
/// board alike to the bit; a board that differs in anything the player could see hashes otherwise.
/// </summary>
public static class BoardHash
{
    public static ulong Of(Element? board)
    {
        var h = new Fnv64();
        if (board is not null) Add(ref h, board);
        return h.Value;
    }

    private static void Add(ref Fnv64 h, Element e)
    {
        h.Add(e.Name);
        h.Add(e.ActiveSelf);
        h.Add(e.Position.X);
        h.Add(e.Position.Y);
        h.Add(e.Size.X);
        h.Add(e.Size.Y);
        h.Add(e.Rotation);
        h.Add(e.Scale.X);
        h.Add(e.Scale.Y);
        h.Add(e.Alpha);
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Text t:
                    h.Add(t.Value);
                    h.Add(Packed(t.Color));
                    break;
                case Image img:
                    h.Add(img.Picture);
                    h.Add(Packed(img.Color));
                    h.Add(Packed(img.PictureColor));
                    break;
            }
        }
        var children = e.Children;
        h.Add(children.Count);
        for (var i = 0; i < children.Count; i++) Add(ref h, children[i]);
    }

    private static int Packed(Rgba c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;
}
