/*
 * Exercises the costume tab of the menu on a headless home screen: the layout of the row,
 * selecting, previewing and buying. Each test builds its own ProgressionWorld, opens the menu in
 * the costume state and steps a frame before it reads the item list. The list is in id order, so
 * costume n sits at index n - 1. Results are read back from the profile, the secure preferences,
 * the labels and the name of the model on show. The store is shared static state, so tests that
 * replace it depend on the world's disposal, or on their own finally block, to put it back.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Tables;

namespace Vanebow.Tests.Progression;

public sealed class CostumeTest
{
    /// <summary>
    /// Reads the model on show, so a test sees the bowman himself and not only the saved id.
    /// Callers compare by prefix, which leaves room for text after the id.
    /// </summary>
    private static string ModelName(ProgressionWorld w) => w.Character!.name;

    [Fact]
    public void The_row_holds_every_costume_laid_out_from_the_left()
    {
        using var w = new ProgressionWorld();
        w.Menu.Open(MenuPanel.STATE._Costume);
        w.Step();
        List<CostumeItem> items = w.Costume.itemList!;
        int n = DataManager.I().mDCostumeInfo.mData.Count;
        Assert.Equal(n, items.Count);
        // Evenly spaced from the left; the row scrolls over the entries past the ones in sight.
        Assert.Equal((n - w.Costume.VisibleEntries) * Costume.EntryStep, w.Costume.mScrollRect!.content!.sizeDelta.X, 3);
        // The start position comes from the layout itself and only has to be positive. The spacing
        // is exact: item 3 must stand three EntryStep to the right of item 0.
        float first = ((RectTransform)items[0].transform).anchoredPosition.X;
        Assert.True(first > 0f);
        for (int k = 0; k < n; k++)
        {
            Assert.Equal(first + Costume.EntryStep * k, ((RectTransform)items[k].transform).anchoredPosition.X, 3);
        }
        // New profile: costume 1 worn, the others for sale at the store's price, or the default text without a store.
        Assert.True(items[0].g_Selected!.activeSelf);
        Assert.True(items[1].BtnBuy!.gameObject.activeSelf);
        Assert.True(Vanebow.Shop.InAppPurchaser.IsInitialized());
        Assert.Equal(Vanebow.Shop.InAppPurchaser.I().PriceString("vanebow.costume.2"), items[1].t_price!.text);
        Assert.NotEqual("", items[1].t_price!.text);
        // Without a controller there is no store price to show. PriceLoading is run by hand to
        // rewrite the label, which still holds the store's price from the first load.
        Vanebow.Shop.InAppPurchaser.storeController = null;
        w.Costume.PriceLoading();
        Assert.Equal(Util.StringTable("STR_InAppPurchaseDefaultPrice_Costume"), items[1].t_price!.text);
        Assert.Equal(CostumeItem.BaseLineOn, items[0].i_BaseLine!.color);
        Assert.Equal(CostumeItem.BaseLineOff, items[1].i_BaseLine!.color);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Selecting_an_owned_costume_saves_it_and_changes_the_bowman_and_his_chances(int id)
    {
        using var w = new ProgressionWorld();
        // Ownership is written before the tab opens, so the item offers its select button.
        w.Profile.getCustume.Add(id);
        // Taken while costume 1 is worn. The later sum adds only the new costume's bonus, so it
        // counts on costume 1 adding nothing to the chance.
        float before = Enemy.CriticalChance(w.Profile);
        w.Menu.Open(MenuPanel.STATE._Costume);
        w.Step();
        CostumeItem item = w.Costume.itemList![id - 1];
        Assert.True(item.BtnSelect!.gameObject.activeSelf);
        item.BtnSelect.onClick.Invoke();
        w.Step();

        Assert.Equal(id, w.Profile.selCustume);
        // The default of -1 is no costume id, so a missing key cannot pass for a saved choice.
        Assert.Equal(id, SecurePrefs.GetInt("selCustume", -1));
        Assert.StartsWith("Bowman_" + id, ModelName(w));
        Assert.True(item.g_Selected!.activeSelf);
        Assert.True(w.Costume.itemList[0].BtnSelect!.gameObject.activeSelf);
        DCostumeInfo.data row = DataManager.I().mDCostumeInfo[id]!;
        Assert.Equal(before + row.addCriticalProbability, Enemy.CriticalChance(w.Profile), 3);
        Assert.Equal(Util.StringTable("STR_UI_CostumeBuff", row.addCriticalProbability, row.addAvoidProbability), w.Menu.t_Status!.text);
    }

    [Fact]
    public void A_preview_lasts_until_the_menu_closes_and_buying_without_a_store_tells_the_player()
    {
        using var w = new ProgressionWorld();
        w.Menu.Open(MenuPanel.STATE._Costume);
        w.Step();
        CostumeItem four = w.Costume.itemList![3];
        // Viewing swaps the model and the name in the menu but leaves selCustume at 1, which is
        // what brings Bowman_1 back after closing.
        four.BtnView!.onClick.Invoke();
        w.Step();
        Assert.StartsWith("Bowman_4", ModelName(w));
        Assert.Equal(Util.StringTable(DataManager.I().mDCostumeInfo[4]!.name!), w.Menu.t_CostumeName!.text);

        // The store is not reachable.
        Vanebow.Shop.InAppPurchaser.storeController = null;
        four.BtnBuy!.onClick.Invoke();
        Assert.True(w.Ui.mOKWin!.IsShown);
        Assert.Equal(Util.StringTable("STR_Msg_NoInAppPurchaseIntoNoNetwork"), w.Ui.mOKWin.text_content!.text);
        Assert.DoesNotContain(4, w.Profile.getCustume);
        w.Ui.mOKWin.BtnYes!.onClick.Invoke();

        w.Menu.BtnClose!.onClick.Invoke();
        w.Step();
        Assert.StartsWith("Bowman_1", ModelName(w));
        Assert.Equal(1, w.Profile.selCustume);
        Assert.True(w.Home.gameObject.activeSelf);
    }

    [Fact]
    public void A_completed_store_purchase_owns_the_costume_at_once_without_wearing_it()
    {
        using var w = new ProgressionWorld();
        w.Menu.Open(MenuPanel.STATE._Costume);
        w.Step();
        CostumeItem two = w.Costume.itemList![1];
        // Runs the item's purchase step directly, without the store's dialogue. No frame is
        // stepped afterwards, so ownership, the saved key and the select button must all change
        // within the call.
        two.AppPurchaser();
        Assert.Contains(2, w.Profile.getCustume);
        // Costume keys hold lower-case "true", unlike the skill keys, which hold "True"; the
        // comparison is case-sensitive.
        Assert.Equal("true", SecurePrefs.GetString("Custume2", ""));
        Assert.True(two.BtnSelect!.gameObject.activeSelf);
        Assert.Equal(1, w.Profile.selCustume);
    }

    [Fact]
    public void Buying_through_the_store_owns_the_costume_once_and_keeps_the_worn_one()
    {
        // A new folder for each run starts the ledger empty, which the single-receipt check at the
        // end needs.
        string folder = Path.Combine(Path.GetTempPath(), "vanebow-costume-store-" + Guid.NewGuid().ToString("N"));
        var confirmer = new Vanebow.Tests.Ads.ScriptedConfirmer();
        var store = new Vanebow.Platform.Desktop.DesktopStore(() => new Vanebow.Platform.Desktop.DesktopReceiptLedger(folder), confirmer);
        try
        {
            // The callback runs after the world has installed its own store and before it builds
            // the canvas, so the panels start with this one.
            using var w = new ProgressionWorld(_ => Vanebow.Platform.PlatformServices.Store = store);
            // The store may need some frames to start. The wait ends after ten, and the assertion
            // below then reports a store that never came up.
            for (int i = 0; i < 10 && !Vanebow.Shop.InAppPurchaser.IsInitialized(); i++)
            {
                w.Step();
            }
            Assert.True(Vanebow.Shop.InAppPurchaser.IsInitialized());
            w.Menu.Open(MenuPanel.STATE._Costume);
            w.Step();
            CostumeItem two = w.Costume.itemList![1];
            Assert.Equal(Vanebow.Shop.InAppPurchaser.I().PriceString("vanebow.costume.2"), two.t_price!.text);

            // Both presses fall in one frame, with no step between them. The second must neither
            // ask the player again nor add a receipt.
            two.BtnBuy!.onClick.Invoke();
            two.BtnBuy.onClick.Invoke();
            w.Step(2);

            Assert.Equal(1, confirmer.Asked);
            Assert.Contains(2, w.Profile.getCustume);
            Assert.Equal("true", SecurePrefs.GetString("Custume2", ""));
            Assert.True(two.BtnSelect!.gameObject.activeSelf);
            Assert.False(two.BtnBuy.gameObject.activeSelf);
            Assert.Equal(1, w.Profile.selCustume);
            Assert.Single(store.Ledger!.All());
        }
        finally
        {
            // The world is already disposed here, because its using ends with the try block. It
            // closes only its own ledger and replaces only its own store, so this test has to do
            // both for the store it brought.
            store.Ledger?.Dispose();
            Vanebow.Platform.PlatformServices.Store = new Vanebow.Platform.Desktop.DesktopStore();
        }
    }
}
