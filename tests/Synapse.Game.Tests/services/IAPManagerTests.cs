/*
 * Follows an energy purchase from the tap on a pack to the stored balance and the counter on
 * screen, along with store failures, restoring and the confirmation card. Most tests open a
 * ShopStage with a ScriptedStore, which they set up beforehand and whose records they read
 * afterwards. The card tests pass no store and so meet the card that asks before buying. Balances
 * are checked in what was stored as well as on the counter, since a purchase must reach both.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Services;

public class IAPManagerTests
{
    /// <summary>
    /// The preferences are seeded before the stage opens on them, with 2 free and 3 paid energy.
    /// The totals in the tests build on these: a pack of 50 gives 53 paid and 55 on the counter.
    /// The store is handed back so that a test can read what it recorded.
    /// </summary>
    private static (ShopStage Stage, ScriptedStore Store) Open(ScriptedStore? store = null, DevicePlatform device = DevicePlatform.Linux,
        bool sounds = true)
    {
        var prefs = new MemoryPreferenceStore();
        ShopStage.Seed(prefs, free: 2, paid: 3, sounds: sounds);
        store ??= new ScriptedStore();
        return (ShopStage.Open(prefs, new ScriptedAdService(), store, device), store);
    }

    /// <summary>
    /// The last column is the paid energy afterwards, the 3 seeded plus the pack. The free 2 must
    /// stay apart from it and is added only for the counter, so Buy150 stores 153 and shows 155.
    /// </summary>
    [Theory]
    [InlineData("Buy50", "vlq_energy_50", 53)]
    [InlineData("Buy150", "vlq_energy_150", 153)]
    [InlineData("Buy1000", "vlq_energy_1000", 1003)]
    public void Each_pack_button_buys_its_pack_and_the_counter_shows_the_new_total(string button, string product, int paid)
    {
        var (stage, store) = Open();

        stage.Host.Tap(button);

        Assert.Equal([product], store.Started);
        Assert.True(stage.Host.Log.Contains($"Purchasing product asychronously: '{product}'"));
        Assert.Equal((2, paid), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        Assert.Equal((2 + paid).ToString(), stage.CounterTotal);
        Assert.Single(store.Confirmed);
    }

    [Fact]
    public void The_store_starts_on_the_first_frame_with_the_three_packs_once_per_process()
    {
        var (stage, store) = Open();

        // Opening the screen again must find the store already running: a second start would raise
        // the count of initialisations to 2.
        stage.Reopen();

        Assert.Equal(["vlq_energy_50", "vlq_energy_150", "vlq_energy_1000"], store.RegisteredProducts);
        Assert.Equal(1, store.Initializations);
        Assert.True(stage.Store.IsInitialized());
    }

    [Fact]
    public void After_a_screen_change_a_purchase_shows_on_the_new_screens_counter()
    {
        var (stage, _) = Open();

        stage.Reopen();
        stage.Host.Tap("Buy50");

        Assert.Equal("55", stage.CounterTotal);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_pack_button_clicks_at_click_volume_only_with_sounds_on(bool sounds, int clicks)
    {
        var (stage, _) = Open(sounds: sounds);

        stage.Host.Tap("Buy50");

        // The first count checks clip and volume, the second that no other sound was played beside
        // the click.
        Assert.Equal(clicks, stage.Host.Sounds.Count(s => s is { Clip: "click", Volume: 0.3f }));
        Assert.Equal(clicks, stage.Host.Sounds.Count);
    }

    /// <summary>
    /// Besides an unknown size, the cases are near misses in letter case and a trailing space, so
    /// product names have to match exactly.
    /// </summary>
    [Theory]
    [InlineData("vlq_energy_5000")]
    [InlineData("VLQ_ENERGY_50")]
    [InlineData("vlq_energy_50 ")]
    public void A_purchase_of_an_unknown_product_credits_nothing_now_and_is_kept_pending_with_a_card(string product)
    {
        var (stage, store) = Open();

        // The store delivers without a tap, as the shop has no button for such a product. The
        // frames that follow let the card appear.
        var result = store.Deliver(product, "t-1");
        stage.Host.Frames(2);

        // Kept for the day the game knows it again: the store delivers it once more then.
        Assert.Equal(PurchaseProcessingResult.Pending, result);
        Assert.Empty(store.Confirmed);
        Assert.Equal(IAPManager.UnknownPurchaseTitle, stage.Host.Text(NoticeCard.TitleName));
        Assert.Equal((2, 3), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        // The counter keeps its stale text as long as no credit refreshes it, so this shows that
        // nothing was credited on screen either.
        Assert.Equal(ShopStage.StaleTotal, stage.CounterTotal);
        Assert.True(stage.Host.Log.Contains($"Unrecognized product: '{product}'"));
    }

    [Fact]
    public void A_transaction_delivered_twice_in_one_run_is_credited_once_even_after_its_energy_was_spent()
    {
        var (stage, store) = Open();
        store.Deliver("vlq_energy_50", "t-1");
        // With the balance back at 3, comparing the paid energy before and after would suggest
        // that the credit never happened. The transaction's id has to decide, or the second
        // delivery would add another 50.
        stage.Profile.m_paidPlayerEnergy = 3; // spent the pack: paid is back where it was before the credit

        store.Deliver("vlq_energy_50", "t-1");

        Assert.Equal(3, stage.Profile.m_paidPlayerEnergy);
        // The repeat is confirmed to the store as well, although it credits nothing.
        Assert.Equal(["t-1", "t-1"], store.Confirmed);
    }

    /// <summary>
    /// Each entry pairs a change to the store with the log line it must lead to. A missing product
    /// and one not for sale share the same line.
    /// </summary>
    public static TheoryData<Action<ScriptedStore>, string> StoreFailures => new()
    {
        { s => s.Start = ScriptedStoreStart.Silent, "BuyProductID FAIL. Not initialized." },
        { s => s.Start = ScriptedStoreStart.Fails, "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable" },
        { s => s.Missing.Add("vlq_energy_150"), "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase" },
        { s => s.NotForSale.Add("vlq_energy_150"), "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase" },
        { s => s.PurchaseFailure = PurchaseFailureReason.PaymentDeclined, "OnPurchaseFailed: FAIL. Product: 'vlq_energy_150', PurchaseFailureReason: PaymentDeclined" },
    };

    [Theory]
    [MemberData(nameof(StoreFailures))]
    public void Store_failures_are_logged_and_credit_nothing(Action<ScriptedStore> setUp, string line)
    {
        var store = new ScriptedStore();
        // The failure is set before the stage opens, because the store starts on the first frame.
        setUp(store);
        var (stage, _) = Open(store);

        stage.Host.Tap("Buy150");

        Assert.Contains(line, stage.Host.Log.Lines);
        Assert.Equal((2, 3), (stage.Stored.m_playerEnergy, stage.Stored.m_paidPlayerEnergy));
        Assert.Equal(ShopStage.StaleTotal, stage.CounterTotal);
    }

    [Fact]
    public void A_store_that_failed_to_start_reports_not_initialised_on_purchase_and_restore()
    {
        // An Apple platform is chosen because on Linux a restore is refused for the platform, even
        // with a store that has started.
        var (stage, _) = Open(new ScriptedStore { Start = ScriptedStoreStart.Fails }, DevicePlatform.IOS);

        stage.Host.Tap("Buy50");
        stage.Store.RestorePurchases();

        Assert.False(stage.Store.IsInitialized());
        // The whole log is compared, so the three lines must come in this order with nothing
        // between them.
        Assert.Equal(
            ["OnInitializeFailed InitializationFailureReason:PurchasingUnavailable", "BuyProductID FAIL. Not initialized.", "RestorePurchases FAIL. Not initialized."],
            stage.Host.Log.Lines);
    }

    // ----- restore -----------------------------------------------------------------------

    [Fact]
    public void On_linux_the_restore_button_hides_itself_and_a_restore_only_logs_the_platform()
    {
        var (stage, store) = Open(device: DevicePlatform.Linux);

        // The restore is called directly because the button is hidden here and cannot be tapped.
        stage.Store.RestorePurchases();

        Assert.False(stage.Host.IsShown("RestoreButton"));
        Assert.Equal(["RestorePurchases FAIL. Not supported on this platform. Current = Linux"], stage.Host.Log.Lines);
        Assert.Equal(0, store.RestoreRequests);
    }

    [Theory]
    [InlineData(DevicePlatform.MacOS, true)]
    [InlineData(DevicePlatform.IOS, false)]
    public void On_apple_platforms_the_restore_button_asks_the_store_and_logs_its_answer(DevicePlatform device, bool succeeds)
    {
        var (stage, store) = Open(new ScriptedStore { RestoreSucceeds = succeeds }, device);

        stage.Host.Tap("RestoreButton");

        Assert.Equal(1, store.RestoreRequests);
        // A refused restore logs the same two lines as a successful one; only the word True or
        // False differs.
        Assert.Equal(
            ["RestorePurchases started ...", $"RestorePurchases continuing: {(succeeds ? "True" : "False")}. If no further messages, no purchases available to restore."],
            stage.Host.Log.Lines);
    }

    // ----- the desktop's confirmation card -------------------------------------------------

    [Theory]
    [InlineData("Buy50", "Small energy pack", "+50 energy")]
    [InlineData("Buy150", "Energy pack", "+150 energy")]
    [InlineData("Buy1000", "Big energy pack", "+1000 energy")]
    public void A_card_purchase_shows_the_pack_and_its_energy_before_anything_is_credited(string button, string name, string energy)
    {
        var stage = ShopStage.Open(new MemoryPreferenceStore(), new ScriptedAdService());

        stage.Host.Tap(button);

        Assert.Equal(name, stage.Host.Text("PackName"));
        Assert.Equal(energy, stage.Host.Text("PackEnergy"));
        Assert.Equal("BUY", stage.Host.Text(PurchaseCard.BuyButtonName));
        Assert.Equal("CANCEL", stage.Host.Text(PurchaseCard.CancelButtonName));
        // Showing the card must not touch the balance: the paid energy is still the 3 it began
        // with.
        Assert.Equal(3, stage.Stored.m_paidPlayerEnergy);
    }

    /// <summary>
    /// A null line marks the case that succeeds: 3 + 150 gives 153 paid, and the free 2 makes 155
    /// on the counter. With Cancel, the balance and the stale counter stay as they were and the
    /// failure is logged.
    /// </summary>
    [Theory]
    [InlineData(PurchaseCard.BuyButtonName, 153, null)]
    [InlineData(PurchaseCard.CancelButtonName, 3, "OnPurchaseFailed: FAIL. Product: 'vlq_energy_150', PurchaseFailureReason: UserCancelled")]
    public void Buy_in_the_card_completes_the_purchase_and_cancel_fails_it(string choice, int paid, string? line)
    {
        var prefs = new MemoryPreferenceStore();
        var stage = ShopStage.Open(prefs, new ScriptedAdService());
        stage.Host.Tap("Buy150");

        stage.Host.Tap(choice);

        Assert.False(stage.Host.IsShown(PurchaseCard.CardName));
        Assert.Equal(paid, stage.Stored.m_paidPlayerEnergy);
        Assert.Equal(line is null ? "155" : ShopStage.StaleTotal, stage.CounterTotal);
        if (line is not null) Assert.Contains(line, stage.Host.Log.Lines);
        // A journal newly read from the same preferences must hold nothing pending, as a cancelled
        // purchase is finished just as a completed one is.
        Assert.Empty(new PurchaseJournal(prefs).Pending());
    }

    [Fact]
    public void The_card_is_modal_so_a_second_pack_cannot_be_started_under_it()
    {
        var stage = ShopStage.Open(new MemoryPreferenceStore(), new ScriptedAdService());
        stage.Host.Tap("Buy50");

        // The tap is aimed at the place of the Buy1000 button, while the card lies under the
        // persistent root. If the card let it through, the pack name would change or a second card
        // would appear.
        stage.Host.TapWhere(stage.Runtime.ScreenRoot.FindChild("Buy1000")!);

        Assert.Equal("Small energy pack", stage.Host.Text("PackName"));
        Assert.Single(stage.Runtime.PersistentRoot.Children, c => c.Name == PurchaseCard.CardName);
    }
}
