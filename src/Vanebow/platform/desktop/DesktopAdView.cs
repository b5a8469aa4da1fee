/*
 * Draws what DesktopAdPresenter holds and keeps no ad state of its own beyond the last second
 * shown. The presenter calls Refresh when a card or banner comes or goes, and Tick on frames while
 * a card is up. The first Refresh builds the widgets under this object, and later ones only switch
 * them on or off and refill them. Taps travel the other way: the buttons call the presenter's
 * Press methods, which change its state and may lead back to Refresh.
 */
using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The drawn form of the in-window ad presenter: a full-screen card (the sponsor's art, name and
/// provider, a countdown, and a close button) and a banner strip along the bottom edge. The countdown
/// text changes once per whole second, so a card on screen allocates only then.
/// </summary>
public sealed class DesktopAdView : AdPresenterView
{
    /// <summary>
    /// Number texts "0" to "120", made once so that a countdown step needs no new number string.
    /// </summary>
    private static readonly string[] Seconds = BuildSeconds();

    /// <summary>
    /// Null until Build has run; Build also uses it as the mark that the widgets exist.
    /// </summary>
    private GameObject? card;
    private GameObject? banner;
    private Image? backdrop;
    private Image? art;
    private Text? sponsor;
    private Text? provider;
    private Text? countdown;
    private Text? closeLabel;
    private Text? bannerText;
    /// <summary>
    /// Whole second the countdown and close texts were last written for; -1 matches no real value,
    /// so it forces a rewrite.
    /// </summary>
    private int shownSecond = -1;

    /// <summary>
    /// Empty before the widgets are built and once a card other than a rewarded video has run out.
    /// Closing a card only hides it, so its last text stays readable here.
    /// </summary>
    public string CountdownText => countdown?.text ?? "";

    /// <summary>
    /// Reads the presenter's state as it stands, so the presenter must set its card and remaining
    /// time before calling.
    /// </summary>
    public override void Refresh(DesktopAdPresenter presenter)
    {
        Build(presenter);
        AdCard? c = presenter.Card;
        card!.SetActive(c is not null);
        if (c is not null)
        {
            bool video = c.Kind == AdCardKind.RewardedVideo;
            backdrop!.color = Tint(c.Provider);
            art!.sprite = UiSprites.Icon(c.Kind switch
            {
                AdCardKind.RewardedVideo => UiIcon.Video,
                AdCardKind.Offers => UiIcon.Gold,
                _ => UiIcon.Play,
            });
            sponsor!.text = c.Sponsor;
            provider!.text = DesktopText.Get(video ? "STR_Desktop_Ad_Video" : c.Kind == AdCardKind.Offers ? "STR_Desktop_Ad_Offers" : "STR_Desktop_Ad_Interstitial")
                + "  |  " + c.Provider;
            // A new card can start on the second the last one ended on, say 5 after a skip at 5;
            // without this reset Tick would return early and leave the old card's wording.
            shownSecond = -1;
            Tick(presenter);
        }
        banner!.SetActive(presenter.IsBannerUp);
        if (presenter.IsBannerUp)
        {
            bannerText!.text = presenter.BannerSponsor + "  |  " + DesktopText.Get("STR_Desktop_Ad_Banner");
        }
    }

    /// <summary>
    /// Does nothing without a card or before Build.
    /// </summary>
    public override void Tick(DesktopAdPresenter presenter)
    {
        AdCard? c = presenter.Card;
        if (c is null || countdown is null || closeLabel is null)
        {
            return;
        }
        // Rounding up keeps the text in step with PressClose, which counts a card as watched only
        // at 0: 4.2 shows 5, and 0.001 still shows 1 with the skip label.
        int left = (int)MathF.Ceiling(presenter.Remaining);
        if (left == shownSecond)
        {
            return;
        }
        shownSecond = left;
        bool video = c.Kind == AdCardKind.RewardedVideo;
        if (left > 0)
        {
            // Times beyond the table show its last entry: with 130 seconds left the text reads 120
            // until the count drops below that.
            countdown.text = DesktopText.Get(video ? "STR_Desktop_Ad_RewardIn" : "STR_Desktop_Ad_CloseIn", Seconds[Math.Min(left, Seconds.Length - 1)]);
            closeLabel.text = DesktopText.Get(video ? "STR_Desktop_Ad_SkipNoReward" : "STR_Desktop_Ad_Skip");
        }
        else
        {
            countdown.text = video ? DesktopText.Get("STR_Desktop_Ad_RewardEarned") : "";
            closeLabel.text = DesktopText.Get("STR_StaticUI_Common_Close");
        }
    }

    /// <summary>
    /// Runs its body once. The buttons stay bound to the presenter of that first call.
    /// </summary>
    private void Build(DesktopAdPresenter presenter)
    {
        if (card is not null)
        {
            return;
        }
        Canvas canvas = DesktopUi.MakeCanvas(transform, "AdCanvas", 1000);

        RectTransform cardRect = DesktopUi.Stretch(canvas.transform, "Card");
        card = cardRect.gameObject;
        backdrop = DesktopUi.Panel(cardRect, new Color(0.1f, 0.1f, 0.2f, 1f));
        RectTransform artRect = DesktopUi.Place(cardRect, "Art", new Vector2(0.2f, 0.42f), new Vector2(0.8f, 0.72f), Vector2.Zero, Vector2.Zero);
        art = artRect.gameObject.AddComponent<Image>();
        art.preserveAspect = true;
        art.raycastTarget = true;
        Button artButton = artRect.gameObject.AddComponent<Button>();
        artButton.targetGraphic = art;
        artButton.onClick.AddListener(presenter.PressCard);
        sponsor = DesktopUi.Label(DesktopUi.Place(cardRect, "Sponsor", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.4f), Vector2.Zero, Vector2.Zero), "", 96, Color.White);
        sponsor.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        provider = DesktopUi.Label(DesktopUi.Place(cardRect, "Provider", new Vector2(0.05f, 0.24f), new Vector2(0.95f, 0.3f), Vector2.Zero, Vector2.Zero), "", 44, new Color(1f, 1f, 1f, 0.75f));
        countdown = DesktopUi.Label(DesktopUi.Place(cardRect, "Countdown", new Vector2(0.05f, 0.86f), new Vector2(0.6f, 0.96f), Vector2.Zero, Vector2.Zero), "", 56, new Color(1f, 0.93f, 0f, 1f), TextAnchor.MiddleLeft);
        RectTransform close = DesktopUi.Place(cardRect, "BtnClose", new Vector2(0.6f, 0.87f), new Vector2(0.96f, 0.95f), Vector2.Zero, Vector2.Zero);
        DesktopUi.MakeButton(close, "", new Color(0f, 0f, 0f, 0.55f), Color.White, 44, presenter.PressClose, out Text label);
        closeLabel = label;

        RectTransform strip = DesktopUi.Place(canvas.transform, "Banner", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 150f));
        banner = strip.gameObject;
        DesktopUi.Panel(strip, new Color(0.98f, 0.96f, 0.9f, 1f));
        Button stripButton = strip.gameObject.AddComponent<Button>();
        stripButton.navigable = false;
        stripButton.onClick.AddListener(presenter.PressBanner);
        RectTransform icon = DesktopUi.Place(strip, "Icon", new Vector2(0f, 0.1f), new Vector2(0f, 0.9f), new Vector2(20f, 0f), new Vector2(140f, 0f));
        Image iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = UiSprites.Icon(UiIcon.Play);
        iconImage.preserveAspect = true;
        // Keeps the icon from taking the tap meant for the strip's button beneath it.
        iconImage.raycastTarget = false;
        bannerText = DesktopUi.Label(DesktopUi.Place(strip, "Text", Vector2.Zero, Vector2.One, new Vector2(170f, 0f), new Vector2(-20f, 0f)), "", 52, new Color(0.15f, 0.12f, 0.3f, 1f), TextAnchor.MiddleLeft);
        // Both start hidden; the Refresh that called Build then shows whichever is up.
        card.SetActive(false);
        banner.SetActive(false);
        DefaultFocus.Set(card, null);
    }

    /// <summary>
    /// Backdrop colour by the provider's exact, case-sensitive name; an unlisted name gets the dark
    /// neutral one.
    /// </summary>
    private static Color Tint(string provider) => provider switch
    {
        "Belvin" => new Color(0.42f, 0.16f, 0.5f, 1f),
        "Gannet" => new Color(0.1f, 0.36f, 0.55f, 1f),
        "Vireo" => new Color(0.12f, 0.45f, 0.3f, 1f),
        "Lumo" => new Color(0.6f, 0.28f, 0.1f, 1f),
        _ => new Color(0.2f, 0.2f, 0.28f, 1f),
    };

    private static string[] BuildSeconds()
    {
        var s = new string[121];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return s;
    }
}
