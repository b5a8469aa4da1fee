/*
 * Follows purchases from a shop button or BuyProductID through the desktop store and its receipt
 * ledger to the gold or costume on the profile. AdTestHost supplies the store, the purchase
 * confirmer, the secure preferences and the frame loop. StartStore brings the purchaser up and has
 * to finish before a purchase can go through, and OpenShop builds a shop window on top. The
 * ledger's granted mark and the grant keys in the preferences decide what a restart hands over
 * again, so several tests restart the host and compare the gold.
 */
using Microsoft.Data.Sqlite;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Shop;
using Vanebow.Tests.Ads;

namespace Vanebow.Tests.Shop;

public sealed class InAppPurchaserTest
{
    private const string Gold1000 = "vanebow.gold.1000";
    private const string Costume2 = "vanebow.costume.2";

    /// <summary>
    /// Loads the profile first, so that a purchase handed over during start-up has somewhere to go.
    /// The two extra steps let such leftovers be settled, since the restart tests read the gold as
    /// soon as this returns.
    /// </summary>
    private static InAppPurchaser StartStore(AdTestHost h)
    {
        h.Profile();
        InAppPurchaser p = InAppPurchaser.I();
        h.StepUntil(InAppPurchaser.IsInitialized);
        h.Step(2);
        return p;
    }

    /// <summary>
    /// Builds the window under a canvas of its own and opens it. The steps give its texts and
    /// buttons time to settle before a test uses them.
    /// </summary>
    private static ShopWin OpenShop(AdTestHost h)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        ShopWin shop = ShopWinBuilder.BuildShop(canvas.transform);
        shop.Birth();
        h.Step(2);
        return shop;
    }

    /// <summary>
    /// Turns a product id into its position among the shop rows, counting from 0. The window's
    /// BtnBuy and rewardGold are indexed in the same order. An unknown id throws with its name, so
    /// a changed table does not lead a test to the wrong button.
    /// </summary>
    private static int Slot(string productId)
    {
        int k = 0;
        foreach (var row in Vanebow.Tables.DataManager.I().mDShopInfo.mData.Values)
        {
            if (row.needInAppPurchaseID == productId)
            {
                return k;
            }
            k++;
        }
        throw new InvalidOperationException(productId);
    }

    [Fact]
    public void Prices_show_the_default_text_until_the_store_is_ready_and_the_localised_price_after()
    {
        using var h = new AdTestHost();
        var deferred = new DeferredStore(h.Store);
        // Installed before the profile and the shop are made, so the purchaser starts on the store
        // that waits.
        PlatformServices.Store = deferred;
        h.Profile();
        ShopWin shop = OpenShop(h);
        int slot = Slot(Gold1000);
        Assert.Equal("Buy", shop.rewardGold[slot].text);

        // Hands the held request to the real store. The price text is expected to change in the
        // window that is already open.
        deferred.Release();
        h.StepUntil(InAppPurchaser.IsInitialized);

        Assert.Equal("$0.99", shop.rewardGold[slot].text);
        Assert.Equal("$0.99", InAppPurchaser.I().PriceString(Gold1000));
        // A product without a price in the settings is not for sale and keeps the default text.
        Assert.Equal("Buy", shop.rewardGold[Slot("vanebow.gold.8000")].text);
    }

    [Fact]
    public void A_gold_pack_bought_in_the_shop_pays_once_even_for_two_quick_taps_and_a_duplicate_answer()
    {
        using var h = new AdTestHost();
        InAppPurchaser p = StartStore(h);
        UserData user = h.Profile();
        ShopWin shop = OpenShop(h);
        int before = user.gold;
        int slot = Slot(Gold1000);

        // Both taps come before a step, so the second arrives while the first purchase is still
        // pending.
        shop.BtnBuy[slot].onCustomClick.Invoke(shop.BtnBuy[slot]);
        shop.BtnBuy[slot].onCustomClick.Invoke(shop.BtnBuy[slot]);
        h.Step(2);

        Assert.Equal(1, h.Confirmer.Asked);
        Assert.Equal("$0.99", h.Confirmer.LastProduct!.metadata.localizedPriceString);
        Assert.Equal(before + 1000, user.gold);
        ReceiptEntry entry = Assert.Single(h.Store.Ledger!.All());
        Assert.True(entry.Granted);
        Assert.Equal(Gold1000, entry.ProductId);

        // The same purchase handed over again grants nothing more.
        var again = new PurchaseEventArgs(h.Store.WithID(Gold1000)!, entry.TransactionId, isRestored: false);
        // The transaction id is the one already granted. The answer is still Complete, so the
        // store regards the purchase as finished, but no gold is added.
        Assert.Equal(PurchaseProcessingResult.Complete, p.ProcessPurchase(again));
        Assert.Equal(before + 1000, user.gold);
        // The stored amount must agree with the one in memory, or the gold would be gone after a
        // restart.
        Assert.Equal(before + 1000, h.Secure.GetInt("gold", 0));
    }

    [Fact]
    public void A_gold_pack_granted_on_a_profile_that_cannot_be_saved_stays_unfinished_in_the_ledger()
    {
        using var h = new AdTestHost();
        StartStore(h);
        UserData user = h.Profile();
        string folder = Path.Combine(Path.GetTempPath(), "vanebow-keyless-" + Guid.NewGuid().ToString("N"));
        // A key that cannot be read: the run plays on a profile kept in memory.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.key"));
        try
        {
            using var keyless = new Vanebow.Engine.Prefs.SqlitePreferenceDatabase(folder);
            Assert.False(keyless.IsPersistent);
            // Just the secure preferences are swapped. The store and its ledger are still those of
            // the host, so the purchase is recorded as usual while the profile cannot be saved.
            Vanebow.Engine.Prefs.Preferences.Secure = keyless.Secure;
            ShopWin shop = OpenShop(h);
            int before = user.gold;

            shop.BtnBuy[Slot(Gold1000)].onCustomClick.Invoke(shop.BtnBuy[Slot(Gold1000)]);
            h.Step(2);

            // The player gets the gold for this run even though it cannot be kept.
            Assert.Equal(before + 1000, user.gold);
            // Not marked granted: the next start with a savable profile is handed the purchase again.
            ReceiptEntry entry = Assert.Single(h.Store.Ledger!.Ungranted());
            Assert.Equal(Gold1000, entry.ProductId);
        }
        finally
        {
            // The keyless database has already been disposed on leaving the try block, so its
            // files are closed before the folder is deleted. The host's preferences go back first,
            // ready for its own clean-up.
            Vanebow.Engine.Prefs.Preferences.Secure = h.Secure;
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_purchase_left_unfinished_when_the_game_closed_is_granted_once_at_the_next_start()
    {
        using var h = new AdTestHost();
        StartStore(h);
        int before = h.Profile().gold;
        // The store took the money and recorded it; the run ended before the game heard of it.
        Assert.True(h.Store.Ledger!.TryAdd("desk-unfinished", Gold1000, DateTime.UtcNow));
        // And one the game granted whose store confirmation was lost.
        Assert.True(h.Store.Ledger.TryAdd("desk-granted", Gold1000, DateTime.UtcNow));
        // The grant key is the prefix plus the transaction id. It tells the purchaser that this
        // gold was already paid, although the ledger entry is not marked.
        h.Secure.SetString(InAppPurchaser.GrantKeyPrefix + "desk-granted", "True");

        h.Restart();
        StartStore(h);
        // Two entries were open but one pays: the gold rises by 1000, not 2000, and afterwards
        // both are marked as granted.
        Assert.Equal(before + 1000, h.Profile().gold);
        Assert.Empty(h.Store.Ledger!.Ungranted());

        // With nothing left ungranted, a further start must not change the gold.
        h.Restart();
        StartStore(h);
        Assert.Equal(before + 1000, h.Profile().gold);
    }

    [Fact]
    public void Restore_on_a_new_install_gives_back_the_bought_costume_but_no_gold()
    {
        using var h = new AdTestHost();
        InAppPurchaser p = StartStore(h);
        UserData user = h.Profile();
        int gold0 = user.gold;
        bool granted = false;
        // The callback grants the costume in two places, the profile's list and a preference. Both
        // are checked again after the reinstall.
        p.BuyProductID(() =>
        {
            granted = true;
            user.getCustume.Add(2);
            Vanebow.Engine.Prefs.SecurePrefs.SetString("Custume2", "true");
        }, Costume2);
        // ShopDummy.Pay merely counts, so this purchase adds a ledger entry without adding gold to
        // the profile.
        p.BuyProductID(ShopDummy.Pay, Gold1000);
        h.Step(2);
        Assert.True(granted);
        Assert.Equal(2, h.Store.Ledger!.All().Count);

        h.Reinstall();
        InAppPurchaser again = StartStore(h);
        UserData fresh = h.Profile();

        Assert.Contains(2, fresh.getCustume);
        Assert.Equal("true", h.Secure.GetString("Custume2", ""));
        // The ledger held two purchases and one is restored, the costume. The gold pack stays out,
        // so the new profile has its 100 gold and not 1100.
        Assert.Equal(1, again.restoreCount);
        Assert.Equal(100, fresh.gold);
        Assert.True(h.Logged("Custume2"));
        Assert.True(h.LoggedStart("RestorePurchases continuing: True"));
        _ = gold0;
    }

    /// <summary>
    /// The two rows take different routes: the first buys a known product and cancels, the second
    /// hands over a product that the shop does not sell.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "STR_Msg_NoInAppPurchaseIntoNoNetwork")]
    public void A_cancelled_or_unknown_purchase_grants_nothing(bool unknown, string message)
    {
        using var h = new AdTestHost();
        InAppPurchaser p = StartStore(h);
        UserData user = h.Profile();
        int before = user.gold;
        bool called = false;

        if (unknown)
        {
            var odd = new StoreProduct(new ProductDefinition("vanebow.unknown", ProductType.Consumable), "vanebow.unknown", true, new ProductMetadata());
            // The callback is put in place by hand because no purchase was started. Were it run
            // for the unknown product, called would turn true.
            p.AppPurchaser = () => called = true;
            Assert.Equal(PurchaseProcessingResult.Complete, p.ProcessPurchase(new PurchaseEventArgs(odd, "desk-odd", false)));
        }
        else
        {
            // The confirmer says no, so the attempt ends before anything reaches the ledger.
            h.Confirmer.Answer = false;
            p.BuyProductID(() => called = true, Gold1000);
            h.Step(2);
            Assert.Empty(h.Store.Ledger!.All());
            Assert.True(h.LoggedStart("OnPurchaseFailed: FAIL. Product: 'vanebow.gold.1000', PurchaseFailureReason: UserCancelled"));
        }

        Assert.False(called);
        Assert.Equal(before, user.gold);
        Assert.Equal(message, ShopMessage.LastKey);
    }

    [Fact]
    public void A_damaged_ledger_is_moved_aside_and_the_store_starts_afresh()
    {
        using var h = new AdTestHost();
        // The open ledger is closed first, so that its file can be overwritten.
        h.Store.Ledger?.Dispose();
        File.WriteAllText(Path.Combine(h.Folder, DesktopReceiptLedger.FileName), "this is not a database, just some text that is long enough to be read as a header");
        h.Restart();

        StartStore(h);

        Assert.True(h.LoggedStart("---Store--- : receipt ledger is damaged"));
        // The damaged file is kept under a new name next to the fresh one instead of being
        // deleted.
        Assert.Single(Directory.GetFiles(h.Folder, DesktopReceiptLedger.FileName + ".corrupt-*"));
        Assert.True(h.Store.Ledger!.IsOpen);
    }

    [Fact]
    public void A_locked_ledger_leaves_the_store_unavailable_and_the_game_running()
    {
        using var h = new AdTestHost();
        string path = Path.Combine(h.Folder, DesktopReceiptLedger.FileName);
        // Opens and closes a ledger once, so that a valid file exists before it is locked.
        using (var first = new DesktopReceiptLedger(h.Folder))
        {
            Assert.True(first.IsOpen);
        }
        // Pooling is off so that disposing the connection really closes the file. A pooled one
        // could keep its handle and get in the way of removing the folder.
        using var locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        locker.Open();
        using (SqliteCommand cmd = locker.CreateCommand())
        {
            // The transaction is neither committed nor rolled back, so the lock lasts until the
            // connection is disposed at the end of the test.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();
        }
        h.Restart();
        h.Profile();
        // StartStore is of no use here: it waits for IsInitialized, which stays false while the
        // file is locked.
        InAppPurchaser p = InAppPurchaser.I();
        h.Step(5);

        Assert.False(InAppPurchaser.IsInitialized());
        Assert.True(h.LoggedStart("---Store--- : receipt ledger unavailable"));
        Assert.True(h.Logged("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable"));
        // The shop must still open without a store. Buying and restoring each answer with a
        // message of their own.
        ShopWin shop = OpenShop(h);
        shop.BtnBuy[Slot(Gold1000)].onCustomClick.Invoke(shop.BtnBuy[Slot(Gold1000)]);
        Assert.Equal("STR_Msg_NoInAppPurchaseIntoNoNetwork", ShopMessage.LastKey);
        p.RestorePurchase();
        Assert.Equal("STR_Msg_RestorePurchasesFail", ShopMessage.LastKey);
        // A few more frames would bring out an exception raised after the failed start.
        h.Step(10);
    }
}

/// <summary>A store whose initialisation waits until the test releases it.</summary>
internal sealed class DeferredStore : IStore
{
    private readonly IStore inner;
    /// <summary>
    /// The last Initialize call, kept until Release. Null means that nobody has asked yet.
    /// </summary>
    private (IStoreListener listener, StoreConfiguration config)? asked;

    public DeferredStore(IStore inner)
    {
        this.inner = inner;
    }

    public string PlatformName => inner.PlatformName;

    /// <summary>
    /// Keeps the arguments and answers nothing, so the listener goes on waiting as it would with a
    /// slow store.
    /// </summary>
    public void Initialize(IStoreListener listener, StoreConfiguration configuration) => asked = (listener, configuration);

    /// <summary>
    /// Passes the kept request to the inner store, which then answers the listener directly. It
    /// does nothing if Initialize was not called, and as the request is kept, a second call would
    /// initialise the inner store again.
    /// </summary>
    public void Release()
    {
        if (asked is { } a)
        {
            inner.Initialize(a.listener, a.config);
        }
    }
}

/// <summary>A purchase callback that belongs to no screen.</summary>
internal static class ShopDummy
{
    public static int Paid;

    public static void Pay() => Paid++;
}
