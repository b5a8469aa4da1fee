namespace Vanebow.Platform.Desktop;

/// <summary>The mobile-ads SDK on the desktop: its ads are cards of the in-window presenter, its events come on the main thread.</summary>
public sealed class DesktopGannetAds : IGannetAds
{
    internal const string Provider = "Gannet";

    private readonly Random random = new((int)Settings.GetLong("Ads:Gannet:Seed", 2));
    private DesktopGannetRewardedVideo? rewarded;

    public bool Initialized { get; private set; }

    public void Initialize(string appId, Action<bool>? done)
    {
        Initialized = true;
        if (done is not null)
        {
            MainThread.Post(() => done(true));
        }
    }

    public IGannetInterstitial CreateInterstitial(string adUnitId) => new DesktopGannetInterstitial(adUnitId, random);

    public IGannetRewardedVideo RewardedVideo => rewarded ??= new DesktopGannetRewardedVideo(random);
}
