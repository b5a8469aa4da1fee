namespace Vanebow.Platform;

/// <summary>One purchase handed to the game: a new one, one left unfinished by an earlier run, or a restored one.</summary>
public sealed class PurchaseEventArgs
{
    public PurchaseEventArgs(StoreProduct purchasedProduct, string transactionId, bool isRestored)
    {
        this.purchasedProduct = purchasedProduct;
        this.transactionId = transactionId;
        this.isRestored = isRestored;
    }

    public StoreProduct purchasedProduct { get; }

    /// <summary>The store's id of this purchase; the same purchase always comes with the same id.</summary>
    public string transactionId { get; }

    /// <summary>True for a purchase the game already finished, handed again by a restore.</summary>
    public bool isRestored { get; }
}
