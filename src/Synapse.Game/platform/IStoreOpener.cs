namespace Synapse.Game.Platform;

/// <summary>Opens an address in the store application (the review page).</summary>
public interface IStoreOpener
{
    void Open(string address);
}

/// <summary>Remembers the addresses it was asked to open; for tests.</summary>
public sealed class MemoryStoreOpener : IStoreOpener
{
    private readonly List<string> m_opened = new();

    public IReadOnlyList<string> Opened => m_opened;

    public void Open(string address) => m_opened.Add(address);
}
