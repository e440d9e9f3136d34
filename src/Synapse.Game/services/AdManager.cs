using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>
/// Shows the interstitial after a finished run and the rewarded ad on request, and gives one free
/// energy for a rewarded ad. One per process: created with the first screen, it keeps its element
/// across screen changes, and a copy made when that screen opens again removes itself.
/// </summary>
public sealed class AdManager : Behaviour, IAdListener, IAdPlayer
{

    private readonly IAdService m_ads;

    public string m_playStoreId;
    public string m_appStoreId;
    public bool m_isTargetPlayStore;
    public bool m_isTestAd;
    public string m_interstitialAd;
    public string m_rewardedAd;
    public Element m_newEnergyPopup = EnergyPopup.CreateTemplate();

    public AdManager(IAdService ads, GameSettings settings)
    {
        m_ads = ads;
        m_playStoreId = settings.AdGameIdAndroid;
        m_appStoreId = settings.AdGameIdApple;
        m_isTargetPlayStore = settings.TargetStore == TargetStore.Android;
        m_isTestAd = settings.AdTestMode;
        m_interstitialAd = settings.InterstitialAdPlacement;
        m_rewardedAd = settings.RewardedAdPlacement;
    }

    /// <summary>The shared instance of the running game.</summary>
    public static AdManager Instance =>
        Runtime.Current?.Shared.Get<AdManager>() ?? throw new InvalidOperationException("The ad manager has not started.");

    protected override void Awake()
    {
        if (World.RegisterProcessWide(this)) World.Shared.TryRegister<IAdPlayer>(this);
    }

    /// <summary>Called after each handled time answer: the service may have lost its state while the game was away.</summary>
    public void InitAddServices()
    {
        m_ads.AddListener(this);
        InitializeAdvertisement();
    }

    public void InitializeAdvertisement() =>
        m_ads.Initialize(m_isTargetPlayStore ? m_playStoreId : m_appStoreId, m_isTestAd);

    public void PlayInterstitialAd() => PlayInterstitialAd(null);

    /// <summary>Shows the interstitial when one is due; <paramref name="then"/> runs once it has ended, or at once when none is shown.</summary>
    public void PlayInterstitialAd(Action? then)
    {
        if (m_ads.IsReady(m_interstitialAd) && !Profile.m_savedData.m_removeAds)
        {
            m_interstitialEnded = then;
            m_ads.Show(m_interstitialAd);
            return;
        }
        then?.Invoke();
    }

    private Action? m_interstitialEnded;

    /// <summary>
    /// Shows the rewarded ad when it is ready; <paramref name="onEnded"/> hears how it ended, after the
    /// reward (if any) has been credited. Returns false, and calls nothing, when no ad could be shown.
    /// <paramref name="spentAtOnce"/>: the reward pays for something at once (time in a run), so no card
    /// tells the player of energy they will not find in their counter.
    /// </summary>
    public bool PlayRewardedAd(Action<AdResult>? onEnded = null, bool spentAtOnce = false)
    {
        if (!m_ads.IsReady(m_rewardedAd)) return false;
        m_rewardedEnded = onEnded;
        m_rewardSpentAtOnce = spentAtOnce;
        m_ads.Show(m_rewardedAd, rewarded: true);
        return true;
    }

    private Action<AdResult>? m_rewardedEnded;
    private bool m_rewardSpentAtOnce;

    public void OnAdFinished(string placement, AdResult result)
    {
        if (string.Equals(placement, m_interstitialAd, StringComparison.Ordinal))
        {
            var then = m_interstitialEnded;
            m_interstitialEnded = null;
            then?.Invoke();
            return;
        }
        if (!string.Equals(placement, m_rewardedAd, StringComparison.Ordinal)) return;
        // A failed ad is the network's fault, not the player's: it still earns the reward.
        var rewarded = result != AdResult.Skipped;
        if (rewarded)
        {
            var profile = Profile;
            profile.m_savedData.m_playerEnergy = SavedData.SaturatingAdd(profile.m_savedData.m_playerEnergy, 1);
            profile.Save();
            PlayerEnergy.ShowTotal(World);
        }
        // Whoever asked for the ad hears first (its own card, "THANKS FOR WATCHING"); the gift's card
        // then waits behind it instead of covering it.
        var ended = m_rewardedEnded;
        var spent = m_rewardSpentAtOnce;
        m_rewardedEnded = null;
        m_rewardSpentAtOnce = false;
        ended?.Invoke(result);
        if (rewarded && !spent) EnergyPopup.Place(World, m_newEnergyPopup, 1);
    }

    public void OnAdReady(string placement) { }
    public void OnAdError(string message) { }
    public void OnAdStarted(string placement) { }

    private SaveManager Profile => World.Shared.Require<SaveManager>();

    protected override bool WantsUpdate => false;
}
