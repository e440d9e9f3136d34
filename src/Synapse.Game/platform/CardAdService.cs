using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>
/// The desktop's ad service. In test mode an ad is an <see cref="AdCard"/> on the screen of the
/// running game; outside test mode there is no ad network to ask, so no placement is ever ready.
/// </summary>
public sealed class CardAdService : IAdService
{
    private readonly List<IAdListener> m_listeners = new();
    private AdCard? m_showing;

    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }

    public void AddListener(IAdListener listener)
    {
        if (!m_listeners.Contains(listener)) m_listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        var first = !IsInitialized;
        IsInitialized = true;
        TestMode = testMode;
        if (!testMode && first) Runtime.Current?.Log.Write("Ads: this platform has no ad network; only test ads can be shown.");
    }

    /// <summary>Every placement, once initialised in test mode and while no other ad is on the screen.</summary>
    public bool IsReady(string placement) => IsInitialized && TestMode && m_showing is null;

    public void Show(string placement, bool rewarded = false)
    {
        var runtime = Runtime.Current;
        if (!IsReady(placement) || runtime is null)
        {
            foreach (var l in m_listeners.ToArray()) l.OnAdError($"Placement '{placement}' is not ready.");
            return;
        }
        m_showing = AdCard.Place(runtime, placement, rewarded, result =>
        {
            m_showing = null;
            foreach (var l in m_listeners.ToArray()) l.OnAdFinished(placement, result);
        });
        foreach (var l in m_listeners.ToArray()) l.OnAdStarted(placement);
    }
}
