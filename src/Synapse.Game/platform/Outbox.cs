using System.Globalization;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>What an outbox entry asks of the server.</summary>
public enum OutboxKind
{
    /// <summary>A finished run's record, to be verified and credited.</summary>
    Run,
    /// <summary>Achievement identifiers unlocked here, one a line.</summary>
    Achievements,
    /// <summary>The display name the player chose.</summary>
    Name,
}

/// <summary>One waiting entry: its file's name, its place in the queue, what it is and its size.</summary>
public sealed record OutboxEntry(string Name, long Sequence, OutboxKind Kind, long Length);

/// <summary>
/// What the game has to tell the game-services server, kept until the server has answered for it: one
/// file per entry in <see cref="FolderName"/> of the data folder, named by its place in the queue
/// (<c>000000000042.run</c>). An entry is written durably and atomically (a temporary file renamed into
/// place) before anything is sent, so a crash, a kill or a power cut leaves it whole or not there at all,
/// and a start finds every entry that was kept; temporary files a kill left behind are removed. An entry
/// leaves only when the server answered for it: <see cref="Remove"/> once it was taken, <see cref="SetAside"/>
/// once it was refused (moved to <see cref="RefusedFolderName"/>, the newest <see cref="KeptRefused"/> kept
/// for a person to look at, never sent again).
/// <para>
/// Bounded: at most <see cref="MaxEntries"/> entries and <see cref="MaxBytes"/> in all. At the bound a new
/// run makes room by dropping the oldest waiting run (said in the log): the newest runs are the ones the
/// week's and the day's boards still count. A record over <see cref="MaxEntryBytes"/>, the server's own
/// limit, is not kept. Achievements and the name are one small entry each (see <see cref="Replace"/>).
/// </para>
/// A folder that cannot be written keeps the entries in memory for the session, so they are still sent.
/// </summary>
public sealed class Outbox
{
    public const string FolderName = "outbox";
    public const string RefusedFolderName = "refused";
    public const int MaxEntries = 500;
    public const long MaxBytes = 32L << 20;
    public const int MaxEntryBytes = 1 << 20;
    public const int KeptRefused = 20;

    private const int SequenceDigits = 12;

    private readonly ILog m_log;
    private readonly List<OutboxEntry> m_entries = new();
    // Entries whose file could not be written, by name: sent from memory, lost at exit.
    private readonly Dictionary<string, byte[]> m_inMemory = new(StringComparer.Ordinal);
    private long m_next = 1;
    private long m_bytes;

    /// <param name="directory">The outbox folder (created on the first entry); null keeps every entry in memory.</param>
    public Outbox(string? directory, ILog log)
    {
        m_log = log;
        Directory = directory is null ? null : Path.GetFullPath(directory);
        Load();
    }

    public string? Directory { get; }

    /// <summary>The waiting entries, oldest first.</summary>
    public IReadOnlyList<OutboxEntry> Entries => m_entries;

    public OutboxEntry? Oldest => m_entries.Count > 0 ? m_entries[0] : null;

    /// <summary>The newest waiting entry of a kind, or null.</summary>
    public OutboxEntry? Latest(OutboxKind kind)
    {
        for (var i = m_entries.Count - 1; i >= 0; i--)
            if (m_entries[i].Kind == kind) return m_entries[i];
        return null;
    }

    /// <summary>The waiting entries of a kind, oldest first.</summary>
    public List<OutboxEntry> FindAll(OutboxKind kind) => m_entries.FindAll(e => e.Kind == kind);

    /// <summary>Keeps a new entry at the end of the queue; it is on the disk when this returns. Null when it is not kept (too large).</summary>
    public OutboxEntry? Add(OutboxKind kind, ReadOnlySpan<byte> content)
    {
        if (content.Length > MaxEntryBytes || content.Length == 0)
        {
            m_log.Write($"Outbox: a {Describe(kind)} of {content.Length} bytes is not kept (an entry holds 1 to {MaxEntryBytes} bytes).");
            return null;
        }
        while (m_entries.Count >= MaxEntries || m_bytes + content.Length > MaxBytes)
        {
            if (FirstOf(OutboxKind.Run) is not { } oldest)
            {
                m_log.Write($"Outbox: full, with nothing to make room; this {Describe(kind)} is not kept.");
                return null;
            }
            m_log.Write($"Outbox: full ({m_entries.Count} entries, {m_bytes} bytes); the oldest waiting run ({oldest.Name}) is dropped to make room.");
            Delete(oldest);
        }
        var entry = new OutboxEntry(FileName(m_next, kind), m_next, kind, content.Length);
        m_next++;
        Write(entry, content);
        m_entries.Add(entry);
        m_bytes += entry.Length;
        return entry;
    }

    /// <summary>
    /// A new entry of <paramref name="kind"/> in place of the waiting ones of that kind (the newest name
    /// is the only one worth sending; achievements are sent as one list). The new one is kept before the
    /// old ones go, so a kill in between leaves both, which sending twice does no harm to.
    /// </summary>
    public OutboxEntry? Replace(OutboxKind kind, ReadOnlySpan<byte> content)
    {
        var old = FindAll(kind);
        var entry = Add(kind, content);
        if (entry is not null)
            foreach (var e in old) Delete(e);
        return entry;
    }

    /// <summary>The bytes of a waiting entry; null when its file is gone or unreadable (it is then dropped).</summary>
    public byte[]? Read(OutboxEntry entry)
    {
        if (m_inMemory.TryGetValue(entry.Name, out var kept)) return kept;
        try
        {
            return File.ReadAllBytes(PathOf(entry));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Write($"Outbox: {entry.Name} could not be read ({e.Message}); it is dropped.");
            Delete(entry);
            return null;
        }
    }

    /// <summary>The server took the entry: it is never sent again.</summary>
    public void Remove(OutboxEntry entry) => Delete(entry);

    /// <summary>
    /// The server refused the entry: moved aside, never sent again; the newest refused ones are kept
    /// for a person to look at.
    /// </summary>
    public void SetAside(OutboxEntry entry)
    {
        if (Directory is null || m_inMemory.ContainsKey(entry.Name))
        {
            Delete(entry);
            return;
        }
        var refused = Path.Combine(Directory, RefusedFolderName);
        try
        {
            System.IO.Directory.CreateDirectory(refused);
            File.Move(PathOf(entry), Path.Combine(refused, entry.Name), overwrite: true);
            Forget(entry);
            var all = System.IO.Directory.GetFiles(refused);
            Array.Sort(all, StringComparer.Ordinal);
            for (var i = 0; i < all.Length - KeptRefused; i++) File.Delete(all[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Write($"Outbox: the refused {entry.Name} could not be moved aside ({e.Message}); it is removed.");
            Delete(entry);
        }
    }

    private OutboxEntry? FirstOf(OutboxKind kind) => m_entries.Find(e => e.Kind == kind);

    private void Load()
    {
        if (Directory is null || !System.IO.Directory.Exists(Directory)) return;
        try
        {
            DurableFile.RemoveLeftovers(Directory);
            foreach (var path in System.IO.Directory.EnumerateFiles(Directory))
            {
                var name = Path.GetFileName(path);
                if (Parse(name) is not { } parsed) continue;
                var entry = parsed with { Length = new FileInfo(path).Length };
                m_entries.Add(entry);
                m_bytes += entry.Length;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Write($"Outbox: {Directory} could not be read ({e.Message}); its entries wait for another start.");
        }
        m_entries.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        if (m_entries.Count > 0) m_next = m_entries[^1].Sequence + 1;
    }

    private void Write(OutboxEntry entry, ReadOnlySpan<byte> content)
    {
        if (Directory is null)
        {
            m_inMemory[entry.Name] = content.ToArray();
            return;
        }
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            DurableFile.WriteAllBytesDurably(PathOf(entry), content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still sent this session; only its protection against a crash is lost.
            m_log.Write($"Outbox: {entry.Name} could not be written to {Directory} ({e.Message}); it waits in memory until it is sent.");
            m_inMemory[entry.Name] = content.ToArray();
        }
    }

    private void Delete(OutboxEntry entry)
    {
        if (!m_inMemory.Remove(entry.Name) && Directory is not null)
            try
            {
                File.Delete(PathOf(entry));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Sent again at the next start at worst, which the server counts once.
                m_log.Write($"Outbox: {entry.Name} could not be removed ({e.Message}).");
            }
        Forget(entry);
    }

    private void Forget(OutboxEntry entry)
    {
        if (m_entries.Remove(entry)) m_bytes -= entry.Length;
    }

    private string PathOf(OutboxEntry entry) => Path.Combine(Directory!, entry.Name);

    private static string Extension(OutboxKind kind) => kind switch
    {
        OutboxKind.Run => "run",
        OutboxKind.Achievements => "keys",
        _ => "name",
    };

    private static string Describe(OutboxKind kind) => kind switch
    {
        OutboxKind.Run => "run record",
        OutboxKind.Achievements => "list of achievements",
        _ => "name",
    };

    public static string FileName(long sequence, OutboxKind kind) =>
        sequence.ToString("D" + SequenceDigits, CultureInfo.InvariantCulture) + "." + Extension(kind);

    /// <summary>The entry a file name stands for (its length unknown); null for a name the outbox does not write.</summary>
    public static OutboxEntry? Parse(string name)
    {
        var dot = name.IndexOf('.');
        if (dot != SequenceDigits) return null;
        for (var i = 0; i < dot; i++)
            if (!char.IsAsciiDigit(name[i])) return null;
        OutboxKind? kind = name.AsSpan(dot + 1) switch
        {
            "run" => OutboxKind.Run,
            "keys" => OutboxKind.Achievements,
            "name" => OutboxKind.Name,
            _ => null,
        };
        if (kind is null) return null;
        return new OutboxEntry(name, long.Parse(name.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture), kind.Value, 0);
    }
}
