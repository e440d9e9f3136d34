using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>
/// The desktop's in-app store: a purchase opens a <see cref="PurchaseCard"/> where "Buy" completes
/// it with a new transaction and "Cancel" fails it. Completed transactions go through the
/// <see cref="PurchaseJournal"/>, so one that the game did not answer for (it was killed) is
/// delivered again when the store next starts.
/// </summary>
public sealed class CardStore : IInAppStore, IStoreController, IStoreExtensions
{
    private readonly PurchaseJournal m_journal;
    private readonly IReadOnlyDictionary<string, (string Title, string Description)> m_listings;
    private readonly Dictionary<string, StoreProduct> m_products = new(StringComparer.Ordinal);
    private IStoreListener? m_listener;
    private Element? m_openCard;

    /// <param name="journal">Where transactions are recorded; shared with the game, which records its credits there.</param>
    /// <param name="listings">What the store sells: shop texts by product identifier. Registered products without a listing are not for sale.</param>
    public CardStore(PurchaseJournal journal, IReadOnlyDictionary<string, (string Title, string Description)> listings)
    {
        m_journal = journal;
        m_listings = listings;
    }

    /// <summary>The three energy packs under the product identifiers of <paramref name="settings"/>.</summary>
    public static Dictionary<string, (string Title, string Description)> EnergyPacks(GameSettings settings) => new(StringComparer.Ordinal)
    {
        [settings.Energy50ProductId] = ("Small energy pack", "+50 energy"),
        [settings.Energy150ProductId] = ("Energy pack", "+150 energy"),
        [settings.Energy1000ProductId] = ("Big energy pack", "+1000 energy"),
    };

    public void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener)
    {
        m_listener = listener;
        m_products.Clear();
        var anyListed = false;
        foreach (var id in consumableProductIds)
        {
            var listed = m_listings.TryGetValue(id, out var l);
            m_products[id] = listed ? new StoreProduct(id, true, l.Title, l.Description) : new StoreProduct(id, false, id);
            anyListed |= listed;
        }
        if (consumableProductIds.Count > 0 && !anyListed)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            return;
        }
        listener.OnInitialized(this, this);
        DeliverPending();
    }

    public StoreProduct? WithId(string productId) => m_products.GetValueOrDefault(productId);

    public void InitiatePurchase(StoreProduct product)
    {
        var listener = Listener;
        var runtime = Runtime.Current;
        if (!product.AvailableToPurchase || runtime is null)
        {
            listener.OnPurchaseFailed(product, runtime is null ? PurchaseFailureReason.PurchasingUnavailable : PurchaseFailureReason.ProductUnavailable);
            return;
        }
        if (m_openCard is { IsDestroyed: false })
        {
            listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending);
            return;
        }
        m_openCard = PurchaseCard.Place(runtime, product,
            onBuy: () => Complete(product, NewTransactionId()),
            onCancel: () => listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled));
    }

    public void ConfirmPendingPurchase(PurchaseEventArgs purchase) =>
        m_journal.MarkConsumed(purchase.TransactionId, purchase.PurchasedProduct.Id);

    /// <summary>Nothing was bought elsewhere on this machine: a restore only repeats the unanswered deliveries.</summary>
    public void RestoreTransactions(Action<bool> onDone)
    {
        DeliverPending();
        onDone(true);
    }

    private void Complete(StoreProduct product, string transactionId)
    {
        // On the disk before the game hears of it: a kill from here on redelivers it.
        m_journal.AddPending(transactionId, product.Id);
        Deliver(product, transactionId);
    }

    private void DeliverPending()
    {
        foreach (var (transactionId, productId) in m_journal.Pending())
            Deliver(m_products.GetValueOrDefault(productId) ?? new StoreProduct(productId, false, productId), transactionId);
    }

    private void Deliver(StoreProduct product, string transactionId)
    {
        var args = new PurchaseEventArgs(product, transactionId);
        if (Listener.ProcessPurchase(args) == PurchaseProcessingResult.Complete) ConfirmPendingPurchase(args);
    }

    private static string NewTransactionId() => "card-" + Guid.NewGuid().ToString("N");

    private IStoreListener Listener => m_listener ?? throw new InvalidOperationException("The store was not initialised.");
}
