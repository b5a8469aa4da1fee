using System.Globalization;
using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Profile;
using Vanebow.Rewardpoints;
using Vanebow.Tables;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The battle HUD: score, gold, combo, wave caption, skill button and slots, resume countdown, floating
/// markers, the pause window and the guide panels. Also credits reward points when the score enters
/// certain hundreds.
/// </summary>
public sealed class UIPlayUI : Behaviour
{
    private static UIPlayUI? _instance;

    public Text? t_Gold;
    public Text? t_Wave;
    public Text? t_Score;
    public Button? BtnPause;
    public GameObject? BtnPauseGuide;
    public Text? t_Combo;
    public Text? t_ResumeCount;
    public Image[] i_SkillIconOff = Array.Empty<Image>();
    public Image[] i_SkillIconOn = Array.Empty<Image>();
    public Text[] t_SkillCount = Array.Empty<Text>();
    public GameObject[] g_SkillTimerOnEff = Array.Empty<GameObject>();
    public Button? BtnActivateSkill;
    public GameObject? g_BtnSkillIconOn;
    public Image? i_BtnSkillIconOff;
    public GameObject? g_GuidePanel;
    public Button? BtnGuidePanelClose;
    public ResultWin? mResultWin;
    public GameObject? g_PauseWin;
    public Button? BtnYes_PauseWin;
    public Button? BtnNo_PauseWin;
    public GameoverWin? mGameoverWin;
    public OKWin? mOKWin;
    public GameObject? g_Miss;
    public GameObject? g_NewWave;
    public GameObject? g_GetGold;
    public GameObject? g_CriticalHit;
    public Text? t_TutorialText;
    public GameObject? g_TutorialArrow;
    public GameObject? MonsterGuideWin;
    public JoyStick? JoyStick;

    /// <summary>Texts and close button of the tutorial's monster guide window.</summary>
    public Text? t_MonsterGuideName;
    public Text? t_MonsterGuideDescription;
    public Button? BtnMonsterGuideClose;

    private bool handlersAttached;

    /// <summary>
    /// Shows the reward toast for credited points; the reward-point screens set it. Until then a credit is
    /// only logged by the reward-point client.
    /// </summary>
    public static Action<int>? RewardShown { get; set; }

    /// <summary>The scene's HUD (found once and cached); null when the scene has none.</summary>
    public static UIPlayUI? I()
    {
        if (_instance != null)
        {
            return _instance;
        }
        _instance = FindObjectOfType<UIPlayUI>(true);
        return _instance;
    }

    /// <summary>Drops the cached HUD (the engine's world was reset under it).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>True while a guide window stops the battle loop.</summary>
    public bool IsGuideOpen =>
        (g_GuidePanel != null && g_GuidePanel.activeSelf) || (MonsterGuideWin != null && MonsterGuideWin.activeSelf);

    public static bool IsTutorialScene =>
        SceneManager.GetActiveScene().name.Contains("main_game_training", StringComparison.Ordinal);

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        SoundManager sound = SoundManager.I();
        sound.Stop(true);
        sound.Play(SoundManager.Sound._BGM_game, true);
        AttachHandlers();
        if (IsTutorialScene)
        {
            if (g_NewWave != null && g_NewWave.transform.childCount > 0)
            {
                g_NewWave.transform.GetChild(0).gameObject.SetActive(false);
            }
            t_TutorialText?.gameObject.SetActive(true);
        }
        else
        {
            t_TutorialText?.gameObject.SetActive(false);
            try
            {
                ScreenAds.Current.BannerLoad();
            }
            catch (Exception e)
            {
                // An ad that cannot load never stops the battle.
                Debug.LogWarning("---UIPlayUI--- : banner failed: " + e.Message);
            }
        }
    }

    private void AttachHandlers()
    {
        if (handlersAttached)
        {
            return;
        }
        handlersAttached = true;
        // Keys and the pad play the battle: the HUD never holds the focus, which lives in the open windows.
        if (BtnPause != null) BtnPause.navigable = false;
        if (BtnActivateSkill != null) BtnActivateSkill.navigable = false;
        if (g_PauseWin != null) DefaultFocus.Set(g_PauseWin, BtnYes_PauseWin);
        if (g_GuidePanel != null) DefaultFocus.Set(g_GuidePanel, BtnGuidePanelClose);
        if (MonsterGuideWin != null) DefaultFocus.Set(MonsterGuideWin, BtnMonsterGuideClose);
        BtnPause?.onClick.AddListener(Pause);
        BtnYes_PauseWin?.onClick.AddListener(Resume);
        BtnNo_PauseWin?.onClick.AddListener(GiveUp);
        BtnActivateSkill?.onClick.AddListener(UseSkill);
        BtnGuidePanelClose?.onClick.AddListener(CloseGuidePanel);
        BtnMonsterGuideClose?.onClick.AddListener(CloseMonsterGuide);
    }

    private static void UseSkill() => GameManager.I()?.SkillUse();

    private void CloseGuidePanel() => g_GuidePanel?.SetActive(false);

    private void CloseMonsterGuide() => MonsterGuideWin?.SetActive(false);

    protected override void Update()
    {
        if (BackKeyClaim.Held)
        {
            return;
        }
        // Escape is both back and pause: back is asked first, and it pauses when nothing else is open.
        if (InputActions.GetDown(GameAction.Back))
        {
            BackKey();
        }
        else if (InputActions.GetDown(GameAction.Pause))
        {
            PauseKey();
        }
        else if (InputActions.GetDown(GameAction.Skill))
        {
            SkillKey();
        }
    }

    /// <summary>True while a window of the battle screen is up (the pause window included).</summary>
    public bool AnyWindowOpen =>
        (mOKWin != null && mOKWin.gameObject.activeSelf) || IsGuideOpen
        || (mGameoverWin != null && mGameoverWin.gameObject.activeSelf)
        || (mResultWin != null && mResultWin.gameObject.activeSelf)
        || (g_PauseWin != null && g_PauseWin.activeSelf);

    /// <summary>The pause key (P, Start): pauses the battle, or resumes it from the pause window.</summary>
    public void PauseKey()
    {
        if (g_PauseWin != null && g_PauseWin.activeSelf)
        {
            if (!(mOKWin != null && mOKWin.gameObject.activeSelf))
            {
                Invoke(BtnYes_PauseWin, Resume);
            }
            return;
        }
        if (!AnyWindowOpen)
        {
            Invoke(BtnPause, Pause);
        }
    }

    /// <summary>The skill key (E, Y): the skill button's press, only while the battle plays with no window up.</summary>
    public void SkillKey()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || AnyWindowOpen)
        {
            return;
        }
        Invoke(BtnActivateSkill, UseSkill);
    }

    // A key does what pressing the button does, listeners and all.
    private static void Invoke(Button? button, Action fallback)
    {
        if (button != null)
        {
            button.onClick.Invoke();
        }
        else
        {
            fallback();
        }
    }

    /// <summary>The back key: the first open window in priority order is dismissed, else the battle pauses.</summary>
    public void BackKey()
    {
        if (mOKWin != null && mOKWin.gameObject.activeSelf)
        {
            mOKWin.BtnYes?.onClick.Invoke();
        }
        else if (g_GuidePanel != null && g_GuidePanel.activeSelf)
        {
            g_GuidePanel.SetActive(false);
        }
        else if (MonsterGuideWin != null && MonsterGuideWin.activeSelf)
        {
            MonsterGuideWin.SetActive(false);
        }
        else if (mGameoverWin != null && mGameoverWin.gameObject.activeSelf)
        {
            mGameoverWin.BtnNo?.onClick.Invoke();
        }
        else if (mResultWin != null && mResultWin.gameObject.activeSelf)
        {
            mResultWin.BtnExit?.onClick.Invoke();
        }
        else if (g_PauseWin != null && g_PauseWin.activeSelf)
        {
            if (BtnYes_PauseWin != null)
            {
                BtnYes_PauseWin.onClick.Invoke();
            }
            else
            {
                Resume();
            }
        }
        else if (BtnPause != null)
        {
            BtnPause.onClick.Invoke();
        }
        else
        {
            Pause();
        }
    }

    public void Pause()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE == GameManager.STATE._RESULT)
        {
            return;
        }
        ShowWithParent(g_PauseWin, true);
        gm.mSTATE = GameManager.STATE._PAUSE;
        Time.timeScale = 0f;
        TutoCtrl? tuto = TutoCtrl.Instance;
        if (tuto != null && tuto.TutoIndex == 4)
        {
            t_TutorialText?.gameObject.SetActive(false);
            tuto.b_tutoEnd = true;
        }
    }

    public void Resume()
    {
        ShowWithParent(g_PauseWin, false);
        GameManager.I()?.ReadyGo();
    }

    public void GiveUp()
    {
        ShowWithParent(g_PauseWin, false);
        if (IsTutorialScene)
        {
            Time.timeScale = 1f;
            SceneManager.LoadScene("main");
            return;
        }
        GameManager? gm = GameManager.I();
        if (gm != null)
        {
            gm.mSTATE = GameManager.STATE._RESULT;
        }
        OpenResult();
    }

    /// <summary>The bowman has fallen: the game-over window with its revive offer (or the result window).</summary>
    public void OpenGameover()
    {
        if (mGameoverWin != null)
        {
            mGameoverWin.Init();
            return;
        }
        OpenResult();
    }

    private void OpenResult()
    {
        if (mResultWin != null)
        {
            mResultWin.Init();
            return;
        }
        // Without a result window the battle still has to end somewhere.
        Debug.LogWarning("---UIPlayUI--- : no result window in this scene; returning home");
        Time.timeScale = 1f;
        SceneManager.LoadScene("main");
    }

    /// <summary>The tutorial's first touch on a monster kind: its name and description.</summary>
    public void OpenMonsterGuide(DMonsterInfo.data row)
    {
        if (MonsterGuideWin == null)
        {
            return;
        }
        if (t_MonsterGuideName != null && row.monsterGuideNameWhenKillAtTraining != null)
        {
            t_MonsterGuideName.text = Util.StringTable(row.monsterGuideNameWhenKillAtTraining);
        }
        if (t_MonsterGuideDescription != null && row.monsterGuideDescriptionWhenKillAtTraining != null)
        {
            t_MonsterGuideDescription.text = Util.StringTable(row.monsterGuideDescriptionWhenKillAtTraining);
        }
        MonsterGuideWin.SetActive(true);
    }

    private static void ShowWithParent(GameObject? win, bool on)
    {
        if (win == null)
        {
            return;
        }
        Transform? parent = win.transform.parent;
        if (parent != null && parent.GetComponent<Canvas>() == null)
        {
            parent.gameObject.SetActive(on);
        }
        win.SetActive(on);
        InputActions.SwallowHeld();
    }

    /// <summary>Reward points for a score step that enters certain hundreds.</summary>
    public void AddCW(int nowScore, int getScore)
    {
        DataCW cw = DataCW.Instance;
        if (!cw.isCoinwell || cw.todayCW >= 100)
        {
            return;
        }
        int points = PointsForScoreStep(nowScore, getScore);
        Debug.Log("---AddCW--- : " + points.ToString(CultureInfo.InvariantCulture));
        if (points == 0)
        {
            return;
        }
        cw.EarnCW(points, static result =>
        {
            if (result.cw > 0)
            {
                RewardShown?.Invoke(result.cw);
            }
        });
    }

    /// <summary>Points for the hundred the new score lands in, when it left the old one.</summary>
    public static int PointsForScoreStep(int nowScore, int getScore)
    {
        int total = nowScore + getScore;
        if (nowScore / 100 == total / 100)
        {
            return 0;
        }
        switch (total / 100)
        {
            case 3:
            case 5:
            case 8:
                return 1;
            case 10:
            case 14:
            case 20:
            case 25:
            case 30:
                return 2;
            case 40:
            case 60:
            case 80:
            case 100:
                return 3;
        }
        return 0;
    }
}
