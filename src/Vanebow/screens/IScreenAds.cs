namespace Vanebow.Screens;

/// <summary>The ad calls the screens make (rewarded videos, interstitials, the banner).</summary>
public interface IScreenAds
{
    bool IsRewardBasedVide();

    void RewardBasedVideoShow(Action resultAction);

    /// <summary>An interstitial because a count was reached; the ad controller may hold it back (its pacing floor).</summary>
    void InterstitialShow();

    /// <summary>A battle was left from its result window.</summary>
    void BattleEnded()
    {
    }

    void BannerLoad();

    void BannerHide();
}
