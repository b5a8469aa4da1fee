namespace Vanebow.Platform;

/// <summary>The initialised store: its products and purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> all { get; }

    /// <summary>The product registered under the game's id, or null.</summary>
    StoreProduct? WithID(string id);

    /// <summary>Starts a purchase; the outcome reaches the listener.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Closes a purchase the listener answered Pending for, once it is granted.</summary>
    void ConfirmPendingPurchase(StoreProduct product, string transactionId);
}
