/*
 * Asks the player for a name and hands the text, or null for cancel, to the callback given to Ask.
 * The window is built on the first question and afterwards only shown and hidden. Key presses edit
 * one string, which Show copies to the label. OK, Cancel and Escape end in Answer, which closes
 * the window before calling back, while destruction answers null by itself.
 */
using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Screens;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The first sign-in's display-name question: the suggested name, an on-screen keyboard to change it,
/// OK and cancel. One question at a time (a second one is answered "cancel"). Lives on its own canvas.
/// </summary>
public sealed class DisplayNameWin : Behaviour
{
    private const string Keys = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static DisplayNameWin? _instance;

    /// <summary>
    /// Doubles as the open flag: non-null exactly while a question waits for its answer.
    /// </summary>
    private Action<string?>? pending;
    private GameObject? root;
    private Text? nameText;
    private string typed = "";

    public static DisplayNameWin I() => DesktopUi.Persistent(ref _instance, "DisplayNamePrompt");

    public bool IsOpen => pending is not null;

    public string Typed => typed;

    /// <summary>
    /// Build must come before Show, which writes to the label Build creates. The suggestion is
    /// taken as it is, without a length check.
    /// </summary>
    public void Ask(string suggested, Action<string?> answer)
    {
        if (pending is not null)
        {
            answer(null);
            return;
        }
        Build();
        pending = answer;
        BackKeyClaim.Take(this);
        typed = suggested;
        Show();
        root!.SetActive(true);
    }

    public void Type(char ch)
    {
        // The limit applies to typing only: a longer suggestion stays whole but can't grow, only
        // be shortened.
        if (pending is null || typed.Length >= SavedGamesStore.MaxNameLength) return;
        typed += ch;
        Show();
    }

    public void Backspace()
    {
        if (pending is null || typed.Length == 0) return;
        typed = typed[..^1];
        Show();
    }

    public void PressOk()
    {
        // A name CleanName rejects leaves the window open with the text intact. An accepted one is
        // passed on as typed, not in its cleaned form.
        if (DesktopGamesService.CleanName(typed) is null) return;
        Answer(typed);
    }

    public void PressCancel() => Answer(null);

    protected override void Update()
    {
        if (pending is not null && Input.GetKeyDown(KeyCode.Escape))
        {
            PressCancel();
        }
    }

    /// <summary>
    /// A waiting caller still gets its answer, null, when the window is destroyed, so it isn't left
    /// hanging.
    /// </summary>
    protected override void OnDestroy()
    {
        Action<string?>? a = pending;
        pending = null;
        BackKeyClaim.Release(this);
        a?.Invoke(null);
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Answer(string? value)
    {
        // The callback is taken out and the window closed before it runs, so it may call Ask again
        // at once, and a second press finds nothing to answer.
        Action<string?>? a = pending;
        if (a is null) return;
        pending = null;
        BackKeyClaim.Release(this);
        root?.SetActive(false);
        a(value);
    }

    private void Show()
    {
        // The underscore is only a placeholder on screen; the typed text stays empty.
        if (nameText != null) nameText.text = typed.Length == 0 ? "_" : typed;
    }

    private void Build()
    {
        if (root is not null) return;
        Canvas canvas = UiKit.Canvas("DisplayNameCanvas", 1160);
        canvas.transform.SetParent(transform, false);
        RectTransform dim = UiKit.Stretch(canvas.transform, "Dim");
        Image shade = dim.gameObject.AddComponent<Image>();
        shade.color = UiPalette.Dim;
        shade.raycastTarget = true;
        // The dim is what opens and closes (the canvas stays up, empty), so the close can play on its way out.
        root = dim.gameObject;
        UiKit.AddDimFade(root, UiPalette.Dim);
        RectTransform win = UiKit.Rect(dim, "Window", UiKit.Centre, Vector2.Zero, new Vector2(980f, 1180f));
        UiKit.AddPopIn(win.gameObject);
        UiKit.Image(win, UiSprites.Panel(UiPanelStyle.Parchment), raycast: true);
        RectTransform band = UiKit.Rect(win, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(900f, 150f));
        UiKit.Image(band, UiSprites.Ribbon(UiButtonStyle.Blue));
        UiKit.Label(UiKit.Stretch(band, "Caption", 110f, 36f, 110f, 20f), "Sign in", 56, UiPalette.TextLight);
        UiKit.Label(win, "Question", "Choose the name other players see", 38, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -190f),
            new Vector2(880f, 60f), outline: false);
        RectTransform field = UiKit.Rect(win, "Field", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(820f, 120f));
        UiKit.Image(field, UiSprites.Panel(UiPanelStyle.Slot));
        nameText = UiKit.Label(UiKit.Stretch(field, "Name", 30f, 10f, 30f, 10f), "", 56, UiPalette.TextDark, outline: false);

        const int perRow = 9;
        for (int i = 0; i < Keys.Length; i++)
        {
            char ch = Keys[i];
            int col = i % perRow, line = i / perRow;
            RectTransform key = UiKit.Rect(win, "Key" + ch.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f),
                new Vector2((col - (perRow - 1) / 2f) * 100f, -450f - line * 105f), new Vector2(92f, 96f));
            UiKit.Image(key, UiSprites.Button(UiButtonStyle.Wood), raycast: true);
            Button b = key.gameObject.AddComponent<Button>();
            UiKit.Label(UiKit.Stretch(key, "Caption"), ch.ToString(CultureInfo.InvariantCulture), 44, UiPalette.TextLight);
            // The text is checked at each press, so only a letter typed into an empty field stays
            // a capital: A, N, N gives "Ann". Deleting everything brings the capital back.
            b.onClick.AddListener(() => Type(char.IsLetter(ch) && typed.Length > 0 ? char.ToLowerInvariant(ch) : ch));
        }
        Button back = UiKit.PillButton(win, "btn_Back", UiButtonStyle.Gray, "Delete", new Vector2(0.5f, 0f), new Vector2(-250f, 290f), new Vector2(300f, 110f), null, 40);
        back.onClick.AddListener(Backspace);
        Button space = UiKit.PillButton(win, "btn_Space", UiButtonStyle.Gray, "Space", new Vector2(0.5f, 0f), new Vector2(150f, 290f), new Vector2(420f, 110f), null, 40);
        space.onClick.AddListener(() => Type(' '));
        Button cancel = UiKit.PillButton(win, "btn_Cancel", UiButtonStyle.Red, "Cancel", new Vector2(0.5f, 0f), new Vector2(-210f, 120f), new Vector2(360f, 130f), null, 46);
        cancel.onClick.AddListener(PressCancel);
        Button ok = UiKit.PillButton(win, "btn_Ok", UiButtonStyle.Green, "OK", new Vector2(0.5f, 0f), new Vector2(210f, 120f), new Vector2(360f, 130f), null, 46);
        ok.onClick.AddListener(PressOk);
        // Starts hidden; Ask switches it on once the text is in place.
        root.SetActive(false);
    }
}
