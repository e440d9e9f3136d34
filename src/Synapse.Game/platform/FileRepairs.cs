namespace Synapse.Game.Platform;

/// <summary>
/// The data folder's files found damaged and repaired as they were read, each told to the player
/// once. A file read before anything can show a card waits until something listens.
/// </summary>
public sealed class FileRepairs
{
    /// <summary>A repaired file: the card's title, the file's name, where the damaged copy went, and how many of its entries were kept.</summary>
    public sealed record Repair(string Title, string File, string Copy, int Kept);

    private readonly List<Repair> m_waiting = new();
    private Action<Repair>? m_tell;

    public void Report(string title, string file, string copy, int kept)
    {
        m_waiting.Add(new Repair(title, file, copy, kept));
        Deliver();
    }

    /// <summary>Who tells the player from now on, in place of any before; what waits is told at once.</summary>
    public void Listen(Action<Repair> tell)
    {
        m_tell = tell;
        Deliver();
    }

    private void Deliver()
    {
        if (m_tell is null) return;
        var waiting = m_waiting.ToArray();
        m_waiting.Clear();
        foreach (var repair in waiting) m_tell(repair);
    }
}
