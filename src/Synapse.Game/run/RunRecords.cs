using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;

namespace Synapse.Game.Run;

/// <summary>
/// The process's keeper of run records. At a run's start it gives the run its own random stream and
/// a recorder; at the run's end (the score screen) it keeps the record in the archive. One per
/// process, made with the first screen like the other services.
/// </summary>
public sealed class RunRecords : Behaviour
{
    private readonly IRunArchive m_archive;
    private readonly IRunViewer? m_viewer;

    public RunRecords(IRunArchive archive, IRunViewer? viewer = null)
    {
        m_archive = archive;
        m_viewer = viewer;
    }

    public IRunArchive Archive => m_archive;

    /// <summary>Whether kept runs can be shown to the player here.</summary>
    public bool CanWatch => m_viewer is not null;

    /// <summary>The newest kept run of <paramref name="game"/> that scored <paramref name="score"/>, or null.</summary>
    public RunArchiveEntry? KeptRun(string game, int score)
    {
        foreach (var e in m_archive.List(game))
            if (e.Score == score) return e;
        return null;
    }

    /// <summary>Shows a kept run; false (and a line in the log) when it is gone or cannot be shown.</summary>
    public bool Watch(string name)
    {
        if (m_viewer is null) return false;
        if (m_archive.Read(name) is not { } bytes)
        {
            World.Log.Write($"the run {name} is no longer kept in {m_archive.Location}");
            return false;
        }
        return m_viewer.Watch(bytes);
    }

    /// <summary>The recorder of the run being played, or null.</summary>
    public RunRecorder? Current { get; private set; }

    /// <summary>The record of the last run that ended, finished or left.</summary>
    public RunRecord? Last { get; private set; }

    /// <summary>The archive's name of the last record kept, or null.</summary>
    public string? LastKept { get; private set; }

    /// <summary>The seed the next run's stream takes instead of drawing one (a replay's); used once.</summary>
    public int? m_plannedSeed;

    /// <summary>Whether finished runs are kept in the archive (a replay's own game keeps none).</summary>
    public bool m_keepFinished = true;

    /// <summary>Hears every recorder as its run starts (a replay compares the run with its record as it goes).</summary>
    public event Action<RunRecorder>? Started;

    protected override void Awake() => World.RegisterProcessWide(this);

    protected override bool WantsUpdate => false;

    /// <summary>
    /// A run starts: its random stream opens and its recorder listens. With a random source that can
    /// make no stream (a scripted one, under test) the run draws from it and is not recorded.
    /// </summary>
    internal RunRecorder? Begin(RunController run)
    {
        Current?.End(RunOutcome.Left);
        Current = null;
        var streams = World.RandomStreams;
        int? seed = m_plannedSeed is { } planned && streams.OpenStream(planned) ? planned : streams.OpenStream();
        m_plannedSeed = null;
        if (seed is not { } s) return null;
        var recorder = new RunRecorder(run, World, s);
        World.Recorder = recorder;
        Current = recorder;
        Started?.Invoke(recorder);
        return recorder;
    }

    /// <summary>The run ended: its record is made, and a finished run's is kept; returns the name it was kept under, or null.</summary>
    internal string? End(RunRecorder recorder, RunOutcome outcome)
    {
        var record = recorder.End(outcome);
        if (ReferenceEquals(Current, recorder)) Current = null;
        Last = record;
        if (outcome != RunOutcome.Finished || !m_keepFinished) return null;
        var bytes = record.ToBytes();
        // Into the outbox first: what the server credits must outlive a full archive folder.
        var sync = World.Shared.Get<OnlineSync>();
        var entry = sync?.SubmitRun(bytes);
        try
        {
            LastKept = m_archive.Keep(record.Game, record.Result.Score, bytes);
            sync?.NameRun(entry, LastKept);
            return LastKept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write($"the record of this {record.Game} run could not be kept in {m_archive.Location}: {e.Message}");
            return null;
        }
    }
}
