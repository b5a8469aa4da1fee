/*
 * Assembles the home screen's object tree at run time and hands the created widgets to the
 * components that drive them, among them HomePanel, MenuPanel, Weapon, Skill, Costume and
 * LeaderboardWin. Build is the entry: it finds or makes the UIManager, refills the home panel,
 * adds the menu, the windows and the 3D stage, links them to one another and calls Register last,
 * when the button fields are set. The private builders create one branch apiece and return its
 * component. Nothing mutable is kept in this class; the result lives in the scene objects and in
 * the fields of those components, whose arrays are filled here by index.
 */
using System.Globalization;
using Vanebow.Art;
using Vanebow.Art.Ui;
using Vanebow.Battle;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// Builds the home screen's own part in code: the home panel, the menu with its weapon, skill and costume
/// tabs, the ability explanation window, the leaderboard window, the bowman under <c>t_Char</c> with the
/// level-up effects, and the camera clips "camera_menutab" / "camera_menutab_back".
/// </summary>
public static class HomePanels
{
    /// <summary>Where the camera looks from and at on the home panel.</summary>
    public static readonly Vector3 HomeCameraPosition = new(0f, 1.6f, -6.2f);
    /// <summary>
    /// The aim point lies 1.2 below the camera over 6.2 units of depth, so the home view tilts down
    /// by about 11 degrees.
    /// </summary>
    public static readonly Vector3 HomeCameraTarget = new(0f, 0.4f, 0f);

    /// <summary>With the menu up the bowman stands in the strip above the menu sheet.</summary>
    public static readonly Vector3 MenuCameraPosition = new(0f, 2.6f, -9.8f);
    /// <summary>
    /// Aiming below the ground moves the bowman up in the picture. The line of sight falls 4.2 over
    /// 9.8 units of depth, about 23 degrees, and the camera also stands further back than on the
    /// home panel, so he looks smaller.
    /// </summary>
    public static readonly Vector3 MenuCameraTarget = new(0f, -1.6f, 0f);

    /// <summary>
    /// Used both as the clip length and as the time of the last key in the two camera clips, so the
    /// move ends exactly when the clip does.
    /// </summary>
    public const float CameraClipLength = 0.45f;
    /// <summary>
    /// Height of the sheet's top edge above the bottom of the canvas. The costume info plate is
    /// placed relative to it, so changing this moves both; the tabs inside get their room from it
    /// too.
    /// </summary>
    public const float SheetHeight = 1160f;

    /// <summary>
    /// Indexed by ability together with AbilityStyles in BuildWeaponTab, so both tables need at
    /// least Weapon.Abilities entries, in the same order as the "STR_Ability_n_Name" keys (index 0
    /// belongs to key number 1).
    /// </summary>
    private static readonly UiIcon[] AbilityIcons = { UiIcon.Weapon, UiIcon.SkillIgnition, UiIcon.SkillHawkEye };
    private static readonly UiButtonStyle[] AbilityStyles = { UiButtonStyle.Red, UiButtonStyle.Gold, UiButtonStyle.Blue };

    /// <summary>
    /// Adds the home screen's panels to the screen controller of the scene (building the controller's canvas
    /// when the scene has none yet) and returns the home panel.
    /// </summary>
    public static HomePanel Build()
    {
        BattleTemplates.RegisterResources();
        UIManager ui = UIManager.I() ?? UIManager.BuildHomeCanvas(standInHomePanel: false);
        Transform canvas = ui.transform;
        // Reusing the controller's own panel object keeps references to it valid; only its
        // children are replaced.
        GameObject homeObj = ui.mHomePanel ?? UiKit.Stretch(canvas, "HomePanel").gameObject;
        ui.mHomePanel = homeObj;
        // A stand-in panel built with the canvas gives way to the real one.
        for (int i = homeObj.transform.childCount - 1; i >= 0; i--)
        {
            // Removed at once and from the last child down: going down, the indexes still to visit
            // do not shift, and the old widgets are gone before BuildHome adds new ones to the
            // same parent.
            EngineObject.DestroyImmediate(homeObj.transform.GetChild(i).gameObject);
        }

        HomePanel home = homeObj.GetComponent<HomePanel>() ?? homeObj.AddComponent<HomePanel>();
        BuildHome((RectTransform)homeObj.transform, home);

        // The menu builder also creates the ability explanation window, because the weapon tab
        // inside the menu needs a reference to it. That window hangs on the canvas and not in the
        // menu, which is why it comes back separately and is placed in the sibling order below.
        MenuPanel menu = BuildMenu(canvas, out StatusGuideWin guide);
        menu.mHomePanel = home;
        home.mMenuPanel = menu;
        // Directly after the home panel in the sibling order, so the menu draws over it while
        // whatever follows on the canvas still draws over the menu.
        menu.transform.SetSiblingIndex(homeObj.transform.GetSiblingIndex() + 1);
        ui.mMenuPanel = menu.gameObject;
        ui.mMenuPanelBtnClose = menu.BtnClose;

        // The windows go right behind the top panel in sibling order so that they cover it;
        // without a top panel they go to the end of the canvas.
        int windowsAt = ui.g_TopPanel != null ? ui.g_TopPanel.transform.GetSiblingIndex() + 1 : canvas.childCount;
        // The window's parent is its dim layer, and that layer is what sits on the canvas. Moving
        // the window itself would only reorder it within the layer and leave the dimming where it
        // was.
        guide.transform.parent!.SetSiblingIndex(windowsAt);
        ui.RegisterWindow(HomeWindow.StatusGuide, guide.gameObject, guide.BtnYes);
        LeaderboardWin board = BuildLeaderboard(canvas);
        board.transform.parent!.SetSiblingIndex(windowsAt + 1);
        board.hiddenPanel = homeObj;
        // HomePanel.Ranking calls Hook again before it opens the board, since the games service
        // can be replaced after this point.
        board.Hook();
        home.mLeaderboardWin = board;

        BuildStage(ui);
        // The title panel carries the game's name; a bare title left on the scene would sit under the score.
        GameObject? bareTitle = GameObject.Find("TitleCanvas");
        // A "TitleCanvas" that holds the UIManager is the controller's own canvas. HomePanel.Init
        // hides g_BareTitle, so taking that canvas for a bare title would hide the whole
        // interface.
        if (bareTitle != null && bareTitle.GetComponent<UIManager>() == null)
        {
            home.g_BareTitle = bareTitle;
        }
        // Has to follow BuildHome. HomePanel.Register attaches its listeners with "?." and then
        // refuses to run again, so a call made while the button fields were still null would leave
        // the buttons dead for good. The later call from HomePanel.Start finds the work done and
        // returns.
        home.Register();
        menu.Register();
        guide.Register();
        board.Register();
        return home;
    }

    // ---- home panel ----------------------------------------------------------------------------------------

    private static void BuildHome(RectTransform root, HomePanel home)
    {
        // The pivot is at the top, so the plate hangs from 215 to 365 below the upper edge.
        RectTransform best = UiKit.Rect(root, "BestScore", new Vector2(0.5f, 1f), new Vector2(40f, -215f), new Vector2(600f, 150f), new Vector2(0.5f, 1f));
        UiKit.Image(best, UiSprites.Panel(UiPanelStyle.Hud));
        UiKit.Icon(best, "Icon", UiIcon.Score, new Vector2(0f, 0.5f), new Vector2(78f, 2f), 100f);
        UiKit.KeyLabel(best, "Caption", "STR_StaticUI_Home_BestScore", 36, UiPalette.TextLight, new Vector2(0.5f, 1f), new Vector2(50f, -38f), new Vector2(420f, 56f));
        home.t_BestScore = UiKit.Label(best, "t_BestScore", "0", 62, UiPalette.TextGold, new Vector2(0.5f, 0f), new Vector2(50f, 48f), new Vector2(420f, 80f));
        // The y of -290 is the middle of the score plate (-215 - 150 / 2), which puts the button
        // level with it on its left.
        home.BtnRanking = UiKit.IconButton(root, "BtnRanking", UiIcon.Leaderboard, UiButtonStyle.Gold, new Vector2(0.5f, 1f), new Vector2(-360f, -290f), 146f);

        // The three cards stand at x -350, 0 and 350 and are 320 wide, which leaves gaps of 30 and
        // a row of 1020 units. The text stays empty here because HomePanel.Init writes the weapon
        // level.
        home.BtnUpgradeWeapon = Card(root, "BtnUpgradeWeapon", -350f, "STR_StaticUI_Home_UpgradeWeapon", UiButtonStyle.Red, out RectTransform weaponBody);
        UiKit.Icon(weaponBody, "Icon", UiIcon.Weapon, UiKit.Centre, new Vector2(0f, 26f), 100f);
        home.t_LvWeapon = UiKit.Label(weaponBody, "t_LvWeapon", "", 40, UiPalette.TextGold, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(290f, 56f));
        Fit(home.t_LvWeapon, 26);

        home.BtnSkillChange = Card(root, "BtnSkillChange", 0f, "STR_StaticUI_Home_SkillChange", UiButtonStyle.Blue, out RectTransform skillBody);
        for (int i = 0; i < 3; i++)
        {
            // One slot per pair of skill parts. HomePanel.ShowSkills maps a part id to a slot with
            // (id - 1) / 2, so ids 1 and 2 share slot 0, ids 3 and 4 slot 1, ids 5 and 6 slot 2.
            // The centres lie 94 apart and a slot is 86 wide, a gap of 8.
            RectTransform slot = UiKit.Rect(skillBody, "Slot" + (i + 1), UiKit.Centre, new Vector2(-94f + 94f * i, -6f), new Vector2(86f, 86f));
            UiKit.Image(slot, UiSprites.Disc, new Color(0f, 0f, 0f, 0.35f));
            RectTransform on = UiKit.Rect(slot, "g_skill", UiKit.Centre, Vector2.Zero, new Vector2(86f, 86f));
            // The inner object is what gets switched, not the slot: when a skill is missing the
            // dark disc behind it stays visible as an empty place.
            home.g_skill[i] = on.gameObject;
            // A provisional picture, the first part of the pair (ids 1, 3, 5). ShowSkills replaces
            // it when it turns the slot on.
            home.i_skillIcon[i] = UiKit.Image(on, UiSprites.SkillIcon(i * 2 + 1));
            on.gameObject.SetActive(false);
        }

        home.BtnUpgradeCostume = Card(root, "BtnUpgradeCostume", 350f, "STR_StaticUI_Home_UpgradeCostume", UiButtonStyle.Purple, out RectTransform costumeBody);
        home.i_CostumeIcon = UiKit.Image(costumeBody, "Icon", CostumePortrait.For(1), UiKit.Centre, new Vector2(0f, 30f), new Vector2(120f, 120f));
        home.t_CostumeName = UiKit.Label(costumeBody, "t_CostumeName", "", 38, UiPalette.TextGold, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(290f, 56f));
        Fit(home.t_CostumeName, 24);

        CustomButton start = UiKit.PillButton(root, "BtnStart", UiButtonStyle.Green, "STR_UI_GameStart_Game",
            new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(680f, 200f), UiIcon.Play, 74);
        home.BtnStart = start;
        // HomePanel.Start writes either the tutorial or the game caption into this text, so the
        // button's key must stop filling it; Caption switches that off.
        home.t_start = Caption(start);
        CustomButton jump = UiKit.PillButton(root, "BtnJumpStart", UiButtonStyle.Purple, "STR_UI_GameStart_JumpPlay",
            new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(540f, 140f), UiIcon.Video, 50);
        home.BtnJumpStart = jump;
        // HomePanel.Init writes this text with the level to jump to as an argument, and hides the
        // button when that level is 0.
        home.t_JumpStart = Caption(jump);
    }

    // A tappable card of the home panel: a dark glass plate with a coloured title tab.
    private static CustomButton Card(RectTransform root, string name, float x, string titleKey, UiButtonStyle style, out RectTransform body)
    {
        RectTransform rt = UiKit.Rect(root, name, new Vector2(0.5f, 0f), new Vector2(x, 640f), new Vector2(320f, 250f));
        // The plate is the surface that receives the tap, hence the raycast flag; it also serves
        // as the button's target graphic.
        Image face = UiKit.Image(rt, UiSprites.Panel(UiPanelStyle.Hud), raycast: true);
        CustomButton b = rt.gameObject.AddComponent<CustomButton>();
        b.targetGraphic = face;
        // Centred 8 above the card's upper edge and 76 high, the tab reaches 30 down into the
        // card. The body's top margin of 50 therefore leaves 20 free below it.
        RectTransform tab = UiKit.Rect(rt, "Title", new Vector2(0.5f, 1f), new Vector2(0f, 8f), new Vector2(260f, 76f));
        UiKit.Image(tab, UiSprites.Button(style));
        Text t = UiKit.KeyLabel(tab, "Caption", titleKey, 36, UiPalette.TextLight, UiKit.Centre, new Vector2(0f, 4f), new Vector2(230f, 60f));
        Fit(t, 22);
        body = UiKit.Stretch(rt, "Body", 10f, 6f, 10f, 50f);
        return b;
    }

    // ---- menu ----------------------------------------------------------------------------------------------

    private static MenuPanel BuildMenu(Transform canvas, out StatusGuideWin guide)
    {
        // Order matters inside: the explanation window exists before the weapon tab that refers to
        // it, and the tabs and the root are switched off at the end, when their fields are filled.
        // MenuPanel.Open is what shows a tab later.
        RectTransform root = UiKit.Stretch(canvas, "MenuPanel");
        MenuPanel menu = root.gameObject.AddComponent<MenuPanel>();

        // The centre lies at 1160 + 140 = 1300 above the canvas bottom and the plate is 170 high,
        // so its lower edge is at 1215, 55 above the sheet.
        RectTransform info = UiKit.Rect(root, "CostumeInfo", new Vector2(0.5f, 0f), new Vector2(0f, SheetHeight + 140f), new Vector2(860f, 170f));
        UiKit.Image(info, UiSprites.Panel(UiPanelStyle.Hud));
        menu.t_CostumeName = UiKit.Label(info, "t_CostumeName", "", 50, UiPalette.TextGold, UiKit.Centre, new Vector2(0f, 44f), new Vector2(800f, 64f));
        // The bonus line may hold a line break (critical above avoid).
        menu.t_Status = UiKit.Label(info, "t_Status", "", 32, UiPalette.TextLight, UiKit.Centre, new Vector2(0f, -30f), new Vector2(820f, 92f));
        menu.t_Status.lineSpacing = 0.9f;
        Fit(menu.t_Status, 22);

        var sheetGo = new GameObject("Sheet");
        RectTransform sheet = sheetGo.AddComponent<RectTransform>();
        sheet.SetParent(root, false);
        sheet.anchorMin = new Vector2(0f, 0f);
        sheet.anchorMax = new Vector2(1f, 0f);
        sheet.pivot = new Vector2(0.5f, 0f);
        // With the anchors along the bottom edge, these offsets run the sheet 12 past both sides
        // and 20 below the canvas, which keeps the panel's border out of sight there. Its top edge
        // ends at SheetHeight.
        sheet.offsetMin = new Vector2(-12f, -20f);
        sheet.offsetMax = new Vector2(12f, SheetHeight);
        // The sheet takes raycasts itself, so a touch on a bare part of it stops here instead of
        // reaching what lies behind.
        UiKit.Image(sheet, UiSprites.Panel(UiPanelStyle.Parchment), raycast: true);

        string[] tabKeys = { "STR_StaticUI_Menu_Weapon", "STR_StaticUI_Menu_Skill", "STR_StaticUI_Menu_Costume" };
        UiIcon[] tabIcons = { UiIcon.Weapon, UiIcon.SkillSlow, UiIcon.Costume };
        for (int k = 0; k < 3; k++)
        {
            // The plain wooden button is the unselected look and the one that takes the tap. The
            // centres come out at -380, -90 and 200; at 280 wide the tabs are 10 apart, and the
            // right-hand corner stays free for the close button.
            CustomButton tab = UiKit.PillButton(sheet, "BtnON" + k, UiButtonStyle.Wood, tabKeys[k], new Vector2(0.5f, 1f),
                new Vector2(-380f + 290f * k, 10f), new Vector2(280f, 124f), tabIcons[k], 44);
            menu.BtnON[k] = tab;
            // The selected look is a gold face laid over the button as its child. It covers the
            // button's own icon and caption, so both are repeated on it with matching positions; a
            // change to one set has to be made to the other.
            RectTransform on = UiKit.Stretch(tab.transform, "g_BtnON");
            UiKit.Image(on, UiSprites.Button(UiButtonStyle.Gold));
            UiKit.Icon(on, "Icon", tabIcons[k], new Vector2(0f, 0.5f), new Vector2(24.8f + 38.4f + 10f, 6f), 76.8f);
            RectTransform cap = UiKit.Stretch(on, "Caption", 24f + 86.8f, 14f, 24f, 6f);
            Text t = UiKit.Label(cap, UiKit.S(tabKeys[k]), 44, UiPalette.TextLight);
            // Keeps the copied caption tied to its text key, unlike the captions that go through
            // the Caption helper and are written by code.
            cap.gameObject.AddComponent<TextAutoInput>().stringID = tabKeys[k];
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 24;
            t.resizeTextMaxSize = 44;
            on.gameObject.SetActive(false);
            menu.g_BtnON[k] = on.gameObject;
        }
        menu.BtnClose = UiKit.IconButton(sheet, "BtnClose", UiIcon.Close, UiButtonStyle.Red, new Vector2(1f, 1f), new Vector2(-80f, 6f), 124f);

        // The sheet starts 12 outside the canvas, so side margins of 42 leave the tabs 30 inside
        // it. The top margin of 96 keeps them below the row of tab buttons.
        RectTransform area = UiKit.Stretch(sheet, "Tabs", 42f, 40f, 42f, 96f);
        guide = BuildStatusGuide(canvas);
        menu.g_Tap[0] = BuildWeaponTab(area, guide).gameObject;
        menu.g_Tap[1] = BuildSkillTab(area).gameObject;
        Costume costume = BuildCostumeTab(area);
        // Set before the tab is hidden below, because Costume.OnDisable asks for its menu; without
        // the link it falls back on MenuPanel.Current.
        costume.menu = menu;
        menu.g_Tap[2] = costume.gameObject;
        for (int k = 0; k < 3; k++)
        {
            menu.g_Tap[k]!.SetActive(false);
        }
        root.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds one row per weapon ability and stores its widgets in the Weapon arrays under the
    /// ability's index. Rows are 280 high at steps of 300, so they start at 120, 420 and 720 below
    /// the top with 20 between them. Values, prices and the maximum texts are left empty or at "0"
    /// here.
    /// </summary>
    private static Weapon BuildWeaponTab(RectTransform area, StatusGuideWin guide)
    {
        RectTransform tab = UiKit.Stretch(area, "WeaponTab");
        Weapon w = tab.gameObject.AddComponent<Weapon>();
        w.mStatusGuideWin = guide;
        w.t_WeaponLv = UiKit.Label(tab, "t_WeaponLv", "", 58, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(900f, 80f), outline: false);
        for (int a = 0; a < Weapon.Abilities; a++)
        {
            RectTransform row = UiKit.Rect(tab, "Ability" + a, new Vector2(0.5f, 1f), new Vector2(0f, -120f - 300f * a), new Vector2(980f, 280f), new Vector2(0.5f, 1f));
            UiKit.Image(row, UiSprites.Panel(UiPanelStyle.Slot));
            RectTransform badge = UiKit.Rect(row, "Badge", new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(160f, 160f));
            UiKit.Image(badge, UiSprites.RoundButton(AbilityStyles[a]));
            UiKit.Icon(badge, "Icon", AbilityIcons[a], UiKit.Centre, new Vector2(0f, 6f), 100f);

            string n = (a + 1).ToString(CultureInfo.InvariantCulture);
            Text name = UiKit.KeyLabel(row, "Name", "STR_Ability_" + n + "_Name", 48, UiPalette.TextDark, new Vector2(0f, 1f), new Vector2(210f, -62f),
                new Vector2(330f, 70f), TextAnchor.MiddleLeft, outline: false);
            Fit(name, 28);
            w.BtnExplain[a] = UiKit.PillButton(row, "BtnExplain", UiButtonStyle.Blue, "STR_StaticUI_Weapon_Explain", new Vector2(0f, 1f),
                new Vector2(620f, -62f), new Vector2(150f, 78f), null, 32);
            Text value = UiKit.Label(row, "t_Value", "", 36, UiPalette.InkSoft, new Vector2(0f, 0.5f), new Vector2(210f, -42f),
                new Vector2(500f, 110f), TextAnchor.MiddleLeft, outline: false);
            value.wrap = true;
            w.t_Value[a] = value;

            CustomButton up = UiKit.PillButton(row, "BtnUpgrade", UiButtonStyle.Green, "STR_StaticUI_Weapon_Upgrade", new Vector2(1f, 0.5f),
                new Vector2(-150f, 0f), new Vector2(250f, 200f), null, 40);
            // Depends on the pill button naming its text child "Caption". The caption is squeezed
            // into the upper part of the 200-high button, from 96 above the bottom to 14 below the
            // top, to make room for the price plate underneath.
            RectTransform upCap = (RectTransform)up.transform.Find("Caption")!;
            upCap.offsetMin = new Vector2(20f, 96f);
            upCap.offsetMax = new Vector2(-20f, -14f);
            RectTransform price = UiKit.Rect(up.transform, "Price", new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(220f, 76f));
            UiKit.Image(price, UiSprites.Panel(UiPanelStyle.Hud));
            UiKit.Icon(price, "Gold", UiIcon.Gold, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 56f);
            w.t_Gold[a] = UiKit.Label(price, "t_Gold", "0", 38, UiPalette.TextGold, UiKit.Centre, new Vector2(24f, 0f), new Vector2(150f, 64f));
            Fit(w.t_Gold[a]!, 22);
            w.BtnUpgrade[a] = up;

            // Same anchor, position and size as the upgrade button, since it takes that button's
            // place once the ability can go no higher. It starts hidden so the two do not overlap.
            RectTransform max = UiKit.Rect(row, "g_BtnUpgradeMax", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(250f, 200f));
            UiKit.Image(max, UiSprites.Panel(UiPanelStyle.Gold));
            UiKit.KeyLabel(max, "Max", "STR_StaticUI_Weapon_Max", 64, UiPalette.TextGold, UiKit.Centre, new Vector2(0f, 34f), new Vector2(220f, 80f));
            Text lvMax = UiKit.Label(max, "t_LvMax", "", 26, UiPalette.TextLight, UiKit.Centre, new Vector2(0f, -48f), new Vector2(220f, 80f));
            lvMax.wrap = true;
            w.t_LvMax[a] = lvMax;
            max.gameObject.SetActive(false);
            w.g_BtnUpgradeMax[a] = max.gameObject;
        }
        return w;
    }

    /// <summary>
    /// Builds one row per skill tier with two parts in it. A part has three stacked faces (default,
    /// selected, locked), and the right side of the row stacks the texts with the prompt, the lock
    /// notice and the unlock button. The builder sets only a starting state; the Skill component
    /// receives the objects in its arrays so that it can switch them.
    /// </summary>
    private static Skill BuildSkillTab(RectTransform area)
    {
        RectTransform tab = UiKit.Stretch(area, "SkillTab");
        Skill s = tab.gameObject.AddComponent<Skill>();
        for (int i = 0; i < Skill.Tiers; i++)
        {
            RectTransform row = UiKit.Rect(tab, "Tier" + (i + 1), new Vector2(0.5f, 1f), new Vector2(0f, -16f - 330f * i), new Vector2(980f, 310f), new Vector2(0.5f, 1f));
            UiKit.Image(row, UiSprites.Panel(UiPanelStyle.Slot));
            RectTransform tierTag = UiKit.Rect(row, "TierTag", new Vector2(0f, 1f), new Vector2(150f, -4f), new Vector2(220f, 64f));
            UiKit.Image(tierTag, UiSprites.Button(UiButtonStyle.Wood));
            UiKit.KeyLabel(tierTag, "Caption", "STR_StaticUI_Skill_Tier" + (i + 1), 34, UiPalette.TextLight, UiKit.Centre, new Vector2(0f, 4f), new Vector2(200f, 56f));

            for (int j = 0; j < 2; j++)
            {
                // Zero-based index of the part across the tiers, used for the Skill arrays; the
                // part's id is k + 1. For the second tier (i = 1) the indexes are 2 and 3 and the
                // ids 3 and 4, the same pairing HomePanel.ShowSkills uses for its slots.
                int k = 2 * i + j;
                RectTransform slot = UiKit.Rect(row, "Part" + (k + 1), new Vector2(0f, 0.5f), new Vector2(120f + 185f * j, -22f), new Vector2(170f, 170f));

                RectTransform def = UiKit.Stretch(slot, "g_Default");
                Image defFace = UiKit.Image(def, UiSprites.RoundButton(UiButtonStyle.Gray), raycast: true);
                // The one face of the three with a button, for picking the part. The button is not
                // put in a field; it is reached through the g_Default object that carries it.
                CustomButton pick = def.gameObject.AddComponent<CustomButton>();
                pick.targetGraphic = defFace;
                RectTransform defIcon = UiKit.Rect(def, "Icon", UiKit.Centre, new Vector2(0f, 6f), new Vector2(120f, 120f));
                UiKit.Image(defIcon, UiSprites.SkillIcon(k + 1), new Color(1f, 1f, 1f, 0.6f));
                s.g_Default[k] = def.gameObject;

                RectTransform sel = UiKit.Stretch(slot, "g_Select");
                RectTransform glow = UiKit.Rect(sel, "Glow", UiKit.Centre, Vector2.Zero, new Vector2(240f, 240f));
                UiKit.Image(glow, UiSprites.Glow, UiPalette.Hex(0xFFD45A, 0.8f));
                UiKit.Image(UiKit.Stretch(sel, "Face"), UiSprites.RoundButton(UiButtonStyle.Gold));
                UiKit.Icon(sel, "Icon", UiSprites.SkillIconOf(k + 1), UiKit.Centre, new Vector2(0f, 6f), 130f);
                // The selected face starts hidden, while the default and the locked face stay
                // active. The locked one is created last and so lies on top until the faces are
                // switched.
                sel.gameObject.SetActive(false);
                s.g_Select[k] = sel.gameObject;

                RectTransform lk = UiKit.Stretch(slot, "g_Lock");
                UiKit.Image(lk, UiSprites.RoundButton(UiButtonStyle.Gray), new Color(0.55f, 0.5f, 0.45f, 1f));
                RectTransform lkIcon = UiKit.Rect(lk, "Skill", UiKit.Centre, new Vector2(0f, 6f), new Vector2(110f, 110f));
                UiKit.Image(lkIcon, UiSprites.SkillIcon(k + 1), new Color(0.2f, 0.2f, 0.2f, 0.45f));
                UiKit.Icon(lk, "Lock", UiIcon.Lock, new Vector2(1f, 0f), new Vector2(-28f, 30f), 70f);
                s.g_Lock[k] = lk.gameObject;
            }

            Text skillName = UiKit.Label(row, "t_SkillName", "", 46, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(420f, 64f),
                new Vector2(520f, 64f), TextAnchor.MiddleLeft, outline: false);
            s.t_SkillName[i] = skillName;
            Text explain = UiKit.Label(row, "t_Explain", "", 32, UiPalette.InkSoft, new Vector2(0f, 0.5f), new Vector2(420f, -50f),
                new Vector2(530f, 150f), TextAnchor.UpperLeft, outline: false);
            explain.wrap = true;
            s.t_Explain[i] = explain;

            // The prompt, the lock notice and the unlock button share the centre (690, -20) and
            // lie over the name and explanation texts. They stand for different states of a tier,
            // so they begin hidden and should not be shown together.
            RectTransform prompt = UiKit.Rect(row, "g_SelectSkill", new Vector2(0f, 0.5f), new Vector2(690f, -20f), new Vector2(520f, 140f));
            UiKit.Image(prompt, UiSprites.Panel(UiPanelStyle.Gold), new Color(1f, 1f, 1f, 0.85f));
            UiKit.KeyLabel(prompt, "Caption", "STR_StaticUI_Skill_Select", 48, UiPalette.TextGold, UiKit.Centre, Vector2.Zero, new Vector2(480f, 100f));
            AddPulse(prompt.gameObject);
            prompt.gameObject.SetActive(false);
            s.g_SelectSkill[i] = prompt.gameObject;

            RectTransform tapLock = UiKit.Rect(row, "g_TapLock", new Vector2(0f, 0.5f), new Vector2(690f, -20f), new Vector2(520f, 170f));
            UiKit.Image(tapLock, UiSprites.Panel(UiPanelStyle.Hud));
            UiKit.Icon(tapLock, "Lock", UiIcon.Lock, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 84f);
            Text cond = UiKit.Label(tapLock, "Condition", "", 34, UiPalette.TextLight, UiKit.Centre, new Vector2(50f, 0f), new Vector2(380f, 150f));
            cond.wrap = true;
            tapLock.gameObject.SetActive(false);
            s.g_TapLock[i] = tapLock.gameObject;

            CustomButton unlock = UiKit.PillButton(row, "BtnUnlock", UiButtonStyle.Gold, "STR_StaticUI_Skill_Unlock", new Vector2(0f, 0.5f),
                new Vector2(690f, -20f), new Vector2(440f, 190f), UiIcon.Lock, 44);
            RectTransform unCap = (RectTransform)unlock.transform.Find("Caption")!;
            // Only the lower edge of the caption is raised, to 88, to clear the price plate; its
            // left offset is kept because the button's icon stands there.
            unCap.offsetMin = new Vector2(unCap.offsetMin.X, 88f);
            RectTransform price = UiKit.Rect(unlock.transform, "Price", new Vector2(0.5f, 0f), new Vector2(40f, 58f), new Vector2(280f, 72f));
            UiKit.Image(price, UiSprites.Panel(UiPanelStyle.Hud));
            UiKit.Icon(price, "Gold", UiIcon.Gold, new Vector2(0f, 0.5f), new Vector2(34f, 0f), 54f);
            s.t_UnLockGold[i] = UiKit.Label(price, "t_UnLockGold", "", 38, UiPalette.TextGold, UiKit.Centre, new Vector2(24f, 0f), new Vector2(200f, 60f));
            unlock.gameObject.SetActive(false);
            s.BtnUnlock[i] = unlock;
        }
        return s;
    }

    private static Costume BuildCostumeTab(RectTransform area)
    {
        // The row spans the whole layout width, as its content size assumes.
        RectTransform tab = UiKit.Stretch(area, "CostumeTab", -54f, 0f, -54f, 0f);
        // The sizes set below are starting values. Costume.Init later narrows the viewport to a
        // whole number of entries, widens the content to match the table and clones the template;
        // Costume.LateUpdate then keeps the row resting on whole entries.
        Costume c = tab.gameObject.AddComponent<Costume>();

        var viewGo = new GameObject("Scroll View");
        RectTransform view = viewGo.AddComponent<RectTransform>();
        view.SetParent(tab, false);
        view.anchorMin = new Vector2(0f, 0.5f);
        view.anchorMax = new Vector2(1f, 0.5f);
        view.pivot = UiKit.Centre;
        view.anchoredPosition = new Vector2(0f, 10f);
        view.sizeDelta = new Vector2(0f, Costume.ContentHeight + 40f);
        // Practically invisible, yet it receives raycasts, so a drag can also begin in the gaps
        // between entries. The mask added next cuts off entries outside the window.
        UiKit.Image(view, UiSprites.White, new Color(0f, 0f, 0f, 0.001f), raycast: true);
        viewGo.AddComponent<RectMask2D>();
        ScrollRect scroll = viewGo.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;

        var contentGo = new GameObject("Content");
        RectTransform content = contentGo.AddComponent<RectTransform>();
        content.SetParent(view, false);
        // The anchors span the viewport and the pivot is at the left, so x is 0 at the first entry
        // and goes negative as the row moves on, which is what Costume divides by EntryStep. Width
        // in sizeDelta is what exceeds the viewport: with 5 costumes and 3 visible, Init sets 2 *
        // 345 = 690, and the row ends at x = -690.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0f, 1f);
        // The viewport is 40 higher than the content, so 20 down centres the row in it.
        content.anchoredPosition = new Vector2(0f, -20f);
        content.sizeDelta = new Vector2(0f, Costume.ContentHeight);
        scroll.content = content;
        scroll.viewport = view;
        c.mScrollRect = scroll;
        // Costume.Init clones this entry into the template's own parent, so it has to sit inside
        // the content for the clones to scroll; Init then keeps the template itself switched off.
        c.orgCostumeItem = BuildCostumeItem(content);

        // Arrows under the row tell that it holds more than it shows, and page it by one entry.
        c.BtnPrev = UiKit.IconButton(tab, "BtnPrev", UiIcon.Play, UiButtonStyle.Wood, new Vector2(0.5f, 0.5f), new Vector2(-160f, -Costume.ContentHeight / 2f - 60f), 110f);
        // There is one arrow picture, pointing forward; a negative x scale mirrors it for the way
        // back.
        c.BtnPrev.transform.localScale = new Vector3(-1f, 1f, 1f);
        c.BtnPrev.onClick.AddListener(() => c.Page(-1));
        c.BtnNext = UiKit.IconButton(tab, "BtnNext", UiIcon.Play, UiButtonStyle.Wood, new Vector2(0.5f, 0.5f), new Vector2(160f, -Costume.ContentHeight / 2f - 60f), 110f);
        c.BtnNext.onClick.AddListener(() => c.Page(1));
        // The row opens at its first entry, so there is nothing to go back to. From then on
        // Costume.LateUpdate sets both arrows according to the position.
        c.BtnPrev.gameObject.SetActive(false);

        return c;
    }

    /// <summary>
    /// Builds the template entry. No listeners are attached and no costume is bound here: every
    /// clone does that itself when Costume.Init calls CostumeItem.Init on it. The position is
    /// provisional as well, since the clones are placed one by one. At a scale of 0.88 the 360-wide
    /// entry takes 316.8, which leaves 28.2 between entries at a step of 345.
    /// </summary>
    private static CostumeItem BuildCostumeItem(RectTransform content)
    {
        RectTransform rt = UiKit.Rect(content, "CostumeItem", new Vector2(0f, 1f), new Vector2(Costume.FirstEntryX, Costume.EntryY), new Vector2(Costume.EntryWidth, 600f));
        CostumeItem item = rt.gameObject.AddComponent<CostumeItem>();
        UiKit.Image(rt, UiSprites.Panel(UiPanelStyle.Wood));

        RectTransform portrait = UiKit.Rect(rt, "BtnView", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(290f, 290f));
        // This disc is the touch surface of the preview button and at the same time i_Back, which
        // CostumeItem.Init tints with the costume's colour.
        Image back = UiKit.Image(portrait, UiSprites.RoundButton(UiButtonStyle.Blue), raycast: true);
        Button view = portrait.gameObject.AddComponent<CustomButton>();
        view.targetGraphic = back;
        item.BtnView = view;
        item.i_Back = back;
        RectTransform icon = UiKit.Rect(portrait, "i_Icon", UiKit.Centre, new Vector2(0f, 8f), new Vector2(236f, 236f));
        item.i_Icon = UiKit.Image(icon, CostumePortrait.For(1));

        RectTransform line = UiKit.Rect(rt, "i_BaseLine", new Vector2(0.5f, 1f), new Vector2(0f, -338f), new Vector2(300f, 16f));
        item.i_BaseLine = UiKit.Image(line, UiSprites.Bar, CostumeItem.BaseLineOff);
        item.t_name = UiKit.Label(rt, "t_name", "", 40, CostumeItem.NameOff, new Vector2(0.5f, 1f), new Vector2(0f, -392f), new Vector2(330f, 70f));
        Fit(item.t_name, 24);

        // Buy, Select and the selected marker occupy the same spot at the foot of the entry.
        // CostumeItem.Init hides the three and then shows exactly one: the marker if owned and
        // worn, Select if owned, otherwise Buy.
        CustomButton buy = UiKit.PillButton(rt, "BtnBuy", UiButtonStyle.Gold, "STR_StaticUI_Costume_Buy", new Vector2(0.5f, 0f), new Vector2(0f, 92f),
            new Vector2(300f, 130f), UiIcon.Plus, 46);
        item.BtnBuy = buy;
        // The Buy button's caption doubles as the price. CostumeItem.PriceLoading writes the
        // store's price or the default price text into it, so the key must no longer do so.
        item.t_price = Caption(buy);
        item.BtnSelect = UiKit.PillButton(rt, "BtnSelect", UiButtonStyle.Green, "STR_StaticUI_Costume_Select", new Vector2(0.5f, 0f), new Vector2(0f, 92f),
            new Vector2(300f, 130f), UiIcon.Costume, 46);
        RectTransform selected = UiKit.Rect(rt, "g_Selected", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(300f, 120f));
        UiKit.Image(selected, UiSprites.Panel(UiPanelStyle.Hud));
        UiKit.KeyLabel(selected, "Caption", "STR_StaticUI_Costume_Selected", 44, UiPalette.TextGold, UiKit.Centre, Vector2.Zero, new Vector2(270f, 90f));
        selected.gameObject.SetActive(false);
        item.g_Selected = selected.gameObject;
        return item;
    }

    // ---- windows -------------------------------------------------------------------------------------------

    private static StatusGuideWin BuildStatusGuide(Transform canvas)
    {
        // The window is a child of its dim layer, and callers rely on that: Build moves the layer
        // through the window's parent. The texts are empty until an ability is explained.
        GameObject dim = UiKit.DimLayer(canvas, "StatusGuideWinDim");
        RectTransform win = UiKit.Window(dim.transform, "StatusGuideWin", new Vector2(900f, 820f), "STR_StaticUI_StatusGuide_Title", UiButtonStyle.Blue);
        StatusGuideWin w = win.gameObject.AddComponent<StatusGuideWin>();
        w.t_name = UiKit.Label(win, "t_name", "", 64, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(780f, 90f), outline: false);
        RectTransform body = UiKit.Rect(win, "Body", UiKit.Centre, new Vector2(0f, -20f), new Vector2(780f, 300f));
        UiKit.Image(body, UiSprites.Panel(UiPanelStyle.Slot));
        w.t_Explain = UiKit.Label(body, "t_Explain", "", 40, UiPalette.InkSoft, UiKit.Centre, Vector2.Zero, new Vector2(720f, 270f), outline: false);
        w.t_Explain.wrap = true;
        w.BtnYes = UiKit.PillButton(win, "BtnYes", UiButtonStyle.Green, "STR_StaticUI_Common_OK", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(380f, 140f));
        return w;
    }

    private static LeaderboardWin BuildLeaderboard(Transform canvas)
    {
        GameObject dim = UiKit.DimLayer(canvas, "LeaderboardWinDim");
        // The list starts 225 below the top, so this height leaves 250 + 180 - 225 = 205 under it.
        // The player's own row covers 70 to 150 above the bottom, which keeps it 55 clear of the
        // list however many rows there are.
        float height = 250f + LeaderboardWin.Rows * LeaderboardWin.RowHeight + 180f;
        RectTransform win = UiKit.Window(dim.transform, "LeaderboardWin", new Vector2(980f, height), "STR_StaticUI_Home_Ranking", UiButtonStyle.Gold);
        LeaderboardWin w = win.gameObject.AddComponent<LeaderboardWin>();
        w.BtnClose = UiKit.IconButton(win, "BtnClose", UiIcon.Close, UiButtonStyle.Red, new Vector2(1f, 1f), new Vector2(-40f, -40f), 120f);

        RectTransform head = UiKit.Rect(win, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(880f, 70f));
        UiKit.Icon(head, "Rank", UiIcon.Leaderboard, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 60f);
        UiKit.KeyLabel(head, "Score", "STR_StaticUI_Battle_Score", 38, UiPalette.InkSoft, new Vector2(1f, 0.5f), new Vector2(-250f, 0f),
            new Vector2(260f, 60f), TextAnchor.MiddleRight, outline: false);

        RectTransform list = UiKit.Rect(win, "List", new Vector2(0.5f, 1f), new Vector2(0f, -225f), new Vector2(900f, LeaderboardWin.Rows * LeaderboardWin.RowHeight), new Vector2(0.5f, 1f));
        UiKit.Image(list, UiSprites.Panel(UiPanelStyle.Slot));
        for (int i = 0; i < LeaderboardWin.Rows; i++)
        {
            // Rows are placed by their centres, half a row height below the list's top for the
            // first and one full row further for each next one. Being 4 lower than the row height,
            // they show a thin gap.
            RectTransform row = UiKit.Rect(list, "Row" + (i + 1), new Vector2(0.5f, 1f), new Vector2(0f, -LeaderboardWin.RowHeight * (i + 0.5f)),
                new Vector2(880f, LeaderboardWin.RowHeight - 4f));
            w.i_Row[i] = UiKit.Image(row, UiSprites.Bar, LeaderboardWin.RowColor);
            // The out arguments write straight into the array elements, so the LeaderboardWin
            // arrays must already exist with at least Rows places.
            RowTexts(row, out w.t_Rank[i], out w.t_Name[i], out w.t_Score[i], out w.t_Date[i]);
            row.gameObject.SetActive(false);
        }

        // Fixed to the bottom of the window, outside the list, and as wide as a list row so that
        // its columns line up with those above.
        RectTransform own = UiKit.Rect(win, "g_OwnRow", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(880f, 80f));
        UiKit.Image(own, UiSprites.Bar, LeaderboardWin.OwnRowColor);
        RowTexts(own, out w.t_OwnRank, out w.t_OwnName, out w.t_OwnScore, out w.t_OwnDate);
        own.gameObject.SetActive(false);
        w.g_OwnRow = own.gameObject;
        return w;
    }

    /// <summary>
    /// Creates the four texts of a leaderboard row. List rows and the player's own row both come
    /// through here, so a column moved here moves in both.
    /// </summary>
    private static void RowTexts(RectTransform row, out Text? rank, out Text? name, out Text? score, out Text? date)
    {
        rank = UiKit.Label(row, "t_Rank", "", 38, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(90f, 56f), TextAnchor.MiddleCenter, outline: false);
        // The centred label is given a left pivot so that its x of 20 means its left edge: the
        // column runs from 20 to 110, short of the name at 130.
        rank.rectTransform.pivot = new Vector2(0f, 0.5f);
        name = UiKit.Label(row, "t_Name", "", 36, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(330f, 56f), TextAnchor.MiddleLeft, outline: false);
        Fit(name, 20);
        score = UiKit.Label(row, "t_Score", "", 38, UiPalette.InkSoft, new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(260f, 56f), TextAnchor.MiddleRight, outline: false);
        date = UiKit.Label(row, "t_Date", "", 28, UiPalette.InkSoft, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(210f, 56f), TextAnchor.MiddleRight, outline: false);
    }

    // ---- the 3D stage --------------------------------------------------------------------------------------

    private static void BuildStage(UIManager ui)
    {
        // Parent of the scenery, the bowman's root and the effects, so they can be handled
        // together. The camera stays outside it.
        var stage = new GameObject("HomeStage");
        // The practice meadow behind the bowman, unless the scene already has it; it brings its own ground.
        if (GameObject.Find("Home Scenery") == null)
        {
            HomeScenery.Build(stage.transform);
            // Looked up after the scenery is built, and switched off only when it has no parent.
            // Ground that belongs to another object, such as the stage, is left alone; a loose one
            // in the scene would lie in the same place as the new ground.
            GameObject? flat = GameObject.Find("Ground");
            if (flat != null && flat.transform.parent == null)
            {
                flat.SetActive(false);
            }
        }
        // An empty holder for the character model, raised by the models' origin height. The yaw of
        // 200 is half a turn, to face a camera that stands on the negative z side, plus 20
        // degrees.
        var charRoot = new GameObject("t_Char", stage.transform);
        charRoot.transform.localPosition = new Vector3(0f, BowmanModels.OriginHeight, 0f);
        // Turned towards the camera, a little to his bow side.
        charRoot.transform.localEulerAngles = new Vector3(0f, 200f, 0f);
        ui.t_Char = charRoot.transform;

        ui.g_Levelup_low01 = Effect(stage.transform, EffectFactory.LevelUpLow, "g_Levelup_low01");
        ui.g_Levelup_high01 = Effect(stage.transform, EffectFactory.LevelUpHigh, "g_Levelup_high01");

        Camera? cam = Camera.main;
        // A scene without a main camera gets one. It carries the main-camera tag so that later
        // look-ups through Camera.main find it.
        if (cam == null)
        {
            var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>();
            cam.fieldOfView = 55f;
        }
        ui.mMenuAni = CameraClips(cam.gameObject);
    }

    /// <summary>
    /// Makes an instance of a built effect under the stage and leaves it inactive, so nothing plays
    /// until the object is switched on.
    /// </summary>
    private static GameObject Effect(Transform parent, string kind, string name)
    {
        GameObject fx = EngineObject.Instantiate(EffectFactory.Build(kind), parent);
        fx.name = name;
        fx.transform.localPosition = Vector3.Zero;
        fx.SetActive(false);
        return fx;
    }

    /// <summary>The camera's menu clips: from the home view to the view over the menu sheet, and back.</summary>
    public static AnimationPlayer CameraClips(GameObject camera)
    {
        // The poses are measured by really moving the camera, menu first and home second, and
        // reading back its local values. Clips drive local position and angles, so measuring this
        // way also holds for a camera under a parent, as long as that parent stays where it is.
        Transform t = camera.transform;
        (Vector3 menuPos, Vector3 menuEuler) = Pose(t, MenuCameraPosition, MenuCameraTarget);
        (Vector3 homePos, Vector3 homeEuler) = Pose(t, HomeCameraPosition, HomeCameraTarget);
        menuEuler = NearestAngles(homeEuler, menuEuler);
        AnimationPlayer anim = camera.GetComponent<AnimationPlayer>() ?? camera.AddComponent<AnimationPlayer>();
        // The camera should stay on the home view when the scene opens; the clips wait to be
        // played by name.
        anim.playAutomatically = false;
        // ClampForever holds the last key, so the camera stays over the menu sheet after the 0.45
        // long move instead of dropping back. The empty path addresses the camera's own transform.
        anim.AddClip(new AnimationClipBuilder(MenuPanel.MenuClip, CameraClipLength, WrapMode.ClampForever)
            .Position("", Interpolation.Smooth, (0f, homePos), (CameraClipLength, menuPos))
            .EulerRotation("", Interpolation.Smooth, (0f, homeEuler), (CameraClipLength, menuEuler))
            .Build());
        // The same two poses with the ends exchanged, so the way back starts exactly where the
        // first clip stops.
        anim.AddClip(new AnimationClipBuilder(MenuPanel.MenuBackClip, CameraClipLength, WrapMode.ClampForever)
            .Position("", Interpolation.Smooth, (0f, menuPos), (CameraClipLength, homePos))
            .EulerRotation("", Interpolation.Smooth, (0f, menuEuler), (CameraClipLength, homeEuler))
            .Build());
        // Leaves the camera in the home pose, which is also the first key of the menu clip, so
        // starting that clip causes no jump.
        t.localPosition = homePos;
        t.localEulerAngles = homeEuler;
        return anim;
    }

    /// <summary>
    /// Moves the transform as a side effect and returns its resulting local pose; the caller has to
    /// put it where it belongs afterwards. Position comes first because LookAt works out the
    /// direction from where the transform stands.
    /// </summary>
    private static (Vector3 position, Vector3 euler) Pose(Transform t, Vector3 position, Vector3 target)
    {
        t.position = position;
        t.LookAt(target);
        return (t.localPosition, t.localEulerAngles);
    }

    // Euler keys interpolate per component; keep the menu angles within half a turn of the home ones.
    private static Vector3 NearestAngles(Vector3 from, Vector3 to)
    {
        // Shifts b by full turns until it is at most 180 from a, which leaves the direction
        // unchanged. For a = 10 and b = 350 the difference is 340, so b becomes -10 and the camera
        // turns 20 degrees instead of 340. The result may lie outside 0 to 360.
        static float Near(float a, float b)
        {
            while (b - a > 180f) b -= 360f;
            while (b - a < -180f) b += 360f;
            return b;
        }
        return new Vector3(Near(from.X, to.X), Near(from.Y, to.Y), Near(from.Z, to.Z));
    }

    // ---- small helpers -------------------------------------------------------------------------------------

    /// <summary>The caption text of a pill button, taken over by code (its key no longer fills it).</summary>
    private static Text Caption(CustomButton button)
    {
        // Requires a child named "Caption" that carries the Text; a button built without one fails
        // here.
        Transform cap = button.transform.Find("Caption")!;
        TextAutoInput? auto = cap.GetComponent<TextAutoInput>();
        if (auto != null)
        {
            // Left enabled, the component could put the key's text back over what the code writes.
            auto.enabled = false;
        }
        return cap.GetComponent<Text>()!;
    }

    /// <summary>
    /// Lets a text shrink to fit its box, down to min, without growing beyond its present size. The
    /// upper limit is read from fontSize at the time of the call, so the font size must be final by
    /// then: a label made at 40 with min 26 stays between 26 and 40.
    /// </summary>
    private static void Fit(Text t, int min)
    {
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = t.fontSize;
    }

    // The pick-a-part prompt breathes so an unlocked tier asks for a choice.
    private static void AddPulse(GameObject go)
    {
        AnimationPlayer anim = go.AddComponent<AnimationPlayer>();
        // First and last key have the same scale, so the loop closes without a jump; halfway, at
        // 0.6, the object is 5 percent larger.
        anim.AddClip(new AnimationClipBuilder("Pulse", 1.2f, WrapMode.Loop)
            .Scale("", Interpolation.Smooth, (0f, Vector3.One), (0.6f, new Vector3(1.05f, 1.05f, 1f)), (1.2f, Vector3.One))
            .Build());
        // Automatic play starts the player's default clip, so that has to be set as well as added.
        anim.clip = anim.GetClip("Pulse");
        anim.playAutomatically = true;
    }
}
