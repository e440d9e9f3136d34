using System.Runtime.InteropServices;
using System.Text;

namespace Synapse.Game.Platform;

/// <summary>
/// Reads one of the data folder's files whole, as text, within limits no file put there can pass:
/// only a regular file is read (a FIFO in its place would block the start until someone writes to
/// it, a device would never end), and no more than <see cref="MaxBytes"/> of it.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// Far more than any file the game writes holds (a profile is a few kilobytes); a larger one is
    /// read this far, which its reader then finds cut off.
    /// </summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>
    /// The file's text (UTF-8 unless a byte order mark says otherwise), at most
    /// <paramref name="maxBytes"/> of it.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="UnauthorizedAccessException">The player's user may not read it.</exception>
    /// <exception cref="IOException">It is no regular file, or reading it failed.</exception>
    public static string ReadText(string path, int maxBytes = MaxBytes)
    {
        var bytes = OperatingSystem.IsLinux() ? ReadLinux(path, maxBytes) : ReadPortable(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes.Array!, 0, bytes.Count), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Checks, without reading it and without waiting on it, that <paramref name="path"/> is a regular
    /// file the player's user may open: for a file that another reader (a database engine) opens itself,
    /// which would wait forever on a FIFO.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="UnauthorizedAccessException">The player's user may not read it.</exception>
    /// <exception cref="IOException">It is no regular file, or asking failed.</exception>
    public static void RequireRegularFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a regular file.");
            using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            return;
        }
        _ = close(OpenRegular(path, "."));
    }

    private static ArraySegment<byte> ReadPortable(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        return ReadUpTo(maxBytes, stream.Read);
    }

    private static ArraySegment<byte> ReadUpTo(int maxBytes, Func<byte[], int, int, int> read)
    {
        var buffer = new byte[Math.Min(maxBytes, 64 * 1024)];
        var total = 0;
        while (total < maxBytes)
        {
            if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes, 2L * buffer.Length));
            var n = read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        return new ArraySegment<byte>(buffer, 0, total);
    }

    // Opened without blocking, so that a FIFO cannot hold the open; its kind is then asked of the
    // open file itself (nothing can be swapped in between), with statx, whose record has one layout
    // on every architecture, unlike stat's.
    private static ArraySegment<byte> ReadLinux(string path, int maxBytes)
    {
        var fd = OpenRegular(path, "; it is not read.");
        try
        {
            return ReadUpTo(maxBytes, (buffer, offset, count) =>
            {
                while (true)
                {
                    var n = read(fd, ref buffer[offset], count);
                    if (n >= 0) return (int)n;
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno != EIntr) throw Failure(errno, "read", path);
                }
            });
        }
        finally
        {
            _ = close(fd);
        }
    }

    /// <summary>The file opened for reading without blocking, once it proved a regular file; the caller closes it.</summary>
    private static int OpenRegular(string path, string notRegularEnd)
    {
        var fd = open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec);
        if (fd < 0) throw Failure(Marshal.GetLastPInvokeError(), "open", path);
        int kind;
        try
        {
            kind = KindOf(fd, path);
        }
        catch
        {
            _ = close(fd);
            throw;
        }
        if (kind == SIfReg) return fd;
        _ = close(fd);
        throw new IOException($"{path} is {KindName(kind)}, not a regular file{notRegularEnd}");
    }

    /// <summary>The S_IFMT bits of the open file's mode.</summary>
    private static int KindOf(int fd, string path)
    {
        var record = new byte[StatxSize];
        int result;
        try
        {
            result = statx(fd, "", AtEmptyPath, StatxType, record);
        }
        catch (EntryPointNotFoundException)
        {
            result = -1;
        }
        if (result == 0) return BitConverter.ToUInt16(record, StatxModeOffset) & SIfMt;
        // No statx (a C library older than 2.28, a sandbox that forbids it): only a pipe or a socket
        // cannot seek, and a device still cannot hold the start, since it is read without blocking and
        // only so far.
        if (lseek(fd, 0, SeekEnd) < 0 && Marshal.GetLastPInvokeError() == ESPipe) return SIfIfo;
        return SIfReg;
    }

    private static string KindName(int kind) => kind switch
    {
        SIfIfo => "a FIFO",
        SIfDir => "a folder",
        SIfChr => "a character device",
        SIfBlk => "a block device",
        SIfSock => "a socket",
        _ => "something else",
    };

    private static Exception Failure(int errno, string call, string path)
    {
        var message = $"{call} of {path} failed: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENoEnt => new FileNotFoundException(message, path),
            ENotDir => new DirectoryNotFoundException(message),
            EAcces or EPerm => new UnauthorizedAccessException(message),
            _ => new IOException(message, errno),
        };
    }

    // From the Linux definitions; these flags have one value on x86 and ARM alike.
    private const int ORdOnly = 0;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int SeekEnd = 2;
    private const int SIfMt = 0xF000;
    private const int SIfIfo = 0x1000;
    private const int SIfChr = 0x2000;
    private const int SIfDir = 0x4000;
    private const int SIfBlk = 0x6000;
    private const int SIfReg = 0x8000;
    private const int SIfSock = 0xC000;
    private const int EPerm = 1;
    private const int ENoEnt = 2;
    private const int EIntr = 4;
    private const int EAcces = 13;
    private const int ENotDir = 20;
    private const int ESPipe = 29;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    [DllImport("libc", SetLastError = true)]
    private static extern long lseek(int fd, long offset, int whence);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
