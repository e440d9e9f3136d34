using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>
/// Sells the three consumable energy packs and credits paid energy when the store completes a
/// purchase. One per process, like <see cref="AdManager"/>; the store is initialised once, on its first frame.
/// </summary>
public sealed class IAPManager : Behaviour, IStoreListener
{
    public const string PlayerEnergyTextTag = PlayerEnergy.TotalTextTag;

    private readonly IInAppStore m_store;
    private readonly PurchaseJournal m_journal;
    // Kept by the shared instance for the whole process; a duplicate removes itself before it could use them.
    private IStoreController? m_storeController;
    private IStoreExtensions? m_storeExtensions;

    /// <summary>
    /// These three identifiers are registered with the store, used to buy and compared again on
    /// delivery. One changed after initialisation would no longer match its pack, which would then
    /// be logged as unrecognized and credited nothing.
    /// </summary>
    public string m_energy50;
    public string m_energy150;
    public string m_energy1000;
    public Text? m_playerEnergyText;
    public SoundClip? m_btnClickSFX = new("click");

    /// <param name="journal">Records which transactions were credited, so a delivery repeated after a crash is credited once.</param>
    /// <param name="platform">Decides whether restoring purchases is offered.</param>
    public IAPManager(IInAppStore store, PurchaseJournal journal, DevicePlatform platform, GameSettings settings)
    {
        m_store = store;
        m_journal = journal;
        Platform = platform;
        m_energy50 = settings.Energy50ProductId;
        m_energy150 = settings.Energy150ProductId;
        m_energy1000 = settings.Energy1000ProductId;
    }

    public DevicePlatform Platform { get; }

    /// <summary>The shared instance of the running game.</summary>
    public static IAPManager instance =>
        Runtime.Current?.Shared.Get<IAPManager>() ?? throw new InvalidOperationException("The store manager has not started.");

    protected override void Awake()
    {
        World.RegisterProcessWide(this);
    }

    protected override void Start()
    {
        FindEnergyText();
        // The energy text is looked up for every instance that starts, but the store is only asked
        // to initialise when no controller has arrived yet.
        if (m_storeController is null) InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        // The answer comes back to this object as listener, through OnInitialized or
        // OnInitializeFailed.
        m_store.Initialize([m_energy50, m_energy150, m_energy1000], this);
    }

    public bool IsInitialized() => m_storeController is not null && m_storeExtensions is not null;

    public void BuyEnergy50() => BuyProductID(m_energy50);
    public void BuyEnergy150() => BuyProductID(m_energy150);
    public void BuyEnergy1000() => BuyProductID(m_energy1000);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            World.Log.Write("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = m_storeController!.WithId(productId);
        // The pattern also fails on null, so an identifier the store does not know ends in the log
        // branch like a pack that is not for sale.
        if (product is { AvailableToPurchase: true })
        {
            World.Log.Write($"Purchasing product asychronously: '{product.Id}'");
            // Nothing is credited here; energy is added only when the store calls ProcessPurchase.
            m_storeController.InitiatePurchase(product);
        }
        else
        {
            World.Log.Write("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        }
    }

    public const string UnknownPurchaseTitle = "A PURCHASE WAITS";
    private readonly HashSet<string> m_toldUnknown = new(StringComparer.Ordinal);

    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        // The text found earlier went with its screen when another one opened.
        if (m_playerEnergyText is null || m_playerEnergyText.Owner.IsDestroyed) FindEnergyText();
        var id = args.PurchasedProduct.Id;
        var energy = string.Equals(id, m_energy50, StringComparison.Ordinal) ? 50
            : string.Equals(id, m_energy150, StringComparison.Ordinal) ? 150
            : string.Equals(id, m_energy1000, StringComparison.Ordinal) ? 1000
            : 0;
        if (energy == 0)
        {
            // Paid for, but under a name this game does not know (a product id renamed in the settings):
            // kept pending in the store, to be credited once the game knows it again, never thrown away.
            World.Log.Write($"ProcessPurchase: FAIL. Unrecognized product: '{id}'; the purchase is kept pending.");
            if (m_toldUnknown.Add(id))
                NoticeCard.Post(World, UnknownPurchaseTitle, $"A purchase of '{id}' is not one this game knows: see the product ids in settings.json. "
                    + "It is kept, and credited as soon as the game knows it.", NoticeCard.ShortHeight);
            return PurchaseProcessingResult.Pending;
        }
        Credit(args.TransactionId, id, energy);
        return PurchaseProcessingResult.Complete;
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            World.Log.Write("RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (!Platform.IsApple())
        {
            World.Log.Write("RestorePurchases FAIL. Not supported on this platform. Current = " + Platform);
            return;
        }
        World.Log.Write("RestorePurchases started ...");
        var log = World.Log;
        // The callback captures only the log, not this manager, so it can still write if the
        // answer comes later.
        m_storeExtensions!.RestoreTransactions(result =>
            log.Write("RestorePurchases continuing: " + result + ". If no further messages, no purchases available to restore."));
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        // Both fields are set together, which is what turns IsInitialized true and opens buying
        // and restoring.
        m_storeController = controller;
        m_storeExtensions = extensions;
    }

    /// <summary>
    /// Both store fields stay as they were, so after a failed first attempt purchases keep being
    /// refused with a log line.
    /// </summary>
    public void OnInitializeFailed(InitializationFailureReason error) =>
        World.Log.Write("OnInitializeFailed InitializationFailureReason:" + error);

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason) =>
        World.Log.Write($"OnPurchaseFailed: FAIL. Product: '{product.Id}', PurchaseFailureReason: {failureReason}");

    public void ButtonClickAudio() => GameSound.Play(World, m_btnClickSFX, GameSound.ClickVolume);

    private void Credit(string transactionId, string productId, int energy)
    {
        var profile = World.Shared.Require<SaveManager>();
        var data = profile.m_savedData;
        if (!m_journal.TryBeginCredit(transactionId, productId, data.m_paidPlayerEnergy))
        {
            World.Log.Write($"ProcessPurchase: transaction '{transactionId}' of '{productId}' was credited before; it is not credited again.");
            return;
        }
        data.m_paidPlayerEnergy = SavedData.SaturatingAdd(data.m_paidPlayerEnergy, energy);
        profile.Save();
        if (m_playerEnergyText is not null) m_playerEnergyText.Value = PlayerEnergy.EnergyTotalText(data);
    }

    /// <summary>
    /// Gives null when no element has the tag or the element has no Text, so users of the field
    /// must check it.
    /// </summary>
    private void FindEnergyText() => m_playerEnergyText = World.FindWithTag(PlayerEnergyTextTag)?.Get<Text>();

    protected override bool WantsUpdate => false;
}
