using System.Collections;
using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Rewardpoints;

/// <summary>
/// The Coinwell panel of the home screen: slides up from the bottom edge with the join view or the
/// info view, starts the account state when it is created, and carries the development switch the
/// protocol client reads. Open at anchored position (0, 0), closed at (0, -height).
/// </summary>
public sealed class Coinwell : Behaviour
{
    public const string HomeScene = "main";

    public static Coinwell? Instance { get; private set; }

    public bool isShow;
    public RectTransform? rectTransform;
    public Vector2 velocity;
    public Coroutine? slideRoutine;
    public float smoothTime = 0.1f;

    /// <summary>A daily-cap toast was shown in this process (kept by the account state, which outlives the panel).</summary>
    public bool isMax
    {
        get => DataCW.Instance.isMax;
        set => DataCW.Instance.isMax = value;
    }

    public bool debugMode;
    public CwBtn? cwBtn;
    public JoinCW? joinCW;
    public InfoCW? infoCW;
    public GameObject? dim;

    /// <summary>
    /// Builds the button, the dimming layer and the panel on their own canvas above the home screen,
    /// and hooks the home screen's back key to the panel.
    /// </summary>
    public static Coinwell BuildOnHome() => CoinwellLayout.Build();

    protected override void Awake()
    {
        Instance = this;
        NetCW.DebugModeSource = static () => Instance != null ? Instance.debugMode : Settings.GetBool(NetCWConfig.Section + ":DebugMode");
    }

    protected override void Start()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform != null) rectTransform.anchoredPosition = new Vector2(0f, -rectTransform.rect.height);
        OnClose();
        // The start-up chain belongs to the account state, not to this scene: it finishes even when the
        // player leaves the home screen at once, and refreshes whichever panel is up by then.
        DataCW.Instance.Init(static () => DataCW.Instance.GetUser(RefreshCurrent));
        if (cwBtn != null) cwBtn.gameObject.SetActive(DataCW.Instance.isCoinwell);
    }

    // The button lives on a canvas above the home screen's windows: it steps aside while one of them is open.
    protected override void LateUpdate()
    {
        if (cwBtn == null || !DataCW.Instance.isCoinwell)
        {
            return;
        }
        UIManager? ui = UIManager.I();
        bool show = ui == null || !ui.AnyWindowShown();
        if (cwBtn.gameObject.activeSelf != show)
        {
            cwBtn.gameObject.SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The button: look the account up, then open on the view that answer calls for.</summary>
    public void OnShow() => DataCW.Instance.GetUser(OpenAfterLookup);

    private void OpenAfterLookup()
    {
        SetMode();
        isShow = true;
        UiKit.SetShown(dim, true);
        RestartSlide();
    }

    public void OnClose()
    {
        isShow = false;
        UiKit.SetShown(dim, false);
        RestartSlide();
    }

    /// <summary>Button look and view follow the last look-up.</summary>
    public void SetMode()
    {
        bool linked = DataCW.Instance.IsConnect;
        if (cwBtn != null) cwBtn.SetMode(linked);
        if (joinCW != null) joinCW.gameObject.SetActive(!linked);
        if (infoCW != null)
        {
            infoCW.gameObject.SetActive(linked);
            if (linked) infoCW.SetText();
        }
    }

    private static void RefreshCurrent()
    {
        Coinwell? panel = Instance;
        if (Alive(panel)) panel!.SetMode();
    }

    private void RestartSlide()
    {
        if (slideRoutine != null) StopCoroutine(slideRoutine);
        slideRoutine = rectTransform != null && gameObject.activeInHierarchy ? StartCoroutine(Slide()) : null;
    }

    private IEnumerator Slide()
    {
        RectTransform rt = rectTransform!;
        while (true)
        {
            float height = rt.rect.height;
            Vector2 target = isShow ? Vector2.Zero : new Vector2(0f, -height);
            Vector2 p = RewardSlide.Move(rt, target, ref velocity, smoothTime);
            bool arrived = isShow ? p.Y >= -1f : p.Y <= target.Y + 1f;
            if (arrived)
            {
                rt.anchoredPosition = target;
                velocity = Vector2.Zero;
                slideRoutine = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Coming back to the game (after a sign-up in the browser, say) refreshes the button and views.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("---OnApplicationPause--- : " + paused);
        if (paused) return;
        if (SceneManager.GetActiveScene().name == HomeScene && !isShow)
        {
            DataCW.Instance.GetUser(SetMode);
        }
    }

    protected override void OnApplicationQuit() => Debug.Log("---OnApplicationQuit---");
}
