using System.ComponentModel;
using System.Diagnostics;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>
/// The desktop's store opener: hands the address to the desktop's opener program (xdg-open),
/// which picks the application registered for it. The opening fails when that program is missing,
/// cannot start, or exits with an error (it found nothing to open the address with).
/// </summary>
public sealed class XdgStoreOpener : IStoreOpener
{
    public const string DefaultProgram = "xdg-open";

    private readonly ILog m_log;
    private readonly string m_program;
    private readonly string? m_searchPath;

    /// <param name="log">Where failures to start the program are written.</param>
    /// <param name="searchPath">The folders to look in, as in PATH; the process's PATH when null.</param>
    /// <param name="program">The opener's file name.</param>
    public XdgStoreOpener(ILog log, string? searchPath = null, string program = DefaultProgram)
    {
        m_log = log;
        m_searchPath = searchPath;
        m_program = program;
    }

    public StoreOpening Open(string address)
    {
        var opening = new StoreOpening();
        var program = FindProgram();
        if (program is null) return Failed(opening, address, $"{m_program} is not on PATH");
        // The address is one argument of its own: no shell ever reads it, so no character in it
        // can start another command.
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        // Heard on a thread of the process machinery: only the set-once opening is touched there.
        process.Exited += (_, _) =>
        {
            var code = process.ExitCode;
            process.Dispose();
            if (code == 0) opening.Succeed();
            else opening.Fail($"{m_program} found no program to open {address} with (exit code {code})");
        };
        try
        {
            process.Start();
            m_log.Write($"Store page: opening {address} with {program}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            process.Dispose();
            return Failed(opening, address, e.Message);
        }
        return opening;
    }

    private StoreOpening Failed(StoreOpening opening, string address, string reason)
    {
        m_log.Write($"Store page: cannot open {address}: {reason}");
        opening.Fail(reason);
        return opening;
    }

    /// <summary>The full path of the first executable file named like the program on the search path, or null.</summary>
    public string? FindProgram()
    {
        var path = m_searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, m_program);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & anyExecute) != 0;
    }
}
