using Vanebow.Art.Ui;
using Vanebow.Battle;
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Scenes;

/// <summary>
/// Builds the battle HUD canvas "UIPlayUI" (portrait, 1920 units tall): score, wave and gold along the top,
/// the pause button, combo counter, resume countdown, skill button with its timed-part slots, the virtual
/// stick, pop-up templates, the new-wave banner, the guide and monster-guide windows, and on top the
/// battle windows of <see cref="BattleScreens"/> (pause, game-over, result, message).
/// </summary>
public static class BattleHudBuilder
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    public static UIPlayUI Build()
    {
        var root = new GameObject("UIPlayUI");
        root.layer = Engine.Physics.Layers.UI;
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        // The player's UI scale grows the HUD: fewer layout units over the same window.
        canvas.referenceHeight = UiScaleSetting.ReferenceHeight;
        UIPlayUI ui = root.AddComponent<UIPlayUI>();
        Transform t = root.transform;

        // Lowest layer: pop-ups drawn under the rest of the HUD.
        RectTransform popups = Stretch(Child(t, "Popups"));
        ui.g_Miss = BattleTemplates.Art.DamagePopup("Miss", popups);
        ui.g_CriticalHit = BattleTemplates.Art.DamagePopup("CriticalHit", popups);
        ui.g_GetGold = BattleTemplates.Art.DamagePopup("GetGold", popups);
        // A red flash round the window's edge when the bowman is hit, under everything else of the HUD.
        HurtFeedback.Build(t);

        // The stick: a ring where the finger went down and a knob that follows it.
        RectTransform stickBase = Box(t, "JoyStick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f), new Color(1f, 1f, 1f, 0.18f));
        RectTransform knob = Box(stickBase, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f), new Color(1f, 1f, 1f, 0.45f));
        stickBase.GetComponent<Image>()!.sprite = UiSprites.Disc;
        knob.GetComponent<Image>()!.sprite = UiSprites.Disc;
        JoyStick stick = stickBase.gameObject.AddComponent<JoyStick>();
        stick.stick = knob;
        stick.limit = 150f;
        stick.hold = 24f;
        NoRaycast(stickBase.gameObject);
        stickBase.gameObject.SetActive(false);
        ui.JoyStick = stick;

        // Top bar.
        RectTransform top = Box(t, "TopBar", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(2400f, 180f), new Color(0f, 0f, 0f, 0.35f));
        NoRaycast(top.gameObject);
        ui.t_Wave = Label(top, "t_Wave", new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(360f, 100f), 56, TextAnchor.MiddleLeft);
        ui.t_Wave.rectTransform.anchorMin = new Vector2(0.5f, 0.5f);
        ui.t_Wave.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        ui.t_Wave.rectTransform.anchoredPosition = new Vector2(-330f, 0f);
        ui.t_Score = Label(top, "t_Score", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(420f, 110f), 80, TextAnchor.MiddleCenter);
        ui.t_Score.text = "0";
        RectTransform goldBox = Box(top, "Gold", new Vector2(0.5f, 0.5f), new Vector2(250f, 0f), new Vector2(220f, 90f), new Color(0f, 0f, 0f, 0f));
        Box(goldBox, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(64f, 64f), Color.White).GetComponent<Image>()!.sprite =
            UiSprites.Icon(UiIcon.Gold);
        ui.t_Gold = Label(goldBox, "t_Gold", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(150f, 90f), 52, TextAnchor.MiddleLeft);
        ui.t_Gold.text = "0";
        ui.BtnPause = MakeButton(top, "BtnPause", new Vector2(0.5f, 0.5f), new Vector2(430f, 0f), new Vector2(130f, 130f), "", 60);
        Image pauseFace = ui.BtnPause.GetComponent<Image>()!;
        pauseFace.sprite = UiSprites.RoundButton(UiButtonStyle.Wood);
        pauseFace.color = Color.White;
        Box(ui.BtnPause.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(80f, 80f), Color.White).GetComponent<Image>()!.sprite =
            UiSprites.Icon(UiIcon.Pause);
        NoRaycast(ui.BtnPause.transform.GetChild(1).gameObject);
        // The key or pad button that also pauses, on the button's lower left rim (none for the mouse).
        Badge(ui.BtnPause.transform, new Vector2(-52f, -48f), InputHint.PauseBadge);
        // The edges' items keep their distance from the window's sides at every UI scale.
        EdgePin.Pin(ui.t_Wave.rectTransform, canvas, right: false);
        // Too narrow for the score and the gold side by side, the gold drops under the bar.
        EdgePin.Pin(goldBox, canvas, right: true, dropWhenNarrow: 150f);
        EdgePin.Pin((RectTransform)ui.BtnPause.transform, canvas, right: true);

        EdgePin.Pin((RectTransform)HitPointBar.Build(t).transform, canvas, right: false);

        ui.BtnPauseGuide = Label(t, "BtnPauseGuide", new Vector2(1f, 1f), new Vector2(-110f, -250f), new Vector2(200f, 120f), 90, TextAnchor.MiddleCenter).gameObject;
        ui.BtnPauseGuide.GetComponent<Text>()!.text = "^";
        ui.BtnPauseGuide.GetComponent<Text>()!.color = new Color(1f, 0.85f, 0.2f);
        ui.BtnPauseGuide.SetActive(false);

        // Combo: label and counter under one parent that pops on every step. It stands above the hit-point bar,
        // beside the bowman, so it never hides a small monster coming in at the far end; paths only reach it
        // on their last stretch, where monsters are large.
        RectTransform combo = Box(t, "Combo", new Vector2(0.5f, 0f), new Vector2(-300f, 500f), new Vector2(360f, 170f), new Color(0f, 0f, 0f, 0f));
        NoRaycast(combo.gameObject);
        Text comboTitle = Label(combo, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -25f), new Vector2(360f, 60f), 44, TextAnchor.MiddleCenter);
        comboTitle.text = Util.StringTable("STR_StaticUI_Battle_Combo");
        ui.t_Combo = Label(combo, "t_Combo", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(360f, 120f), 100, TextAnchor.MiddleCenter);
        ui.t_Combo.color = new Color(1f, 0.85f, 0.3f);
        Animator comboAni = combo.gameObject.AddComponent<Animator>();
        comboAni.AddState(new AnimationClipBuilder("ComboAni", 0.35f, WrapMode.Once)
            .Scale("", Interpolation.Smooth, (0f, new Vector3(1.35f, 1.35f, 1f)), (0.35f, Vector3.One))
            .Build());
        combo.gameObject.SetActive(false);

        // New-wave banner; its first child is the caption the tutorial hides.
        RectTransform wave = Box(t, "g_NewWave", new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(900f, 200f), new Color(0f, 0f, 0f, 0f));
        Text waveText = Label(wave, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 200f), 110, TextAnchor.MiddleCenter);
        waveText.text = Util.StringTable("STR_StaticUI_Battle_NewWave");
        waveText.color = new Color(1f, 0.9f, 0.3f);
        waveText.outlineColor = new Color(0.3f, 0.1f, 0f);
        NoRaycast(wave.gameObject);
        wave.gameObject.SetActive(false);
        ui.g_NewWave = wave.gameObject;

        // Tutorial text on its own panel, narrower than the narrowest window (the pause window), so a window
        // opened over it hides it whole instead of leaving its ends showing at both sides.
        // Under the text, the keys, mouse or pad parts of the device used last. Its top stays low enough that
        // the lesson monsters beside and above it are seen whole.
        RectTransform tutoPanel = PanelBox(t, "TutorialPanel", new Vector2(800f, 300f));
        tutoPanel.anchoredPosition = new Vector2(0f, 40f);
        NoRaycast(tutoPanel.gameObject);
        ui.t_TutorialText = Label(tutoPanel, "t_TutorialText", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(750f, 190f), 46, TextAnchor.MiddleCenter);
        InputHint tutoHint = tutoPanel.gameObject.AddComponent<InputHint>();
        tutoHint.text = ui.t_TutorialText;
        tutoHint.row = HintRow(tutoPanel, new Vector2(0f, -88f), 740f);
        tutoPanel.gameObject.SetActive(false);

        // Skill button (bottom right, clear of the banner strip) and the timed-part slots above it.
        RectTransform skill = Box(t, "BtnActivateSkill", new Vector2(1f, 0f), new Vector2(-150f, 330f), new Vector2(220f, 220f), new Color(0.35f, 0.35f, 0.45f, 0.95f));
        skill.GetComponent<Image>()!.sprite = UiSprites.Disc;
        ui.BtnActivateSkill = skill.gameObject.AddComponent<Button>();
        // While it recharges the button keeps its icon, greyed, under a translucent wedge of the time left.
        RectTransform coolFace = Box(skill, "CoolFace", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f), Color.White);
        coolFace.GetComponent<Image>()!.sprite = UiSprites.RoundButton(UiButtonStyle.Gray);
        Box(coolFace, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(120f, 120f), new Color(0.55f, 0.55f, 0.6f, 1f)).GetComponent<Image>()!.sprite =
            UiSprites.Icon(UiIcon.SkillHawkEye);
        NoRaycast(coolFace.gameObject);
        Image off = Box(skill, "i_BtnSkillIconOff", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(206f, 206f), new Color(0.05f, 0.05f, 0.12f, 0.5f)).GetComponent<Image>()!;
        off.sprite = UiSprites.Disc;
        off.type = Image.Type.Filled;
        off.fillMethod = Image.FillMethod.Radial360;
        off.fillAmount = 0f;
        off.raycastTarget = false;
        ui.i_BtnSkillIconOff = off;
        RectTransform ready = Box(skill, "g_BtnSkillIconOn", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f), Color.White);
        ready.GetComponent<Image>()!.sprite = UiSprites.RoundButton(UiButtonStyle.Purple);
        Box(ready, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(120f, 120f), Color.White).GetComponent<Image>()!.sprite =
            UiSprites.Icon(UiIcon.SkillHawkEye);
        NoRaycast(ready.gameObject);
        ui.g_BtnSkillIconOn = ready.gameObject;
        // The seconds left sit to the left of the button, clear of its icon.
        Text coolCount = Label(skill, "t_CoolCount", new Vector2(0f, 0.5f), new Vector2(-80f, 0f), new Vector2(150f, 90f), 64, TextAnchor.MiddleRight);
        coolCount.gameObject.SetActive(false);
        SkillCoolDownView coolView = skill.gameObject.AddComponent<SkillCoolDownView>();
        coolView.readyFace = ready.gameObject;
        coolView.coolFace = coolFace.gameObject;
        coolView.fill = off;
        coolView.count = coolCount;
        Animator skillAni = skill.gameObject.AddComponent<Animator>();
        skillAni.AddState(new AnimationClipBuilder("BtnActivateSkillReady", 0.4f, WrapMode.Once)
            .Scale("", Interpolation.Smooth, (0f, new Vector3(0.8f, 0.8f, 1f)), (0.25f, new Vector3(1.1f, 1.1f, 1f)), (0.4f, Vector3.One))
            .Build());
        skillAni.AddState(new AnimationClipBuilder("Pressed", 0.2f, WrapMode.Once)
            .Scale("", Interpolation.Smooth, (0f, new Vector3(0.85f, 0.85f, 1f)), (0.2f, Vector3.One))
            .Build());

        Badge(skill, new Vector2(-78f, 78f), InputHint.SkillBadge);

        const int slots = 3;
        ui.i_SkillIconOn = new Image[slots];
        ui.i_SkillIconOff = new Image[slots];
        ui.t_SkillCount = new Text[slots];
        ui.g_SkillTimerOnEff = new GameObject[slots];
        Color[] slotColors = { new(0.4f, 0.7f, 1f), new(1f, 0.85f, 0.3f), new(0.85f, 0.5f, 1f) };
        for (int i = 0; i < slots; i++)
        {
            RectTransform slot = Box(t, "SkillSlot" + i, new Vector2(1f, 0f), new Vector2(-150f, 560f + 150f * i), new Vector2(130f, 130f), new Color(0f, 0f, 0f, 0f));
            NoRaycast(slot.gameObject);
            RectTransform eff = Box(slot, "g_SkillTimerOnEff", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f), new Color(1f, 0.95f, 0.6f, 0.6f));
            eff.GetComponent<Image>()!.sprite = UiSprites.Glow;
            ui.g_SkillTimerOnEff[i] = eff.gameObject;
            ui.i_SkillIconOn[i] = Box(slot, "i_SkillIconOn", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), slotColors[i]).GetComponent<Image>()!;
            ui.i_SkillIconOff[i] = Box(slot, "i_SkillIconOff", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), new Color(0.3f, 0.3f, 0.3f, 0.8f)).GetComponent<Image>()!;
            ui.i_SkillIconOff[i].sprite = UiSprites.Disc;
            // The seconds left stand to the left of the slot's icon, not over it.
            ui.t_SkillCount[i] = Label(slot, "t_SkillCount", new Vector2(0f, 0.5f), new Vector2(-70f, 0f), new Vector2(140f, 80f), 50, TextAnchor.MiddleRight);
            NoRaycast(slot.gameObject);
            slot.gameObject.SetActive(false);
        }

        // Resume countdown, large in the middle.
        ui.t_ResumeCount = Label(t, "t_ResumeCount", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(600f, 400f), 260, TextAnchor.MiddleCenter);
        ui.t_ResumeCount.color = new Color(1f, 0.95f, 0.6f);
        ui.t_ResumeCount.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        ui.t_ResumeCount.gameObject.SetActive(false);

        RectTransform guide = DimLayer(t, "g_GuidePanel");
        RectTransform guideBox = PanelBox(guide, "Box", new Vector2(900f, 700f));
        UiKit.AddPopIn(guideBox.gameObject);
        Text guideText = Label(guideBox, "Text", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(820f, 360f), 48, TextAnchor.MiddleCenter);
        InputHint guideHint = guideBox.gameObject.AddComponent<InputHint>();
        guideHint.text = guideText;
        guideHint.row = HintRow(guideBox, new Vector2(0f, -110f), 820f);
        guideHint.Show("STR_UI_Tutorial_1", "STR_UI_Tutorial_3");
        ui.BtnGuidePanelClose = MakeButton(guideBox, "BtnGuidePanelClose", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 130f),
            Util.StringTable("STR_StaticUI_Common_OK"), 54);
        KeepWindowSize.Keep(guide.gameObject, canvas);
        guide.gameObject.SetActive(false);
        ui.g_GuidePanel = guide.gameObject;

        RectTransform monsterGuide = DimLayer(t, "MonsterGuideWin");
        RectTransform mBox = PanelBox(monsterGuide, "Box", new Vector2(900f, 760f));
        UiKit.AddPopIn(mBox.gameObject);
        Label(mBox, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(820f, 110f), 64, TextAnchor.MiddleCenter).text =
            Util.StringTable("STR_StaticUI_MonsterGuide_Title");
        ui.t_MonsterGuideName = Label(mBox, "Name", new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(820f, 100f), 60, TextAnchor.MiddleCenter);
        ui.t_MonsterGuideName.color = new Color(1f, 0.85f, 0.3f);
        ui.t_MonsterGuideDescription = Label(mBox, "Description", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(820f, 300f), 44, TextAnchor.MiddleCenter);
        ui.BtnMonsterGuideClose = MakeButton(mBox, "BtnClose", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 120f),
            Util.StringTable("STR_StaticUI_Common_OK"), 54);
        KeepWindowSize.Keep(monsterGuide.gameObject, canvas);
        monsterGuide.gameObject.SetActive(false);
        ui.MonsterGuideWin = monsterGuide.gameObject;

        // The pause, game-over and result windows and the message dialog, above everything else.
        BattleScreens screens = BattleScreens.Build(t);
        KeepWindowSize.Keep(screens.gameObject, canvas);
        ui.g_PauseWin = screens.g_PauseWin;
        ui.BtnYes_PauseWin = screens.BtnYes_PauseWin;
        ui.BtnNo_PauseWin = screens.BtnNo_PauseWin;
        ui.mGameoverWin = screens.mGameoverWin;
        ui.mResultWin = screens.mResultWin;
        ui.mOKWin = screens.mOKWin;
        return ui;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var g = new GameObject(name, parent);
        g.AddComponent<RectTransform>();
        return g;
    }

    private static RectTransform Stretch(GameObject g)
    {
        var rt = (RectTransform)g.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static RectTransform PanelBox(Transform parent, string name, Vector2 size)
    {
        RectTransform rt = Box(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White);
        Image image = rt.GetComponent<Image>()!;
        image.sprite = UiSprites.Panel(UiPanelStyle.Hud);
        image.type = Image.Type.Sliced;
        return rt;
    }

    private static RectTransform DimLayer(Transform parent, string name)
    {
        RectTransform rt = Stretch(Child(parent, name));
        Image dim = rt.gameObject.AddComponent<Image>();
        dim.color = Dim;
        UiKit.AddDimFade(rt.gameObject, Dim);
        return rt;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        GameObject g = Child(parent, name);
        var rt = (RectTransform)g.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        Image image = g.AddComponent<Image>();
        image.color = color;
        return rt;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, TextAnchor align)
    {
        GameObject g = Child(parent, name);
        var rt = (RectTransform)g.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        Text text = g.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = align;
        text.color = Color.White;
        text.raycastTarget = false;
        text.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        return text;
    }

    private static Button MakeButton(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string caption, int fontSize)
    {
        RectTransform rt = Box(parent, name, anchor, pos, size, Color.White);
        Image face = rt.GetComponent<Image>()!;
        face.sprite = UiSprites.Button(UiButtonStyle.Gold);
        face.type = Image.Type.Sliced;
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = rt.GetComponent<Image>();
        Text label = Label(rt, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, TextAnchor.MiddleCenter);
        label.text = caption;
        label.color = new Color(0.2f, 0.12f, 0.05f);
        label.outlineColor = Color.Clear;
        return button;
    }

    private static void Badge(Transform parent, Vector2 pos, string row)
    {
        RectTransform rt = HintRow(parent, pos, 0f);
        rt.localScale = new Vector3(0.9f, 0.9f, 1f);
        InputHint badge = rt.gameObject.AddComponent<InputHint>();
        badge.row = rt;
        badge.Show(row);
    }

    private static RectTransform HintRow(Transform parent, Vector2 pos, float width)
    {
        var rt = (RectTransform)Child(parent, "HintRow").transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width, InputHint.GlyphSize);
        rt.anchoredPosition = pos;
        return rt;
    }

    private static void NoRaycast(GameObject g)
    {
        foreach (Graphic graphic in g.GetComponentsInChildren<Graphic>(true))
        {
            graphic.raycastTarget = false;
        }
    }
}
