using System.Collections.Concurrent;
using System.Globalization;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Parsing;
using Serilog.Sinks.SystemConsole.Themes;
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Desktop;

/// <summary>
/// The desktop's log, through Serilog: every line to standard error, and to a file in the user's
/// state folder, so that a game started from its menu entry, with no terminal, still leaves a log
/// to read. The file rolls over at <see cref="FileLimitBytes"/> and <see cref="KeptFiles"/> are kept:
/// a few megabytes in all, across starts.
/// </summary>
/// <remarks>
/// Building the logger, opening its file and writing the first line cost tens of milliseconds, so a
/// thread of the log's own does all of it, and only once the first frame is drawn
/// (<see cref="StartWriting"/>): done beside the start, it still slowed the start by some 4 ms.
/// <see cref="Write"/> only queues the line with its time. Disposing writes what is queued; so does
/// a crash, whose error is written last.
/// </remarks>
internal sealed class DesktopLog : ILog, IDisposable
{
    public const string FileName = "synapse.log";
    public const long FileLimitBytes = 1 << 20;
    public const int KeptFiles = 3;

    private const string ConsoleLine = "[{Timestamp:HH:mm:ss.fff}] {Message:l}{NewLine}";
    // A file holds many starts: each line says its day.
    private const string FileLine = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} {Message:l}{NewLine}";
    // Each line is the whole message as it is, never read as a template, whatever braces it holds.
    private static readonly MessageTemplate s_line = new MessageTemplateParser().Parse("{Line:l}");

    private readonly string? m_folder;
    private readonly string? m_folderProblem;
    private readonly bool m_toStandardError;
    private readonly BlockingCollection<(DateTimeOffset At, string Line)> m_lines = new();
    private readonly Thread m_writer;
    private readonly ManualResetEventSlim m_mayWrite = new();

    /// <param name="folder">Where the file goes, made when missing; null for standard error only.</param>
    /// <param name="toStandardError">Whether the lines go to standard error too.</param>
    public DesktopLog(string? folder, bool toStandardError = true)
    {
        (m_folder, m_folderProblem) = Open(folder);
        m_toStandardError = toStandardError;
        m_writer = new Thread(WriteQueued) { IsBackground = true, Name = "log" };
        m_writer.Start();
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
    }

    /// <summary>
    /// <c>$XDG_STATE_HOME/synapse</c> when that variable holds an absolute path (a relative one is
    /// ignored, as the XDG rules ask), otherwise <c>~/.local/state/synapse</c>; null without a home.
    /// </summary>
    public static string? StateFolder(Func<string, string?> environment)
    {
        var state = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(state) && Path.IsPathFullyQualified(state)) return Path.Combine(state, DataDirectory.AppFolder);
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) ? null : Path.Combine(home, ".local", "state", DataDirectory.AppFolder);
    }

    /// <summary>Lets the log's thread open the file and write what is queued, and every line from now on.</summary>
    public void StartWriting() => m_mayWrite.Set();

    public void Write(string line)
    {
        try
        {
            m_lines.Add((DateTimeOffset.UtcNow, line));
        }
        catch (InvalidOperationException)
        {
            // A line after the end (a late signal) has nowhere to go.
        }
    }

    /// <summary>The folder the file is kept in, or null when none could be had.</summary>
    public string? Folder => m_folder;

    /// <summary>The file the lines go to (the newest of the rolled ones), or null when none is kept.</summary>
    public string? File
    {
        get
        {
            if (m_folder is null) return null;
            var newest = Path.Combine(m_folder, FileName);
            var newestTime = DateTime.MinValue;
            try
            {
                foreach (var file in new DirectoryInfo(m_folder).EnumerateFiles(Path.GetFileNameWithoutExtension(FileName) + "*" + Path.GetExtension(FileName)))
                    if (file.LastWriteTimeUtc > newestTime)
                        (newest, newestTime) = (file.FullName, file.LastWriteTimeUtc);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Named as it will be made.
            }
            return newest;
        }
    }

    private static (string? Folder, string? Problem) Open(string? folder)
    {
        if (folder is null) return (null, "no log file is kept: neither XDG_STATE_HOME nor HOME names a folder");
        try
        {
            Directory.CreateDirectory(folder);
            return (folder, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"no log file is kept: the folder {folder} cannot be made ({e.Message})");
        }
    }

    private void WriteQueued()
    {
        m_mayWrite.Wait();
        using var logger = Create();
        if (m_folderProblem is not null) Emit(logger, DateTimeOffset.UtcNow, m_folderProblem);
        foreach (var (at, line) in m_lines.GetConsumingEnumerable()) Emit(logger, at, line);
    }

    // In local time, as a player reads the clock; the time zone is looked up here, off the start.
    private static void Emit(Logger logger, DateTimeOffset at, string line) =>
        logger.Write(new LogEvent(at.ToLocalTime(), LogEventLevel.Information, null, s_line, [new LogEventProperty("Line", new ScalarValue(line))]));

    private Logger Create()
    {
        var configuration = new LoggerConfiguration();
        if (m_toStandardError)
            configuration = configuration.WriteTo.Console(outputTemplate: ConsoleLine, formatProvider: CultureInfo.InvariantCulture,
                standardErrorFromLevel: LogEventLevel.Verbose, theme: ConsoleTheme.None);
        if (m_folder is not null)
            configuration = configuration.WriteTo.File(Path.Combine(m_folder, FileName), outputTemplate: FileLine,
                formatProvider: CultureInfo.InvariantCulture, fileSizeLimitBytes: FileLimitBytes, rollOnFileSizeLimit: true,
                retainedFileCountLimit: KeptFiles);
        return configuration.CreateLogger();
    }

    private void OnCrash(object sender, UnhandledExceptionEventArgs e)
    {
        Write("the game stopped on an error: " + e.ExceptionObject);
        Dispose();
    }

    /// <summary>Writes every queued line, then closes the file.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnCrash;
        m_lines.CompleteAdding();
        m_mayWrite.Set();
        if (Thread.CurrentThread != m_writer) m_writer.Join();
    }
}
