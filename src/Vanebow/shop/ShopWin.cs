/*
 * Shows the shop table as slots and pays out gold for purchases and rewarded videos. Start copies
 * the table rows into dataList, whose index also selects the button and the two texts of a slot.
 * Click_Item uses that index to start either a video, which pays through Reward, or a store
 * purchase, which pays through AppPurchaser when InAppPurchaser calls it back. Update runs the
 * delay between clicks and the cool-down display, and InAppPurchaser calls PriceLoading once the
 * store is ready.
 */
using System.Globalization;
using Vanebow.Ads;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Shop;

/// <summary>
/// The gold shop: one slot per shop-table row, either a gold pack bought through the store or gold
/// paid for a rewarded video behind the shared cool-down saved under "shopCoolTime".
/// </summary>
public sealed class ShopWin : Behaviour
{
    public const string CoolTimeKey = "shopCoolTime";

    public Button? BtnClose;
    public CustomButton[] BtnBuy = Array.Empty<CustomButton>();
    /// <summary>
    /// Despite the name, these texts receive the store price of rows that have a product id; for
    /// other rows the code leaves them untouched.
    /// </summary>
    public Text[] rewardGold = Array.Empty<Text>();
    public Text[] GoodslName = Array.Empty<Text>();
    public GameObject? g_BtnBuy_Dis;
    public Text? t_CoolTime;
    /// <summary>
    /// Starts as the present moment, which means no cool-down until Start has read the saved one.
    /// </summary>
    public DateTime coolTime = GameClock.Now();
    /// <summary>
    /// Clicks count only while this is above zero. A handled click sets it to -1 and Update adds
    /// the frame time, so the next one is accepted after slightly more than a second.
    /// </summary>
    public float keydelay = 1f;
    /// <summary>
    /// buyIndex and adIndex hold the clicked slot for the payout that follows later; -1 means none,
    /// and the payout then does nothing.
    /// </summary>
    public int buyIndex = -1;
    public int adIndex = -1;
    public bool parentOn;
    public List<DShopInfo.data>? dataList;

    /// <summary>
    /// The whole second last drawn; -1 forces a redraw, as no running cool-down has that value.
    /// </summary>
    private int shownSeconds = -1;
    private string coolText = "";

    public void Birth()
    {
        // A second call while open must stop here: the parent is active by then, and parentOn
        // would lose the state that Close has to restore.
        if (gameObject.activeSelf)
        {
            return;
        }
        Transform? parent = transform.parent;
        parentOn = parent is not null && parent.gameObject.activeSelf;
        parent?.gameObject.SetActive(true);
        gameObject.SetActive(true);
    }

    public void Close()
    {
        transform.parent?.gameObject.SetActive(parentOn);
        gameObject.SetActive(false);
    }

    protected override void Start()
    {
        DefaultFocus.Set(gameObject, BtnBuy.Length > 0 ? BtnBuy[0] : BtnClose);
        BtnClose?.onClick.AddListener(Close);
        foreach (CustomButton b in BtnBuy)
        {
            b.onCustomClick.AddListener(Click_Item);
        }
        dataList = new List<DShopInfo.data>();
        int k = 0;
        foreach (DShopInfo.data row in DataManager.I().mDShopInfo.mData.Values)
        {
            if (!string.IsNullOrEmpty(row.needInAppPurchaseID))
            {
                SetText(rewardGold, k, PriceText(row.needInAppPurchaseID));
            }
            SetText(GoodslName, k, row.name is null ? "" : Util.StringTable(row.name));
            if (row.isWatchAdWhenAcquire)
            {
                // Read only if the table has an ad row; all such rows share this one key.
                coolTime = CoolTimeText.Read(CoolTimeKey, LongestCoolTime());
            }
            dataList.Add(row);
            k++;
        }
        // Sets the cover and the countdown at once, without waiting for the next frame.
        Update();
    }

    public void PriceLoading()
    {
        // Before Start has run there are no slots to refresh, and Start fetches the prices itself.
        if (dataList is null)
        {
            return;
        }
        for (int k = 0; k < dataList.Count; k++)
        {
            string? id = dataList[k].needInAppPurchaseID;
            if (!string.IsNullOrEmpty(id))
            {
                SetText(rewardGold, k, PriceText(id));
            }
        }
    }

    public void Click_Item(CustomButton cb)
    {
        if (keydelay <= 0f || dataList is null)
        {
            return;
        }
        // The button's position in BtnBuy is the row index; a button with no row behind it is
        // ignored.
        int a = Array.IndexOf(BtnBuy, cb);
        if (a < 0 || a >= dataList.Count)
        {
            return;
        }
        DShopInfo.data row = dataList[a];
        if (row.isWatchAdWhenAcquire)
        {
            // The cover blocks the button while the cool-down runs; a click that gets through anyway is ignored.
            if ((coolTime - GameClock.Now()).TotalSeconds > 0d)
            {
                return;
            }
            // Set first: the reward reads it, and a provider may pay before the show call returns.
            adIndex = a;
            AdControll ads = AdControll.I();
            if (ads.IsRewardBasedVide())
            {
                ads.RewardBasedVideoShow(Reward);
            }
            else
            {
                ShopMessage.Open("STR_Msg_NoAd");
            }
        }
        else
        {
            buyIndex = a;
            if (InAppPurchaser.IsInitialized())
            {
                InAppPurchaser.I().BuyProductID(AppPurchaser, row.needInAppPurchaseID ?? "");
            }
            else
            {
                ShopMessage.Open("STR_Msg_NoInAppPurchaseIntoNoNetwork");
            }
        }
        // Also reached when only a message was opened, so repeated clicks cannot stack dialogs. A
        // click ignored during the cool-down returns earlier and does not restart the delay.
        keydelay = -1f;
    }

    /// <summary>
    /// Called once the video has earned its reward. The cool-down counts from this moment, not from
    /// the click: a row with coolTime 600 is available again ten minutes after the payout.
    /// </summary>
    public void Reward()
    {
        if (dataList is null || adIndex < 0 || adIndex >= dataList.Count)
        {
            return;
        }
        DShopInfo.data row = dataList[adIndex];
        coolTime = GameClock.Now().AddSeconds(row.coolTime);
        UserData? user = UserData.I();
        // Without a profile the cool-down still starts and is saved, but no gold is paid.
        if (user is null)
        {
            CoolTimeText.Write(CoolTimeKey, coolTime);
            SecurePrefs.Save();
            return;
        }
        // Cool-down and gold belong to one change, so they are committed together.
        using (UserData.Change())
        {
            CoolTimeText.Write(CoolTimeKey, coolTime);
            user.gold += row.rewardGold;
        }
    }

    /// <summary>
    /// Run by Grant within its profile change, which is why it adds the gold without saving
    /// anything itself.
    /// </summary>
    public void AppPurchaser()
    {
        if (dataList is null || buyIndex < 0 || buyIndex >= dataList.Count)
        {
            return;
        }
        UserData? user = UserData.I();
        if (user is not null)
        {
            user.gold += dataList[buyIndex].rewardGold;
        }
    }

    protected override void Update()
    {
        keydelay += Time.deltaTime;
        double remaining = (coolTime - GameClock.Now()).TotalSeconds;
        if (remaining > 0d)
        {
            g_BtnBuy_Dis?.SetActive(true);
            int whole = (int)remaining;
            // Rewrites the text once per whole second: 59.9 and 59.2 seconds both give 59, so only
            // the first of them draws.
            if (t_CoolTime is not null && whole != shownSeconds)
            {
                shownSeconds = whole;
                coolText = Util.TimeViewS((float)remaining);
                t_CoolTime.text = coolText;
            }
        }
        else
        {
            g_BtnBuy_Dis?.SetActive(false);
            // Forgets the last drawn second, so a new cool-down shows its first value even if the
            // number is the same.
            shownSeconds = -1;
        }
    }

    /// <summary>
    /// Falls back to the default price text while the store is not ready or has no price for the
    /// id.
    /// </summary>
    private static string PriceText(string id)
    {
        if (InAppPurchaser.IsInitialized())
        {
            Debug.Log(id);
            string price = InAppPurchaser.I().PriceString(id);
            if (price.Length > 0)
            {
                return price;
            }
        }
        return Util.StringTable("STR_InAppPurchaseDefaultPrice_Gold");
    }

    /// <summary>
    /// The upper limit for a believable saved end, taken over all rows because they share the key.
    /// With rows of 300 and 600 seconds it is 600, and CoolTimeText.Read accepts ends up to 660
    /// seconds ahead.
    /// </summary>
    private static double LongestCoolTime()
    {
        double longest = 0d;
        foreach (DShopInfo.data row in DataManager.I().mDShopInfo.mData.Values)
        {
            longest = Math.Max(longest, row.coolTime);
        }
        return longest;
    }

    private static void SetText(Text[] texts, int k, string value)
    {
        // The table may have more rows than the window has slots; the surplus is skipped.
        if (k >= 0 && k < texts.Length && texts[k] is not null)
        {
            texts[k].text = value;
        }
    }
}
