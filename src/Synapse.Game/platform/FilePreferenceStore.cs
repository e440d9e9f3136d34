using System.Globalization;

namespace Synapse.Game.Platform;

/// <summary>
/// Preferences as files: one file per key in a data folder (key "save" is <c>save.xml</c>).
/// Every write is durable and atomic (see <see cref="DurableFile"/>). One game process uses a
/// folder at a time.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileEnding = ".xml";

    private readonly TimeProvider m_time;

    /// <param name="directory">The data folder; created when missing.</param>
    /// <param name="time">The clock that dates set-aside files; the system clock when null.</param>
    public FilePreferenceStore(string directory, TimeProvider? time = null)
    {
        Directory = Path.GetFullPath(directory);
        m_time = time ?? TimeProvider.System;
        System.IO.Directory.CreateDirectory(Directory);
        // What a killed write left behind: the real files were only ever replaced whole. Listing the
        // folder also proves it can be entered.
        DurableFile.RemoveLeftovers(Directory);
    }

    /// <summary>
    /// The store for <paramref name="directory"/> (created when missing), or, when that folder cannot
    /// be used at all, one that keeps the session's values in memory and says why.
    /// </summary>
    public static IPreferenceStore Open(string directory, TimeProvider? time = null)
    {
        try
        {
            return new FilePreferenceStore(directory, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UnusableFolderStore(Path.GetFullPath(directory), StorageProblem.Of(e, directory));
        }
    }

    public string Directory { get; }

    public string Location => Directory;

    /// <summary>
    /// The file that holds <paramref name="key"/>. Keys are fixed names from code; anything but
    /// letters, digits, '-' and '_' is refused so that no key can reach outside the folder.
    /// </summary>
    /// <exception cref="ArgumentException">The key is empty or holds another character.</exception>
    public string PathOf(string key)
    {
        if (!IsSafeKey(key)) throw new ArgumentException($"'{key}' is not a usable preference key.", nameof(key));
        return Path.Combine(Directory, key + FileEnding);
    }

    public bool HasKey(string key) => File.Exists(PathOf(key));

    public string? GetString(string key)
    {
        var path = PathOf(key);
        try
        {
            return StoredFile.ReadText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void SetString(string key, string value) => DurableFile.WriteAllTextDurably(PathOf(key), value);

    /// <summary>
    /// Renames the key's file to <c>NAME.damaged-yyyyMMdd-HHmmss</c> next to itself (local time,
    /// with "-2", "-3", … when that name is taken) and returns the new path.
    /// </summary>
    public string? SetAside(string key)
    {
        var path = PathOf(key);
        if (!File.Exists(path)) return null;
        return SetAsideFile(path, m_time);
    }

    /// <summary>
    /// Renames an existing file to <c>NAME.damaged-yyyyMMdd-HHmmss</c> in its folder as
    /// <see cref="SetAside"/> does, for other files of the data folder that the game cannot read.
    /// </summary>
    public static string SetAsideFile(string path, TimeProvider time)
    {
        var aside = SetAsideName(path, time);
        DurableFile.MoveDurably(path, aside);
        return aside;
    }

    /// <summary>The free name <see cref="SetAsideFile"/> would give <paramref name="path"/> now; nothing is moved.</summary>
    public static string SetAsideName(string path, TimeProvider time)
    {
        var stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; Path.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        return aside;
    }

    private static bool IsSafeKey(string key)
    {
        if (key.Length == 0) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }
}
