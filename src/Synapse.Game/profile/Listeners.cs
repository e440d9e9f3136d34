using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>
/// The ad service as the profile's parts reach it (the out-of-energy popup's ad, the time answer's
/// restart of the service), through the shared instances: the ad manager sits a layer above.
/// </summary>
public interface IAdPlayer
{
    /// <summary>Shows the rewarded ad when it is ready; <paramref name="onEnded"/> hears how it ended. False when none could be shown.</summary>
    bool PlayRewardedAd(Action<AdResult>? onEnded = null, bool spentAtOnce = false);

    /// <summary>Called after each handled time answer: the service may have lost its state while the game was away.</summary>
    void InitAddServices();
}

/// <summary>Hears the player's progress that earns achievements (the online services, a layer above).</summary>
public interface IProgressListener
{
    void StreakReached(int daysInStreak);
}
