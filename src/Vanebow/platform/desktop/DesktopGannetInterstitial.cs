/*
 * Plays one interstitial through two flags, loaded and destroyed. LoadAd waits the configured time
 * and then draws fill or no fill; Show hands a loaded ad to the shared presenter as a card, whose
 * callbacks come back as the events declared here. An accepted show uses the ad up, so LoadAd must
 * run again before the next one.
 */
namespace Vanebow.Platform.Desktop;

/// <summary>A desktop mobile-ads interstitial.</summary>
public sealed class DesktopGannetInterstitial : IGannetInterstitial
{
    private readonly Random random;
    private bool loaded;
    private bool destroyed;

    public DesktopGannetInterstitial(string adUnitId, Random random)
    {
        AdUnitId = adUnitId;
        this.random = random;
    }

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<GannetFailedEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public bool IsLoaded() => loaded && !destroyed;

    public void LoadAd(GannetAdRequest request)
    {
        DesktopAdClock.After(AdSettings.LoadSeconds(DesktopGannetAds.Provider), () =>
        {
            // The timer is not cancelled by Destroy, so a destroyed ad is caught here on arrival:
            // it stays unloaded and raises neither load event.
            if (destroyed)
            {
                return;
            }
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
        if (!IsLoaded())
        {
            return;
        }
        // Cleared before the card goes up, so a second Show stops at the check above.
        loaded = false;
        bool up = PlatformServices.AdPresenter.ShowCard(new AdCard
        {
            Kind = AdCardKind.Interstitial,
            Provider = DesktopGannetAds.Provider,
            Sponsor = "Gannet Travel",
            Seconds = AdSettings.InterstitialSeconds,
            Shown = () => OnAdOpening?.Invoke(this, EventArgs.Empty),
            Clicked = () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty),
            Closed = _ => OnAdClosed?.Invoke(this, EventArgs.Empty),
        });
        if (!up)
        {
            // Another card is on screen: this ad stays loaded for a later show.
            loaded = true;
        }
    }

    public void Destroy()
    {
        // Never set back, so IsLoaded stays false from here on. A card already on screen is not
        // taken down.
        destroyed = true;
        loaded = false;
    }
}
