using System.Runtime.InteropServices;
using System.Text;

namespace Synapse.Game.Platform;

/// <summary>
/// Whole-file writes that survive a crash or a power cut: a reader sees either the old content or
/// the new one, never a mix, and once a write returns the new content is on the disk.
/// </summary>
public static class DurableFile
{
    /// <summary>Ending of the files a write prepares before it moves them into place.</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="text"/> (UTF-8, no byte
    /// order mark). The text goes to a temporary file in the same folder, is flushed to the disk,
    /// renamed over the target, and the folder is flushed so the rename itself is kept.
    /// </summary>
    public static void WriteAllTextDurably(string path, string text) => WriteAllBytesDurably(path, s_utf8.GetBytes(text));

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, durably and atomically as
    /// <see cref="WriteAllTextDurably"/> does. On Unix the new file gets <paramref name="unixMode"/> when
    /// given (a secret's file: only its owner reads it), from its first byte on, so no moment shows it to others.
    /// </summary>
    public static void WriteAllBytesDurably(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new ArgumentException("The path names no folder.", nameof(path));
        // Same folder, so the rename never crosses file systems and stays atomic.
        var temp = Path.Combine(folder, $"{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
        var watcher = t_watcher;
        try
        {
            watcher?.Step(full, DurableWriteStep.Starting);
            using (var stream = CreateTemp(temp, folder, unixMode))
            {
                if (watcher is null) stream.Write(bytes);
                else
                {
                    stream.Write(bytes[..(bytes.Length / 2)]);
                    watcher.Step(full, DurableWriteStep.TempPartlyWritten);
                    stream.Write(bytes[(bytes.Length / 2)..]);
                }
                stream.Flush(flushToDisk: true);
            }
            watcher?.Step(full, DurableWriteStep.TempWritten);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is not ProcessStoppedException)
        {
            TryDelete(temp);
            throw;
        }
        watcher?.Step(full, DurableWriteStep.Replaced);
        SyncFolder(folder);
    }

    [ThreadStatic]
    private static IDurableWriteWatcher? t_watcher;

    /// <summary>
    /// Shows every durable write and move made on this thread to <paramref name="watcher"/>, step by
    /// step, until the returned scope is disposed. A tool that simulates the process being killed at a
    /// write throws <see cref="ProcessStoppedException"/> from a step: the write stops there and
    /// nothing is tidied up, so the folder is left as a killed process leaves it.
    /// </summary>
    public static IDisposable Watch(IDurableWriteWatcher watcher)
    {
        var outer = t_watcher;
        t_watcher = watcher;
        return new WatchScope(outer);
    }

    private sealed class WatchScope(IDurableWriteWatcher? outer) : IDisposable
    {
        private bool m_disposed;

        public void Dispose()
        {
            if (m_disposed) return;
            m_disposed = true;
            t_watcher = outer;
        }
    }

    private static FileStream CreateTemp(string temp, string folder, UnixFileMode? unixMode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
        if (unixMode is { } mode && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        try
        {
            return new FileStream(temp, options);
        }
        catch (DirectoryNotFoundException)
        {
            // The folder was removed while the game ran: what the game holds is the player's, so it
            // is put back rather than lost at exit.
            Directory.CreateDirectory(folder);
            return new FileStream(temp, options);
        }
    }

    /// <summary>
    /// Removes the temporary files that a process killed in the middle of a write left in
    /// <paramref name="folder"/>. They never hold the only copy of anything: the target was only
    /// replaced by a completed rename.
    /// </summary>
    public static void RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var temp in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            if (IsOwnTemporary(Path.GetFileName(temp))) TryDelete(temp);
    }

    /// <summary>
    /// Whether a name is one this class gives its temporary files: a file's name, a dot, 32 hex digits
    /// and the suffix. Anything else ending in the suffix is someone else's and is left alone.
    /// </summary>
    public static bool IsOwnTemporary(string name)
    {
        const int Hex = 32;
        if (!name.EndsWith(TempSuffix, StringComparison.Ordinal) || name.Length < Hex + TempSuffix.Length + 2) return false;
        var dot = name.Length - TempSuffix.Length - Hex - 1;
        if (name[dot] != '.') return false;
        for (var i = dot + 1; i < dot + 1 + Hex; i++)
            if (!char.IsAsciiHexDigitLower(name[i])) return false;
        return true;
    }

    /// <summary>
    /// Moves <paramref name="path"/> to <paramref name="newPath"/> in the same folder (never over an
    /// existing file) and flushes the folder so the move is kept.
    /// </summary>
    public static void MoveDurably(string path, string newPath)
    {
        var watcher = t_watcher;
        watcher?.Step(Path.GetFullPath(newPath), DurableWriteStep.Starting);
        File.Move(path, newPath, overwrite: false);
        watcher?.Step(Path.GetFullPath(newPath), DurableWriteStep.Replaced);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(newPath))!);
    }

    /// <summary>Flushes a folder's entries (new, renamed and removed names) to the disk.</summary>
    public static void SyncFolder(string folder)
    {
        // Other systems either have no such call or keep renames without it; nothing to do there.
        if (!OperatingSystem.IsLinux()) return;
        var flags = ORdOnly | OCloExec | (IsArmFamily ? ODirectoryArm : ODirectoryX86);
        var fd = open(folder, flags);
        if (fd < 0) throw LastError("open", folder);
        try
        {
            // EINVAL: the file system cannot sync a folder (some network and FUSE ones); the rename
            // is as durable there as it will ever be.
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() != EInval) throw LastError("fsync", folder);
        }
        finally
        {
            _ = close(fd);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static IOException LastError(string call, string folder)
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"{call} of the folder '{folder}' failed: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno}).");
    }

    private const int ORdOnly = 0;
    private const int OCloExec = 0x80000;
    // O_DIRECTORY differs between the x86 and the ARM families of Linux.
    private const int ODirectoryX86 = 0x10000;
    private const int ODirectoryArm = 0x4000;
    private const int EInval = 22;

    private static bool IsArmFamily =>
        RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}

/// <summary>The steps of a durable write, in order, as a <see cref="IDurableWriteWatcher"/> sees them.</summary>
public enum DurableWriteStep
{
    /// <summary>Nothing written yet.</summary>
    Starting = 0,
    /// <summary>The temporary file holds the first half of the bytes.</summary>
    TempPartlyWritten = 1,
    /// <summary>The temporary file holds all of them, on the disk; the target is still the old file.</summary>
    TempWritten = 2,
    /// <summary>The target holds the new bytes; the folder is not flushed yet, and the caller has not heard.</summary>
    Replaced = 3,
}

/// <summary>Sees each step of the durable writes on the thread it watches (<see cref="DurableFile.Watch"/>).</summary>
public interface IDurableWriteWatcher
{
    /// <param name="path">The file written (for a move, where it goes).</param>
    void Step(string path, DurableWriteStep step);
}

/// <summary>Thrown by a watcher where the process is taken to have died: nothing after it runs, nothing is tidied.</summary>
public sealed class ProcessStoppedException(string message) : Exception(message);
