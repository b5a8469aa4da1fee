using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The end of a battle: score with a new-best badge, the wave reached, the best combo and the gold earned;
/// triple the gold once for a rewarded video, share, go home or play again. The battle's gold is paid into
/// the profile exactly once, by whichever way leaves the window first (home, play again, the back key, or
/// the game window closing while it shows).
/// </summary>
public sealed class ResultWin : Behaviour
{
    public const string HomeScene = "main";
    public const string BattleScene = "main_game_1";

    public Text? t_Score;
    public Text? t_LastWave;
    public Text? t_Combo;
    public Text? t_TotalGold;
    public Button? BtnViewAD;
    public GameObject? g_BtnGetGold;
    public Button? BtnExit;
    public Button? BtnRestart;
    public Button? btn_Share;
    public GameObject? g_BestScoreLabel;

    /// <summary>The battle's message dialog.</summary>
    public OKWin? mOKWin;

    /// <summary>Shares a screenshot with a title and a text; the share button hides while none is set.</summary>
    public static Action<string, string>? Share;

    /// <summary>
    /// Holds what WinPattern.Open returned in Init, to be handed back to WinPattern.Close; it means
    /// nothing until Init has opened the window.
    /// </summary>
    private bool parentOn;
    /// <summary>
    /// Keeps Attach from adding the listeners twice, which would make one click run its handler
    /// twice.
    /// </summary>
    private bool attached;
    /// <summary>
    /// Set when the reward arrives, not when the video starts; from then on it blocks another video
    /// and another multiplication.
    /// </summary>
    private bool tripled;
    /// <summary>
    /// Set before any gold moves. After that GetGold2 refuses a reward and Leave refuses to request
    /// a scene.
    /// </summary>
    private bool goldPaid;

    /// <summary>True once the battle's gold went into the profile.</summary>
    public bool GoldPaid => goldPaid;

    /// <summary>Builds the window (hidden) under its own dimming layer on <paramref name="canvas"/>.</summary>
    public static ResultWin Create(Transform canvas)
    {
        GameObject dim = UiKit.DimLayer(canvas, "ResultWinDim");
        RectTransform win = UiKit.Window(dim.transform, "ResultWin", new Vector2(940f, 1360f), "STR_StaticUI_Result_Title", UiButtonStyle.Gold);
        // The fields below are filled only after the component is added, so Awake must not run
        // yet. If it did, Attach would set its flag, skip the null buttons and leave the later
        // call from Init with nothing to do.
        ResultWin w = win.gameObject.AddComponent<ResultWin>();

        RectTransform scoreBox = UiKit.Rect(win, "ScoreBox", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(800f, 250f), new Vector2(0.5f, 1f));
        UiKit.Image(scoreBox, UiSprites.Panel(UiPanelStyle.Gold));
        UiKit.KeyLabel(scoreBox, "Caption", "STR_StaticUI_Result_Score", 42, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -50f),
            new Vector2(600f, 60f), outline: false);
        w.t_Score = UiKit.Label(scoreBox, "t_Score", "0", 110, UiPalette.TextGold, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(740f, 130f));
        RectTransform badge = UiKit.Rect(scoreBox, "g_BestScoreLabel", new Vector2(1f, 1f), new Vector2(-60f, -10f), new Vector2(300f, 100f));
        UiKit.Image(badge, UiSprites.Ribbon(UiButtonStyle.Red));
        RectTransform badgeText = UiKit.Stretch(badge, "Caption", 60f, 26f, 60f, 14f);
        // Best fit lets a long translation shrink to the ribbon's caption box.
        UiKit.Label(badgeText, UiKit.S("STR_StaticUI_Result_NewRecord"), 34, UiPalette.TextLight).resizeTextForBestFit = true;
        badgeText.gameObject.AddComponent<TextAutoInput>().stringID = "STR_StaticUI_Result_NewRecord";
        badge.localEulerAngles = new Vector3(0f, 0f, -12f);
        w.g_BestScoreLabel = badge.gameObject;

        // The rows are 130 apart and 116 high, which leaves a gap of 14; a taller row needs a
        // larger step in all three offsets.
        w.t_LastWave = StatRow(win, "LastWave", "STR_StaticUI_Result_LastWave", UiIcon.Weapon, -460f);
        w.t_Combo = StatRow(win, "Combo", "STR_StaticUI_Result_MaxCombo", UiIcon.Score, -590f);
        w.t_TotalGold = StatRow(win, "TotalGold", "STR_StaticUI_Result_Gold", UiIcon.Gold, -720f);

        w.BtnViewAD = UiKit.PillButton(win, "BtnViewAD", UiButtonStyle.Purple, "STR_StaticUI_Result_TripleGold", new Vector2(0.5f, 0f),
            new Vector2(0f, 410f), new Vector2(640f, 140f), UiIcon.Video, 46);
        // Shares anchor, position and size with BtnViewAD, so the x3 plate takes the button's
        // place once the gold is tripled. Move or resize both together.
        RectTransform got = UiKit.Rect(win, "g_BtnGetGold", new Vector2(0.5f, 0f), new Vector2(0f, 410f), new Vector2(640f, 140f));
        UiKit.Image(got, UiSprites.Panel(UiPanelStyle.Slot));
        UiKit.Icon(got, "Icon", UiIcon.Gold, new Vector2(0f, 0.5f), new Vector2(90f, 0f), 96f);
        UiKit.Label(got, "Caption", "x3", 64, UiPalette.TextGold, UiKit.Centre, new Vector2(30f, 0f), new Vector2(400f, 110f));
        w.g_BtnGetGold = got.gameObject;

        // The centres of the two buttons lie 430 apart and each is 400 wide, so 30 remains between
        // them.
        w.BtnExit = UiKit.PillButton(win, "BtnExit", UiButtonStyle.Blue, "STR_StaticUI_Result_Home", new Vector2(0.5f, 0f),
            new Vector2(-215f, 220f), new Vector2(400f, 150f), UiIcon.Home, 50);
        w.BtnRestart = UiKit.PillButton(win, "BtnRestart", UiButtonStyle.Green, "STR_StaticUI_Result_Restart", new Vector2(0.5f, 0f),
            new Vector2(215f, 220f), new Vector2(400f, 150f), UiIcon.Replay, 50);
        w.btn_Share = UiKit.IconButton(win, "btn_Share", UiIcon.Share, UiButtonStyle.Blue, new Vector2(0.5f, 0f), new Vector2(0f, 80f), 110f);
        return w;
    }

    private static Text StatRow(RectTransform win, string name, string captionKey, UiIcon icon, float y)
    {
        RectTransform row = UiKit.Rect(win, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(800f, 116f), new Vector2(0.5f, 1f));
        UiKit.Image(row, UiSprites.Panel(UiPanelStyle.Slot));
        UiKit.Icon(row, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 84f);
        UiKit.KeyLabel(row, "Caption", captionKey, 42, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(400f, 90f),
            TextAnchor.MiddleLeft, outline: false);
        return UiKit.Label(row, "Value", "0", 56, UiPalette.TextGold, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(280f, 90f),
            TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Init calls Attach as well, because a window built hidden can be initialised before its Awake
    /// has run; whichever comes first does the work.
    /// </summary>
    protected override void Awake() => Attach();

    protected override void Start()
    {
        // Start can run after Init, so it follows the flag instead of simply hiding the plate; a
        // reward already granted stays visible.
        UiKit.SetShown(g_BtnGetGold, tripled);
    }

    private void Attach()
    {
        if (attached)
        {
            return;
        }
        attached = true;
        DefaultFocus.Set(gameObject, BtnRestart);
        BtnViewAD?.onClick.AddListener(OnViewAd);
        BtnExit?.onClick.AddListener(OnExit);
        BtnRestart?.onClick.AddListener(OnRestart);
        btn_Share?.onClick.AddListener(OnShare);
    }

    /// <summary>Opens the window with the battle's numbers; saves a beaten best score and the furthest wave.</summary>
    public void Init()
    {
        Attach();
        Time.timeScale = 1f;
        if (gameObject.activeSelf)
        {
            return;
        }
        parentOn = WinPattern.Open(gameObject);
        UiKit.SetShown(btn_Share?.gameObject, Share != null);
        UiKit.SetShown(g_BtnGetGold, tripled);

        GameManager? gm = GameManager.I();
        UserData? user = UserData.I();
        int score = gm?.score ?? 0;
        SetText(t_Score, score.ToString("N0", CultureInfo.CurrentCulture));
        // The best score and the furthest wave of the battle are saved in one commit.
        using PreferenceBatch payout = UserData.Change();
        if (user != null && score > user.bestScore)
        {
            user.bestScore = score;
            UiKit.SetShown(g_BestScoreLabel, true);
            SoundManager.I().Play(SoundManager.Sound._game_bestScore, false);
        }
        else
        {
            UiKit.SetShown(g_BestScoreLabel, false);
        }
        SetText(t_LastWave, WaveLevel().ToString(CultureInfo.InvariantCulture));
        SetText(t_Combo, (gm?.maxCombo ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText(t_TotalGold, (gm?.getGold ?? 0).ToString(CultureInfo.InvariantCulture));
        // Three times nothing is no offer: a battle that earned no gold shows no triple-gold video.
        UiKit.SetShown(BtnViewAD?.gameObject, !tripled && (gm?.getGold ?? 0) > 0);
        if (user != null)
        {
            SecurePrefs.SetInt("maxWave", user.maxWave);
            SecurePrefs.Save();
        }
    }

    /// <summary>Hides the window and its dimming layer.</summary>
    public void Close()
    {
        if (gameObject.activeSelf)
        {
            WinPattern.Close(gameObject, parentOn);
        }
    }

    /// <summary>Reward of the triple-gold video: the battle's gold times three, once per battle.</summary>
    public void GetGold2()
    {
        GameManager? gm = GameManager.I();
        // The video's callback can arrive after the player has left. By then the gold has been
        // added to the profile and a larger getGold would no longer reach it, so the reward is
        // dropped.
        if (tripled || goldPaid || gm == null)
        {
            Debug.LogWarning("---ResultWin--- : gold already tripled or paid, reward ignored");
            return;
        }
        tripled = true;
        UiKit.SetShown(g_BtnGetGold, true);
        if (BtnViewAD != null)
        {
            BtnViewAD.interactable = false;
        }
        // Changed in GameManager itself because the payout reads it from there: 40 gold becomes
        // 120 here, and 120 is what the profile receives.
        gm.getGold *= 3;
        SetText(t_TotalGold, gm.getGold.ToString(CultureInfo.InvariantCulture));
    }

    private void OnViewAd()
    {
        if (tripled || !gameObject.activeSelf || (GameManager.I()?.getGold ?? 0) <= 0)
        {
            return;
        }
        try
        {
            IScreenAds ads = ScreenAds.Current;
            if (ads.IsRewardBasedVide())
            {
                ads.RewardBasedVideoShow(GetGold2);
            }
            else
            {
                mOKWin?.Birth(Util.StringTable("STR_Msg_NoAd"), null);
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("---ResultWin--- : triple-gold video failed: " + e.Message);
        }
    }

    private void OnShare() => Share?.Invoke("Share", "Result");

    private void OnExit()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }
        // Once hidden, the window ignores further clicks through the activeSelf test; play again
        // stays visible and relies on goldPaid for that.
        Close();
        Leave(HomeScene);
    }

    private void OnRestart()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }
        // Play again keeps the window up until the next scene replaces it.
        Leave(BattleScene);
    }

    private void Leave(string scene)
    {
        // The payout doubles as the gate: false means an exit was already taken, so a second click
        // on play again requests no second load.
        if (!PayGold())
        {
            return;
        }
        if (!SceneManager.IsLoadPending)
        {
            SceneManager.LoadScene(scene);
        }
    }

    /// <summary>Counts towards the next interstitial and pays the battle's gold; false when it was paid already.</summary>
    private bool PayGold()
    {
        if (goldPaid)
        {
            return false;
        }
        goldPaid = true;
        UserData? user = UserData.I();
        GameManager? gm = GameManager.I();
        if (user == null)
        {
            return true;
        }
        ScreenAds.Current.BattleEnded();
        user.countForAd++;
        DataManager dm = DataManager.I();
        DWaveInfo.data? row = dm.IsLoaded ? dm.mDWaveInfo[user.maxWave] : null;
        if (row != null && user.countForAd >= row.needCountForAd)
        {
            ScreenAds.Current.InterstitialShow();
            user.countForAd = 0;
        }
        if (gm != null)
        {
            user.gold += gm.getGold;
        }
        return true;
    }

    // Closing the game window with the result up still pays the battle's gold.
    protected override void OnApplicationQuit()
    {
        // A window that is hidden, itself or through a parent, pays nothing. This path adds the
        // gold only: it neither counts towards an ad nor loads a scene.
        if (goldPaid || !gameObject.activeInHierarchy)
        {
            return;
        }
        goldPaid = true;
        UserData? user = UserData.I();
        GameManager? gm = GameManager.I();
        if (user != null && gm != null)
        {
            user.gold += gm.getGold;
        }
    }

    private static int WaveLevel()
    {
        // The spawner's current wave index picks the table row, and that row's level is the number
        // shown. No spawner, an unloaded table or a missing row gives 0.
        EnemyCtrl? spawner = FindObjectOfType<EnemyCtrl>();
        DataManager dm = DataManager.I();
        if (spawner == null || !dm.IsLoaded)
        {
            return 0;
        }
        return dm.mDWaveInfo[spawner.nowWaveIndex]?.level ?? 0;
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null)
        {
            t.text = s;
        }
    }
}
