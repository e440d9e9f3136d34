namespace Synapse.Engine;

/// <summary>The debug log.</summary>
public interface ILog
{
    void Write(string line);

    /// <summary>The file a person can read the lines in, for messages that send them there; null when there is none.</summary>
    string? File => null;
}

/// <summary>Keeps every line, or the newest <see cref="KeptLines"/> of them; used by the headless host and tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> m_lines = new();
    private readonly ILog? m_forward;

    public MemoryLog(ILog? forward = null) => m_forward = forward;

    /// <summary>The lines kept, oldest first.</summary>
    public IReadOnlyList<string> Lines => m_lines;

    /// <summary>
    /// How many of the newest lines are kept at least; older ones are let go (a game that runs for
    /// hours would otherwise hold every line it ever wrote). Every line is still forwarded.
    /// </summary>
    public int KeptLines { get; set; } = int.MaxValue;

    /// <summary>The file of the log this one forwards to, unless a test names one of its own.</summary>
    public string? File
    {
        get => m_file ?? m_forward?.File;
        set => m_file = value;
    }

    private string? m_file;

    public void Write(string line)
    {
        m_lines.Add(line);
        // Let go in batches, so a full log costs no copy per line.
        if (m_lines.Count > KeptLines && m_lines.Count - KeptLines >= Math.Max(KeptLines, 16)) m_lines.RemoveRange(0, m_lines.Count - KeptLines);
        m_forward?.Write(line);
    }

    public bool Contains(string fragment) => m_lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Text from outside the game (a server's answer, a file) made safe for the log.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters (a terminal's escape codes, line breaks) written as \uXXXX, and the text cut
    /// at <paramref name="max"/> characters, so an answer can neither rewrite a terminal nor flood the log.
    /// </summary>
    public static string Outside(string? text, int max = 120)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var cut = text.Length > max;
        var b = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        for (var i = 0; i < text.Length && i < max; i++)
        {
            var c = text[i];
            if (char.IsControl(c) || char.IsSurrogate(c)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        if (cut) b.Append('…');
        return b.ToString();
    }
}
