namespace Synapse.Game.Platform;

/// <summary>A product as the store lists it: identifier, whether it can be bought now, and its shop texts.</summary>
public sealed record StoreProduct(string Id, bool AvailableToPurchase, string Title = "", string Description = "");

/// <summary>A purchase the store has completed: the product and the store's transaction identifier.</summary>
public sealed record PurchaseEventArgs(StoreProduct PurchasedProduct, string TransactionId);

/// <summary>What the game answers for a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>Handled: the store consumes the transaction and never delivers it again.</summary>
    Complete = 0,
    /// <summary>Not handled yet: the store keeps it until <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
    Pending = 1,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable = 0,
    ExistingPurchasePending = 1,
    ProductUnavailable = 2,
    UserCancelled = 3,
    PaymentDeclined = 4,
    Unknown = 5,
}

/// <summary>The game's side of the store: start-up answers and the end of each purchase.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    /// <summary>A completed purchase, new or delivered again after the game was stopped before it answered.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason);
}

/// <summary>What the ready store offers: its products and purchases.</summary>
public interface IStoreController
{
    /// <summary>The product with this identifier, or null when the store does not know it.</summary>
    StoreProduct? WithId(string productId);

    /// <summary>Starts a purchase; it ends in the listener's <c>ProcessPurchase</c> or <c>OnPurchaseFailed</c>.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Consumes a purchase the listener answered <see cref="PurchaseProcessingResult.Pending"/> for.</summary>
    void ConfirmPendingPurchase(PurchaseEventArgs purchase);
}

/// <summary>Store calls that exist on some platforms only.</summary>
public interface IStoreExtensions
{
    /// <summary>
    /// Apple platforms: asks the store to deliver earlier purchases again (through <c>ProcessPurchase</c>);
    /// <paramref name="onDone"/> hears whether the request went through.
    /// </summary>
    void RestoreTransactions(Action<bool> onDone);
}

/// <summary>The in-app store.</summary>
public interface IInAppStore
{
    /// <summary>
    /// Registers the consumable products and answers with the listener's <c>OnInitialized</c> or
    /// <c>OnInitializeFailed</c>; purchases left unfinished by an earlier run are delivered after a ready answer.
    /// </summary>
    void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener);
}
