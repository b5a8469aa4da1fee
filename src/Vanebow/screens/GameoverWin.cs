using Vanebow.Art.Ui;
using Vanebow.Battle;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// Opens when the bowman falls: one revive per battle for a rewarded video, behind a 10-second countdown.
/// Declining, or letting the countdown run out, opens the result window; a second death goes there at once.
/// The countdown runs on real time, so it also runs when the game is paused, but it stands still while the
/// battle's message dialog shows and while the revive video it asked for holds the game paused.
/// </summary>
public sealed class GameoverWin : Behaviour
{
    private static readonly string[] SecondTexts = BuildSecondTexts(99);

    public Text? t_CountNum;
    public Button? BtnNo;
    public Button? BtnYes;
    public float waitingCount = 10f;
    public float time;
    public bool b_oneOpen;
    public float keyLock;

    /// <summary>The result window this one hands over to, and the battle's message dialog.</summary>
    public ResultWin? mResultWin;
    public OKWin? mOKWin;

    private bool parentOn;
    private bool attached;
    private bool videoAsked;
    private int shownSeconds = -1;

    /// <summary>Builds the window (hidden) under its own dimming layer on <paramref name="canvas"/>.</summary>
    public static GameoverWin Create(Transform canvas)
    {
        GameObject dim = UiKit.DimLayer(canvas, "GameoverWinDim");
        RectTransform win = UiKit.Window(dim.transform, "GameoverWin", new Vector2(900f, 1040f), "STR_StaticUI_Gameover_Title", UiButtonStyle.Red);
        GameoverWin w = win.gameObject.AddComponent<GameoverWin>();
        UiKit.KeyLabel(win, "Question", "STR_StaticUI_Gameover_Revive", 48, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -190f),
            new Vector2(780f, 120f), outline: false).wrap = true;

        RectTransform dial = UiKit.Rect(win, "Countdown", UiKit.Centre, new Vector2(0f, 60f), new Vector2(340f, 340f));
        UiKit.Image(dial, UiSprites.RoundButton(UiButtonStyle.Red));
        RectTransform heart = UiKit.Rect(dial, "Heart", new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(130f, 130f));
        UiKit.Image(heart, UiSprites.Icon(UiIcon.Revive));
        w.t_CountNum = UiKit.Label(dial, "t_CountNum", "10", 150, UiPalette.TextLight, UiKit.Centre, new Vector2(0f, 4f), new Vector2(300f, 200f));

        w.BtnYes = UiKit.PillButton(win, "BtnYes", UiButtonStyle.Green, "STR_StaticUI_Gameover_ReviveButton", new Vector2(0.5f, 0f),
            new Vector2(0f, 300f), new Vector2(600f, 160f), UiIcon.Video, 60);
        w.BtnNo = UiKit.PillButton(win, "BtnNo", UiButtonStyle.Gray, "STR_StaticUI_Gameover_GiveUp", new Vector2(0.5f, 0f),
            new Vector2(0f, 120f), new Vector2(480f, 130f), null, 48);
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
        BtnYes?.onClick.AddListener(OnYes);
        BtnNo?.onClick.AddListener(OnNo);
    }

    /// <summary>The bowman fell: offer the revive, or go to the result window when it was offered already.</summary>
    public void Init()
    {
        Attach();
        keyLock = 1f;
        if (b_oneOpen)
        {
            b_oneOpen = false;
            Hide();
            mResultWin?.Init();
            return;
        }
        b_oneOpen = true;
        videoAsked = false;
        time = waitingCount;
        shownSeconds = -1;
        parentOn = WinPattern.Open(gameObject);
        ShowSeconds();
    }

    protected override void Update()
    {
        if (mOKWin != null && mOKWin.IsShown)
        {
            return;
        }
        if (videoAsked && Time.timeScale == 0f)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime;
        keyLock -= dt;
        time -= dt;
        if (time <= 0f)
        {
            Hide();
            mResultWin?.Init();
            return;
        }
        ShowSeconds();
    }

    private void ShowSeconds()
    {
        int s = (int)MathF.Round(MathF.Max(0f, time), MidpointRounding.AwayFromZero);
        if (s == shownSeconds || t_CountNum == null)
        {
            return;
        }
        shownSeconds = s;
        t_CountNum.text = s < SecondTexts.Length ? SecondTexts[s] : s.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    private void OnYes()
    {
        if (keyLock >= 0f || !gameObject.activeSelf)
        {
            return;
        }
        try
        {
            IScreenAds ads = ScreenAds.Current;
            if (ads.IsRewardBasedVide())
            {
                videoAsked = true;
                ads.RewardBasedVideoShow(Restart);
            }
            else
            {
                mOKWin?.Birth(Util.StringTable("STR_Msg_NoAd"), null);
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("---GameoverWin--- : revive video failed: " + e.Message);
        }
    }

    private void OnNo()
    {
        if (keyLock >= 0f || !gameObject.activeSelf)
        {
            return;
        }
        Hide();
        mResultWin?.Init();
    }

    /// <summary>Reward of the revive video: back into the battle with one hit point.</summary>
    public void Restart()
    {
        videoAsked = false;
        // A reward that arrives after the window already handed over to the result window revives nothing.
        if (!gameObject.activeSelf)
        {
            Debug.LogWarning("---GameoverWin--- : revive reward after the window closed, ignored");
            return;
        }
        Hide();
        GameManager.I()?.Restart();
    }

    private void Hide()
    {
        if (gameObject.activeSelf)
        {
            WinPattern.Close(gameObject, parentOn);
        }
    }

    private static string[] BuildSecondTexts(int max)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++)
        {
            texts[i] = i.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        }
        return texts;
    }
}
