using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The in-window ad presenter: a full-screen card with a countdown and a close button, and a banner
/// strip at the bottom. It lives on its own object that survives scene loads and counts in real
/// time, because the game clock stands still while a card is up. Closing a card before its countdown
/// ends reports it as not watched to the end. While a card is up the back key is the card's: Escape closes it
/// once its countdown has ended and does nothing before, and never reaches the window beneath.
/// </summary>
public sealed class DesktopAdPresenter : Behaviour, IAdPresenter
{
    private static DesktopAdPresenter? _instance;

    private AdCard? card;
    private float remaining;
    private float upFor;
    private string bannerProvider = "";
    private string bannerSponsor = "";
    private Action? bannerClicked;
    private AdPresenterView? view;

    /// <summary>
    /// Closes each card as watched the moment its countdown ends, as a player who watches every ad to
    /// the end would. Setting "Ads:AutoWatch"; without it, on in a headless run (nobody is there to
    /// press close: the autoplay bot) and off in the window.
    /// </summary>
    public bool AutoWatch { get; set; } = Settings.GetBool("Ads:AutoWatch", Application.isHeadless);

    /// <summary>A card left alone this long after its countdown closes itself, so the game never stays paused.</summary>
    public float AutoCloseSeconds { get; set; } = 60f;

    /// <summary>The live presenter; created (and kept across scene loads) on first use.</summary>
    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    public static DesktopAdPresenter I()
    {
        if (_instance != null && _instance.IsAlive)
        {
            return _instance;
        }
        DesktopAdPresenter made = DesktopUi.Persistent(ref _instance, "AdPresenter");
        made.SetView(made.gameObject.AddComponent<DesktopAdView>());
        return made;
    }

    public bool IsCardUp => card is not null;

    public bool IsBannerUp { get; private set; }

    /// <summary>The card on screen, if any.</summary>
    public AdCard? Card => card;

    /// <summary>Seconds left on the card's countdown (0 once it may be closed as watched).</summary>
    public float Remaining => remaining;

    /// <summary>True once the card's countdown has run out.</summary>
    public bool Finished => card is not null && remaining <= 0f;

    public string BannerSponsor => bannerSponsor;

    public string BannerProvider => bannerProvider;

    public bool ShowCard(AdCard next)
    {
        if (card is not null)
        {
            Debug.Log("---AdPresenter--- : a card is already up, " + next.Provider + " declined");
            return false;
        }
        card = next;
        remaining = Math.Max(0f, next.Seconds);
        upFor = 0f;
        BackKeyClaim.Take(this);
        view?.Refresh(this);
        SafeRun(next.Shown, "shown");
        return true;
    }

    public void ShowBanner(string provider, string sponsor, Action? clicked)
    {
        IsBannerUp = true;
        bannerProvider = provider;
        bannerSponsor = sponsor;
        bannerClicked = clicked;
        view?.Refresh(this);
    }

    public void HideBanner()
    {
        IsBannerUp = false;
        bannerClicked = null;
        view?.Refresh(this);
    }

    public void CloseCard()
    {
        if (card is not null)
        {
            remaining = Math.Max(remaining, 0.001f);
            PressClose();
        }
    }

    /// <summary>The card's close button.</summary>
    public void PressClose()
    {
        AdCard? c = card;
        if (c is null)
        {
            return;
        }
        bool watched = remaining <= 0f;
        card = null;
        BackKeyClaim.Release(this);
        view?.Refresh(this);
        if (c.Closed is not null)
        {
            try
            {
                c.Closed(watched);
            }
            catch (Exception e)
            {
                Debug.LogError("---AdPresenter--- : closed callback failed: " + e.Message);
            }
        }
    }

    /// <summary>A tap on the card's sponsor.</summary>
    public void PressCard()
    {
        SafeRun(card?.Clicked, "clicked");
    }

    /// <summary>A tap on the banner strip.</summary>
    public void PressBanner()
    {
        if (IsBannerUp)
        {
            SafeRun(bannerClicked, "banner clicked");
        }
    }

    /// <summary>Attaches the drawn view; it is told about every change.</summary>
    internal void SetView(AdPresenterView? v)
    {
        view = v;
        view?.Refresh(this);
    }

    protected override void Update()
    {
        if (card is null)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape) && remaining <= 0f)
        {
            // The back key is the close button of a card that may be closed; earlier it is swallowed, so one
            // press never skips a video (and its reward) nor reaches the screen under the card.
            PressClose();
            return;
        }
        float dt = Time.unscaledDeltaTime;
        upFor += dt;
        if (remaining > 0f)
        {
            remaining = Math.Max(0f, remaining - dt);
        }
        view?.Tick(this);
        if (remaining <= 0f && AutoWatch)
        {
            PressClose();
            return;
        }
        if (remaining <= 0f && upFor >= card.Seconds + AutoCloseSeconds)
        {
            Debug.Log("---AdPresenter--- : card left open, closing it");
            PressClose();
        }
    }

    protected override void OnDestroy()
    {
        BackKeyClaim.Release(this);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private static void SafeRun(Action? a, string what)
    {
        if (a is null)
        {
            return;
        }
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogError("---AdPresenter--- : " + what + " callback failed: " + e.Message);
        }
    }
}
