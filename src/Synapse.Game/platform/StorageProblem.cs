namespace Synapse.Game.Platform;

/// <summary>The kinds of trouble a data folder can be in, each with its own advice for the player.</summary>
public enum StorageFault
{
    NotAFolder,
    AccessDenied,
    ReadOnly,
    Full,
    Other,
}

/// <summary>Why a data folder cannot keep the game's files, in words a player can act on.</summary>
public sealed record StorageProblem(StorageFault Fault, string Reason)
{
    // The errno values that .NET on Linux passes on as an IOException's HResult when it has no
    // exception type of its own for them.
    private const int ENotDir = 20;
    private const int ENoSpc = 28;
    private const int ERoFs = 30;
    private const int EDQuot = 122;

    /// <summary>What the system said, for the log.</summary>
    public string Detail { get; init; } = "";

    /// <summary>What the player can do about it.</summary>
    public string Advice => Fault switch
    {
        StorageFault.NotAFolder => "Move that file away, or start the game with --data-dir and another folder.",
        StorageFault.AccessDenied => "Give your user the right to write in that folder, then start the game again.",
        StorageFault.ReadOnly => "Make that folder writable, then start the game again.",
        StorageFault.Full => "Free some space on that disk: the game saves again as soon as there is room.",
        _ => "Make that folder usable, then start the game again.",
    };

    /// <summary>The problem behind <paramref name="failure"/>, met while using <paramref name="folder"/>.</summary>
    public static StorageProblem Of(Exception failure, string folder) => Classify(failure, folder) with { Detail = failure.Message };

    private static StorageProblem Classify(Exception failure, string folder)
    {
        // Whatever the call said, a file where a folder should be is the cause a player can see.
        if (FileOnPath(folder) is { } file)
            return new StorageProblem(StorageFault.NotAFolder,
                file == Path.GetFullPath(folder) ? "It is a file, not a folder." : $"{file} on its way is a file, not a folder.");
        if (failure is UnauthorizedAccessException) return new StorageProblem(StorageFault.AccessDenied, "Your user may not open or change it (access denied).");
        return (failure as IOException)?.HResult switch
        {
            ERoFs => new StorageProblem(StorageFault.ReadOnly, "It is on a read-only disk."),
            ENoSpc or EDQuot => new StorageProblem(StorageFault.Full, "Its disk is full."),
            ENotDir => new StorageProblem(StorageFault.NotAFolder, "Something on its way is a file, not a folder."),
            _ => new StorageProblem(StorageFault.Other, failure.Message),
        };
    }

    /// <summary>The folder itself or the nearest folder above it when that is a file; null when none is.</summary>
    private static string? FileOnPath(string folder)
    {
        try
        {
            for (var path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            {
                if (File.Exists(path)) return path;
                if (Directory.Exists(path)) return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return null;
    }
}
