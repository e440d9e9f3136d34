namespace Synapse.Game.Platform;

/// <summary>How one shown ad ended.</summary>
public enum AdResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}

/// <summary>Hears what the ad service does with its placements.</summary>
public interface IAdListener
{
    void OnAdReady(string placement);
    void OnAdError(string message);
    void OnAdStarted(string placement);
    void OnAdFinished(string placement, AdResult result);
}

/// <summary>The ad service: named placements (an interstitial, a rewarded ad) shown over the game.</summary>
public interface IAdService
{
    /// <summary>Adds a listener; adding the same one again changes nothing, so each ad is reported to it once.</summary>
    void AddListener(IAdListener listener);

    /// <summary>Starts (or restarts) the service for a game identifier, in test mode or not.</summary>
    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    /// <summary>Shows a placement; its end is reported to the listeners.</summary>
    /// <param name="rewarded">Whether the ad pays a reward when it plays to the end (the player is told so).</param>
    void Show(string placement, bool rewarded = false);
}
