namespace Synapse.Game.Platform;

/// <summary>Opens an address in the store application (the review page).</summary>
public interface IStoreOpener
{
    /// <summary>Starts opening <paramref name="address"/> and returns at once; the returned opening says how it went.</summary>
    StoreOpening Open(string address);
}

/// <summary>
/// One try to open a store page. Until <see cref="IsDone"/> the opener is still at it; then it either
/// opened the page or failed with a reason. Settled once, from whichever thread the opener ends on, and
/// never changed afterwards, so the game loop reads a settled value without a lock.
/// </summary>
public sealed class StoreOpening
{
    private Outcome? m_outcome;

    public bool IsDone => Volatile.Read(ref m_outcome) is not null;

    /// <summary>The page was handed to a program that shows it; false while in progress or after a failure.</summary>
    public bool Opened => Volatile.Read(ref m_outcome) is { Failure: null };

    /// <summary>Why the page could not be opened; empty while in progress or after a success.</summary>
    public string FailureReason => Volatile.Read(ref m_outcome)?.Failure ?? "";

    public void Succeed() => Settle(new Outcome(null));

    public void Fail(string reason) => Settle(new Outcome(reason));

    // The first outcome wins.
    private void Settle(Outcome outcome) => Interlocked.CompareExchange(ref m_outcome, outcome, null);

    private sealed record Outcome(string? Failure);
}

/// <summary>Remembers the addresses it was asked to open and ends each opening as told; for tests.</summary>
public sealed class MemoryStoreOpener : IStoreOpener
{
    private readonly List<string> m_opened = new();
    private StoreOpening? m_last;

    public IReadOnlyList<string> Opened => m_opened;

    /// <summary>Openings fail with this reason; they succeed while it is null.</summary>
    public string? FailWith { get; set; }

    /// <summary>Openings stay in progress until <see cref="SettleLast"/>, as a program that takes a moment.</summary>
    public bool Holds { get; set; }

    public StoreOpening Open(string address)
    {
        m_opened.Add(address);
        m_last = new StoreOpening();
        if (!Holds) SettleLast();
        return m_last;
    }

    /// <summary>Ends the latest opening as <see cref="FailWith"/> says.</summary>
    public void SettleLast()
    {
        if (FailWith is { } reason) m_last?.Fail(reason);
        else m_last?.Succeed();
    }
}
