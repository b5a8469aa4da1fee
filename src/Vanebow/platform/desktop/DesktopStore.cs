using System.Globalization;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The store on the desktop. Products are priced from the "Store:Prices" settings (a product without a
/// price is not for sale); a purchase is a confirmation window drawn by the game, and every confirmed
/// purchase goes into a local receipt ledger before the game hears of it. Purchases the game did not
/// finish (the run ended between the confirmation and the grant) are handed over again after the next
/// initialisation, and a restore hands every recorded purchase over again, marked as restored.
/// All answers come on the main thread.
/// </summary>
public sealed class DesktopStore : IStore, IStoreController, IExtensionProvider, IStoreRestore
{
    public const string StoreName = "DesktopStore";

    private readonly Func<DesktopReceiptLedger> openLedger;
    private readonly List<StoreProduct> products = new();
    private DesktopReceiptLedger? ledger;
    private IStoreListener? listener;
    private bool purchasing;

    /// <param name="openLedger">Opens the ledger; by default "receipts.db" in the player's data folder.</param>
    /// <param name="confirmer">Asks the player; by default the in-window purchase dialog.</param>
    public DesktopStore(Func<DesktopReceiptLedger>? openLedger = null, IPurchaseConfirmer? confirmer = null)
    {
        this.openLedger = openLedger ?? (() => new DesktopReceiptLedger(Application.persistentDataPath));
        Confirmer = confirmer;
    }

    public string PlatformName => "Desktop";

    /// <summary>Who asks the player to confirm; the in-window dialog unless set.</summary>
    public IPurchaseConfirmer? Confirmer { get; set; }

    public DesktopReceiptLedger? Ledger => ledger;

    public IReadOnlyList<StoreProduct> all => products;

    public IStoreRestore? Restore => this;

    public void Initialize(IStoreListener storeListener, StoreConfiguration configuration)
    {
        listener = storeListener;
        ledger ??= openLedger();
        if (!ledger.IsOpen)
        {
            MainThread.Post(() => storeListener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable));
            return;
        }
        products.Clear();
        int forSale = 0;
        foreach (ProductDefinition d in configuration.Products)
        {
            string price = Settings.Get("Store:Prices:" + d.id);
            bool available = price.Length > 0;
            if (available)
            {
                forSale++;
            }
            else
            {
                Debug.LogWarning("---Store--- : no price for " + d.id + ", not for sale");
            }
            products.Add(new StoreProduct(d, d.StoreSpecificId(StoreName), available, new ProductMetadata
            {
                localizedPriceString = price,
                localizedTitle = d.title.Length > 0 ? d.title : d.id,
                isoCurrencyCode = Settings.Get("Store:Currency"),
                localizedPrice = ParsePrice(price),
            }));
        }
        if (forSale == 0)
        {
            MainThread.Post(() => storeListener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable));
            return;
        }
        MainThread.Post(() =>
        {
            storeListener.OnInitialized(this, this);
            DeliverUnfinished();
        });
    }

    public StoreProduct? WithID(string id)
    {
        foreach (StoreProduct p in products)
        {
            if (p.definition.id == id)
            {
                return p;
            }
        }
        return null;
    }

    public void InitiatePurchase(StoreProduct product)
    {
        IStoreListener? l = listener;
        if (l is null || ledger is null || !ledger.IsOpen)
        {
            Debug.LogWarning("---Store--- : purchase before the store is ready");
            return;
        }
        if (!ReferenceEquals(WithID(product.definition.id), product) || !product.availableToPurchase)
        {
            MainThread.Post(() => l.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (purchasing)
        {
            MainThread.Post(() => l.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        purchasing = true;
        IPurchaseConfirmer confirmer = Confirmer ?? DesktopPurchaseDialog.I();
        bool answered = false;
        confirmer.Confirm(product, ok =>
        {
            if (answered)
            {
                return;
            }
            answered = true;
            purchasing = false;
            if (!ok)
            {
                l.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
                return;
            }
            string transactionId = "desk-" + Guid.NewGuid().ToString("N");
            // Recorded first: from here on the purchase is the player's, whatever happens to this run.
            if (!ledger.TryAdd(transactionId, product.definition.id, GameClock.UtcNow))
            {
                l.OnPurchaseFailed(product, PurchaseFailureReason.Unknown);
                return;
            }
            Deliver(product, transactionId, restored: false);
        });
    }

    public void ConfirmPendingPurchase(StoreProduct product, string transactionId)
    {
        ledger?.MarkGranted(transactionId);
    }

    public void RestoreTransactions(Action<bool> done)
    {
        if (listener is null || ledger is null || !ledger.IsOpen)
        {
            MainThread.Post(() => done(false));
            return;
        }
        MainThread.Post(() =>
        {
            foreach (ReceiptEntry e in ledger.All())
            {
                StoreProduct? p = WithID(e.ProductId);
                if (p is null)
                {
                    Debug.LogWarning("---Store--- : recorded purchase of an unknown product " + e.ProductId + " skipped");
                    continue;
                }
                Deliver(p, e.TransactionId, restored: e.Granted);
            }
            done(true);
        });
    }

    private void DeliverUnfinished()
    {
        if (ledger is null)
        {
            return;
        }
        foreach (ReceiptEntry e in ledger.Ungranted())
        {
            StoreProduct? p = WithID(e.ProductId);
            if (p is null)
            {
                Debug.LogWarning("---Store--- : unfinished purchase of an unknown product " + e.ProductId + " kept");
                continue;
            }
            Deliver(p, e.TransactionId, restored: false);
        }
    }

    private void Deliver(StoreProduct product, string transactionId, bool restored)
    {
        if (listener is null || ledger is null)
        {
            return;
        }
        PurchaseProcessingResult result;
        try
        {
            result = listener.ProcessPurchase(new PurchaseEventArgs(product, transactionId, restored));
        }
        catch (Exception e)
        {
            // Left ungranted: it is handed over again at the next start.
            Debug.LogError("---Store--- : processing a purchase failed: " + e.Message);
            return;
        }
        if (result == PurchaseProcessingResult.Complete && !restored)
        {
            ledger.MarkGranted(transactionId);
        }
    }

    private static decimal ParsePrice(string text)
    {
        var digits = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            if (char.IsDigit(c) || c == '.')
            {
                digits.Append(c);
            }
        }
        return decimal.TryParse(digits.ToString(), NumberStyles.Number, CultureInfo.InvariantCulture, out decimal d) ? d : 0m;
    }
}
