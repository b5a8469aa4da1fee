/*
 * Puts one question at a time to the player and runs the chosen answer's action. Birth stores the
 * text and both actions and opens the window through WinPattern; a click then closes it before its
 * action runs. The UIManager back key raises BtnNo's click, so Escape answers no.
 */
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// A question dialog with yes and no buttons, each with an optional action that runs once after the dialog
/// has closed. While shown it ignores further questions.
/// </summary>
public sealed class YesNoWin : Behaviour
{
    public Text? text_content;
    public Button? BtnYes;
    public Button? BtnNo;
    public Action? actionYes;
    public Action? actionNo;
    /// <summary>
    /// The dimming layer's shown state as WinPattern.Open found it; Close puts it back.
    /// </summary>
    public bool parentOn;

    private bool attached;

    /// <summary>Builds the dialog (hidden) under its own dimming layer on <paramref name="canvas"/>.</summary>
    public static YesNoWin Create(Transform canvas)
    {
        GameObject dim = UiKit.DimLayer(canvas, "YesNoWinDim");
        RectTransform win = UiKit.Window(dim.transform, "YesNoWin", new Vector2(880f, 640f), "STR_StaticUI_Common_Notice");
        YesNoWin w = win.gameObject.AddComponent<YesNoWin>();
        w.text_content = UiKit.Label(win, "Content", "", 50, UiPalette.TextDark, UiKit.Centre, new Vector2(0f, 50f), new Vector2(760f, 300f), outline: false);
        w.text_content.wrap = true;
        w.BtnNo = UiKit.PillButton(win, "BtnNo", UiButtonStyle.Red, "STR_StaticUI_Common_No", new Vector2(0.5f, 0f), new Vector2(-200f, 120f), new Vector2(340f, 140f));
        w.BtnYes = UiKit.PillButton(win, "BtnYes", UiButtonStyle.Green, "STR_StaticUI_Common_Yes", new Vector2(0.5f, 0f), new Vector2(200f, 120f), new Vector2(340f, 140f));
        return w;
    }

    public bool IsShown => gameObject.activeSelf;

    protected override void Awake() => Attach();

    /// <summary>
    /// Reached from Awake and from Birth, so the flag keeps a click from being handled twice. The
    /// buttons must be set before the first call, as later calls return early.
    /// </summary>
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

    public void Birth(string content, Action? actionYes, Action? actionNo)
    {
        // Opening twice would record the already shown dimming layer as its earlier state, and
        // Close would then leave it on.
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
        this.actionNo = actionNo;
        parentOn = WinPattern.Open(gameObject);
    }

    /// <summary>
    /// Runs neither action.
    /// </summary>
    public void Close()
    {
        WinPattern.Close(gameObject, parentOn);
    }

    private void OnYes()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }
        Close();
        // Taken and cleared before the call, so the action may itself call Birth without its new
        // actionYes being wiped afterwards.
        Action? a = actionYes;
        actionYes = null;
        a?.Invoke();
    }

    private void OnNo()
    {
        if (!gameObject.activeSelf)
        {
            return;
        }
        Close();
        Action? a = actionNo;
        actionNo = null;
        a?.Invoke();
    }
}
