using System.Globalization;
using Vanebow.Ads;
using Vanebow.Engine.UI;
using Vanebow.Platform;

namespace Vanebow.Rewardpoints;

/// <summary>
/// The panel's view for a linked device: the account number, today's points, the guide and FAQ pages,
/// the Coinwell app (or its store page) and the ad button that pays points for a watched video.
/// </summary>
public sealed class InfoCW : Behaviour
{
    public Text? userSN;
    public Text? todayCW;
    public Text? playCW;

    /// <summary>
    /// Asks the device for a launch of an installed app by package id; false when there is none. The
    /// desktop has no Coinwell app, so it answers false and the store page opens instead.
    /// </summary>
    internal static Func<string, bool> LaunchApp { get; set; } = static _ => false;

    public void SetText()
    {
        DataCW cw = DataCW.Instance;
        if (userSN != null) userSN.text = "유저 SN:" + cw.GetUserSN().ToString(CultureInfo.InvariantCulture);
        if (todayCW != null) todayCW.text = cw.todayCW.ToString(CultureInfo.InvariantCulture) + " / " + DataCW.max_today_cw.ToString(CultureInfo.InvariantCulture) + " CW";
    }

    /// <summary>
    /// The ad button: within today's point and ad limits a rewarded video is offered, and a video watched
    /// to the end pays its points as ad points.
    /// </summary>
    public void OnAD()
    {
        DataCW cw = DataCW.Instance;
        if (cw.todayCW >= DataCW.max_today_cw || !cw.IsTodayCount)
        {
            Debug.Log("---OnAD--- : today's limit reached");
            return;
        }
        AdControll? ads = AdControll.I();
        if (ads == null || !ads.IsRewardBasedVide())
        {
            Debug.Log("---OnAD--- : no video ready");
            return;
        }
        ads.RewardBasedVideoShow(OnReward);
    }

    public void OnFAQ() => NetCW.Instance.ConnectFAQ();

    public void OnGuide() => NetCW.Instance.ConnectGuide();

    /// <summary>Starts the Coinwell app, or opens its store page when it cannot be started.</summary>
    public void OnShop()
    {
        string package = Settings.Get(NetCWConfig.Section + ":AppPackage");
        bool launched = false;
        try
        {
            launched = package.Length > 0 && LaunchApp(package);
        }
        catch (Exception)
        {
            Debug.Log("---Exception--- : not coinwell");
        }
        if (launched) return;
        string store = Settings.Get(NetCWConfig.Section + ":StoreDetailsUrl");
        if (store.Length == 0 || package.Length == 0)
        {
            Debug.LogWarning("---OnShop--- : no store page configured");
            return;
        }
        NetCW.OpenPage(store + Uri.EscapeDataString(package));
    }

    private void OnReward()
    {
        DataCW.Instance.EarnCW(3, result =>
        {
            if (result.cw <= 0) return;
            DataCW.Instance.addAdCW(result.cw);
            RewardToast.Instance?.OnShow(result.cw);
            SetText();
        });
    }
}
