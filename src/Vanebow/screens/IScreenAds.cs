namespace Vanebow.Screens;

/// <summary>The ad calls the screens make (rewarded videos, interstitials, the banner).</summary>
public interface IScreenAds
{
    bool IsRewardBasedVide();

    void RewardBasedVideoShow(Action resultAction);

    void InterstitialShow();

    void BannerLoad();

    void BannerHide();
}
