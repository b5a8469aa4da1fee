using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Shop;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

public sealed partial class UIManager
{
    public const string TrainingScene = "main_game_training";
    /// <summary>
    /// ResultWin.BattleScene holds the same scene name; change both together, or start and play
    /// again would load different scenes.
    /// </summary>
    public const string BattleScene = "main_game_1";

    /// <summary>
    /// Builds the home screen's canvas: the title panel, the top bar (gold, ad-gold button, shop and settings
    /// buttons), the home panel object and the home dialogs, with the controller on the canvas. With
    /// <paramref name="standInHomePanel"/> the home panel gets a start button, a jump-start button and the best
    /// score, for a home scene whose full home panel is not built.
    /// </summary>
    public static UIManager BuildHomeCanvas(bool standInHomePanel = true)
    {
        Canvas canvas = UiKit.Canvas("HomeCanvas", 0);
        Transform root = canvas.transform;
        canvas.gameObject.AddComponent<FrameRate>();

        RectTransform home = UiKit.Stretch(root, "HomePanel");
        RectTransform top = BuildTopBar(root, out Text gold, out CustomButton buy, out CustomButton adGold, out CustomButton setting);
        GameObject intro = BuildIntroPanel(root);

        // The fields below are filled only after AddComponent returns, so code that runs while the
        // component is being added still finds them null.
        UIManager ui = canvas.gameObject.AddComponent<UIManager>();
        ui.t_Gold = gold;
        ui.BtnBuy = buy;
        ui.ADBonusGold = adGold;
        ui.BtnSetting = setting;
        ui.mHomePanel = home.gameObject;
        ui.g_TopPanel = top.gameObject;
        ui.g_IntroPanel = intro;
        ShopWin shop = ShopWinBuilder.BuildShop(root);
        LackGoldWin lackGold = ShopWinBuilder.BuildLackGold(root);
        // These delegates are bound to the two dialogs of this canvas, so opening the shop or the
        // gold offer goes straight to their Birth methods.
        ui.openShop = shop.Birth;
        ui.openAdGoldOffer = lackGold.Birth;
        ui.mShopWin = shop;
        ui.mLackGoldWin = lackGold;
        ui.RegisterWindow(HomeWindow.Shop, shop.gameObject, shop.BtnClose);
        ui.RegisterWindow(HomeWindow.LackGold, lackGold.gameObject, lackGold.BtnNo);
        OptionWin options = OptionWin.Create(root);
        ui.mOptionWin = options;
        ui.RegisterWindow(HomeWindow.Option, options.gameObject, options.btn_Close);
        ui.mAdStartWin = AdStartWin.Create(root);
        ui.mYesNoWin = YesNoWin.Create(root);
        ui.mOKWin = OKWin.Create(root);
        ui.HookShop();
        if (standInHomePanel)
        {
            BuildStandInHome(home, ui);
        }
        return ui;
    }

    // The shop's messages go to the home dialog, and a paid home offer hides the ad-gold button.
    private void HookShop()
    {
        // This assignment replaces whatever handler was set before, so the canvas built last gets
        // the messages. The event below adds up instead, and keeps this controller referenced
        // until UnhookShop removes it.
        ShopMessage.Show = ShowShopMessage;
        LackGoldWin.HomeBonusTaken += OnAdGoldTaken;
        shopHooked = true;
    }

    private void UnhookShop()
    {
        // Makes a repeated call, or one on a controller that was never hooked, do nothing.
        if (!shopHooked)
        {
            return;
        }
        shopHooked = false;
        LackGoldWin.HomeBonusTaken -= OnAdGoldTaken;
        // Delegates are equal only when both method and target match. If home B was built before
        // home A unhooks, Show belongs to B and A leaves it in place; clearing it blindly would
        // silence B's messages.
        if (ShopMessage.Show == ShowShopMessage)
        {
            ShopMessage.Show = null;
        }
    }

    /// <summary>
    /// The dialog is looked up when a message arrives, not when the hook is set; with no dialog the
    /// message is dropped.
    /// </summary>
    private void ShowShopMessage(string text) => mOKWin?.Birth(text, null);

    private static RectTransform BuildTopBar(Transform root, out Text gold, out CustomButton buy, out CustomButton adGold, out CustomButton setting)
    {
        RectTransform bar = UiKit.Rect(root, "TopPanel", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1040f, 170f), new Vector2(0.5f, 1f));
        UiKit.Image(bar, UiSprites.Panel(UiPanelStyle.Wood));

        RectTransform goldPlate = UiKit.Rect(bar, "GoldPlate", new Vector2(0f, 0.5f), new Vector2(40f, 4f), new Vector2(430f, 112f), new Vector2(0f, 0.5f));
        UiKit.Image(goldPlate, UiSprites.Panel(UiPanelStyle.Hud));
        UiKit.Icon(goldPlate, "Icon", UiIcon.Gold, new Vector2(0f, 0.5f), new Vector2(50f, 2f), 104f);
        gold = UiKit.Label(goldPlate, "t_Gold", "0", 54, UiPalette.TextGold, new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), new Vector2(250f, 100f));
        buy = UiKit.IconButton(goldPlate, "BtnBuy", UiIcon.Plus, UiButtonStyle.Green, new Vector2(1f, 0.5f), new Vector2(-6f, 2f), 96f);

        adGold = UiKit.PillButton(bar, "ADBonusGold", UiButtonStyle.Gold, "STR_StaticUI_Home_AdBonusGold", new Vector2(0.5f, 0.5f),
            new Vector2(170f, 0f), new Vector2(340f, 124f), UiIcon.Video, 40);
        setting = UiKit.IconButton(bar, "BtnSetting", UiIcon.Settings, UiButtonStyle.Wood, new Vector2(1f, 0.5f), new Vector2(-90f, 2f), 124f);
        return bar;
    }

    private static GameObject BuildIntroPanel(Transform root)
    {
        RectTransform panel = UiKit.Stretch(root, "IntroPanel");
        UiKit.Image(panel, UiSprites.VerticalGradient(UiPalette.Hex(0x1E3F5C), UiPalette.Hex(0xE98A3C)), raycast: true);
        RectTransform glow = UiKit.Rect(panel, "Glow", UiKit.Centre, new Vector2(0f, 260f), new Vector2(1200f, 1200f));
        UiKit.Image(glow, UiSprites.Glow, UiPalette.Hex(0xFFE2A0, 0.55f));
        RectTransform emblemBack = UiKit.Rect(panel, "Emblem", UiKit.Centre, new Vector2(0f, 360f), new Vector2(460f, 460f));
        UiKit.Image(emblemBack, UiSprites.RoundButton(UiButtonStyle.Wood));
        UiKit.Icon(emblemBack, "Bow", UiIcon.Weapon, UiKit.Centre, new Vector2(0f, 14f), 330f);

        Text title = UiKit.KeyLabel(panel, "Title", "STR_UI_GameTitle", 180, UiPalette.TextGold, UiKit.Centre, new Vector2(0f, 20f), new Vector2(1000f, 240f));
        title.outlineDistance = new Vector2(6f, -6f);
        title.shadowDistance = new Vector2(0f, -12f);
        Text sub = UiKit.KeyLabel(panel, "Subtitle", "STR_UI_Title_Subtitle", 48, UiPalette.TextLight, UiKit.Centre, new Vector2(0f, -150f), new Vector2(960f, 140f));
        sub.wrap = true;

        Text tap = UiKit.KeyLabel(panel, "TapToStart", "STR_UI_Title_TapToStart", 64, UiPalette.TextLight, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(900f, 120f));
        AnimationPlayer blink = tap.gameObject.AddComponent<AnimationPlayer>();
        // Unscaled time keeps the prompt blinking even while Time.timeScale is 0.
        blink.updateMode = AnimationUpdateMode.UnscaledTime;
        // The first and last keys hold the same colour, so the 1.6 second loop restarts without a
        // jump; alpha falls to 0.25 at the halfway key, 0.8.
        blink.AddClip(new AnimationClipBuilder("Blink", 1.6f, WrapMode.Loop)
            .Color("", Interpolation.Smooth, (0f, UiPalette.TextLight), (0.8f, UiPalette.TextLight with { a = 0.25f }), (1.6f, UiPalette.TextLight))
            .Build());
        // The lookup uses the name given to the builder above, so the two strings must match and
        // the clip must be added first.
        blink.clip = blink.GetClip("Blink");
        blink.playAutomatically = true;
        // The panel is handed back inactive; the title stays hidden until something activates
        // g_IntroPanel.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static void BuildStandInHome(RectTransform home, UIManager ui)
    {
        RectTransform best = UiKit.Rect(home, "BestScore", new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(620f, 150f), new Vector2(0.5f, 1f));
        UiKit.Image(best, UiSprites.Panel(UiPanelStyle.Hud));
        UiKit.Icon(best, "Icon", UiIcon.Score, new Vector2(0f, 0.5f), new Vector2(80f, 2f), 104f);
        UiKit.KeyLabel(best, "Caption", "STR_StaticUI_Home_BestScore", 36, UiPalette.TextLight, new Vector2(0.5f, 1f), new Vector2(50f, -40f), new Vector2(420f, 60f));
        UserData? user = UserData.I();
        UiKit.Label(best, "Value", (user?.bestScore ?? 0).ToString("N0", CultureInfo.CurrentCulture), 60, UiPalette.TextGold,
            new Vector2(0.5f, 0f), new Vector2(50f, 48f), new Vector2(420f, 80f));

        // Without a profile the player counts as new and gets the tutorial caption.
        bool tutorial = user?.b_tuto ?? true;
        CustomButton play = UiKit.PillButton(home, "BtnStart", UiButtonStyle.Green, tutorial ? "STR_UI_GameStart_Tutorial" : "STR_UI_GameStart_Game",
            new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(640f, 190f), UiIcon.Play, 72);
        play.onClick.AddListener(() =>
        {
            // A second tap while a scene is already loading is ignored.
            if (!SceneManager.IsLoadPending)
            {
                // The profile is read again at the tap, so the scene follows the current flag even
                // though the caption was fixed at build time. The ?? binds tighter than the ?:, so
                // a missing profile gives true and leads to training.
                SceneManager.LoadScene(UserData.I()?.b_tuto ?? true ? TrainingScene : BattleScene);
            }
        });

        DataManager dm = DataManager.I();
        // The row stays null without a profile, before the tables are loaded, or while maxWave is
        // 0, and then no jump-start is offered.
        DWaveInfo.data? row = user != null && dm.IsLoaded && user.maxWave > 0 ? dm.mDWaveInfo[user.maxWave] : null;
        // A jump level of 1 gives no button; a level of 5 gives one with 5 in its caption.
        if (!tutorial && row != null && row.jumpPlayLevel > 1)
        {
            CustomButton jump = UiKit.PillButton(home, "BtnJumpStart", UiButtonStyle.Purple, "STR_UI_GameStart_JumpPlay",
                new Vector2(0.5f, 0f), new Vector2(0f, 175f), new Vector2(520f, 140f), UiIcon.Video, 48);
            // The ! marks only quiet the compiler: if the pill button's label child were no longer
            // called "Caption", this would throw.
            Text caption = jump.transform.Find("Caption")!.GetComponent<Text>()!;
            // Switched off so that the component does not put the plain keyed string back over the
            // caption with the level filled in.
            caption.GetComponent<TextAutoInput>()!.enabled = false;
            caption.text = UiKit.S("STR_UI_GameStart_JumpPlay", row.jumpPlayLevel);
            jump.onClick.AddListener(() => ui.mAdStartWin?.Birth());
        }
    }
}
