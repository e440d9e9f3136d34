using Synapse.Game.Platform;

namespace Synapse.Monkey;

/// <summary>
/// Sees every durable write of the game process and, once armed, stops the process at one step of
/// one of the next few writes, as a kill would: the write is left where that step left it (nothing written yet,
/// half a temporary file, a whole one not yet moved into place, or the new file in place before the
/// game heard), nothing is tidied, and every later write of that process fails the same way. Each
/// write that lands is told to <see cref="Landed"/> first.
/// </summary>
public sealed class KillSwitch(Random random) : IDurableWriteWatcher
{
    private static readonly DurableWriteStep[] s_steps =
        [DurableWriteStep.Starting, DurableWriteStep.TempPartlyWritten, DurableWriteStep.TempWritten, DurableWriteStep.Replaced];

    /// <summary>Writes an armed kill lets pass at most: those that come in a burst (a purchase's four) are struck too.</summary>
    public const int MaxWritesPassed = 4;

    private DurableWriteStep? m_dieAt;
    // Writes still to pass before the one that dies.
    private int m_passing;

    /// <summary>Hears the path of every write (or move) that landed, while the game is still inside it.</summary>
    public Action<string>? Landed { get; set; }

    /// <summary>The process died at a write; it is never written from again.</summary>
    public bool Dead { get; private set; }

    /// <summary>Where the last kill struck: the file and the step.</summary>
    public string? KilledAt { get; private set; }

    public bool Armed => m_dieAt is not null;

    /// <summary>Kills by the kind of file they struck ("save.xml", "runs/*.run"): a few kinds, whatever the events.</summary>
    public IReadOnlyDictionary<string, long> KillsByFile => m_killsByFile;
    private readonly SortedDictionary<string, long> m_killsByFile = new(StringComparer.Ordinal);

    /// <summary>Landed writes since the run began.</summary>
    public long Writes { get; private set; }

    /// <summary>One of the next writes dies at a step: both drawn now.</summary>
    public void Arm()
    {
        m_dieAt = s_steps[random.Next(s_steps.Length)];
        m_passing = random.Next(MaxWritesPassed);
    }

    /// <summary>A new process starts: it writes again.</summary>
    public void Revive()
    {
        Dead = false;
        KilledAt = null;
    }

    public void Step(string path, DurableWriteStep step)
    {
        if (Dead) throw new ProcessStoppedException("the process is dead: " + KilledAt);
        if (step == DurableWriteStep.Starting && m_dieAt is not null && m_passing >= 0) m_passing--;
        if (step == DurableWriteStep.Replaced)
        {
            Writes++;
            Landed?.Invoke(path);
        }
        if (m_dieAt != step || m_passing >= 0) return;
        m_dieAt = null;
        Dead = true;
        KilledAt = $"{Path.GetFileName(path)} ({Describe(step)})";
        var kind = KindOf(path);
        m_killsByFile[kind] = m_killsByFile.GetValueOrDefault(kind) + 1;
        throw new ProcessStoppedException("killed at " + KilledAt);
    }

    // Files in a folder of the data folder have names of their own (a kept run's says its time).
    private string KindOf(string path)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(path));
        return DataFolder is not null && Path.GetDirectoryName(path) != DataFolder ? $"{folder}/*{Path.GetExtension(path)}" : Path.GetFileName(path);
    }

    /// <summary>The data folder, whose own files are counted by name.</summary>
    public string? DataFolder { get; init; }

    private static string Describe(DurableWriteStep step) => step switch
    {
        DurableWriteStep.Starting => "before anything was written",
        DurableWriteStep.TempPartlyWritten => "its temporary file half written",
        DurableWriteStep.TempWritten => "its temporary file written, not moved into place",
        _ => "in place, before the game heard",
    };
}
