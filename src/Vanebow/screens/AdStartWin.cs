using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The jump-start offer of the home scene: after a rewarded video the next battle starts at a later wave.
/// </summary>
public sealed class AdStartWin : Behaviour
{
    /// <summary>
    /// Same text as GameScenes.Battle, the name the scene is registered under; change the two
    /// together.
    /// </summary>
    public const string BattleScene = "main_game_1";

    public Text? t_Expian;
    public Text? t_Gold;
    public Button? BtnNo;
    public Button? BtnYes;
    /// <summary>
    /// What WinPattern.Open returned at the last Birth, kept so that Close can hand it back.
    /// </summary>
    public bool parentOn;

    private bool attached;

    /// <summary>Builds the window (hidden) under its own dimming layer on <paramref name="canvas"/>.</summary>
    public static AdStartWin Create(Transform canvas)
    {
        GameObject dim = UiKit.DimLayer(canvas, "AdStartWinDim");
        RectTransform win = UiKit.Window(dim.transform, "AdStartWin", new Vector2(900f, 820f), "STR_StaticUI_JumpPlay_Title", UiButtonStyle.Purple);
        AdStartWin w = win.gameObject.AddComponent<AdStartWin>();
        w.t_Expian = UiKit.Label(win, "t_Expian", "", 48, UiPalette.TextDark, UiKit.Centre, new Vector2(0f, 140f), new Vector2(780f, 260f), outline: false);
        w.t_Expian.wrap = true;
        RectTransform goldRow = UiKit.Rect(win, "GoldRow", UiKit.Centre, new Vector2(0f, -60f), new Vector2(520f, 120f));
        UiKit.Image(goldRow, UiSprites.Panel(UiPanelStyle.Slot));
        UiKit.Icon(goldRow, "Icon", UiIcon.Gold, new Vector2(0f, 0.5f), new Vector2(80f, 0f), 96f);
        w.t_Gold = UiKit.Label(goldRow, "t_Gold", "0", 58, UiPalette.TextGold, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(360f, 100f));
        w.BtnNo = UiKit.IconButton(win, "BtnNo", UiIcon.Close, UiButtonStyle.Red, new Vector2(1f, 1f), new Vector2(-30f, -40f), 120f);
        w.BtnYes = UiKit.PillButton(win, "BtnYes", UiButtonStyle.Purple, "STR_StaticUI_JumpPlay_Watch", new Vector2(0.5f, 0f), new Vector2(0f, 130f),
            new Vector2(560f, 150f), UiIcon.Video);
        return w;
    }

    protected override void Awake() => Attach();

    private void Attach()
    {
        if (attached)
        {
            return;
        }
        attached = true;
        DefaultFocus.Set(gameObject, BtnYes);
        BtnNo?.onClick.AddListener(OnNo);
        BtnYes?.onClick.AddListener(OnYes);
    }

    public void Birth()
    {
        // Opening an open window again would overwrite parentOn with a value read while the window
        // itself was showing.
        if (gameObject.activeSelf)
        {
            return;
        }
        Attach();
        parentOn = WinPattern.Open(gameObject);
        DataManager dm = DataManager.I();
        UserData? user = UserData.I();
        // Without a profile or loaded tables the row is null, and the text below is still written,
        // with level 0 and score 0.
        DWaveInfo.data? row = user != null && dm.IsLoaded ? dm.mDWaveInfo[user.maxWave] : null;
        if (t_Expian != null)
        {
            int level = row?.jumpPlayLevel ?? 0;
            int score = row?.jumpPlayScorePoint ?? 0;
            t_Expian.text = Util.StringTable("STR_UI_JumpPlayInfo2", level, score.ToString("N0", CultureInfo.CurrentCulture));
        }
        if (t_Gold != null && dm.IsLoaded)
        {
            // Digits are grouped the way the player's culture does it, so 12500 reads 12,500 in US
            // English. Until the tables are loaded the label keeps its earlier text, at first the
            // "0" from Create.
            t_Gold.text = dm.mDEnvironment["needGoldWhenJumpPlay"].ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    public void Close()
    {
        WinPattern.Close(gameObject, parentOn);
    }

    private void OnNo()
    {
        if (gameObject.activeSelf)
        {
            Close();
        }
    }

    private void OnYes()
    {
        // A press that arrives after the window has closed is dropped, so it cannot request a
        // second video.
        if (!gameObject.activeSelf)
        {
            return;
        }
        Close();
        IScreenAds ads = ScreenAds.Current;
        if (ads.IsRewardBasedVide())
        {
            ads.RewardBasedVideoShow(OnJump);
        }
        else
        {
            UIManager.I()?.mOKWin?.Birth(Util.StringTable("STR_Msg_NoAd"), null);
        }
    }

    /// <summary>Reward of the jump-start video: the next battle skips ahead.</summary>
    public void OnJump()
    {
        // A load that is already pending is left to finish rather than requested again, but the
        // skip mark below is set either way.
        if (!SceneManager.IsLoadPending)
        {
            SceneManager.LoadScene(BattleScene);
        }
        UserData? user = UserData.I();
        if (user != null)
        {
            user.b_skipWave = true;
        }
    }
}
