using System.Globalization;
using Vanebow.Ads;
using Vanebow.Battle;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// The home panel: the bowman in his costume, weapon level, costume name, the held skills, the best score,
/// and the buttons that start a battle (the tutorial first), jump ahead, open the leaderboard and the menu.
/// </summary>
public sealed class HomePanel : Behaviour
{
    public const string TrainingScene = "main_game_training";
    public const string BattleScene = "main_game_1";
    public const string LeaderboardSetting = "GamesService:LeaderboardId";

    public Text? t_LvWeapon;
    public Button? BtnUpgradeWeapon;
    public Text? t_CostumeName;

    /// <summary>Portrait of the worn costume on the costume button.</summary>
    public Image? i_CostumeIcon;
    public Button? BtnUpgradeCostume;
    public GameObject?[] g_skill = new GameObject?[3];
    public Image?[] i_skillIcon = new Image?[3];
    public Button? BtnSkillChange;
    public Text? t_BestScore;
    public Button? BtnRanking;
    public Button? BtnStart;
    public Text? t_start;
    public Button? BtnJumpStart;
    public Text? t_JumpStart;
    public int skipLv;

    /// <summary>The menu the three upgrade buttons open.</summary>
    public MenuPanel? mMenuPanel;

    /// <summary>A plain title of the scene, hidden while the panel shows (the title panel carries the name).</summary>
    public GameObject? g_BareTitle;

    /// <summary>The in-game leaderboard, the desktop games service's leaderboard screen.</summary>
    public LeaderboardWin? mLeaderboardWin;

    private bool registered;

    protected override void Start()
    {
        DefaultFocus.Set(gameObject, BtnStart, modal: false);
        Register();
        Init();
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        if (t_start != null)
        {
            t_start.text = Util.StringTable(user.b_tuto ? "STR_UI_GameStart_Tutorial" : "STR_UI_GameStart_Game");
        }
        if (t_BestScore != null)
        {
            t_BestScore.text = HomeStage.N0(user.bestScore);
        }
    }

    public void Register()
    {
        if (registered)
        {
            return;
        }
        registered = true;
        BtnUpgradeWeapon?.onClick.AddListener(() => OpenMenu(MenuPanel.STATE._Weapon));
        BtnSkillChange?.onClick.AddListener(() => OpenMenu(MenuPanel.STATE._Skill));
        BtnUpgradeCostume?.onClick.AddListener(() => OpenMenu(MenuPanel.STATE._Costume));
        BtnStart?.onClick.AddListener(StartBattle);
        BtnJumpStart?.onClick.AddListener(() => UIManager.I()?.mAdStartWin?.Birth());
        BtnRanking?.onClick.AddListener(Ranking);
    }

    /// <summary>Shows the panel and refreshes it from the profile.</summary>
    public void Init()
    {
        gameObject.SetActive(true);
        UiKit.SetShown(g_BareTitle, false);
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        DataManager dm = DataManager.I();
        if (t_LvWeapon != null)
        {
            t_LvWeapon.text = Util.StringTable("STR_UI_WeaponLevel", user.weaponTotalLv);
        }
        DCostumeInfo.data? costume = dm.mDCostumeInfo.mData.GetValueOrDefault(user.selCustume);
        if (costume == null)
        {
            HomeStage.LogUnknownOnce("costume", user.selCustume);
        }
        if (t_CostumeName != null)
        {
            t_CostumeName.text = HomeStage.Text(costume?.name ?? dm.mDCostumeInfo.mData.GetValueOrDefault(1)?.name);
        }
        if (i_CostumeIcon != null)
        {
            i_CostumeIcon.sprite = CostumePortrait.For(costume?.ID ?? 1);
        }
        ShowSkills(user);

        DWaveInfo.data? row = HomeStage.WaveRowAtMax(user);
        skipLv = row?.jumpPlayLevel ?? 0;
        if (t_JumpStart != null)
        {
            t_JumpStart.text = Util.StringTable("STR_UI_GameStart_JumpPlay", skipLv);
        }
        if (skipLv == 0)
        {
            UiKit.SetShown(BtnJumpStart?.gameObject, false);
        }
        int model = costume != null ? user.selCustume - 1 : 0;
        HomeStage.ReplaceCharacter(model, false);
    }

    private void ShowSkills(UserData user)
    {
        for (int i = 0; i < g_skill.Length; i++)
        {
            UiKit.SetShown(g_skill[i], false);
        }
        user.getSkill.Sort();
        ResourceCon res = ResourceCon.I();
        DSkillPartsInfo parts = DataManager.I().mDSkillPartsInfo;
        foreach (int id in user.getSkill)
        {
            int slot = (id - 1) / 2;
            if (id < 1 || slot >= g_skill.Length || !parts.mData.ContainsKey(id))
            {
                HomeStage.LogUnknownOnce("skill part", id);
                continue;
            }
            UiKit.SetShown(g_skill[slot], true);
            Image? icon = i_skillIcon[slot];
            if (icon != null)
            {
                icon.sprite = res.SkillIcon(id) ?? Art.Ui.UiSprites.SkillIcon(id);
            }
        }
    }

    private void OpenMenu(MenuPanel.STATE tab)
    {
        MenuPanel? menu = mMenuPanel ?? MenuPanel.Current;
        menu?.Open(tab);
    }

    /// <summary>The tutorial while it is still to be played, otherwise a battle.</summary>
    public void StartBattle()
    {
        UserData? user = UserData.I();
        if (user == null || SceneManager.IsLoadPending)
        {
            return;
        }
        SceneManager.LoadScene(user.b_tuto ? TrainingScene : BattleScene);
        foreach (int id in user.getSkill)
        {
            VireoIns.Instance.TrackNewUserFunnelEvent("'스킬효과 ID " + id.ToString(CultureInfo.InvariantCulture) + "선택");
        }
    }

    /// <summary>A jump start without a video (for layouts that offer one).</summary>
    public void ADStart()
    {
        UserData? user = UserData.I();
        if (user == null || SceneManager.IsLoadPending)
        {
            return;
        }
        int position = 0;
        List<DWaveInfo.data> waves = DataManager.I().mDWaveInfo.mData;
        for (int i = 0; i < waves.Count; i++)
        {
            if (waves[i].level == skipLv)
            {
                position = i;
                break;
            }
        }
        user.b_skipWave = true;
        SceneManager.LoadScene(BattleScene);
        Debug.Log("startWave " + position.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reports the best score (signing in first when needed) and opens the leaderboard.</summary>
    public void Ranking()
    {
        // The service may have been replaced since the scene was built (sign-in from the options).
        mLeaderboardWin?.Hook();
        IGamesService games = PlatformServices.GamesService;
        if (!games.IsSignedIn)
        {
            games.SignIn(_ => Report(games));
            return;
        }
        Report(games);
    }

    private static void Report(IGamesService games)
    {
        UserData? user = UserData.I();
        string board = Settings.Get(LeaderboardSetting);
        if (board.Length == 0)
        {
            Debug.LogWarning("---Leaderboard--- : no leaderboard id configured (" + LeaderboardSetting + ")");
        }
        games.ReportScore(user?.bestScore ?? 0, board, ok =>
        {
            if (ok)
            {
                Debug.Log("Successfully reported achievement progress");
                games.ShowLeaderboard(board);
            }
            else
            {
                Debug.Log("Failed to report achievement");
            }
        });
    }
}
