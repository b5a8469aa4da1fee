using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The first sign-in's display-name question: an empty field, an on-screen keyboard (digits, letters in
/// either case, a shift key), OK and cancel. One question at a time (a second one is answered "cancel").
/// Lives on its own canvas.
/// </summary>
public sealed class DisplayNameWin : Behaviour
{
    private const string Digits = "1234567890";
    private const string Letters = "abcdefghijklmnopqrstuvwxyz";
    private const int PerRow = 10;

    private static DisplayNameWin? _instance;

    private Action<string?>? pending;
    private GameObject? root;
    private Text? nameText;
    private string typed = "";
    private readonly List<Text> letterCaptions = new();
    private readonly List<(Text Label, string Key)> labels = new();
    // Upper case for the next letter. A name starts with a capital: the first letter typed drops back to small
    // letters unless shift was pressed first.
    private bool upper = true;
    private bool shiftOnce = true;

    public static DisplayNameWin I() => DesktopUi.Persistent(ref _instance, "DisplayNamePrompt");

    public bool IsOpen => pending is not null;

    public string Typed => typed;

    /// <summary>Whether the letter keys type upper case now.</summary>
    public bool UpperCase => upper;

    /// <summary>
    /// Asks for a name. The field starts empty: the suggestion (the system account's name) is not put in front
    /// of a player who may not want it shown to others.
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
        DesktopText.Relabel(labels);
        typed = "";
        upper = true;
        shiftOnce = true;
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

    /// <summary>A letter key: the letter in the case the keyboard shows; an automatic first capital drops back.</summary>
    public void TypeLetter(char letter)
    {
        if (pending is null) return;
        Type(upper ? char.ToUpperInvariant(letter) : char.ToLowerInvariant(letter));
        if (shiftOnce && upper)
        {
            shiftOnce = false;
            upper = false;
            Show();
        }
    }

    /// <summary>The shift key: toggles the case of the letter keys.</summary>
    public void Shift()
    {
        if (pending is null) return;
        upper = !upper;
        shiftOnce = false;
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
        if (nameText != null) nameText.text = typed.Length == 0 ? "_" : typed;
        for (int i = 0; i < letterCaptions.Count; i++)
        {
            char c = Letters[i];
            letterCaptions[i].text = (upper ? char.ToUpperInvariant(c) : c).ToString(CultureInfo.InvariantCulture);
        }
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
        labels.Add((UiKit.Label(UiKit.Stretch(band, "Caption", 110f, 36f, 110f, 20f), "", 56, UiPalette.TextLight), "STR_Desktop_SignIn_Title"));
        labels.Add((UiKit.Label(win, "Question", "", 38, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -190f),
            new Vector2(880f, 60f), outline: false), "STR_Desktop_SignIn_Question"));
        RectTransform field = UiKit.Rect(win, "Field", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(820f, 120f));
        UiKit.Image(field, UiSprites.Panel(UiPanelStyle.Slot));
        nameText = UiKit.Label(UiKit.Stretch(field, "Name", 30f, 10f, 30f, 10f), "", 56, UiPalette.TextDark, outline: false);

        // Digits 1 to 0 on the top row as on a keyboard, then the letters, with shift after z.
        string keys = Digits + Letters;
        for (int i = 0; i < keys.Length; i++)
        {
            char ch = keys[i];
            bool letter = char.IsLetter(ch);
            Text caption = Key(win, "Key" + ch.ToString(CultureInfo.InvariantCulture), i, 1, ch.ToString(CultureInfo.InvariantCulture),
                letter ? () => TypeLetter(ch) : () => Type(ch));
            if (letter) letterCaptions.Add(caption);
        }
        Key(win, "KeyShift", keys.Length, 4, "Aa", Shift);
        Button back = UiKit.PillButton(win, "btn_Back", UiButtonStyle.Gray, "STR_Desktop_SignIn_Delete", new Vector2(0.5f, 0f), new Vector2(-250f, 290f), new Vector2(300f, 110f), null, 40);
        DesktopText.Keep(labels, back, "STR_Desktop_SignIn_Delete");
        back.onClick.AddListener(Backspace);
        Button space = UiKit.PillButton(win, "btn_Space", UiButtonStyle.Gray, "STR_Desktop_SignIn_Space", new Vector2(0.5f, 0f), new Vector2(150f, 290f), new Vector2(420f, 110f), null, 40);
        DesktopText.Keep(labels, space, "STR_Desktop_SignIn_Space");
        space.onClick.AddListener(() => Type(' '));
        Button cancel = UiKit.PillButton(win, "btn_Cancel", UiButtonStyle.Red, "STR_StaticUI_Common_Cancel", new Vector2(0.5f, 0f), new Vector2(-210f, 120f), new Vector2(360f, 130f), null, 46);
        DesktopText.Keep(labels, cancel, "STR_StaticUI_Common_Cancel");
        cancel.onClick.AddListener(PressCancel);
        Button ok = UiKit.PillButton(win, "btn_Ok", UiButtonStyle.Green, "STR_StaticUI_Common_OK", new Vector2(0.5f, 0f), new Vector2(210f, 120f), new Vector2(360f, 130f), null, 46);
        DesktopText.Keep(labels, ok, "STR_StaticUI_Common_OK");
        ok.onClick.AddListener(PressOk);
        Show();
        root.SetActive(false);
    }

    // A key of the on-screen keyboard at grid cell <paramref name="cell"/>, <paramref name="span"/> cells wide.
    private Text Key(RectTransform win, string name, int cell, int span, string caption, Action press)
    {
        const float pitch = 90f;
        int col = cell % PerRow, line = cell / PerRow;
        float x = (col + (span - 1) / 2f - (PerRow - 1) / 2f) * pitch;
        RectTransform key = UiKit.Rect(win, name, new Vector2(0.5f, 1f), new Vector2(x, -450f - line * 100f), new Vector2(pitch * span - 8f, 92f));
        UiKit.Image(key, UiSprites.Button(span > 1 ? UiButtonStyle.Gray : UiButtonStyle.Wood), raycast: true);
        Button b = key.gameObject.AddComponent<Button>();
        Text label = UiKit.Label(UiKit.Stretch(key, "Caption"), caption, 42, UiPalette.TextLight);
        b.onClick.AddListener(press);
        return label;
    }
}
