/*
 * Keeps a set of ad placements loaded and reports their life to the registered listeners.
 * Initialize starts a load for each entry of Placements; Load moves an id from loading to ready,
 * or tries again later; Show takes it out of ready and loads it anew once the card has closed or
 * was refused. Events go out through Each.
 */
namespace Vanebow.Platform.Desktop;

/// <summary>
/// The video-ads SDK on the desktop: after initialisation each placement loads and stays ready until
/// shown; a shown video ends Finished when watched to the end and Skipped when closed early.
/// </summary>
public sealed class DesktopLumoAds : ILumoAds
{
    internal const string Provider = "Lumo";

    private readonly List<ILumoListener> listeners = new();
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly Random random = new((int)Settings.GetLong("Ads:Lumo:Seed", 4));
    private bool initialized;

    /// <summary>The placements this SDK serves, as configured on its side.</summary>
    public static readonly string[] Placements = { "rewardedVideo", "video" };

    public void AddListener(ILumoListener listener)
    {
        // A listener added twice would hear each event twice.
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(ILumoListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        foreach (string p in Placements)
        {
            Load(p);
        }
    }

    public bool IsReady(string placementId) => ready.Contains(placementId);

    public void Show(string placementId)
    {
        // Remove both tests and claims the ad, so one load gives one show. An unknown placement is
        // never in the set and ends in the same error.
        if (!ready.Remove(placementId))
        {
            Each(l => l.OnLumoError("placement not ready: " + placementId));
            return;
        }
        bool up = PlatformServices.AdPresenter.ShowCard(new AdCard
        {
            Kind = AdCardKind.RewardedVideo,
            Provider = Provider,
            Sponsor = "Lumo Racing",
            Seconds = AdSettings.VideoSeconds,
            Shown = () => Each(l => l.OnLumoStart(placementId)),
            Closed = watched =>
            {
                LumoShowResult r = watched ? LumoShowResult.Finished : LumoShowResult.Skipped;
                Each(l => l.OnLumoFinish(placementId, r));
                // Reached even when a listener throws, since Each catches that, so the placement
                // goes on loading after each video.
                Load(placementId);
            },
        });
        // A refused card uses the ad up: listeners get Failed and a new load starts, without going
        // back to ready.
        if (!up)
        {
            Each(l => l.OnLumoFinish(placementId, LumoShowResult.Failed));
            Load(placementId);
        }
    }

    private void Load(string placementId)
    {
        // Add returns false while this placement is already loading, which keeps it to one running
        // load.
        if (!loading.Add(placementId))
        {
            return;
        }
        DesktopAdClock.After(AdSettings.LoadSeconds(Provider), () =>
        {
            loading.Remove(placementId);
            if (DesktopAdClock.Fills(Provider, random))
            {
                ready.Add(placementId);
                Each(l => l.OnLumoReady(placementId));
            }
            else
            {
                // The id has left the loading set by now, so the delayed Load is let through. The
                // wait is at least one second: a setting of 0.2 waits 1, and with no setting it is
                // 30.
                Each(l => l.OnLumoError("no fill: " + placementId));
                // The SDK keeps trying on its own, as the phone SDK does.
                DesktopAdClock.After(Math.Max(1f, AdSettings.GetFloat("Lumo:RetrySeconds", 30f)), () => Load(placementId));
            }
        });
    }

    private void Each(Action<ILumoListener> a)
    {
        // Walks a copy, so a listener may add or remove listeners during its callback. Those
        // changes count from the next event.
        foreach (ILumoListener l in listeners.ToArray())
        {
            // Caught per listener, so one that fails does not keep the event from the rest.
            try
            {
                a(l);
            }
            catch (Exception e)
            {
                Debug.LogError("---Lumo--- : listener failed: " + e.Message);
            }
        }
    }
}
