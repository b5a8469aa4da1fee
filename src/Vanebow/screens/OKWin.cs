using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// A message dialog with one button and an optional action. While shown it ignores further messages: the
/// first one wins. The button closes the dialog first and then runs the action once, so the action may open
/// the dialog again.
/// </summary>
public sealed class OKWin : Behaviour
{
    public Text? text_content;
    public Button? BtnYes;
    public Action? actionYes;
    public bool parentOn;

    private bool attached;

    /// <summary>Builds the dialog (hidden) under its own dimming layer on <paramref name="canvas"/>.</summary>
    public static OKWin Create(Transform canvas)
    {
        GameObject dim = UiKit.DimLayer(canvas, "OKWinDim");
        RectTransform win = UiKit.Window(dim.transform, "OKWin", new Vector2(860f, 620f), "STR_StaticUI_Common_Notice");
        OKWin w = win.gameObject.AddComponent<OKWin>();
        w.text_content = UiKit.Label(win, "Content", "", 50, UiPalette.TextDark, UiKit.Centre, new Vector2(0f, 40f), new Vector2(740f, 300f), outline: false);
        w.text_content.wrap = true;
        w.BtnYes = UiKit.PillButton(win, "BtnYes", UiButtonStyle.Green, "STR_StaticUI_Common_OK", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(380f, 140f));
        return w;
    }

    public bool IsShown => gameObject.activeSelf;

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
    }

    public void Birth(string content, Action? actionYes)
    {
        if (gameObject.activeSelf)
        {
            return;
        }
        Attach();
        if (text_content != null)
        {
            text_content.text = content;
        }
        this.actionYes = actionYes;
        parentOn = WinPattern.Open(gameObject);
    }

    public void Close()
    {
        WinPattern.Close(gameObject, parentOn);
    }

    private void OnYes()
    {
        // A second press in the same frame finds the window closed and the action gone.
        if (!gameObject.activeSelf)
        {
            return;
        }
        Close();
        Action? a = actionYes;
        actionYes = null;
        a?.Invoke();
    }
}
