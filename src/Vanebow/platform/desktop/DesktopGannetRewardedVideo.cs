/*
 * Plays a rewarded video that is loaded, shown and loaded again on one object. LoadAd sets
 * loading, waits on the ad clock and draws fill or no fill; Show turns a loaded ad into a
 * presenter card and maps its callbacks to the events. The card's watched flag alone decides
 * whether a reward is raised.
 */
namespace Vanebow.Platform.Desktop;

/// <summary>The desktop mobile-ads SDK's shared rewarded video: rewarded only when watched to the end.</summary>
public sealed class DesktopGannetRewardedVideo : IGannetRewardedVideo
{
    private readonly Random random;
    private bool loaded;
    private bool loading;

    public DesktopGannetRewardedVideo(Random random)
    {
        this.random = random;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<GannetFailedEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public event EventHandler<EventArgs>? OnAdCompleted;

    public event EventHandler<GannetReward>? OnAdRewarded;

    public bool IsLoaded() => loaded;

    public void LoadAd(GannetAdRequest request, string adUnitId)
    {
        // A call during a load, or while an ad is waiting, raises no event, so callers check
        // IsLoaded first instead of counting on OnAdLoaded.
        if (loaded || loading)
        {
            return;
        }
        loading = true;
        DesktopAdClock.After(AdSettings.LoadSeconds(DesktopGannetAds.Provider), () =>
        {
            // Cleared before either event, so a handler of OnAdFailedToLoad can call LoadAd again
            // at once.
            loading = false;
            if (DesktopAdClock.Fills(DesktopGannetAds.Provider, random))
            {
                loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new GannetFailedEventArgs { Message = "No fill" });
            }
        });
    }

    public void Show()
    {
        if (!loaded)
        {
            return;
        }
        loaded = false;
        bool up = PlatformServices.AdPresenter.ShowCard(new AdCard
        {
            Kind = AdCardKind.RewardedVideo,
            Provider = DesktopGannetAds.Provider,
            Sponsor = "Gannet Puzzles",
            Seconds = AdSettings.VideoSeconds,
            Shown = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Clicked = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty),
            Closed = watched =>
            {
                // Watched to the end gives completed, rewarded, closed, in that order; closed
                // early gives closed alone. A handler of OnAdClosed can therefore tell whether the
                // reward was earned.
                if (watched)
                {
                    OnAdCompleted?.Invoke(this, EventArgs.Empty);
                    OnAdRewarded?.Invoke(this, new GannetReward { Type = "coins", Amount = 1 });
                }
                OnAdClosed?.Invoke(this, EventArgs.Empty);
            },
        });
        if (!up)
        {
            // Another card is on screen: this ad stays loaded for a later show.
            loaded = true;
        }
    }
}
