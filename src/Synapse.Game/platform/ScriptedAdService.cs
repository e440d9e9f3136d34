namespace Synapse.Game.Platform;

/// <summary>
/// An ad service in memory whose outcome a test chooses: every shown ad ends at once with
/// <see cref="Result"/>, and placements are ready once initialised unless <see cref="Ready"/> is off.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    private readonly List<IAdListener> m_listeners = new();
    private readonly List<string> m_shown = new();

    public AdResult Result { get; set; } = AdResult.Finished;
    /// <summary>Off: no placement is ready, as when the network has no ad to give.</summary>
    public bool Ready { get; set; } = true;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int Initializations { get; private set; }
    public int Listeners => m_listeners.Count;
    /// <summary>The placements shown, in order.</summary>
    public IReadOnlyList<string> Shown => m_shown;

    public void AddListener(IAdListener listener)
    {
        if (!m_listeners.Contains(listener)) m_listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        Initializations++;
    }

    public bool IsReady(string placement) => IsInitialized && Ready;

    public void Show(string placement, bool rewarded = false)
    {
        m_shown.Add(placement);
        foreach (var l in m_listeners.ToArray()) l.OnAdStarted(placement);
        foreach (var l in m_listeners.ToArray()) l.OnAdFinished(placement, Result);
    }
}
