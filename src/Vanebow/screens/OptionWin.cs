/*
 * Builds the options window in code and connects its buttons to settings that live elsewhere: the
 * sound player, the motion switch, the language in the data manager and the games service. Create
 * lays out both pages, Start adds the press handlers once, and OnEnable brings the window back to
 * its first page. A sound or motion handler writes the setting and then redraws from the stored
 * value, so the window keeps no copy of its own. The language markers are refreshed in Update
 * instead, which also polls for a key while the desktop page waits for one. Changing the language
 * or replaying the tutorial ends in a scene load, skipped when one is already pending.
 */
using Vanebow.Art.Ui;
using Vanebow.Audio;
using Vanebow.Cloudsave;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The home screen's options: music and effects switches, the display language (the game reloads the home
/// scene in the new language), games-service sign-in, a replay of the tutorial, and cloud save and load
/// (<see cref="OptionCloud"/>), whose buttons show only when the games service keeps saved games.
/// </summary>
public sealed partial class OptionWin : Behaviour
{
    public const string HomeScene = "main";
    public const string TrainingScene = "main_game_training";

    public Button? btn_Close;
    public Button? btn_soundBGMOn;
    public Button? btn_soundBGMOff;
    public Button? btn_soundEffOn;
    public Button? btn_soundEffOff;
    public Button? btn_lanKor;
    public GameObject? g_btn_lanKor;
    public Button? btn_lanEng;
    public GameObject? g_btn_lanEng;
    public Button? btn_login;
    public Button? btn_Guide;
    public Button? btn_save;
    public Button? btn_Load;
    /// <summary>
    /// True while a sign-in started by the login button has not answered yet; further presses are
    /// ignored until then.
    /// </summary>
    public bool b_logining;
    public bool isSaving;
    public Button? btnADSetting;
    public Button? btn_Restore;
    /// <summary>Shown while reduced motion is on (no shake, no edge flash on a hit); pressing it turns it off.</summary>
    public Button? btn_reducedMotionOn;
    public Button? btn_reducedMotionOff;

    private bool attached;

    /// <summary>Builds the window (hidden) under its own dimming layer on <paramref name="canvas"/>.</summary>
    public static OptionWin Create(Transform canvas)
    {
        // OnEnable and Close reach this layer as the window's parent, so the window has to stay
        // its direct child.
        GameObject dim = UiKit.DimLayer(canvas, "OptionWinDim");
        RectTransform win = UiKit.Window(dim.transform, "OptionWin", new Vector2(920f, 1480f), "STR_StaticUI_Setting_Title", UiButtonStyle.Blue);
        // The component exists before its fields are filled, so code that OnEnable runs has to
        // accept null buttons and pages. Handlers are added later, in Start; a button assigned
        // after that gets none.
        OptionWin w = win.gameObject.AddComponent<OptionWin>();
        w.btn_Close = UiKit.IconButton(win, "btn_Close", UiIcon.Close, UiButtonStyle.Red, new Vector2(1f, 1f), new Vector2(-30f, -40f), 120f);
        RectTransform page1 = UiKit.Stretch(win, "Page1");
        RectTransform page2 = UiKit.Stretch(win, "Page2");
        w.g_page1 = page1.gameObject;
        w.g_page2 = page2.gameObject;
        // The close button draws over both pages.
        w.btn_Close.transform.SetAsLastSibling();

        RectTransform music = Row(page1, "Music", "STR_StaticUI_Setting_BGM", -210f);
        w.btn_soundBGMOn = Switch(music, "btn_soundBGMOn", UiButtonStyle.Green, "STR_StaticUI_Setting_On", UiIcon.SoundOn);
        w.btn_soundBGMOff = Switch(music, "btn_soundBGMOff", UiButtonStyle.Gray, "STR_StaticUI_Setting_Off", UiIcon.SoundOff);
        RectTransform effects = Row(page1, "Effects", "STR_StaticUI_Setting_Effect", -370f);
        w.btn_soundEffOn = Switch(effects, "btn_soundEffOn", UiButtonStyle.Green, "STR_StaticUI_Setting_On", UiIcon.SoundOn);
        w.btn_soundEffOff = Switch(effects, "btn_soundEffOff", UiButtonStyle.Gray, "STR_StaticUI_Setting_Off", UiIcon.SoundOff);

        UiKit.KeyLabel(page1, "LanguageCaption", "STR_StaticUI_Setting_Language", 44, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -520f),
            new Vector2(760f, 70f), outline: false);
        RectTransform languages = UiKit.Rect(page1, "Languages", new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(800f, 150f));
        (w.btn_lanKor, w.g_btn_lanKor) = Language(languages, "btn_lanKor", "STR_StaticUI_Setting_Korean", -200f);
        (w.btn_lanEng, w.g_btn_lanEng) = Language(languages, "btn_lanEng", "STR_StaticUI_Setting_English", 200f);

        RectTransform motion = Row(page1, "Motion", "STR_StaticUI_Setting_ReducedMotion", -810f);
        w.btn_reducedMotionOn = Switch(motion, "btn_reducedMotionOn", UiButtonStyle.Green, "STR_StaticUI_Setting_On", null);
        w.btn_reducedMotionOff = Switch(motion, "btn_reducedMotionOff", UiButtonStyle.Gray, "STR_StaticUI_Setting_Off", null);

        w.btn_login = UiKit.PillButton(page1, "btn_login", UiButtonStyle.Blue, "STR_StaticUI_Setting_Login", new Vector2(0.5f, 0f),
            new Vector2(0f, 400f), new Vector2(560f, 140f), UiIcon.Leaderboard, 46);
        // The sign-in label is rewritten from the sign-in state; it is the child named "Text".
        w.btn_login.transform.Find("Caption")!.name = "Text";
        w.btn_Guide = UiKit.PillButton(page1, "btn_Guide", UiButtonStyle.Gold, "STR_StaticUI_Setting_Guide", new Vector2(0.5f, 0f),
            new Vector2(0f, 240f), new Vector2(560f, 140f), UiIcon.Weapon, 46);
        w.btn_save = UiKit.PillButton(page1, "btn_save", UiButtonStyle.Green, "STR_StaticUI_Setting_Save", new Vector2(0.5f, 0f),
            new Vector2(-200f, 95f), new Vector2(360f, 110f), null, 40);
        w.btn_Load = UiKit.PillButton(page1, "btn_Load", UiButtonStyle.Green, "STR_StaticUI_Setting_Load", new Vector2(0.5f, 0f),
            new Vector2(200f, 95f), new Vector2(360f, 110f), null, 40);
        // Cloud save and load show only once a saved-games service is attached to the window.
        w.btn_save.gameObject.SetActive(false);
        w.btn_Load.gameObject.SetActive(false);
        // Needs both pages: it puts the button that leads to the second page on the first, fills
        // the second and leaves it hidden.
        BuildPcPage(w, page1, page2);
        return w;
    }

    /// <summary>
    /// Builds one captioned strip hung from the top edge of the page, so a more negative y sits
    /// lower. Strips are 140 high: music at -210 and effects at -370 are 160 apart, which leaves a
    /// gap of 20.
    /// </summary>
    private static RectTransform Row(RectTransform win, string name, string captionKey, float y)
    {
        RectTransform row = UiKit.Rect(win, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(800f, 140f));
        UiKit.Image(row, UiSprites.Panel(UiPanelStyle.Slot));
        UiKit.KeyLabel(row, "Caption", captionKey, 46, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(400f, 100f),
            TextAnchor.MiddleLeft, outline: false);
        return row;
    }

    /// <summary>
    /// The position in the row is fixed, so the On and Off buttons of a pair lie exactly on top of
    /// each other and only one of them may be shown at a time.
    /// </summary>
    private static Button Switch(RectTransform row, string name, UiButtonStyle style, string captionKey, UiIcon? icon) =>
        UiKit.PillButton(row, name, style, captionKey, new Vector2(1f, 0.5f), new Vector2(-170f, 4f), new Vector2(280f, 120f), icon, 44);

    /// <summary>
    /// The gold marker is made before the button, so it is drawn behind it. At 380 by 150 against
    /// 340 by 120 it shows as a rim around the button, and Update toggles it to mark the current
    /// language.
    /// </summary>
    private static (Button, GameObject) Language(RectTransform row, string name, string captionKey, float x)
    {
        RectTransform holder = UiKit.Rect(row, name + "Holder", UiKit.Centre, new Vector2(x, 0f), new Vector2(380f, 150f));
        RectTransform marker = UiKit.Rect(holder, "g_" + name, UiKit.Centre, Vector2.Zero, new Vector2(380f, 150f));
        UiKit.Image(marker, UiSprites.Panel(UiPanelStyle.Gold));
        Button b = UiKit.PillButton(holder, name, UiButtonStyle.Wood, captionKey, UiKit.Centre, new Vector2(0f, 2f), new Vector2(340f, 120f), null, 46);
        return (b, marker.gameObject);
    }

    protected override void Start()
    {
        UiKit.SetShown(btnADSetting?.gameObject, false);
        UiKit.SetShown(btn_Restore?.gameObject, false);
        DefaultFocus.Set(gameObject, btn_soundBGMOn);
        Attach();
        // Cloud save and load come with the saved-games service, which shows their buttons when it is there.
        OptionCloud.Attach(this);
        // Create hides neither button of a switch pair; this call leaves one of each showing.
        SoundView();
        LoginLabel();
    }

    protected override void OnEnable()
    {
        UiKit.SetShown(transform.parent?.gameObject, true);
        // The sign-in state may have changed while the window was hidden, so the label is read
        // afresh on each opening.
        LoginLabel();
        // The window always opens on its first page.
        if (g_page2 != null && g_page2.activeSelf)
        {
            // A waiting key button belongs to the second page, so the wait ends before that page
            // is hidden. It does nothing when no key is awaited.
            CancelCapture();
            UiKit.SetShown(g_page2, false);
            UiKit.SetShown(g_page1, true);
        }
        PcView();
    }

    /// <summary>
    /// Without this a window closed during a key capture would keep its claim on the back key and
    /// still be waiting at the next opening.
    /// </summary>
    protected override void OnDisable() => CancelCapture();

    /// <summary>
    /// The flag lets the handlers be added only once. Added twice, each would run twice per press:
    /// a volume step of 10 would become 20.
    /// </summary>
    private void Attach()
    {
        if (attached)
        {
            return;
        }
        attached = true;
        btn_Close?.onClick.AddListener(Close);
        // The visible button shows the present state and a press reverses it, so the On button
        // passes false and the Off button true. The effects and reduced motion pairs follow the
        // same rule.
        btn_soundBGMOn?.onClick.AddListener(() => SetMusic(false));
        btn_soundBGMOff?.onClick.AddListener(() => SetMusic(true));
        btn_soundEffOn?.onClick.AddListener(() => SetEffects(false));
        btn_soundEffOff?.onClick.AddListener(() => SetEffects(true));
        btn_reducedMotionOn?.onClick.AddListener(() => SetReducedMotion(false));
        btn_reducedMotionOff?.onClick.AddListener(() => SetReducedMotion(true));
        btn_lanKor?.onClick.AddListener(() => AskLanguage(DataManager.LANGUAGE._KOR));
        btn_lanEng?.onClick.AddListener(() => AskLanguage(DataManager.LANGUAGE._ENG));
        btn_login?.onClick.AddListener(OnLogin);
        btn_Guide?.onClick.AddListener(OnGuide);
        AttachPc();
    }

    protected override void Update()
    {
        UpdateCapture();
        // Any language other than English lights the Korean marker, so a third language would need
        // its own case here.
        bool english = DataManager.I().mLANGUAGE == DataManager.LANGUAGE._ENG;
        UiKit.SetShown(g_btn_lanEng, english);
        UiKit.SetShown(g_btn_lanKor, !english);
    }

    /// <summary>Shows one button of each switch pair: the sound player's two and reduced motion.</summary>
    public void SoundView()
    {
        SoundManager sound = SoundManager.I();
        UiKit.SetShown(btn_soundBGMOn?.gameObject, sound.b_Sound_BGM);
        UiKit.SetShown(btn_soundBGMOff?.gameObject, !sound.b_Sound_BGM);
        UiKit.SetShown(btn_soundEffOn?.gameObject, sound.b_Sound_EFF);
        UiKit.SetShown(btn_soundEffOff?.gameObject, !sound.b_Sound_EFF);
        bool reduced = MotionSetting.Reduced;
        UiKit.SetShown(btn_reducedMotionOn?.gameObject, reduced);
        UiKit.SetShown(btn_reducedMotionOff?.gameObject, !reduced);
    }

    /// <summary>Hides the window and the dimming layer it opened over.</summary>
    public void Close()
    {
        // Deactivating the window also triggers OnDisable, which ends a pending key capture.
        gameObject.SetActive(false);
        // The options window has a dimming layer of its own; left shown it would cover the home screen.
        UiKit.SetShown(transform.parent?.gameObject, false);
    }

    /// <summary>Runs <paramref name="callback"/> when signed in, after a successful sign-in otherwise.</summary>
    public void AuthenticateAfter(Action callback)
    {
        // The callback runs before this method returns when already signed in, and otherwise only
        // once the service answers. After a failed sign-in it never runs and nothing reports that,
        // so a caller must not leave state waiting on it. This path neither reads nor sets
        // b_logining.
        IGamesService games = PlatformServices.GamesService;
        if (games.IsSignedIn)
        {
            callback();
            return;
        }
        games.SignIn(ok =>
        {
            if (!ok)
            {
                return;
            }
            SetLoginText("STR_StaticUI_Setting_Logout");
            callback();
        });
    }

    private void SetMusic(bool on)
    {
        SoundManager.I().SetMusic(on);
        SoundView();
    }

    private void SetEffects(bool on)
    {
        SoundManager.I().SetEffects(on);
        SoundView();
    }

    private void SetReducedMotion(bool on)
    {
        // The setter also saves the preference and updates the focus ring, so only the buttons are
        // left to redraw.
        MotionSetting.Reduced = on;
        SoundView();
    }

    /// <summary>
    /// Changes the language in two steps: a yes/no question, then a notice whose button applies it.
    /// Answering no has no action attached and leaves everything as it was. The notice ignores a
    /// new message while it is already showing, and in that case the language is not changed
    /// either.
    /// </summary>
    private void AskLanguage(DataManager.LANGUAGE language)
    {
        UIManager? ui = UIManager.I();
        if (ui?.mYesNoWin == null)
        {
            return;
        }
        ui.mYesNoWin.Birth(Util.StringTable("STR_Msg_LanguageChangeConfirm"), () =>
        {
            Button? other = language == DataManager.LANGUAGE._KOR ? btn_lanEng : btn_lanKor;
            UiKit.SetShown(other?.transform.parent?.gameObject, true);
            ui.mOKWin?.Birth(Util.StringTable("STR_Msg_LanguageChange"), () => ApplyLanguage(language));
        }, null);
    }

    private static void ApplyLanguage(DataManager.LANGUAGE language)
    {
        // The value in memory serves the running game and the saved one outlasts it. Both are
        // written before the scene loads, so the rebuilt home screen finds the new language. If
        // another load is pending, the choice is still stored but no second load starts.
        DataManager.I().mLANGUAGE = language;
        PlayerPrefs.SetInt(DataManager.LanguageKey, (int)language);
        PlayerPrefs.Save();
        if (!SceneManager.IsLoadPending)
        {
            SceneManager.LoadScene(HomeScene);
        }
    }

    /// <summary>
    /// A press signs out when signed in, is ignored while a sign-in is pending, and otherwise
    /// starts one.
    /// </summary>
    private void OnLogin()
    {
        IGamesService games = PlatformServices.GamesService;
        if (games.IsSignedIn)
        {
            games.SignOut();
            SetLoginText("STR_StaticUI_Setting_Login");
            return;
        }
        if (b_logining)
        {
            return;
        }
        // Set before the call, because a service that answers at once would clear the flag first,
        // and setting it afterwards would block the button for good.
        b_logining = true;
        games.SignIn(_ =>
        {
            // Cleared on success and failure alike, so a failed attempt can be repeated. The
            // result itself is not needed, since the label is read from the service.
            b_logining = false;
            LoginLabel();
        });
    }

    private void OnGuide()
    {
        Close();
        if (!SceneManager.IsLoadPending)
        {
            SceneManager.LoadScene(TrainingScene);
        }
    }

    /// <summary>
    /// The label names what a press will do, not the present state: signed in shows the logout
    /// text.
    /// </summary>
    private void LoginLabel() =>
        SetLoginText(PlatformServices.GamesService.IsSignedIn ? "STR_StaticUI_Setting_Logout" : "STR_StaticUI_Setting_Login");

    private void SetLoginText(string key)
    {
        // Finds the caption by the name Create gave it. If that renaming were dropped, this would
        // return early and the label would never follow the sign-in state.
        Text? label = btn_login?.transform.Find("Text")?.GetComponent<Text>();
        if (label == null)
        {
            return;
        }
        label.text = Util.StringTable(key);
        TextAutoInput? auto = label.GetComponent<TextAutoInput>();
        if (auto != null)
        {
            // TextAutoInput fills the caption from its own key when it starts, so the key has to
            // change along with the text or the old wording could come back.
            auto.stringID = key;
        }
    }
}
