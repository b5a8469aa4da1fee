using System.Collections;
using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Rewardpoints;

/// <summary>
/// The strip that slides down from the top edge to announce earned points or a daily cap. Hidden at
/// anchored position (0, 0), just above the top edge; shown at (0, -height). A scene that has none
/// builds one the first time it is asked for, so every screen where points are earned can show it.
/// </summary>
public sealed class RewardToast : Behaviour
{
    public const float EarnedSeconds = 2f;
    public const float MessageSeconds = 3f;
    public const float Height = 190f;
    public const int SortingOrder = 900;

    private static RewardToast? instance;

    public bool isShow;
    public RectTransform? rectTransform;
    public Vector2 velocity;
    public Coroutine? routineSlide;
    public Coroutine? routineClose;
    public float smoothTime = 0.1f;
    public Text? getCW;

    /// <summary>The toast of the active scene, built when the scene has none.</summary>
    public static RewardToast? Instance
    {
        get
        {
            if (Alive(instance)) return instance;
            instance = FindObjectOfType<RewardToast>(includeInactive: true);
            if (instance == null) instance = Build();
            return instance;
        }
    }

    /// <summary>Earned-points toast for the battle HUD's milestone credits.</summary>
    internal static void ShowEarned(int cw) => Instance?.OnShow(cw);

    /// <summary>Daily-cap toast of the account state; true once it is on screen.</summary>
    internal static bool ShowCap(string text)
    {
        RewardToast? t = Instance;
        if (t == null) return false;
        t.OnShow(text);
        return true;
    }

    protected override void Awake()
    {
        instance = this;
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform != null) rectTransform.anchoredPosition = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnShow(int cw) => OnShow(cw.ToString(CultureInfo.InvariantCulture) + " 포인트 를 획득하셨습니다.", EarnedSeconds);

    public void OnShow(string str) => OnShow(str, MessageSeconds);

    private void OnShow(string text, float delay)
    {
        if (getCW != null) getCW.text = text;
        Show(delay);
    }

    private void Show(float delay)
    {
        isShow = true;
        RestartSlide();
        // A timer that is still running is left alone: it may close this showing early.
        routineClose = StartCoroutine(CloseAfter(delay));
    }

    public void OnClose()
    {
        isShow = false;
        if (routineClose != null) StopCoroutine(routineClose);
        routineClose = null;
        RestartSlide();
    }

    private IEnumerator CloseAfter(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (isShow) OnClose();
    }

    private void RestartSlide()
    {
        if (routineSlide != null) StopCoroutine(routineSlide);
        routineSlide = rectTransform != null ? StartCoroutine(Slide()) : null;
    }

    private IEnumerator Slide()
    {
        RectTransform rt = rectTransform!;
        while (true)
        {
            float height = rt.rect.height;
            Vector2 target = isShow ? new Vector2(0f, -height) : Vector2.Zero;
            Vector2 p = RewardSlide.Move(rt, target, ref velocity, smoothTime);
            bool arrived = isShow ? p.Y <= target.Y + 1f : p.Y >= -1f;
            if (arrived)
            {
                rt.anchoredPosition = target;
                velocity = Vector2.Zero;
                routineSlide = null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Builds the toast on its own canvas above every screen of the active scene.</summary>
    public static RewardToast Build()
    {
        Canvas canvas = UiKit.Canvas("RewardToastCanvas", SortingOrder);
        var go = new GameObject("RewardToast");
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0f, Height);
        rt.anchoredPosition = Vector2.Zero;

        RectTransform strip = UiKit.Stretch(rt, "Strip", 40f, 18f, 40f, 18f);
        UiKit.Image(strip, UiSprites.Panel(UiPanelStyle.Hud));
        Image coin = UiKit.Image(UiKit.Rect(strip, "Coin", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(110f, 110f)), UiSprites.Disc, UiPalette.GoldBottom);
        UiKit.Label(UiKit.Stretch(coin.rectTransform, "CW"), "CW", 44, UiPalette.TextLight);
        Text text = UiKit.Label(UiKit.Stretch(strip, "Message", 170f, 10f, 30f, 10f), "", 46, UiPalette.TextLight, TextAnchor.MiddleLeft);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 26;
        text.resizeTextMaxSize = 46;

        RewardToast toast = go.AddComponent<RewardToast>();
        toast.rectTransform = rt;
        toast.getCW = text;
        return toast;
    }
}
