using Vanebow.Art.Ui;
using Vanebow.Audio;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The options' second page, for a desktop player: the HUD's size, the warnings' shapes, the master volume and
/// the keyboard keys. A key button waits for the next letter, digit, Space or Enter; a key another action holds
/// asks whether to move it here (that action takes this one's old key) or keep things as they were.
/// </summary>
public sealed partial class OptionWin
{
    public const int VolumeStep = 10;

    public Button? btn_pcOptions;
    public Button? btn_pcBack;
    public GameObject? g_page1;
    public GameObject? g_page2;
    public Button?[] btn_uiScale = new Button?[UiScaleSetting.Choices.Count];
    public GameObject?[] g_uiScale = new GameObject?[UiScaleSetting.Choices.Count];
    public Button? btn_shapesOn;
    public Button? btn_shapesOff;
    public Button? btn_volumeDown;
    public Button? btn_volumeUp;
    public Text? t_volume;
    public Button?[] btn_keys = new Button?[KeyBindings.Actions.Count];

    /// <summary>The action whose key button waits for a key, if one does.</summary>
    public BoundAction? capturing { get; private set; }

    private int captureEndFrame = -1;

    private static void BuildPcPage(OptionWin w, RectTransform page1, RectTransform page2)
    {
        w.btn_pcOptions = UiKit.PillButton(page1, "btn_pcOptions", UiButtonStyle.Purple, "STR_StaticUI_Setting_More", new Vector2(0.5f, 1f),
            new Vector2(0f, -945f), new Vector2(560f, 100f), null, 42);

        RectTransform scale = Row(page2, "UiScale", "STR_StaticUI_Setting_UiScale", -200f);
        for (int i = 0; i < UiScaleSetting.Choices.Count; i++)
        {
            float x = -400f + 155f * i;
            RectTransform holder = UiKit.Rect(scale, "UiScale" + UiScaleSetting.Choices[i], new Vector2(1f, 0.5f), new Vector2(x, 2f), new Vector2(154f, 124f));
            RectTransform marker = UiKit.Rect(holder, "g_selected", UiKit.Centre, Vector2.Zero, new Vector2(154f, 124f));
            UiKit.Image(marker, UiSprites.Panel(UiPanelStyle.Gold));
            w.g_uiScale[i] = marker.gameObject;
            Button b = UiKit.PillButton(holder, "btn_uiScale" + UiScaleSetting.Choices[i], UiButtonStyle.Wood, "STR_StaticUI_Setting_Percent", UiKit.Centre,
                new Vector2(0f, 2f), new Vector2(144f, 104f), null, 36);
            Fixed(b, UiKit.S("STR_StaticUI_Setting_Percent", UiScaleSetting.Choices[i]));
            w.btn_uiScale[i] = b;
        }

        RectTransform shapes = Row(page2, "Shapes", "STR_StaticUI_Setting_ShapeWarnings", -350f);
        w.btn_shapesOn = Switch(shapes, "btn_shapesOn", UiButtonStyle.Green, "STR_StaticUI_Setting_On", null);
        w.btn_shapesOff = Switch(shapes, "btn_shapesOff", UiButtonStyle.Gray, "STR_StaticUI_Setting_Off", null);

        RectTransform volume = Row(page2, "Volume", "STR_StaticUI_Setting_Volume", -500f);
        w.btn_volumeDown = UiKit.IconButton(volume, "btn_volumeDown", UiIcon.SoundOff, UiButtonStyle.Wood, new Vector2(1f, 0.5f), new Vector2(-330f, 4f), 104f);
        w.t_volume = UiKit.Label(volume, "t_volume", "", 44, UiPalette.TextDark, new Vector2(1f, 0.5f), new Vector2(-205f, 0f), new Vector2(140f, 90f),
            TextAnchor.MiddleCenter, outline: false);
        w.btn_volumeUp = UiKit.IconButton(volume, "btn_volumeUp", UiIcon.SoundOn, UiButtonStyle.Wood, new Vector2(1f, 0.5f), new Vector2(-80f, 4f), 104f);

        UiKit.KeyLabel(page2, "KeysCaption", "STR_StaticUI_Setting_Keys", 44, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -612f),
            new Vector2(760f, 70f), outline: false);
        for (int i = 0; i < KeyBindings.Actions.Count; i++)
        {
            BoundAction action = KeyBindings.Actions[i];
            RectTransform row = UiKit.Rect(page2, "Key" + action, new Vector2(0.5f, 1f), new Vector2(0f, -710f - 105f * i), new Vector2(800f, 98f));
            UiKit.Image(row, UiSprites.Panel(UiPanelStyle.Slot));
            UiKit.KeyLabel(row, "Caption", ActionKey(action), 40, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(420f, 86f),
                TextAnchor.MiddleLeft, outline: false);
            Button b = UiKit.PillButton(row, "btn_key" + action, UiButtonStyle.Blue, "STR_StaticUI_Setting_PressKey", new Vector2(1f, 0.5f),
                new Vector2(-150f, 2f), new Vector2(260f, 86f), null, 38);
            Fixed(b, KeyName(KeyBindings.Get(action)));
            w.btn_keys[i] = b;
        }

        w.btn_pcBack = UiKit.PillButton(page2, "btn_pcBack", UiButtonStyle.Gold, "STR_StaticUI_Setting_Back", new Vector2(0.5f, 0f),
            new Vector2(0f, 95f), new Vector2(360f, 110f), null, 42);
        page2.gameObject.SetActive(false);
    }

    /// <summary>A caption the window rewrites (a key's name, a percent): the table does not set it on start.</summary>
    private static void Fixed(Button b, string text)
    {
        Transform? cap = b.transform.Find("Caption");
        TextAutoInput? auto = cap?.GetComponent<TextAutoInput>();
        if (auto != null)
        {
            auto.stringID = "";
        }
        Text? t = cap?.GetComponent<Text>();
        if (t != null)
        {
            t.text = text;
        }
    }

    public static string ActionKey(BoundAction action) => "STR_StaticUI_Setting_Action_" + action;

    /// <summary>The name shown for a key: Space and Enter from the table, a digit as itself, a letter as itself.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.Space => Util.StringTable("STR_StaticUI_Setting_KeyName_Space"),
        KeyCode.Return => Util.StringTable("STR_StaticUI_Setting_KeyName_Enter"),
        _ when key.ToString().StartsWith("Alpha", StringComparison.Ordinal) => key.ToString()[5..],
        _ => key.ToString(),
    };

    private void AttachPc()
    {
        btn_pcOptions?.onClick.AddListener(() => ShowPage(2));
        btn_pcBack?.onClick.AddListener(() => ShowPage(1));
        for (int i = 0; i < btn_uiScale.Length; i++)
        {
            int percent = UiScaleSetting.Choices[i];
            btn_uiScale[i]?.onClick.AddListener(() => SetUiScale(percent));
        }
        btn_shapesOn?.onClick.AddListener(() => SetShapes(false));
        btn_shapesOff?.onClick.AddListener(() => SetShapes(true));
        btn_volumeDown?.onClick.AddListener(() => StepVolume(-VolumeStep));
        btn_volumeUp?.onClick.AddListener(() => StepVolume(VolumeStep));
        for (int i = 0; i < btn_keys.Length; i++)
        {
            BoundAction action = KeyBindings.Actions[i];
            btn_keys[i]?.onClick.AddListener(() => StartCapture(action));
        }
    }

    /// <summary>Shows page 1 (sound, language, account) or page 2 (the desktop options), focusing its first button.</summary>
    public void ShowPage(int page)
    {
        CancelCapture();
        UiKit.SetShown(g_page1, page != 2);
        UiKit.SetShown(g_page2, page == 2);
        PcView();
        Button? main = page == 2 ? btn_uiScale[0] : (SoundManager.I().b_Sound_BGM ? btn_soundBGMOn : btn_soundBGMOff);
        DefaultFocus.Set(gameObject, main);
    }

    /// <summary>Brings the second page's buttons and captions in line with the stored settings.</summary>
    public void PcView()
    {
        int percent = UiScaleSetting.Percent;
        for (int i = 0; i < g_uiScale.Length; i++)
        {
            UiKit.SetShown(g_uiScale[i], UiScaleSetting.Choices[i] == percent);
        }
        bool shapes = TelegraphSetting.Shapes;
        UiKit.SetShown(btn_shapesOn?.gameObject, shapes);
        UiKit.SetShown(btn_shapesOff?.gameObject, !shapes);
        if (t_volume != null)
        {
            t_volume.text = UiKit.S("STR_StaticUI_Setting_Percent", SoundManager.I().volumePercent);
        }
        for (int i = 0; i < btn_keys.Length; i++)
        {
            BoundAction action = KeyBindings.Actions[i];
            if (btn_keys[i] is { } b)
            {
                Fixed(b, capturing == action ? Util.StringTable("STR_StaticUI_Setting_PressKey") : KeyName(KeyBindings.Get(action)));
            }
        }
    }

    private void SetUiScale(int percent)
    {
        UiScaleSetting.Percent = percent;
        PcView();
    }

    private void SetShapes(bool on)
    {
        TelegraphSetting.Shapes = on;
        PcView();
    }

    private void StepVolume(int delta)
    {
        SoundManager sound = SoundManager.I();
        sound.SetVolume(sound.volumePercent + delta);
        PcView();
    }

    /// <summary>The key button of <paramref name="action"/> waits for a key (Escape gives up).</summary>
    public void StartCapture(BoundAction action)
    {
        // The Enter that was just bound also reaches the focused button: it must not start waiting again.
        if (capturing == action || captureEndFrame == Time.frameCount)
        {
            return;
        }
        capturing = action;
        BackKeyClaim.Take(this);
        PcView();
    }

    private void CancelCapture()
    {
        if (capturing is null)
        {
            return;
        }
        capturing = null;
        captureEndFrame = Time.frameCount;
        BackKeyClaim.Release(this);
        PcView();
    }

    private void UpdateCapture()
    {
        if (capturing is not BoundAction action)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            CancelCapture();
            InputActions.SwallowHeld();
            return;
        }
        for (int i = 0; i < KeyBindings.BindableKeys.Count; i++)
        {
            KeyCode key = KeyBindings.BindableKeys[i];
            if (Input.GetKeyDown(key))
            {
                CancelCapture();
                InputActions.SwallowHeld();
                OfferKey(action, key);
                return;
            }
        }
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; a key another action holds first asks whether
    /// to move it here (yes) or keep both actions as they are (no).
    /// </summary>
    public void OfferKey(BoundAction action, KeyCode key)
    {
        if (KeyBindings.HolderOf(key, action) is not BoundAction other)
        {
            KeyBindings.Bind(action, key);
            PcView();
            return;
        }
        YesNoWin? ask = UIManager.I()?.mYesNoWin;
        if (ask == null)
        {
            // Without the dialog nothing can be asked: the old keys stay.
            Debug.LogWarning($"---OptionWin--- : {key} is held by {other}; no dialog to ask, keeping the keys");
            return;
        }
        ask.Birth(UiKit.S("STR_Msg_KeyTaken", KeyName(key), Util.StringTable(ActionKey(other))), () =>
        {
            KeyBindings.Bind(action, key);
            PcView();
        }, PcView);
    }
}
