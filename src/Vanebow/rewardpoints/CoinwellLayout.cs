/*
 * Assembles the reward panel's object tree in code, from the canvas down to the captions. Build
 * makes the button, dimming layer and panel, fills the panel with the join and info views, then
 * adds the Coinwell component and gives it references to those pieces. Wiring comes last because
 * the click handlers and back-key hooks need that component. The class keeps no state, so each
 * Build call creates a new canvas with its own set of objects; from then on Coinwell runs them.
 */
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Rewardpoints;

/// <summary>
/// Builds the Coinwell button, the dimming layer and the slide-up panel with its join and info views,
/// on a canvas of their own above the home screen. The service is offered on Korean systems only,
/// so its texts are Korean.
/// </summary>
internal static class CoinwellLayout
{
    /// <summary>
    /// The canvas lies above the home screen's windows too, which is why Coinwell.LateUpdate hides
    /// the button while one of them is open.
    /// </summary>
    public const int SortingOrder = 40;
    /// <summary>
    /// Serves as both the panel's height and its hidden offset. Coinwell takes the closed position
    /// from the rectangle's height, so the two must stay equal.
    /// </summary>
    public const float PanelHeight = 1180f;

    public static Coinwell Build()
    {
        Canvas canvas = UiKit.Canvas("CoinwellCanvas", SortingOrder);
        Transform root = canvas.transform;

        CwBtn button = BuildButton(root);
        GameObject dim = BuildDim(root);

        var go = new GameObject("Coinwell");
        RectTransform panel = go.AddComponent<RectTransform>();
        panel.SetParent(root, false);
        // Anchored along the bottom edge with a bottom pivot: the width follows the canvas, y = 0
        // is fully open and y = -1180 puts the top edge exactly on the screen's bottom edge.
        panel.anchorMin = new Vector2(0f, 0f);
        panel.anchorMax = new Vector2(1f, 0f);
        panel.pivot = new Vector2(0.5f, 0f);
        panel.sizeDelta = new Vector2(0f, PanelHeight);
        panel.anchoredPosition = new Vector2(0f, -PanelHeight);
        // The background takes presses itself, so a tap on an empty part of the panel does not
        // fall through to the dimming layer and close it.
        UiKit.Image(panel, UiSprites.Panel(UiPanelStyle.Parchment), raycast: true);

        // Inside the panel's rectangle: the panel hides at minus its height, and nothing may peek over the screen edge.
        RectTransform band = UiKit.Rect(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(760f, 150f));
        UiKit.Image(band, UiSprites.Ribbon(UiButtonStyle.Gold));
        UiKit.Label(UiKit.Stretch(band, "Caption", 110f, 36f, 110f, 20f), "코인웰 포인트", 60, UiPalette.TextLight);
        CustomButton close = UiKit.IconButton(panel, "BtnClose", UiIcon.Close, UiButtonStyle.Red, new Vector2(1f, 1f), new Vector2(-90f, -90f), 120f);

        JoinCW join = BuildJoin(panel);
        InfoCW info = BuildInfo(panel);

        // Coinwell.Start reads the rectangle, dimming layer and button, so the references below
        // must be set before it runs.
        Coinwell cw = go.AddComponent<Coinwell>();
        cw.rectTransform = panel;
        // While this panel exists the protocol client reads the switch from this field instead of
        // the settings, so the configured value has to be copied in.
        cw.debugMode = Settings.GetBool(NetCWConfig.Section + ":DebugMode");
        cw.cwBtn = button;
        cw.joinCW = join;
        cw.infoCW = info;
        cw.dim = dim;

        close.onClick.AddListener(cw.OnClose);
        // Relies on BuildButton having put the CustomButton on the same object as CwBtn. OnShow
        // looks the account up first, so the panel slides only after the answer.
        button.GetComponent<CustomButton>()!.onClick.AddListener(cw.OnShow);
        dim.GetComponent<CoinwellDim>()!.onPress = cw.OnClose;

        // Escape on the home screen closes the open panel before anything else.
        UIManager? ui = UIManager.I();
        if (ui != null)
        {
            // The UI manager holds these delegates and may call them after the panel is destroyed;
            // the Alive test then reports the panel as closed and turns the close call into a
            // no-op.
            ui.rewardPanelShown = () => Alive(cw) && cw.isShow;
            ui.closeRewardPanel = () =>
            {
                if (Alive(cw)) cw.OnClose();
            };
        }

        // Starts on the unlinked view, matching the button; Coinwell.SetMode swaps the views once
        // a look-up has answered.
        join.gameObject.SetActive(true);
        info.gameObject.SetActive(false);
        // The home scene carries the toast too.
        _ = RewardToast.Instance;
        return cw;
    }

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);

    /// <summary>The dimming layer behind the open panel; a press on it closes the panel. Hidden at first.</summary>
    private static GameObject BuildDim(Transform root)
    {
        RectTransform rt = UiKit.Stretch(root, "CoinwellDim");
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = UiPalette.Dim;
        // Needed for the layer to receive the press that closes the panel. That press does nothing
        // until Build sets onPress.
        img.raycastTarget = true;
        rt.gameObject.AddComponent<CoinwellDim>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>A coin button under the top bar's right end: gold when linked, grey until then.</summary>
    private static CwBtn BuildButton(Transform root)
    {
        RectTransform rt = UiKit.Rect(root, "CwBtn", new Vector2(1f, 1f), new Vector2(-110f, -330f), new Vector2(170f, 210f));
        // An invisible image makes the whole 170 by 210 rectangle pressable, not just the coin
        // drawn in it.
        Image hit = UiKit.Image(rt, UiSprites.White, new Color(1f, 1f, 1f, 0f), raycast: true);
        CustomButton b = rt.gameObject.AddComponent<CustomButton>();
        b.targetGraphic = hit;

        // Both coins occupy the same spot and CwBtn shows one at a time; the caption is a separate
        // child, so it stays in either look.
        GameObject on = Coin(rt, "On", UiPalette.GoldBottom, UiPalette.TextLight);
        GameObject off = Coin(rt, "Off", UiPalette.Hex(0x8A8A8A), UiPalette.Hex(0xEDEDED));
        UiKit.Label(rt, "Caption", "코인웰", 38, UiPalette.TextLight, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(220f, 56f));

        CwBtn btn = rt.gameObject.AddComponent<CwBtn>();
        btn.on = on;
        btn.off = off;
        btn.SetMode(false);
        return btn;
    }

    private static GameObject Coin(RectTransform parent, string name, Color face, Color ink)
    {
        RectTransform rt = UiKit.Rect(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(150f, 150f));
        UiKit.Image(rt, UiSprites.Disc, UiPalette.Shadow);
        // The uneven insets (10 against 2) shift the rim by 4 units, leaving the shadow disc
        // visible along one edge.
        Image rim = UiKit.Image(UiKit.Stretch(rt, "Rim", 6f, 10f, 6f, 2f), UiSprites.Disc, face);
        // The face is the rim colour moved a quarter of the way to white: grey 0x8A (138) becomes
        // about 167.
        UiKit.Image(UiKit.Stretch(rim.rectTransform, "Face", 14f, 14f, 14f, 14f), UiSprites.Disc, Color.Lerp(face, Color.White, 0.25f));
        UiKit.Label(UiKit.Stretch(rim.rectTransform, "CW"), "CW", 54, ink);
        return rt.gameObject;
    }

    private static JoinCW BuildJoin(RectTransform panel)
    {
        RectTransform view = UiKit.Stretch(panel, "JoinCW", 60f, 60f, 60f, 190f);
        UiKit.Label(view, "Lead", "코인웰 계정을 연동하세요", 60, UiPalette.TextDark,
            new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 90f), outline: false);
        // The text states the daily limit of 100 as a literal; change it together with
        // DataCW.max_today_cw.
        Text body = UiKit.Label(view, "Body", "게임을 플레이하며 점수를 올리면\n코인웰 포인트(CW)가 쌓입니다.\n하루 최대 100 CW까지 받을 수 있어요.", 44, UiPalette.InkSoft,
            new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 320f), outline: false);
        body.lineSpacing = 1.2f;
        JoinCW join = view.gameObject.AddComponent<JoinCW>();
        CustomButton btn = Pill(view, "BtnJoin", UiButtonStyle.Green, "코인웰 연동하기", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(700f, 170f), UiIcon.Play);
        btn.onClick.AddListener(join.OnJoin);
        return join;
    }

    private static InfoCW BuildInfo(RectTransform panel)
    {
        // The insets leave 940 of the panel's 1180 units and the lowest button sits at -830, so
        // another row needs a larger PanelHeight.
        RectTransform view = UiKit.Stretch(panel, "InfoCW", 60f, 50f, 60f, 190f);

        RectTransform account = UiKit.Rect(view, "Account", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 110f));
        UiKit.Image(account, UiSprites.Panel(UiPanelStyle.Slot));
        Text sn = UiKit.Label(UiKit.Stretch(account, "UserSN", 30f, 0f, 30f, 0f), "유저 SN:0", 46, UiPalette.TextLight);

        RectTransform today = UiKit.Rect(view, "Today", new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(900f, 220f));
        UiKit.Image(today, UiSprites.Panel(UiPanelStyle.Gold));
        UiKit.Label(today, "Caption", "오늘 받은 포인트", 40, UiPalette.TextLight, new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(800f, 60f));
        // Starting text only; its 100 also repeats DataCW.max_today_cw.
        Text todayCw = UiKit.Label(today, "TodayCW", "0 / 100 CW", 76, UiPalette.TextLight, new Vector2(0.5f, 0f), new Vector2(0f, 75f), new Vector2(800f, 110f));
        Text playCw = UiKit.Label(view, "PlayCW", "", 34, UiPalette.InkSoft, new Vector2(0.5f, 1f), new Vector2(0f, -385f), new Vector2(900f, 50f), outline: false);

        InfoCW info = view.gameObject.AddComponent<InfoCW>();
        info.userSN = sn;
        info.todayCW = todayCw;
        info.playCW = playCw;

        // The 3 in the caption matches the most DataCW.EarnCW requests in one call.
        Pill(view, "BtnAD", UiButtonStyle.Purple, "광고 보고 3 CW 받기", new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(800f, 140f), UiIcon.Video)
            .onClick.AddListener(info.OnAD);
        Pill(view, "BtnGuide", UiButtonStyle.Blue, "이용 가이드", new Vector2(0f, 1f), new Vector2(225f, -670f), new Vector2(430f, 130f))
            .onClick.AddListener(info.OnGuide);
        Pill(view, "BtnFAQ", UiButtonStyle.Blue, "자주 묻는 질문", new Vector2(1f, 1f), new Vector2(-225f, -670f), new Vector2(430f, 130f))
            .onClick.AddListener(info.OnFAQ);
        Pill(view, "BtnShop", UiButtonStyle.Gold, "코인웰 앱 열기", new Vector2(0.5f, 1f), new Vector2(0f, -830f), new Vector2(800f, 140f))
            .onClick.AddListener(info.OnShop);
        return info;
    }

    /// <summary>A pill button with a fixed caption (the service's texts are not in the string table).</summary>
    private static CustomButton Pill(Transform parent, string name, UiButtonStyle style, string caption, Vector2 anchor, Vector2 position, Vector2 size, UiIcon? icon = null)
    {
        RectTransform rt = UiKit.Rect(parent, name, anchor, position, size);
        Image face = UiKit.Image(rt, UiSprites.Button(style), raycast: true);
        CustomButton b = rt.gameObject.AddComponent<CustomButton>();
        b.targetGraphic = face;
        float textLeft = 0f;
        // Without an icon textLeft stays 0 and the caption keeps equal side margins.
        if (icon is UiIcon ic)
        {
            // The icon scales with the button: at height 140, s is 84, the icon's x is 35 + 42 =
            // 77, and the caption's left inset becomes 24 + 94 = 118.
            float s = size.Y * 0.6f;
            UiKit.Icon(rt, "Icon", ic, new Vector2(0f, 0.5f), new Vector2(size.Y * 0.25f + s * 0.5f, 6f), s);
            textLeft = s + 10f;
        }
        Text t = UiKit.Label(UiKit.Stretch(rt, "Caption", 24f + textLeft, 14f, 24f, 6f), caption, 50, UiPalette.TextLight);
        // A long caption shrinks from size 50 to as little as 24 to fit the space left beside the
        // icon.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 24;
        t.resizeTextMaxSize = 50;
        return b;
    }
}
