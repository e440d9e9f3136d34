using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

/// <summary>
/// Purchases in the desktop's card store over files in a data folder, with the game killed at each
/// durable write of a purchase and started again over the same folder.
/// </summary>
public sealed class PurchaseRestartTests : IDisposable
{
    // What one purchase writes, in order: the store's pending record, the game's credited record,
    // the profile with the credit, the store's consumed record.
    private static readonly string[] s_writesOfOnePurchase = [PurchaseJournal.Key, PurchaseJournal.Key, "save", PurchaseJournal.Key];

    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>A game process over the data folder, as the desktop host starts it, with the ad card service.</summary>
    private ShopStage StartGame(DyingPreferences? dying = null)
    {
        IPreferenceStore prefs = new FilePreferenceStore(m_folder.Path);
        if (dying is not null) prefs = dying.Over(prefs);
        ShopStage.Seed(prefs, free: 2, paid: 3);
        return ShopStage.Open(new GamePlatform(prefs) { Device = DevicePlatform.Linux });
    }

    [Theory]
    [InlineData(null, 153)]
    [InlineData(1, 3)]   // in the store's own record: the purchase never completed
    [InlineData(2, 153)] // after the store completed it, before the game credited it
    [InlineData(3, 153)] // credited in the journal, but the profile with the credit never reached the disk
    [InlineData(4, 153)] // credited and saved, but never consumed at the store
    public void A_pack_is_credited_exactly_once_wherever_the_game_was_killed_during_its_purchase(int? dieAtWrite, int paidAfterRestart)
    {
        var dying = new DyingPreferences();
        var first = StartGame(dying);
        first.Host.Tap("Buy150");
        dying.Arm(dieAtWrite);

        if (dieAtWrite is null) first.Host.Tap(PurchaseCard.BuyButtonName);
        else Assert.Throws<ProcessKilled>(() => first.Host.Tap(PurchaseCard.BuyButtonName));

        Assert.Equal(dieAtWrite is null ? s_writesOfOnePurchase : s_writesOfOnePurchase[..(dieAtWrite.Value - 1)], dying.Keys);

        var second = StartGame();
        Assert.Equal(paidAfterRestart, second.Stored.m_paidPlayerEnergy);
        Assert.Empty(new PurchaseJournal(new FilePreferenceStore(m_folder.Path)).Pending());

        var third = StartGame();
        Assert.Equal(paidAfterRestart, third.Stored.m_paidPlayerEnergy);
    }

    [Fact]
    public void A_card_purchase_and_a_watched_ad_change_the_counter_and_are_still_there_after_a_restart()
    {
        var game = StartGame();
        game.Ads.InitAddServices();
        game.Host.Tap("Buy1000").Tap(PurchaseCard.BuyButtonName);
        game.Ads.PlayRewardedAd();
        game.Host.Advance(AdCard.Seconds + 0.1);
        Assert.Equal((3 + 1003).ToString(), game.CounterTotal);

        var restarted = StartGame();

        Assert.Equal((3, 1003), (restarted.Profile.m_playerEnergy, restarted.Profile.m_paidPlayerEnergy));
        Assert.Equal(ShopStage.StaleTotal, restarted.CounterTotal); // nothing to deliver again
        Assert.Contains(PurchaseJournal.Key + FilePreferenceStore.FileEnding, m_folder.Names());
    }

    /// <summary>Thrown where the game process would have died.</summary>
    private sealed class ProcessKilled : Exception;

    /// <summary>
    /// Preferences that record the keys written and, once armed, die in the n-th write after that:
    /// the write never lands and nothing after it runs.
    /// </summary>
    private sealed class DyingPreferences
    {
        private readonly List<string> m_keys = new();
        private int? m_dieAt;
        private bool m_armed;

        public IReadOnlyList<string> Keys => m_keys;

        public void Arm(int? dieAtWrite)
        {
            m_armed = true;
            m_dieAt = dieAtWrite;
            m_keys.Clear();
        }

        public IPreferenceStore Over(IPreferenceStore inner) => new Store(this, inner);

        private sealed class Store(DyingPreferences owner, IPreferenceStore inner) : IPreferenceStore
        {
            public bool HasKey(string key) => inner.HasKey(key);
            public string? GetString(string key) => inner.GetString(key);
            public string? SetAside(string key) => inner.SetAside(key);

            public void SetString(string key, string value)
            {
                if (owner.m_armed)
                {
                    if (owner.m_keys.Count + 1 == owner.m_dieAt) throw new ProcessKilled();
                    owner.m_keys.Add(key);
                }
                inner.SetString(key, value);
            }
        }
    }
}
