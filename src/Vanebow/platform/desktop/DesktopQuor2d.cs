/*
 * Runs an ad SDK behind Java-style method names, with up to four products addressed by number.
 * init sets the listener, readyAd loads a product, and createAd uses up the loaded ad and shows
 * it. Calls may come from any thread: the state is guarded by gate, presenter work goes through
 * OnMain, and results go through Answer, which queues them one behind the other for the listener.
 * Methods therefore return before their outcome is known.
 */
using Vanebow.Adsdk;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The in-house ad SDK for the desktop, found by the bridge under the SDK's Java class name. It
/// answers like the phone SDK: every callback reaches the listener on a worker thread. Its ads are
/// shown by the in-window presenter. Fill rate and load time come from the "Ads:House" settings.
/// </summary>
public sealed class DesktopQuor2d
{
    public const string JavaClassName = "com.belvin.aos_quor2d_sdk.Quor2d";
    private const string Provider = "House";
    private const int Products = 4;

    private static readonly object InstanceGate = new();
    private static DesktopQuor2d? _instance;

    private readonly object gate = new();
    /// <summary>
    /// Indexed by product number, 0 to 3, like loading and medIds. A product is loading, ready or
    /// neither, and changes only under gate.
    /// </summary>
    private readonly bool[] ready = new bool[Products];
    private readonly bool[] loading = new bool[Products];
    private readonly string[] medIds = { "", "", "", "" };
    private readonly InFlightTasks pending = new();
    private readonly Random random;
    private JavaProxy? listener;
    /// <summary>
    /// The last queued answer; the next one is chained behind it.
    /// </summary>
    private Task answerTail = Task.CompletedTask;
    private int gravity;
    private int server;
    private bool bannerUp;

    private DesktopQuor2d()
    {
        random = new Random((int)Settings.GetLong("Ads:House:Seed", 1));
        server = (int)Settings.GetLong("Ads:House:Server", (int)Server.PRODUCT);
    }

    /// <summary>The SDK object (Java: Quor2d.getInstance()).</summary>
    public static DesktopQuor2d getInstance()
    {
        lock (InstanceGate)
        {
            return _instance ??= new DesktopQuor2d();
        }
    }

    /// <summary>Forgets the SDK object (tests start from a fresh SDK).</summary>
    internal static void ResetForTests()
    {
        // Only the reference is dropped. Answers queued by the old object are still delivered to
        // its listener.
        lock (InstanceGate)
        {
            _instance = null;
        }
    }

    /// <summary>Presenter used for the SDK's ads; the desktop presenter unless a test sets another.</summary>
    internal static Func<IAdPresenter> Presenter { get; set; } = () => PlatformServices.AdPresenter;

    public void init(object activity, string[] ids, JavaProxy quor2dListener)
    {
        lock (gate)
        {
            listener = quor2dListener;
            // Takes at most three ids, and fewer if the array is shorter. The fourth slot stays
            // empty until readyAd gives it an id.
            for (int i = 0; i < ids.Length && i < 3; i++)
            {
                medIds[i] = ids[i] ?? "";
            }
        }
        Answer("onInit", true, "init");
    }

    public void readyAd(int type, string medID)
    {
        if (type < 0 || type >= Products)
        {
            Answer("onError", type, "readyAd", "unknown product");
            return;
        }
        lock (gate)
        {
            medIds[type] = medID ?? "";
            // The new id is kept, but no second load starts and no answer is sent for this call.
            if (ready[type] || loading[type])
            {
                return;
            }
            loading[type] = true;
        }
        // Read when the load is requested, so settings changed during the wait affect only later
        // loads.
        float seconds = AdSettings.LoadSeconds(Provider);
        bool fail = AdSettings.FailLoads(Provider);
        float fill = AdSettings.FillRate(Provider);
        // The load time runs on the frame clock; the answer itself goes out from the worker line.
        DesktopAdClock.After(seconds, () =>
        {
            bool filled;
            lock (gate)
            {
                // NextDouble lies in 0 up to but not including 1, so a fill rate of 0 never fills
                // and 1 always does; at 0.3 a draw of 0.25 fills and 0.3 does not. A forced
                // failure takes no draw, leaving the random sequence where it was.
                filled = !fail && random.NextDouble() < fill;
                loading[type] = false;
                ready[type] = filled;
            }
            if (filled)
            {
                Answer("onReady", type, true, "ready");
            }
            else
            {
                // An unfilled load sends two answers, the error first and then onReady with false,
                // so a listener must not count both as separate loads.
                Answer("onError", type, "readyAd", "no fill");
                Answer("onReady", type, false, "no fill");
            }
        });
    }

    public bool isReadyAd(int type)
    {
        lock (gate)
        {
            return type >= 0 && type < Products && ready[type];
        }
    }

    public void createAd(int type)
    {
        string medId = "";
        bool ok;
        lock (gate)
        {
            // Test and claim happen under one lock, so two threads asking at once cannot both show
            // the same ad. A number outside 0 to 3 counts as not ready.
            ok = type >= 0 && type < Products && ready[type];
            if (ok)
            {
                ready[type] = false;
                medId = medIds[type];
                if (type == (int)Product.BANNER)
                {
                    bannerUp = true;
                }
            }
        }
        if (!ok)
        {
            Answer("onCreate", type, false, "not ready");
            return;
        }
        int shown = type;
        // The ad is already claimed here. If the presenter then refuses the card, onCreate reports
        // false and the product needs a new readyAd.
        OnMain(() =>
        {
            IAdPresenter presenter = Presenter();
            if (shown == (int)Product.BANNER)
            {
                presenter.ShowBanner("Belvin", "Belvin Games", () => Answer("onClick", shown));
                Answer("onCreate", shown, true, "banner");
                return;
            }
            bool video = shown == (int)Product.VIDEO;
            bool up = presenter.ShowCard(new AdCard
            {
                Kind = video ? AdCardKind.RewardedVideo : AdCardKind.Interstitial,
                Provider = "Belvin",
                Sponsor = video ? "Belvin Arcade" : "Belvin Games",
                Seconds = video ? AdSettings.VideoSeconds : AdSettings.InterstitialSeconds,
                Clicked = () => Answer("onClick", shown),
                Closed = watched =>
                {
                    // Only a video watched to the end earns the reward, and it is queued before
                    // onClose so the listener hears of it first.
                    if (video && watched)
                    {
                        Answer("onReward", shown, "gold", 1);
                    }
                    Answer("onClose", shown, medId);
                },
            });
            Answer("onCreate", shown, up, up ? "shown" : "presenter busy");
        });
    }

    public void removeBanner()
    {
        lock (gate)
        {
            // The flag drops at once, while the banner itself goes when the main thread runs the
            // call below, so isBannerShowing may turn false a little earlier.
            bannerUp = false;
        }
        OnMain(() => Presenter().HideBanner());
    }

    public void setBannerGravity(int mode)
    {
        lock (gate)
        {
            gravity = mode;
        }
    }

    public int bannerGravity()
    {
        lock (gate)
        {
            return gravity;
        }
    }

    public bool isBannerShowing()
    {
        lock (gate)
        {
            return bannerUp;
        }
    }

    public void createPointWindow()
    {
        // This card carries no callbacks, so the listener hears nothing of it, whether it is
        // shown, refused or closed.
        OnMain(() => Presenter().ShowCard(new AdCard
        {
            Kind = AdCardKind.Offers,
            Provider = "Belvin",
            Sponsor = "Belvin Offers",
            Seconds = 0f,
        }));
    }

    public void setServer(int value)
    {
        lock (gate)
        {
            server = value;
        }
    }

    public int getServer()
    {
        lock (gate)
        {
            return server;
        }
    }

    /// <summary>Waits until every answer started so far has been delivered (tests).</summary>
    public void Drain() => pending.Drain();

    // Every answer goes out from a worker thread, as the phone SDK's do.
    // One worker line, so answers keep their order (a reward always before its close).
    private void Answer(string method, params object?[] args)
    {
        // Reading the tail and replacing it must be one step. Otherwise two threads could chain to
        // the same task, and their answers could run side by side and out of order.
        lock (gate)
        {
            answerTail = answerTail.ContinueWith(_ => Call(method, args), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            pending.Add(answerTail);
        }
    }

    private void Call(string method, params object?[] args)
    {
        JavaProxy? l;
        // The listener is looked up on delivery, so an answer goes to whichever one is set by then
        // and is dropped if there is none. Invoke runs outside the lock, so a slow listener does
        // not block other threads that use the SDK.
        lock (gate)
        {
            l = listener;
        }
        if (l is null)
        {
            return;
        }
        try
        {
            l.Invoke(method, args);
        }
        catch (Exception e)
        {
            Debug.LogError("---Quor2d--- : listener " + method + " failed: " + e.Message);
        }
    }

    private void Track(Task t) => pending.Add(t);

    private static void OnMain(Action a)
    {
        // On the main thread the action runs before the caller goes on; from other threads it is
        // only queued.
        if (MainThread.IsMainThread)
        {
            a();
        }
        else
        {
            MainThread.Post(a);
        }
    }
}
