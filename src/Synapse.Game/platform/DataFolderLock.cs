namespace Synapse.Game.Platform;

/// <summary>
/// One game process per data folder. Two copies on one folder would each save the profile they read
/// at their start over what the other saved since (a pack bought in one, lost by the other's next
/// save). The first copy holds an exclusive lock on <see cref="FileName"/> in the folder for its whole
/// life; a second one finds it held and must not touch the folder. The lock belongs to the open file,
/// so the operating system drops it however the process ends, a crash or a kill too: a dead copy
/// never keeps the next one out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "synapse.lock";

    // What a lock held elsewhere gives: EWOULDBLOCK from flock on Linux (.NET takes FileShare.None
    // as that lock there), ERROR_SHARING_VIOLATION on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream m_file;

    private DataFolderLock(FileStream file) => m_file = file;

    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Held,
        /// <summary>Another process holds it: leave the folder alone.</summary>
        InUse,
        /// <summary>No lock could be taken (the folder is missing and cannot be made, read-only, out of reach); nothing guards it, and the store says what is wrong.</summary>
        Unavailable,
    }

    /// <summary>Creates the folder when missing and takes its lock; <paramref name="held"/> is set for <see cref="Outcome.Held"/> only.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string why)
    {
        held = null;
        why = "";
        try
        {
            Directory.CreateDirectory(folder);
            // Opened for reading: a lock file needs no content, and one already there still locks on a disk made read-only since.
            held = new DataFolderLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
            return Outcome.Held;
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            why = e.Message;
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>Lets the folder go; the process's end does the same.</summary>
    public void Dispose() => m_file.Dispose();
}
