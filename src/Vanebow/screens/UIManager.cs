using System.Globalization;
using Vanebow.Audio;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Shop;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The home screen controller: title panel once per launch, the top bar with gold, the ad-gold button behind
/// its cool-down, the settings button, and the back key, which presses the dismiss button of the top-most
/// window in a fixed priority order and asks before quitting. Windows owned by other screens join the back
/// key through <see cref="RegisterWindow"/>.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const string AdGoldCoolTimeKey = "ADBonusGoldCoolTime";
    public const string QuitHelperClass = "com.hobarine.quit_helper.AN_QuitHelper";

    private static UIManager? _instance;

    public Text? t_Gold;
    public Button? BtnBuy;
    public Button? ADBonusGold;
    public DateTime ADBonusGoldCoolTime;
    public Button? BtnSetting;
    /// <summary>The home panel's object (the panel itself comes with the home screen).</summary>
    public GameObject? mHomePanel;
    public AnimationPlayer? mMenuAni;
    /// <summary>The menu panel's object and its close button.</summary>
    public GameObject? mMenuPanel;
    public Button? mMenuPanelBtnClose;
    public ShopWin? mShopWin;
    public LackGoldWin? mLackGoldWin;
    public AdStartWin? mAdStartWin;
    public YesNoWin? mYesNoWin;
    public OKWin? mOKWin;
    public StatusGuideWin? mStatusGuideWin;
    public OptionWin? mOptionWin;
    public Transform? t_Char;
    public GameObject? g_Levelup_low01;
    public GameObject? g_Levelup_high01;
    public GameObject? g_IntroPanel;
    public GameObject? g_TopPanel;
    public Button? BtnMoreGames;
    public GameObject? g_AD_Alarm01;
    public GameObject? g_AD_Alarm02;

    /// <summary>Opens the gold shop; set by whoever builds the shop window.</summary>
    public Action? openShop;

    /// <summary>Opens the ad-gold offer (false: its home form); without one the button asks for the video itself.</summary>
    public Action<bool>? openAdGoldOffer;

    /// <summary>The reward-point panel: whether it shows, and how to close it.</summary>
    public Func<bool>? rewardPanelShown;
    public Action? closeRewardPanel;

    /// <summary>Wall clock (local time) of the cool-downs; tests replace it.</summary>
    internal Func<DateTime> now = static () => GameClock.Now();

    private readonly GameObject?[] backWindows = new GameObject?[7];
    private readonly Button?[] backButtons = new Button?[7];
    private bool handlersAttached;
    private bool shopHooked;
    private int shownGold = int.MinValue;

    /// <summary>The home screen's controller, or null outside the home scene.</summary>
    public static UIManager? I()
    {
        if (_instance != null && _instance.IsAlive)
        {
            return _instance;
        }
        _instance = FindObjectOfType<UIManager>(true);
        return _instance;
    }

    protected override void Awake()
    {
        _instance = this;
        UserData.GoldChanged += OnGoldChanged;
    }

    protected override void OnDestroy()
    {
        Unhook();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Drops the controller's hooks on the profile and shop events (also used when a test world is thrown away).</summary>
    internal void Unhook()
    {
        UserData.GoldChanged -= OnGoldChanged;
        UnhookShop();
    }

    /// <summary>
    /// Puts a window into the back-key order: while <paramref name="window"/> is shown and no window before
    /// it in <see cref="HomeWindow"/> order is, Escape raises <paramref name="dismiss"/>'s click.
    /// </summary>
    public void RegisterWindow(HomeWindow slot, GameObject? window, Button? dismiss)
    {
        backWindows[(int)slot] = window;
        backButtons[(int)slot] = dismiss;
    }

    protected override void Start()
    {
        SoundManager sound = SoundManager.I();
        sound.Stop(true);
        sound.Play(SoundManager.Sound._BGM_main, true);
        AttachHandlers();
        ScreenAds.Current.BannerHide();
        UserData? user = UserData.I();
        if (user != null && user.b_start)
        {
            user.b_start = false;
            UiKit.SetShown(g_IntroPanel, true);
            UiKit.SetShown(mHomePanel, false);
            UiKit.SetShown(g_TopPanel, false);
        }
        ViewAlram();
        ShowGold(user?.gold ?? 0);
        ADBonusGoldCoolTime = ReadCoolTime();
        UiKit.SetShown(ADBonusGold?.gameObject, (ADBonusGoldCoolTime - now()).TotalSeconds <= 0d);
    }

    // The named windows join the back-key order unless a window was registered for their place already.
    private void AttachHandlers()
    {
        if (handlersAttached)
        {
            return;
        }
        handlersAttached = true;
        if (mStatusGuideWin != null && backWindows[(int)HomeWindow.StatusGuide] == null)
        {
            RegisterWindow(HomeWindow.StatusGuide, mStatusGuideWin.gameObject, mStatusGuideWin.BtnYes);
        }
        if (mLackGoldWin != null && backWindows[(int)HomeWindow.LackGold] == null)
        {
            RegisterWindow(HomeWindow.LackGold, mLackGoldWin.gameObject, mLackGoldWin.BtnNo);
        }
        if (mShopWin != null && backWindows[(int)HomeWindow.Shop] == null)
        {
            RegisterWindow(HomeWindow.Shop, mShopWin.gameObject, mShopWin.BtnClose);
        }
        if (mOptionWin != null && backWindows[(int)HomeWindow.Option] == null)
        {
            RegisterWindow(HomeWindow.Option, mOptionWin.gameObject, mOptionWin.btn_Close);
        }
        if (mOKWin != null && backWindows[(int)HomeWindow.OK] == null)
        {
            RegisterWindow(HomeWindow.OK, mOKWin.gameObject, mOKWin.BtnYes);
        }
        if (mYesNoWin != null && backWindows[(int)HomeWindow.YesNo] == null)
        {
            RegisterWindow(HomeWindow.YesNo, mYesNoWin.gameObject, mYesNoWin.BtnNo);
        }
        if (mAdStartWin != null && backWindows[(int)HomeWindow.AdStart] == null)
        {
            RegisterWindow(HomeWindow.AdStart, mAdStartWin.gameObject, mAdStartWin.BtnNo);
        }
        BtnBuy?.onClick.AddListener(OnBuy);
        ADBonusGold?.onClick.AddListener(OnAdBonusGold);
        BtnSetting?.onClick.AddListener(OnSetting);
        BtnMoreGames?.onClick.AddListener(static () => { });
    }

    private void OnBuy() => openShop?.Invoke();

    private void OnAdBonusGold()
    {
        if (openAdGoldOffer != null)
        {
            openAdGoldOffer(false);
            return;
        }
        ADGold();
    }

    private void OnSetting()
    {
        GameObject? option = backWindows[(int)HomeWindow.Option];
        if (option == null)
        {
            return;
        }
        UiKit.SetShown(option.transform.parent?.gameObject, true);
        UiKit.SetShown(option, true);
    }

    protected override void Update()
    {
        if (g_IntroPanel != null && g_IntroPanel.activeSelf
            && ((Input.GetMouseButtonDown(0) && EventSystem.current.currentSelectedGameObject == null) || InputActions.GetDown(GameAction.Confirm)))
        {
            g_IntroPanel.SetActive(false);
            UiKit.SetShown(mHomePanel, true);
            UiKit.SetShown(g_TopPanel, true);
            SoundManager.I().Play(SoundManager.Sound._ui_titleToMain, false);
        }
        if (InputActions.GetDown(GameAction.Back) && !BackKeyClaim.Held)
        {
            BackKey();
        }
    }

    /// <summary>True while any window of the back-key order is shown (buttons floating over the home screen hide then).</summary>
    public bool AnyWindowShown()
    {
        for (int i = 0; i < backWindows.Length; i++)
        {
            GameObject? w = backWindows[i];
            if (w != null && w.activeInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>What Escape does on the home screen (see the class summary).</summary>
    public void BackKey()
    {
        if (rewardPanelShown != null && rewardPanelShown())
        {
            closeRewardPanel?.Invoke();
            return;
        }
        for (int i = 0; i < backWindows.Length; i++)
        {
            GameObject? w = backWindows[i];
            if (w != null && w.activeInHierarchy)
            {
                backButtons[i]?.onClick.Invoke();
                return;
            }
        }
        if (mHomePanel != null && mHomePanel.activeInHierarchy)
        {
            mYesNoWin?.Birth(Util.StringTable("STR_Msg_GameQuit"), GameQuit, null);
            return;
        }
        if (mMenuPanel != null && mMenuPanel.activeInHierarchy)
        {
            mMenuPanelBtnClose?.onClick.Invoke();
        }
    }

    /// <summary>Hides the two alarm markers.</summary>
    public void ViewAlram()
    {
        UiKit.SetShown(g_AD_Alarm01, false);
        UiKit.SetShown(g_AD_Alarm02, false);
    }

    /// <summary>Closes the application through the platform's quit helper (or the engine when there is none).</summary>
    public void GameQuit()
    {
        try
        {
            if (PlatformServices.Java.HasClass(QuitHelperClass))
            {
                var helper = new JavaClass(QuitHelperClass);
                helper.CallStatic<JavaObject>("Instance").Call("AN_Exit");
                return;
            }
        }
        catch (JavaException e)
        {
            Debug.LogWarning("---GameQuit--- : " + e.Message);
        }
        Application.Quit();
    }

    /// <summary>Offers the home ad-gold video directly; "no ad" message when none is ready.</summary>
    public void ADGold()
    {
        IScreenAds ads = ScreenAds.Current;
        if (ads.IsRewardBasedVide())
        {
            ads.RewardBasedVideoShow(ADGoldYes);
        }
        else
        {
            mOKWin?.Birth(Util.StringTable("STR_Msg_NoAd"), null);
        }
    }

    /// <summary>Reward of the home ad-gold video: the gold, and the cool-down saved at once.</summary>
    public void ADGoldYes()
    {
        DataManager dm = DataManager.I();
        UserData? user = UserData.I();
        float gold = dm.IsLoaded ? dm.mDEnvironment["adGoldWhenMainRewardAd"] : 0f;
        float cool = dm.IsLoaded ? dm.mDEnvironment["mainRewardAdCoolTime"] : 0f;
        // The gold and its cool-down are one commit: a crash never pays twice nor loses the gold.
        using (UserData.Change())
        {
            if (user != null && gold > 0f)
            {
                user.gold += (int)gold;
            }
            ADBonusGoldCoolTime = now().AddSeconds(MathF.Max(0f, cool));
            SecurePrefs.SetString(AdGoldCoolTimeKey, FormatTime(ADBonusGoldCoolTime));
            SecurePrefs.Save();
        }
        OnAdGoldTaken(ADBonusGoldCoolTime);
    }

    /// <summary>The home ad-gold was paid (here or by the ad-gold window): hide the button until <paramref name="coolTimeEnd"/>.</summary>
    public void OnAdGoldTaken(DateTime coolTimeEnd)
    {
        ADBonusGoldCoolTime = coolTimeEnd;
        UiKit.SetShown(ADBonusGold?.gameObject, false);
    }

    private void OnGoldChanged(int gold) => ShowGold(gold);

    private void ShowGold(int gold)
    {
        if (t_Gold == null || gold == shownGold)
        {
            return;
        }
        shownGold = gold;
        t_Gold.text = gold.ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>Date-times are kept as text in the device's default format, to whole seconds.</summary>
    public static string FormatTime(DateTime local)
    {
        var whole = new DateTime(local.Ticks - local.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Local);
        return whole.ToString(CultureInfo.CurrentCulture);
    }

    private DateTime ReadCoolTime()
    {
        DateTime current = now();
        string text = SecurePrefs.GetString(AdGoldCoolTimeKey, FormatTime(current));
        if (!SavedTimeText.TryParse(text, out DateTime end))
        {
            Debug.LogWarning("---ADBonusGoldCoolTime--- : unreadable, treated as passed");
            return current;
        }
        DataManager dm = DataManager.I();
        float longest = dm.IsLoaded ? MathF.Max(0f, dm.mDEnvironment["mainRewardAdCoolTime"]) : 0f;
        // A moment further ahead than one cool-down can last (an edited clock or value) would hide the button for good.
        if ((end - current).TotalSeconds > longest + 60d)
        {
            Debug.LogWarning("---ADBonusGoldCoolTime--- : lies too far ahead, treated as passed");
            return current;
        }
        return end;
    }
}
