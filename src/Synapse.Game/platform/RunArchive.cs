using System.Globalization;

namespace Synapse.Game.Platform;

/// <summary>One kept run record: its name in the archive, the game and the score it was kept under, and when.</summary>
public sealed record RunArchiveEntry(string Name, string Game, int Score, DateTime WrittenUtc);

/// <summary>Where finished runs' records are kept: the data folder's <c>runs/</c> on the desktop, memory under test.</summary>
public interface IRunArchive
{
    /// <summary>Keeps a record; returns its name. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.</summary>
    string Keep(string game, int score, ReadOnlySpan<byte> record);

    /// <summary>The records kept, newest first; of one game when <paramref name="game"/> is given.</summary>
    IReadOnlyList<RunArchiveEntry> List(string? game = null);

    /// <summary>The bytes of a kept record, or null when it is gone or unreadable.</summary>
    byte[]? Read(string name);

    /// <summary>Where the records are kept, in words for the player.</summary>
    string Location { get; }
}

/// <summary>
/// Which records an archive keeps: of each game the five best runs (what its best-score table can
/// show) and the ten most recent; older ones are removed when a new one is kept.
/// </summary>
public static class RunArchivePolicy
{
    public const int BestKept = 5;
    public const int RecentKept = 10;

    /// <summary>The entries of <paramref name="all"/> (newest first) that the policy lets go.</summary>
    public static IEnumerable<RunArchiveEntry> Surplus(IReadOnlyList<RunArchiveEntry> all)
    {
        foreach (var game in all.GroupBy(e => e.Game, StringComparer.Ordinal))
        {
            var keep = new HashSet<RunArchiveEntry>(game.Take(RecentKept));
            foreach (var e in game.OrderByDescending(e => e.Score).ThenByDescending(e => e.WrittenUtc).Take(BestKept)) keep.Add(e);
            foreach (var e in game)
                if (!keep.Contains(e)) yield return e;
        }
    }
}

/// <summary>
/// Records as files in a folder, one per run, written as the profile is (durably, atomically). The
/// name says the game, the time and the score (<c>Kakurasu-20270115-103000123-0042.run</c>), so the
/// archive is listed without opening a file.
/// </summary>
public sealed class FolderRunArchive : IRunArchive
{
    public const string FolderName = "runs";
    public const string FileEnding = ".run";
    private const string Stamp = "yyyyMMdd-HHmmssfff";

    private readonly TimeProvider m_time;

    /// <param name="directory">The folder of the records (created on the first write).</param>
    public FolderRunArchive(string directory, TimeProvider? time = null)
    {
        Directory = Path.GetFullPath(directory);
        m_time = time ?? TimeProvider.System;
        // Made at the start, as the other stores of the data folder are: what a record's write killed
        // half-way left is cleared, or every kill would leave one more for good.
        try
        {
            DurableFile.RemoveLeftovers(Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An archive that cannot be listed now says so when a record is kept.
        }
    }

    public string Directory { get; }
    public string Location => Directory;

    public string Keep(string game, int score, ReadOnlySpan<byte> record)
    {
        if (!IsSafeGame(game)) throw new ArgumentException($"'{game}' is not a game's screen name.", nameof(game));
        System.IO.Directory.CreateDirectory(Directory);
        var now = m_time.GetUtcNow().UtcDateTime;
        var name = FileName(game, now, score);
        for (var n = 2; File.Exists(Path.Combine(Directory, name)); n++)
            name = FileName(game, now.AddMilliseconds(n - 1), score);
        DurableFile.WriteAllBytesDurably(Path.Combine(Directory, name), record);
        foreach (var old in RunArchivePolicy.Surplus(List()))
            try
            {
                File.Delete(Path.Combine(Directory, old.Name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Kept one more time; the next run's keeping tries again.
            }
        return name;
    }

    /// <summary>The name a record of <paramref name="game"/> kept at <paramref name="utc"/> with <paramref name="score"/> gets.</summary>
    public static string FileName(string game, DateTime utc, int score) =>
        string.Create(CultureInfo.InvariantCulture, $"{game}-{utc.ToString(Stamp, CultureInfo.InvariantCulture)}-{Math.Max(score, 0):D4}{FileEnding}");

    public IReadOnlyList<RunArchiveEntry> List(string? game = null)
    {
        var entries = new List<RunArchiveEntry>();
        if (!System.IO.Directory.Exists(Directory)) return entries;
        foreach (var path in System.IO.Directory.EnumerateFiles(Directory, "*" + FileEnding))
            if (Parse(Path.GetFileName(path)) is { } e && (game is null || e.Game == game)) entries.Add(e);
        entries.Sort((a, b) => b.WrittenUtc.CompareTo(a.WrittenUtc));
        return entries;
    }

    public byte[]? Read(string name)
    {
        if (Parse(name) is null) return null;
        try
        {
            return File.ReadAllBytes(Path.Combine(Directory, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The entry a file name stands for; null for a name this archive does not write.</summary>
    public static RunArchiveEntry? Parse(string name)
    {
        if (!name.EndsWith(FileEnding, StringComparison.Ordinal)) return null;
        var parts = name[..^FileEnding.Length].Split('-');
        if (parts.Length != 4 || !IsSafeGame(parts[0])) return null;
        if (!DateTime.TryParseExact(parts[1] + "-" + parts[2], Stamp, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var written)) return null;
        if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var score)) return null;
        return new RunArchiveEntry(name, parts[0], score, written);
    }

    private static bool IsSafeGame(string game) => game.Length is > 0 and <= 64 && game.All(char.IsAsciiLetterOrDigit);
}

/// <summary>Records in memory; for tests and a game whose data folder cannot be written.</summary>
public sealed class MemoryRunArchive : IRunArchive
{
    private readonly List<(RunArchiveEntry Entry, byte[] Bytes)> m_records = new();
    private int m_next;

    public string Location => "this game's memory";

    public string Keep(string game, int score, ReadOnlySpan<byte> record)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"{game}-{++m_next:D6}-{score}");
        // Later keeps count as newer, whatever the clock says.
        m_records.Insert(0, (new RunArchiveEntry(name, game, score, DateTime.UnixEpoch.AddSeconds(m_next)), record.ToArray()));
        var surplus = RunArchivePolicy.Surplus(List()).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        m_records.RemoveAll(r => surplus.Contains(r.Entry.Name));
        return name;
    }

    public IReadOnlyList<RunArchiveEntry> List(string? game = null) =>
        m_records.Select(r => r.Entry).Where(e => game is null || e.Game == game).ToList();

    public byte[]? Read(string name) => m_records.Find(r => r.Entry.Name == name).Bytes;
}
