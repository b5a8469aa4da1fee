using System.Globalization;
using Vanebow.Ads;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Shop;

/// <summary>
/// The ad-gold offer: gold for a rewarded video, either because an upgrade lacks gold or from the
/// home screen's bonus button, whose reward starts the cool-down saved under "ADBonusGoldCoolTime".
/// </summary>
public sealed class LackGoldWin : Behaviour
{
    public const string HomeCoolTimeKey = "ADBonusGoldCoolTime";

    public Text? t_Expian;
    public Text? t_Gold;
    public Button? BtnNo;
    public Button? BtnYes;
    public bool parentOn;
    public bool b_LackGold;

    /// <summary>
    /// Raised when the home offer paid, with the end of its cool-down: the screen controller keeps it
    /// and hides its ad-gold button.
    /// </summary>
    public static event Action<DateTime>? HomeBonusTaken;

    protected override void Start()
    {
        DefaultFocus.Set(gameObject, BtnYes);
        BtnNo?.onClick.AddListener(Close);
        BtnYes?.onClick.AddListener(Yes);
    }

    public void Birth(bool _b_LackGold)
    {
        if (gameObject.activeSelf)
        {
            return;
        }
        Transform? parent = transform.parent;
        parentOn = parent is not null && parent.gameObject.activeSelf;
        parent?.gameObject.SetActive(true);
        gameObject.SetActive(true);
        b_LackGold = _b_LackGold;
        if (t_Expian is not null)
        {
            t_Expian.text = Util.StringTable(b_LackGold ? "STR_UI_AdGold_LackGold" : "STR_UI_AdGold_MainReward");
        }
        if (t_Gold is not null)
        {
            t_Gold.text = GoldOffered().ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    public void Close()
    {
        transform.parent?.gameObject.SetActive(parentOn);
        gameObject.SetActive(false);
    }

    /// <summary>The yes button: closes, then shows a rewarded video paying <see cref="ADGold"/>.</summary>
    public void Yes()
    {
        Close();
        AdControll ads = AdControll.I();
        if (ads.IsRewardBasedVide())
        {
            ads.RewardBasedVideoShow(ADGold);
        }
        else
        {
            ShopMessage.Open("STR_Msg_NoAd");
        }
    }

    public void ADGold()
    {
        UserData? user = UserData.I();
        if (user is null)
        {
            return;
        }
        if (b_LackGold)
        {
            user.gold += GoldOffered();
            return;
        }
        DateTime end = GameClock.Now().AddSeconds(Env("mainRewardAdCoolTime"));
        using (UserData.Change())
        {
            CoolTimeText.Write(HomeCoolTimeKey, end);
            user.gold += GoldOffered();
            SecurePrefs.Save();
        }
        try
        {
            HomeBonusTaken?.Invoke(end);
        }
        catch (Exception e)
        {
            Debug.LogError("---LackGoldWin--- : bonus button update failed: " + e.Message);
        }
    }

    /// <summary>The end of the home offer's cool-down as saved (now when none or unreadable).</summary>
    public static DateTime HomeCoolTime() => CoolTimeText.Read(HomeCoolTimeKey, Env("mainRewardAdCoolTime"));

    private int GoldOffered() => Env(b_LackGold ? "adGoldWhenLackGold" : "adGoldWhenMainRewardAd");

    private static int Env(string key)
    {
        float v = DataManager.I().mDEnvironment[key];
        // A missing value answers -1: no negative gold or cool-down from a broken table.
        return v > 0f ? (int)v : 0;
    }

    internal static void ResetForTests() => HomeBonusTaken = null;
}
