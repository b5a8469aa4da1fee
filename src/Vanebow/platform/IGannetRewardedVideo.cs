namespace Vanebow.Platform;

/// <summary>The mobile-ads SDK's one shared rewarded-video object.</summary>
public interface IGannetRewardedVideo : IGannetAd
{
    event EventHandler<EventArgs>? OnAdCompleted;

    /// <summary>Raised only for a video watched to the end.</summary>
    event EventHandler<GannetReward>? OnAdRewarded;

    void LoadAd(GannetAdRequest request, string adUnitId);
}
