/*
 * Checks how the ad manager shows ads and credits energy for them, on the shop screen that
 * ShopStage opens. The first tests use a scripted ad service whose result and readiness a test can
 * set, and read the outcome from the stored profile, the energy counter and the gift popup. The
 * later ones use CardAdService, whose on-screen card ends after a countdown or a tap on its close
 * button. An ad can be played only after InitAddServices, so the helpers Started and WithCardAds
 * call it once the shop is open.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>The shop over a scripted ad service that the ad manager has started, as after a time answer.</summary>
    private static (ShopStage Stage, ScriptedAdService Ads) Started(bool removeAds = false)
    {
        var prefs = new MemoryPreferenceStore();
        // Seeded before the shop opens on this store. The expected totals rest on these numbers: 2
        // free + 3 paid, so one reward makes 6.
        ShopStage.Seed(prefs, free: 2, paid: 3, removeAds: removeAds);
        var ads = new ScriptedAdService();
        var stage = ShopStage.Open(prefs, ads);
        stage.Ads.InitAddServices();
        return (stage, ads);
    }

    /// <summary>
    /// A failed ad pays just as a finished one does; a skipped ad, or none being ready, pays
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Finished, true, true)]
    [InlineData(AdResult.Failed, true, true)]
    [InlineData(AdResult.Skipped, true, false)]
    [InlineData(AdResult.Finished, false, false)]
    public void A_rewarded_ad_that_was_not_skipped_gives_one_free_energy_with_the_gift_popup(AdResult result, bool ready, bool rewarded)
    {
        var (stage, ads) = Started();
        ads.Result = result;
        ads.Ready = ready;

        stage.Ads.PlayRewardedAd();

        Assert.Equal(ready ? ["rewardedVideo"] : Array.Empty<string>(), ads.Shown);
        Assert.Equal(rewarded ? 3 : 2, stage.Stored.m_playerEnergy);
        Assert.Equal(3, stage.Stored.m_paidPlayerEnergy);
        // The counter adds free and paid energy, 3 + 3 = 6. Without a reward it is not rewritten
        // and still holds StaleTotal.
        Assert.Equal(rewarded ? "6" : ShopStage.StaleTotal, stage.CounterTotal);
        Assert.Equal("FULL", stage.Host.Text("EnergyTime"));
        Assert.Equal(rewarded, stage.Host.IsShown("EnergyPopup"));
    }

    /// <summary>
    /// The scripted service's preset result is one that pays, so none is set here. The checks at
    /// 2.9 s and 3.1 s bracket the three seconds.
    /// </summary>
    [Fact]
    public void The_gift_popup_removes_itself_after_three_seconds()
    {
        var (stage, _) = Started();
        stage.Ads.PlayRewardedAd();

        stage.Host.Advance(2.9);
        Assert.True(stage.Host.IsShown("EnergyPopup"));
        stage.Host.Advance(0.2);
        Assert.False(stage.Host.IsShown("EnergyPopup"));
    }

    /// <summary>
    /// Two ads on top of 5 free energy give 7, so the credit is not capped at 5.
    /// </summary>
    [Fact]
    public void Free_energy_from_ads_may_pass_the_default_level()
    {
        var prefs = new MemoryPreferenceStore();
        ShopStage.Seed(prefs, free: 5, paid: 0);
        var ads = new ScriptedAdService();
        var stage = ShopStage.Open(prefs, ads);
        stage.Ads.InitAddServices();

        stage.Ads.PlayRewardedAd();
        stage.Ads.PlayRewardedAd();

        Assert.Equal(7, stage.Stored.m_playerEnergy);
        Assert.Equal("7", stage.CounterTotal);
    }

    /// <summary>
    /// The same preset result that pays for a rewarded ad in the popup test leaves the energy at 2
    /// and 3 here: the credit depends on the kind of ad, not on the result alone.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_interstitial_is_shown_unless_ads_were_removed_and_never_credits(bool removeAds, bool shown)
    {
        var (stage, ads) = Started(removeAds);

        stage.Ads.PlayInterstitialAd();

        Assert.Equal(shown ? ["video"] : Array.Empty<string>(), ads.Shown);
        Assert.Equal((2, 3), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        Assert.False(stage.Host.IsShown("EnergyPopup"));
    }

    /// <summary>
    /// InitAddServices is not called here, so both requests end without an ad and the energy stays
    /// at the 2 an empty store starts with.
    /// </summary>
    [Fact]
    public void Before_the_first_time_answer_no_ad_is_ready_and_nothing_is_shown()
    {
        var ads = new ScriptedAdService();
        var stage = ShopStage.Open(new MemoryPreferenceStore(), ads);

        stage.Ads.PlayRewardedAd();
        stage.Ads.PlayInterstitialAd();

        Assert.Empty(ads.Shown);
        Assert.Equal(2, stage.Stored.m_playerEnergy);
    }

    /// <summary>
    /// Two starts must still leave one listener. With two, the single ad would be credited twice
    /// and the energy would be 4 instead of 3.
    /// </summary>
    [Theory]
    [InlineData(TargetStore.Android, true, "android-id")]
    [InlineData(TargetStore.Apple, false, "apple-id")]
    public void Each_time_answer_starts_the_service_again_with_the_target_stores_game_id_and_one_listener(
        TargetStore target, bool testMode, string gameId)
    {
        var ads = new ScriptedAdService();
        var settings = new GameSettings { AdGameIdAndroid = "android-id", AdGameIdApple = "apple-id", TargetStore = target, AdTestMode = testMode };
        var stage = ShopStage.Open(new MemoryPreferenceStore(), ads, settings: settings);

        stage.Ads.InitAddServices();
        stage.Ads.InitAddServices();
        stage.Ads.PlayRewardedAd();

        Assert.Equal((2, gameId, testMode, 1), (ads.Initializations, ads.GameId, ads.TestMode, ads.Listeners));
        Assert.Equal(3, stage.Stored.m_playerEnergy); // heard once, credited once
    }

    /// <summary>
    /// Both managers live under PersistentRoot and must outlast the screen being reopened. Besides
    /// the same instances, the test counts the names, to catch a second manager, and checks that
    /// the ad manager's element was not destroyed.
    /// </summary>
    [Fact]
    public void The_game_brings_one_ad_manager_and_one_store_manager_however_often_its_first_screen_opens()
    {
        var prefs = new MemoryPreferenceStore();
        ShopStage.Seed(prefs);
        var platform = new GamePlatform(prefs) { Ads = new ScriptedAdService(), Store = new ScriptedStore() };
        var stage = ShopStage.Open(platform, allProcessObjects: true);
        var (ads, store) = (stage.Ads, stage.Store);

        stage.Reopen();
        stage.Reopen();

        Assert.Same(ads, stage.Ads);
        Assert.Same(store, stage.Store);
        var names = stage.Runtime.PersistentRoot.Children.Select(c => c.Name).ToList();
        Assert.Equal(1, names.Count(n => n == "AdManager"));
        Assert.Equal(1, names.Count(n => n == "IAPManager"));
        Assert.False(ads.Owner.IsDestroyed);
    }

    // ----- the desktop's test ad card ----------------------------------------------------

    private static ShopStage WithCardAds(bool testMode = true) => WithCardAds(new ScriptedStore(), testMode);

    /// <summary>
    /// Takes the store from the caller, so that a test can look afterwards at the purchases started
    /// on it.
    /// </summary>
    private static ShopStage WithCardAds(ScriptedStore store, bool testMode = true)
    {
        var stage = ShopStage.Open(new MemoryPreferenceStore(), new CardAdService(), store,
            settings: new GameSettings { AdTestMode = testMode });
        stage.Ads.InitAddServices();
        return stage;
    }

    /// <summary>
    /// The card shows the seconds left rounded up: after about 4.9 s it still reads 1 s. The energy
    /// stays at 2 until the countdown has ended.
    /// </summary>
    [Fact]
    public void A_card_ad_counts_down_five_seconds_and_then_reports_finished()
    {
        var stage = WithCardAds();
        var host = stage.Host;

        stage.Ads.PlayRewardedAd();
        host.Frames(1);

        Assert.Equal("Test ad", host.Text("AdTitle"));
        // The player reads what the ad is for, never the network's placement id.
        Assert.Equal(AdCard.RewardedText, host.Text("AdPlacement"));
        Assert.Equal("Ad ends in 5 s", host.Text(AdCard.CountdownName));
        host.Advance(1);
        Assert.Equal("Ad ends in 4 s", host.Text(AdCard.CountdownName));
        host.Advance(3.9);
        Assert.Equal("Ad ends in 1 s", host.Text(AdCard.CountdownName));
        Assert.Equal(2, stage.Stored.m_playerEnergy);

        host.Advance(0.1);

        Assert.False(host.IsShown(AdCard.CardName));
        Assert.Equal(3, stage.Stored.m_playerEnergy);
        Assert.Equal("6", stage.CounterTotal);
        Assert.True(host.IsShown("EnergyPopup"));
    }

    [Fact]
    public void Closing_a_card_ad_early_skips_it_and_the_next_ad_can_be_shown()
    {
        var stage = WithCardAds();
        var host = stage.Host;
        stage.Ads.PlayRewardedAd();
        host.Advance(2);

        host.Tap(AdCard.CloseButtonName);
        // These 5 s run past the moment the ad would have ended, so a countdown that survived the
        // closing would finish and pay.
        host.Advance(5);

        Assert.False(host.IsShown(AdCard.CardName));
        Assert.Equal(2, stage.Stored.m_playerEnergy);
        Assert.False(host.IsShown("EnergyPopup"));

        stage.Ads.PlayRewardedAd();
        Assert.True(host.IsShown(AdCard.CardName));
    }

    [Fact]
    public void A_card_ad_covers_the_whole_screen_and_takes_every_tap()
    {
        var store = new ScriptedStore();
        var stage = WithCardAds(store);
        stage.Ads.PlayInterstitialAd();
        // An ad between runs pays nothing and promises nothing.
        Assert.Equal(AdCard.InterstitialText, stage.Host.Text("AdPlacement"));

        // The tap lands where the buy button lies beneath the card. Had it gone through, the store
        // would list a started purchase.
        stage.Host.TapWhere(stage.Runtime.ScreenRoot.FindChild("Buy150")!);

        Assert.Equal(AdCard.CardName, stage.Runtime.HitTest(new(540, 960))?.Name);
        Assert.Empty(store.Started);
        // A second ad does not stack on the first.
        stage.Ads.PlayRewardedAd();
        Assert.Single(stage.Runtime.PersistentRoot.Children, c => c.Name == AdCard.CardName);
    }

    /// <summary>
    /// WithCardAds has started the service here as well, so it is AdTestMode being false that keeps
    /// the card away. A request without an ad pays nothing.
    /// </summary>
    [Fact]
    public void Outside_test_mode_the_desktop_has_no_ads_to_show()
    {
        var stage = WithCardAds(testMode: false);

        stage.Ads.PlayRewardedAd();

        Assert.False(stage.Host.IsShown(AdCard.CardName));
        Assert.Equal(2, stage.Stored.m_playerEnergy);
    }
}
