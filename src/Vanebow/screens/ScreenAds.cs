using Vanebow.Ads;

namespace Vanebow.Screens;

/// <summary>
/// Where the screens send their ad calls: the ad controller by default. Tests and tools swap in their own
/// <see cref="IScreenAds"/> to decide whether a video is ready and when it pays.
/// </summary>
public static class ScreenAds
{
    private static IScreenAds? _override;

    public static IScreenAds Current
    {
        get => _override ?? AdControllAds.Instance;
        set => _override = value;
    }

    /// <summary>Goes back to the ad controller.</summary>
    public static void Reset() => _override = null;

    private sealed class AdControllAds : IScreenAds
    {
        public static readonly AdControllAds Instance = new();

        public bool IsRewardBasedVide() => AdControll.I().IsRewardBasedVide();

        public void RewardBasedVideoShow(Action resultAction) => AdControll.I().RewardBasedVideoShow(resultAction);

        public void InterstitialShow() => AdControll.I().PacedInterstitialShow();

        public void BattleEnded() => AdControll.I().BattleEnded();

        public void BannerLoad() => AdControll.I().BannerLoad();

        public void BannerHide() => AdControll.I().BannerHide();
    }
}
