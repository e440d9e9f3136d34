namespace Synapse.Engine;

/// <summary>The debug log.</summary>
public interface ILog
{
    void Write(string line);
}

/// <summary>Keeps every line; used by the headless host and tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> m_lines = new();
    private readonly ILog? m_forward;

    public MemoryLog(ILog? forward = null) => m_forward = forward;

    public IReadOnlyList<string> Lines => m_lines;

    public void Write(string line)
    {
        m_lines.Add(line);
        m_forward?.Write(line);
    }

    public bool Contains(string fragment) => m_lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Writes to standard error with a time stamp.</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Error.WriteLine($"[{DateTime.Now:HH:mm:ss.fff}] {line}");
}
