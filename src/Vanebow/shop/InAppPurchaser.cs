/*
 * Registers the product ids of the shop and costume tables with the platform store, starts
 * purchases and turns completed ones into gold or costumes. Start collects the ids and passes this
 * object to the store as its listener; OnInitialized then keeps the controller and extensions in
 * static fields, fills the price list and asks for a restore. BuyProductID remembers one callback
 * with its product id, and the purchase comes back through ProcessPurchase, which wraps Grant in a
 * profile change. Grant runs the callback if it belongs to that product and its target is alive;
 * otherwise it grants straight from the tables.
 */
using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Shop;

/// <summary>
/// The store purchase controller: registers every product of the shop and costume tables, reports
/// prices, runs purchases and hands a completed purchase to the screen that asked for it. Each
/// purchase is granted once: its transaction is marked in the tamper-resistant store in the same save
/// as the gold or costume it grants, so a purchase handed over again (a duplicate answer, or one left
/// unfinished when the game was closed) finds the mark and grants nothing more.
/// </summary>
public sealed class InAppPurchaser : Behaviour, IStoreListener
{
    /// <summary>
    /// The store's transaction id is appended, so transaction T1 is marked under InAppGranted_T1.
    /// Saved profiles already hold such keys: with a different prefix their earlier grants would no
    /// longer be recognised.
    /// </summary>
    public const string GrantKeyPrefix = "InAppGranted_";

    private static InAppPurchaser? _instance;

    /// <summary>
    /// Static, so the connection outlives the instance that opened it and a later instance can go
    /// on using it.
    /// </summary>
    public static IStoreController? storeController;
    public static IExtensionProvider? extensionProvider;

    public List<string> productId = new();
    /// <summary>
    /// Filled by OnInitialized with one entry for each entry of productId, at the same index. Until
    /// then it can be shorter, which PriceString checks for.
    /// </summary>
    public List<string> localizedPriceString = new();
    /// <summary>
    /// There is a single slot: a later BuyProductID call with a callback replaces it. If the
    /// earlier purchase of another product then completes, Grant finds a different product id
    /// beside the callback and grants from the tables.
    /// </summary>
    public Action? AppPurchaser;
    /// <summary>
    /// Costume rows matched since the last RestorePurchase call; the restore answer reads it to
    /// choose between the success and failure message.
    /// </summary>
    public int restoreCount;

    // The product the waiting callback belongs to.
    private string appPurchaserProduct = "";
    /// <summary>
    /// Set in Awake before the object is destroyed, so that I() and Start pass over this instance.
    /// </summary>
    private bool duplicate;
    private bool initializing;

    /// <summary>Raised on the main thread once the store is ready (screens refresh their prices).</summary>
    public static event Action? Initialized;

    /// <summary>Set by the options screen: whether it is shown, so restore results are reported there.</summary>
    public static Func<bool>? OptionWindowShown;

    /// <summary>
    /// Returns the cached instance while it is alive, else adopts one found in the scene, else
    /// creates a new object. A duplicate is skipped at both steps, because it is about to be
    /// destroyed.
    /// </summary>
    public static InAppPurchaser I()
    {
        if (_instance != null && _instance.IsAlive && !_instance.duplicate)
        {
            return _instance;
        }
        _instance = null;
        foreach (InAppPurchaser p in FindObjectsOfType<InAppPurchaser>(true))
        {
            if (p.IsAlive && !p.duplicate)
            {
                _instance = p;
                return p;
            }
        }
        _instance = new GameObject("InAppPurchaser").AddComponent<InAppPurchaser>();
        return _instance;
    }

    /// <summary>Forgets the store and the instance (tests start each case from scratch).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        storeController = null;
        extensionProvider = null;
        Initialized = null;
        OptionWindowShown = null;
    }

    public static bool IsInitialized() => storeController is not null && extensionProvider is not null;

    protected override void Awake()
    {
        // The search includes this component itself, so a count above one means that another
        // instance is already there and this one has to go.
        if (FindObjectsOfType<InAppPurchaser>(true).Count > 1)
        {
            duplicate = true;
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (duplicate)
        {
            return;
        }
        // The tables must be loaded first, because the product ids are read from their rows.
        DataManager.I().Load();
        BuildProductIds();
        // When an earlier instance has already connected, only the id list built above is needed.
        // The price list stays empty on this instance and PriceString asks the controller instead.
        if (IsInitialized() || initializing)
        {
            return;
        }
        var config = new StoreConfiguration();
        foreach (string id in productId)
        {
            var storeIds = new Dictionary<string, string>
            {
                [StoreConfiguration.AppleAppStore] = id,
                [StoreConfiguration.GooglePlay] = id,
            };
            config.AddProduct(id, ProductType.Consumable, storeIds, TitleOf(id));
        }
        // Set before the call because the listener may be answered before Initialize returns; set
        // afterwards, it would overwrite the false written by OnInitialized or OnInitializeFailed.
        initializing = true;
        try
        {
            PlatformServices.Store.Initialize(this, config);
        }
        catch (Exception e)
        {
            initializing = false;
            Debug.LogError("OnInitializeFailed InitializationFailureReason:" + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the surviving instance, hence the
        // identity test.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public void BuyProductID(Action _AppPurchaser, string _productId)
    {
        // Callback and product id are stored before the purchase starts, so they are in place even
        // if the store delivers before InitiatePurchase returns.
        AppPurchaser = _AppPurchaser;
        appPurchaserProduct = _productId ?? "";
        BuyProductID(_productId ?? "");
    }

    public void BuyProductID(string _productId)
    {
        // Ends with a log entry and no dialog; ShopWin tests IsInitialized itself and opens the
        // message before it would get here.
        if (!IsInitialized())
        {
            Debug.Log("BuyProductID FAIL. Not initialized.");
            return;
        }
        try
        {
            // An id the store does not know and a product that cannot be bought at present end in
            // the same message.
            StoreProduct? product = storeController!.WithID(_productId);
            if (product is not null && product.availableToPurchase)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.definition.id));
                storeController.InitiatePurchase(product);
            }
            else
            {
                Debug.Log("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
                ShopMessage.Open("STR_Msg_NoInAppPurchaseIntoNoNetwork");
            }
        }
        catch (Exception e)
        {
            Debug.Log("BuyProductID: FAIL. Exception during purchase. " + e.Message);
        }
    }

    /// <summary>The store's price text of <paramref name="id"/>; empty when the store does not know it.</summary>
    public string PriceString(string id)
    {
        // Takes the price cached by OnInitialized if the id has one at its index, otherwise asks
        // the controller directly. Without a controller, or for an id unknown to it, the result is
        // an empty text, which ShopWin replaces with a default price.
        int i = productId.IndexOf(id);
        if (i >= 0 && i < localizedPriceString.Count)
        {
            return localizedPriceString[i];
        }
        return storeController?.WithID(id)?.metadata.localizedPriceString ?? "";
    }

    public void RestorePurchase()
    {
        if (!IsInitialized())
        {
            Debug.Log("RestorePurchases FAIL. Not initialized.");
            ShopMessage.Open("STR_Msg_RestorePurchasesFail");
            return;
        }
        // Reset before the request, since RestoreCostumes raises it for restored purchases and the
        // answer below reads it.
        restoreCount = 0;
        IStoreRestore? restore = extensionProvider!.Restore;
        if (restore is null)
        {
            Debug.Log("RestorePurchases FAIL. Not supported on this platform. Current = " + PlatformServices.Store.PlatformName);
            return;
        }
        Debug.Log("RestorePurchases started ...");
        restore.RestoreTransactions(result =>
        {
            Debug.Log("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore.");
            Func<bool>? shown = OptionWindowShown;
            if (shown is not null && shown())
            {
                // Success needs both a positive answer and at least one matching costume row: a
                // true result with restoreCount 0 shows the failure text.
                ShopMessage.Open(result && restoreCount > 0 ? "STR_Msg_RestorePurchases" : "STR_Msg_RestorePurchasesFail");
            }
        });
    }

    // ---- store listener ----

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        initializing = false;
        Debug.Log("OnInitialized : PASS");
        // Both fields must be set before the prices are refreshed below, as IsInitialized tests
        // them and ShopWin falls back to the default price while it is false.
        storeController = controller;
        extensionProvider = extensions;
        foreach (StoreProduct p in controller.all)
        {
            Debug.Log(p.definition.id + " | " + p.definition.type + " | " + (p.availableToPurchase ? "available" : "unavailable")
                + " | " + p.metadata.localizedTitle + " | " + p.metadata.localizedPriceString + " " + p.metadata.isoCurrencyCode);
        }
        // Covers an answer that arrives before Start has built the list on this instance.
        if (productId.Count == 0)
        {
            BuildProductIds();
        }
        localizedPriceString = new List<string>(productId.Count);
        foreach (string id in productId)
        {
            // An unknown product still adds an empty entry; skipping it would shift the later
            // prices onto the wrong ids.
            string price = controller.WithID(id)?.metadata.localizedPriceString ?? "";
            localizedPriceString.Add(price);
            Debug.Log(id + " | " + price);
        }
        foreach (ShopWin w in FindObjectsOfType<ShopWin>(false))
        {
            if (w.gameObject.activeInHierarchy)
            {
                w.PriceLoading();
            }
        }
        // A failing subscriber is logged here so that the restore below still runs.
        try
        {
            Initialized?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogError("---InAppPurchaser--- : price refresh failed: " + e.Message);
        }
        RestorePurchase();
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        initializing = false;
        Debug.Log("OnInitializeFailed InitializationFailureReason:" + error);
    }

    /// <summary>
    /// Complete tells the store that the purchase is finished; Pending leaves it open to be handed
    /// over again. Grant decides first, and a Complete is turned into Pending if the secure store
    /// could not be saved.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args)
    {
        PurchaseProcessingResult result;
        // The grant, its receipt key and whatever the waiting screen writes are one commit.
        using (UserData.Change())
        {
            result = Grant(args);
        }
        // Tested only after the using block has closed, because the change made by Grant is
        // committed there.
        if (result == PurchaseProcessingResult.Complete && !Preferences.SecureSaved)
        {
            // Played on a profile that cannot be saved (no usable key, a full disk): the store keeps the
            // purchase unfinished and hands it over again at the next start, so it is never lost.
            Debug.LogWarning("---InAppPurchaser--- : the grant could not be saved; the purchase stays pending: " + args.purchasedProduct.definition.id);
            return PurchaseProcessingResult.Pending;
        }
        return result;
    }

    /// <summary>
    /// Checks in a fixed order: no profile, restored or already granted, unknown product, then the
    /// actual grant. The mark is written only in the last case, so the earlier exits leave none
    /// behind.
    /// </summary>
    private PurchaseProcessingResult Grant(PurchaseEventArgs args)
    {
        string id = args.purchasedProduct.definition.id;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
        UserData? user = UserData.I();
        if (user is null)
        {
            // Nothing to grant to yet; the store hands it over again later.
            Debug.LogWarning("---InAppPurchaser--- : no profile, purchase kept pending");
            return PurchaseProcessingResult.Pending;
        }
        string grantKey = GrantKeyPrefix + args.transactionId;
        // A purchase without a transaction id has no key of its own, so it is neither looked up
        // nor marked; otherwise such purchases would all share the bare prefix as their mark.
        bool granted = args.transactionId.Length > 0 && UserData.IsTrueText(SecurePrefs.GetString(grantKey, "False"));

        // Restored purchases bring back costumes only; gold is not paid again on this path. A
        // repeated transaction that is not a restore just drops the callback waiting for its
        // product, without running it.
        if (args.isRestored || granted)
        {
            if (granted && !args.isRestored)
            {
                Debug.LogWarning("---InAppPurchaser--- : purchase already granted, nothing more: " + id);
                if (appPurchaserProduct == id)
                {
                    ClearCallback();
                }
            }
            if (args.isRestored)
            {
                RestoreCostumes(user, id);
            }
            return PurchaseProcessingResult.Complete;
        }

        DShopInfo.data? shopRow = ShopRow(id);
        DCostumeInfo.data? costumeRow = CostumeRow(id);
        if (shopRow is null && costumeRow is null)
        {
            Debug.LogWarning("---InAppPurchaser--- : purchase of an unknown product, nothing granted: " + id);
            ShopMessage.Open("STR_Msg_NoInAppPurchaseIntoNoNetwork");
            // Complete although nothing was granted: with Pending the store would keep handing
            // over a product that no table row describes.
            return PurchaseProcessingResult.Complete;
        }

        if (args.transactionId.Length > 0)
        {
            // Written now, saved together with the grant below.
            SecurePrefs.SetString(grantKey, "True");
        }
        Action? callback = AppPurchaser;
        // The callback runs only for its own product and while the screen behind it is alive; a
        // purchase of anything else leaves it waiting.
        if (callback is not null && appPurchaserProduct == id && TargetAlive(callback))
        {
            // Cleared before the call, so a callback that starts another purchase does not have
            // its newly stored callback wiped afterwards.
            ClearCallback();
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Debug.LogError("---InAppPurchaser--- : purchase callback failed: " + e.Message);
            }
        }
        else
        {
            if (callback is not null && appPurchaserProduct == id)
            {
                ClearCallback();
            }
            // A purchase whose screen is gone, or one the last run did not finish: granted here.
            Debug.Log(id);
            // A costume row takes precedence when both tables name the product. Shop rows paid for
            // by watching an ad give no gold here.
            if (costumeRow is not null)
            {
                RestoreCostumes(user, id);
            }
            else if (shopRow is not null && !shopRow.isWatchAdWhenAcquire)
            {
                user.gold += shopRow.rewardGold;
            }
        }
        SecurePrefs.Save();
        return PurchaseProcessingResult.Complete;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.storeSpecificId, reason));
        // Cancelling is the player's own choice and needs no message.
        if (reason != PurchaseFailureReason.UserCancelled)
        {
            ShopMessage.Open("STR_Msg_NoInAppPurchaseIntoNoNetwork");
        }
    }

    // ---- helpers ----

    private void BuildProductIds()
    {
        DataManager dm = DataManager.I();
        var ids = new List<string>();
        foreach (DShopInfo.data row in dm.mDShopInfo.mData.Values)
        {
            AddId(ids, row.needInAppPurchaseID);
        }
        foreach (DCostumeInfo.data row in dm.mDCostumeInfo.mData.Values)
        {
            AddId(ids, row.needInAppPurchaseID);
        }
        productId = ids;
    }

    /// <summary>
    /// Drops empty ids and repeats, keeping first-seen order: rows with a, b, a and an empty id
    /// give a, b. Shop rows therefore come before costume rows.
    /// </summary>
    private static void AddId(List<string> ids, string? id)
    {
        if (!string.IsNullOrEmpty(id) && !ids.Contains(id))
        {
            ids.Add(id);
        }
    }

    /// <summary>
    /// Unlocks every costume row that names the product, so one purchase can bring several
    /// costumes. Each is recorded twice, in the profile's list and under its own key in the secure
    /// store.
    /// </summary>
    private void RestoreCostumes(UserData user, string id)
    {
        foreach (DCostumeInfo.data row in DataManager.I().mDCostumeInfo.mData.Values)
        {
            if (row.needInAppPurchaseID != id)
            {
                continue;
            }
            // Counted even if the costume is already owned, so restoring on a complete profile is
            // still reported as a success.
            restoreCount++;
            if (!user.getCustume.Contains(row.ID))
            {
                user.getCustume.Add(row.ID);
            }
            // Costume 7 is stored under Custume7; the invariant culture keeps the key the same
            // whatever the device language.
            string key = "Custume" + row.ID.ToString(CultureInfo.InvariantCulture);
            Debug.Log(key);
            SecurePrefs.SetString(key, "true");
            SecurePrefs.Save();
        }
    }

    /// <summary>
    /// Returns the first row naming the product, or null when none does; Grant relies on the null
    /// to recognise unknown products.
    /// </summary>
    private static DShopInfo.data? ShopRow(string id)
    {
        foreach (DShopInfo.data row in DataManager.I().mDShopInfo.mData.Values)
        {
            if (row.needInAppPurchaseID == id)
            {
                return row;
            }
        }
        return null;
    }

    private static DCostumeInfo.data? CostumeRow(string id)
    {
        foreach (DCostumeInfo.data row in DataManager.I().mDCostumeInfo.mData.Values)
        {
            if (row.needInAppPurchaseID == id)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>
    /// Uses the shop row's name, then the costume row's, as a string-table key; if neither gives
    /// one, the product id serves as the title.
    /// </summary>
    private static string TitleOf(string id)
    {
        DShopInfo.data? s = ShopRow(id);
        string? key = s?.name ?? CostumeRow(id)?.name;
        return key is null ? id : Util.StringTable(key);
    }

    /// <summary>
    /// Callback and product id are cleared together, since Grant matches one against the other.
    /// </summary>
    private void ClearCallback()
    {
        AppPurchaser = null;
        appPurchaserProduct = "";
    }

    /// <summary>
    /// Only a target that is an engine object can be found dead. Static methods and callbacks on
    /// ordinary objects, which includes closures, count as alive.
    /// </summary>
    private static bool TargetAlive(Action a) => a.Target is not EngineObject o || o.IsAlive;
}
