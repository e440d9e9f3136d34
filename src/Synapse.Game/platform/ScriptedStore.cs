namespace Synapse.Game.Platform;

/// <summary>How a scripted store answers its start-up.</summary>
public enum ScriptedStoreStart
{
    Ready = 0,
    Fails = 1,
    /// <summary>Never answers: the game stays not initialised.</summary>
    Silent = 2,
}

/// <summary>
/// An in-app store in memory whose answers a test chooses: ready, failing or silent at start-up;
/// purchases that complete or fail with a chosen reason; products missing or not for sale; and
/// purchases delivered at will (any product, any transaction identifier).
/// </summary>
public sealed class ScriptedStore : IInAppStore, IStoreController, IStoreExtensions
{
    private readonly Dictionary<string, StoreProduct> m_products = new(StringComparer.Ordinal);
    private readonly List<string> m_started = new();
    private readonly List<string> m_confirmed = new();
    private IStoreListener? m_listener;
    private int m_nextTransaction = 1;

    public ScriptedStoreStart Start { get; set; } = ScriptedStoreStart.Ready;
    public InitializationFailureReason StartFailure { get; set; } = InitializationFailureReason.PurchasingUnavailable;
    /// <summary>Null: purchases complete. Otherwise they fail with this reason.</summary>
    public PurchaseFailureReason? PurchaseFailure { get; set; }
    /// <summary>Registered products that the store lists but does not sell.</summary>
    public HashSet<string> NotForSale { get; } = new(StringComparer.Ordinal);
    /// <summary>Registered products the store does not list at all.</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);
    /// <summary>What a restore request answers.</summary>
    public bool RestoreSucceeds { get; set; } = true;
    /// <summary>Products a restore delivers again.</summary>
    public List<string> Restorable { get; } = new();

    public IReadOnlyList<string> RegisteredProducts { get; private set; } = [];
    public int Initializations { get; private set; }
    public int RestoreRequests { get; private set; }
    /// <summary>Product identifiers of the purchases started, in order.</summary>
    public IReadOnlyList<string> Started => m_started;
    /// <summary>Transaction identifiers consumed, in order.</summary>
    public IReadOnlyList<string> Confirmed => m_confirmed;

    public void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener)
    {
        Initializations++;
        RegisteredProducts = consumableProductIds.ToArray();
        m_listener = listener;
        foreach (var id in consumableProductIds)
            if (!Missing.Contains(id)) m_products[id] = new StoreProduct(id, !NotForSale.Contains(id), id);
        switch (Start)
        {
            case ScriptedStoreStart.Ready: listener.OnInitialized(this, this); break;
            case ScriptedStoreStart.Fails: listener.OnInitializeFailed(StartFailure); break;
        }
    }

    public StoreProduct? WithId(string productId) => m_products.GetValueOrDefault(productId);

    public void InitiatePurchase(StoreProduct product)
    {
        m_started.Add(product.Id);
        if (PurchaseFailure is { } reason) Listener.OnPurchaseFailed(product, reason);
        else Deliver(product.Id);
    }

    /// <summary>Delivers a completed purchase of <paramref name="productId"/>, known or not; consumes it when the game answers complete.</summary>
    public PurchaseProcessingResult Deliver(string productId, string? transactionId = null)
    {
        var product = m_products.GetValueOrDefault(productId) ?? new StoreProduct(productId, false, productId);
        var args = new PurchaseEventArgs(product, transactionId ?? $"scripted-{m_nextTransaction++}");
        var result = Listener.ProcessPurchase(args);
        if (result == PurchaseProcessingResult.Complete) m_confirmed.Add(args.TransactionId);
        return result;
    }

    public void ConfirmPendingPurchase(PurchaseEventArgs purchase) => m_confirmed.Add(purchase.TransactionId);

    public void RestoreTransactions(Action<bool> onDone)
    {
        RestoreRequests++;
        if (RestoreSucceeds)
            foreach (var id in Restorable) Deliver(id);
        onDone(RestoreSucceeds);
    }

    private IStoreListener Listener => m_listener ?? throw new InvalidOperationException("The store was not initialised.");
}
