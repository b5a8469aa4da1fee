/*
 * Plays the part of an offerwall SDK by answering calls with events, after delays taken from
 * settings. A caller subscribes, lets the connection start, creates a placement, requests content
 * and shows it once it is ready. Connection state belongs to this object, while readiness sits on
 * each placement and is changed here by loading and showing.
 */
namespace Vanebow.Platform.Desktop;

/// <summary>
/// The offerwall SDK on the desktop: it connects by itself shortly after start, serves its video
/// placements as presenter cards and writes tracked funnel events to the log.
/// </summary>
public sealed class DesktopVireoSdk : IVireoSdk
{
    internal const string Provider = "Vireo";

    private readonly Random random = new((int)Settings.GetLong("Ads:Vireo:Seed", 3));
    private bool connectStarted;
    private bool connected;

    /// <summary>Every event tracked so far (category, name, value), oldest first.</summary>
    public List<(string category, string name, long value)> Tracked { get; } = new();

    /// <summary>
    /// Reading this also starts the connection, so polling it is enough to get connected; the first
    /// reads can still return false.
    /// </summary>
    public bool IsConnected
    {
        get
        {
            StartConnect();
            return connected;
        }
    }

    public event Action? ConnectSuccess;

    public event Action? ConnectFailure;

    public event Action<IVireoPlacement>? RequestSuccess;

    public event Action<IVireoPlacement, string>? RequestFailure;

    public event Action<IVireoPlacement>? ContentReady;

    public event Action<IVireoPlacement>? ContentShow;

    public event Action<IVireoPlacement>? ContentDismiss;

    public event Action<IVireoPlacement>? VideoComplete;

    // The desktop offerwall carries no purchase or reward offers, so these never fire.
#pragma warning disable CS0067
    public event Action<IVireoPlacement, IVireoActionRequest, string>? PurchaseRequest;

    public event Action<IVireoPlacement, IVireoActionRequest, string, int>? RewardRequest;
#pragma warning restore CS0067

    /// <summary>Connects the SDK on its own, as the phone SDK does at start-up.</summary>
    public void StartConnect()
    {
        // The flag is never reset, so there is one attempt per instance: after a ConnectFailure,
        // further calls do nothing.
        if (connectStarted)
        {
            return;
        }
        connectStarted = true;
        bool offline = Settings.GetBool("Ads:Vireo:Offline", false);
        DesktopAdClock.After(AdSettings.GetFloat("Vireo:ConnectSeconds", 0f), () =>
        {
            if (offline)
            {
                ConnectFailure?.Invoke();
                return;
            }
            connected = true;
            ConnectSuccess?.Invoke();
        });
    }

    public IVireoPlacement CreatePlacement(string name) => new DesktopVireoPlacement(this, name);

    public void TrackEvent(string category, string name, long value)
    {
        Tracked.Add((category, name, value));
        Debug.Log("---Vireo--- : event " + category + " / " + name);
    }

    internal void Load(DesktopVireoPlacement p)
    {
        DesktopAdClock.After(AdSettings.LoadSeconds(Provider), () =>
        {
            // Connection is checked when the delay ends, not when content was requested, so a
            // request made early can still succeed. Without a connection the fill draw is skipped.
            if (!connected || !DesktopAdClock.Fills(Provider, random))
            {
                RequestFailure?.Invoke(p, connected ? "no content" : "not connected");
                return;
            }
            p.Ready = true;
            RequestSuccess?.Invoke(p);
            ContentReady?.Invoke(p);
        });
    }

    internal void Show(DesktopVireoPlacement p)
    {
        // Showing a placement that isn't ready raises no event at all, so callers must check
        // readiness first.
        if (!p.Ready)
        {
            return;
        }
        p.Ready = false;
        // The name alone picks the card: "level_rewarded" gives a rewarded video, "level_end" an
        // interstitial, which never raises VideoComplete.
        bool video = p.Name.Contains("Rewarded", StringComparison.OrdinalIgnoreCase);
        bool up = PlatformServices.AdPresenter.ShowCard(new AdCard
        {
            Kind = video ? AdCardKind.RewardedVideo : AdCardKind.Interstitial,
            Provider = Provider,
            Sponsor = "Vireo Offers",
            Seconds = video ? AdSettings.VideoSeconds : AdSettings.InterstitialSeconds,
            Shown = () => ContentShow?.Invoke(p),
            Closed = watched =>
            {
                // Completion is raised before dismissal, so a listener knows the video was watched
                // by the time the card is reported closed.
                if (video && watched)
                {
                    VideoComplete?.Invoke(p);
                }
                ContentDismiss?.Invoke(p);
            },
        });
        // The presenter didn't take the card, so the content wasn't used up and can be shown later
        // without another load.
        if (!up)
        {
            p.Ready = true;
        }
    }
}
