namespace Vanebow.Platform;

/// <summary>The mobile-ads SDK ("Gannet"): interstitials per ad unit and one shared rewarded video.</summary>
public interface IGannetAds
{
    void Initialize(string appId, Action<bool>? done);

    IGannetInterstitial CreateInterstitial(string adUnitId);

    IGannetRewardedVideo RewardedVideo { get; }
}
