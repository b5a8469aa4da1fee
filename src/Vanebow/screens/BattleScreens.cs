using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The windows of a battle scene around the HUD: the pause window, the game-over window with the revive
/// offer, the result window and the battle's message dialog. <see cref="Build"/> makes them on the HUD canvas
/// and hands the pause window to the HUD when there is one.
/// </summary>
public sealed class BattleScreens : Behaviour
{
    private static BattleScreens? _instance;

    public GameObject? g_PauseWin;
    public Button? BtnYes_PauseWin;
    public Button? BtnNo_PauseWin;
    public GameoverWin? mGameoverWin;
    public ResultWin? mResultWin;
    public OKWin? mOKWin;

    /// <summary>The scene's battle windows, or null outside a battle.</summary>
    public static BattleScreens? I()
    {
        if (_instance != null && _instance.IsAlive)
        {
            return _instance;
        }
        _instance = FindObjectOfType<BattleScreens>(true);
        return _instance;
    }

    /// <summary>
    /// Builds the pause, game-over and result windows and the message dialog on <paramref name="canvas"/>
    /// (drawn above everything built on it before). When the scene's HUD exists, its pause window fields are
    /// pointed at the new pause window and it is dressed in the game's UI art (<see cref="HudSkin"/>).
    /// </summary>
    public static BattleScreens Build(Transform canvas)
    {
        var go = new GameObject("BattleScreens");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas, false);
        ((RectTransform)go.transform).StretchToParent();
        BattleScreens s = go.AddComponent<BattleScreens>();
        Transform root = go.transform;

        BuildPause(root, s);
        s.mResultWin = ResultWin.Create(root);
        s.mGameoverWin = GameoverWin.Create(root);
        s.mOKWin = OKWin.Create(root);
        s.mResultWin.mOKWin = s.mOKWin;
        s.mGameoverWin.mOKWin = s.mOKWin;
        s.mGameoverWin.mResultWin = s.mResultWin;

        UIPlayUI? hud = UIPlayUI.I();
        if (hud != null)
        {
            hud.g_PauseWin = s.g_PauseWin;
            hud.BtnYes_PauseWin = s.BtnYes_PauseWin;
            hud.BtnNo_PauseWin = s.BtnNo_PauseWin;
            HudSkin.Apply(hud);
        }
        return s;
    }

    private static void BuildPause(Transform root, BattleScreens s)
    {
        GameObject dim = UiKit.DimLayer(root, "PauseWinDim");
        RectTransform win = UiKit.Window(dim.transform, "g_PauseWin", new Vector2(820f, 760f), "STR_StaticUI_Pause_Title", UiButtonStyle.Blue);
        RectTransform emblem = UiKit.Rect(win, "Emblem", new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(180f, 180f));
        UiKit.Image(emblem, UiSprites.RoundButton(UiButtonStyle.Wood));
        UiKit.Icon(emblem, "Icon", UiIcon.Pause, UiKit.Centre, new Vector2(0f, 8f), 110f);
        s.BtnYes_PauseWin = UiKit.PillButton(win, "BtnYes_PauseWin", UiButtonStyle.Green, "STR_StaticUI_Pause_Resume", new Vector2(0.5f, 0f),
            new Vector2(0f, 290f), new Vector2(580f, 160f), UiIcon.Play, 60);
        s.BtnNo_PauseWin = UiKit.PillButton(win, "BtnNo_PauseWin", UiButtonStyle.Red, "STR_StaticUI_Pause_GiveUp", new Vector2(0.5f, 0f),
            new Vector2(0f, 115f), new Vector2(480f, 130f), UiIcon.Home, 48);
        s.g_PauseWin = win.gameObject;
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>
    /// The back key's first line in a battle: presses the message dialog's button when it shows.
    /// Returns whether it acted.
    /// </summary>
    public bool BackKeyDialog()
    {
        if (mOKWin != null && mOKWin.IsShown)
        {
            mOKWin.BtnYes?.onClick.Invoke();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The back key's lines for the end windows: the game-over window's decline (which ignores presses in
    /// its first second), else the result window's way home. Returns whether one of them was open.
    /// </summary>
    public bool BackKeyEndWindows()
    {
        if (mGameoverWin != null && mGameoverWin.gameObject.activeInHierarchy)
        {
            mGameoverWin.BtnNo?.onClick.Invoke();
            return true;
        }
        if (mResultWin != null && mResultWin.gameObject.activeInHierarchy)
        {
            mResultWin.BtnExit?.onClick.Invoke();
            return true;
        }
        return false;
    }
}
