/*
 * Shows a player's saved games and returns the chosen one, or the reason none was chosen, through
 * a single callback. Show stores that callback in pending, and the presses, the Escape key and
 * destruction all end the request by taking it out again, so a non-null pending is what "open"
 * means throughout. The widgets are built once, on the first Show, and Refresh refills them from
 * the service on every opening and after a delete. Saves are only picked or deleted here: loading
 * or writing the chosen slot is left to the receiver of the callback.
 */
using System.Globalization;
using Vanebow.Art.Ui;
using Vanebow.Engine.UI;
using Vanebow.Widgets;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop games service's saved-game selection screen: the player's saves (newest first) with their
/// date, wave and gold, a new-save slot and a close button. One request at a time; a request while one is
/// open is answered as an internal error. Lives on its own canvas that survives scene loads.
/// </summary>
public sealed class SavedGameSelectWin : Behaviour
{
    /// <summary>
    /// Fixes both the number of row widgets built and the upper limit on the saves asked for, so
    /// Refresh can index rows and shown with the same i.
    /// </summary>
    public const int MaxRows = 4;

    private static SavedGameSelectWin? _instance;

    private readonly Row[] rows = new Row[MaxRows];
    private readonly List<SavedGameMetadata> shown = new();
    /// <summary>
    /// Non-null exactly while a request waits for its answer; the press methods test it, so a late
    /// click on a closing window does nothing.
    /// </summary>
    private Action<SelectUIStatus, SavedGameMetadata?>? pending;
    private DesktopGamesService? service;
    private GameObject? root;
    private RectTransform? window;
    private Text? title;
    private Text? empty;
    private Button? newSave;
    private bool allowCreate;
    private bool allowDelete;
    private int maxShown;
    /// <summary>
    /// Changes only the title and the row captions; picking a row gives the same SavedGameSelected
    /// answer when loading and when saving.
    /// </summary>
    private bool loading;

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>
    /// Texts paired with their string-table keys; Build fills the list once and each Show relabels
    /// from it.
    /// </summary>
    private readonly List<(Text Label, string Key)> labels = new();

    public static SavedGameSelectWin I() => DesktopUi.Persistent(ref _instance, "SavedGameSelect");

    /// <summary>
    /// Follows the waiting request, not what is visible, so it is already false when the callback
    /// runs.
    /// </summary>
    public bool IsOpen => pending is not null;

    public string TitleText => title?.text ?? "";

    /// <summary>The saves listed on the open screen, top first.</summary>
    public IReadOnlyList<SavedGameMetadata> Shown => shown;

    /// <summary>The texts of a listed row (date, wave and gold), for tests.</summary>
    public string RowText(int i) => i >= 0 && i < MaxRows && rows[i].Info != null ? rows[i].Date!.text + " | " + rows[i].Info!.text : "";

    public bool NewSaveShown => newSave != null && newSave.gameObject.activeSelf;

    /// <summary>
    /// Opens the screen for one request; done is called at most once, either at once when the
    /// screen is busy or later by Answer or OnDestroy.
    /// </summary>
    public void Show(DesktopGamesService owner, string windowTitle, int maxDisplayed, bool create, bool delete, Action<SelectUIStatus, SavedGameMetadata?> done)
    {
        if (pending is not null)
        {
            // The refused caller gets its answer here, and the request already open keeps its
            // callback, service and options.
            done(SelectUIStatus.InternalError, null);
            return;
        }
        // Must come first, since the steps below use the title, window, root and labels it
        // creates.
        Build();
        service = owner;
        pending = done;
        // Paired with the releases in Answer and OnDestroy; a refused request returns before it
        // and leaves the claim alone.
        BackKeyClaim.Take(this);
        allowCreate = create;
        allowDelete = delete;
        // A request for 10 rows gives 4 and one for -1 gives 0. With 0 the window still gets the
        // height of one row (600 + 200 = 800), which leaves room for the empty-list text; with 4
        // it is 1400.
        maxShown = Math.Clamp(maxDisplayed, 0, MaxRows);
        // The same screen serves both ways; its title tells which one the caller asked for.
        loading = windowTitle.Contains("Load", StringComparison.OrdinalIgnoreCase);
        // The caller's title is the games service's (one language); the player reads the string table's.
        DesktopText.Relabel(labels);
        title!.text = DesktopText.GetOr(loading ? "STR_Desktop_SavedGames_LoadTitle" : "STR_Desktop_SavedGames_SaveTitle", windowTitle);
        // The window is as tall as the rows it may list, between the title and the new-save button.
        window!.sizeDelta = new Vector2(960f, 600f + Math.Max(1, maxShown) * 200f);
        // Filled before it is made visible, so rows from the previous request don't show.
        Refresh();
        root!.SetActive(true);
    }

    /// <summary>Picks a listed save (load, or overwrite when saving).</summary>
    public void PressRow(int i)
    {
        if (pending is null || i < 0 || i >= shown.Count) return;
        Answer(SelectUIStatus.SavedGameSelected, shown[i]);
    }

    /// <summary>Picks the new-save slot.</summary>
    public void PressNew()
    {
        // The new slot is only named here; the answer carries empty details (wave 0, gold 0, no
        // play time) because nothing has been saved in it yet.
        if (pending is null || !allowCreate || service is null) return;
        string name = service.NewSlotName("save");
        Answer(SelectUIStatus.SavedGameSelected, new SavedGameMetadata(name, "", GameClock.UtcNow, TimeSpan.Zero, 0, 0, IsOpen: false));
    }

    /// <summary>
    /// Deleting does not answer the request: the screen stays open, and the list is read again, so
    /// later saves move up and an index may now mean another save.
    /// </summary>
    public void PressDelete(int i)
    {
        if (pending is null || !allowDelete || service is null || i < 0 || i >= shown.Count) return;
        service.DeleteSave(shown[i].Filename);
        Refresh();
    }

    /// <summary>
    /// With no request open this does nothing, because Answer returns when pending is null.
    /// </summary>
    public void PressClose() => Answer(SelectUIStatus.UserClosedUI, null);

    protected override void Update()
    {
        if (pending is not null && Input.GetKeyDown(KeyCode.Escape))
        {
            PressClose();
        }
    }

    protected override void OnDestroy()
    {
        // A request still open is answered as closed by the user, so its caller isn't left waiting
        // when the object goes away.
        Action<SelectUIStatus, SavedGameMetadata?>? a = pending;
        pending = null;
        BackKeyClaim.Release(this);
        a?.Invoke(SelectUIStatus.UserClosedUI, null);
        // Clears the static only if it still points here, so destroying an old window cannot drop
        // a newer one.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>
    /// The one way out for picks and closes. Pending is cleared and the window hidden before the
    /// callback runs, so the callback may call Show again and the new request stays open and
    /// visible.
    /// </summary>
    private void Answer(SelectUIStatus status, SavedGameMetadata? game)
    {
        Action<SelectUIStatus, SavedGameMetadata?>? a = pending;
        if (a is null) return;
        pending = null;
        BackKeyClaim.Release(this);
        root?.SetActive(false);
        // An exception from the callback is logged and stops here, after the window has already
        // been closed, instead of reaching the button or Update that led to it.
        try
        {
            a(status, game);
        }
        catch (Exception e)
        {
            Debug.LogError("---SavedGames--- : selection answer failed: " + e.Message);
        }
    }

    private void Refresh()
    {
        // The same list is reused and is what Shown hands out, so a reference kept by a caller
        // changes with each refresh.
        shown.Clear();
        if (service is not null) shown.AddRange(service.ListSaves(maxShown));
        for (int i = 0; i < MaxRows; i++)
        {
            Row r = rows[i];
            bool used = i < shown.Count;
            UiKit.SetShown(r.Root, used);
            if (!used) continue;
            SavedGameMetadata g = shown[i];
            r.Date!.text = g.LastModifiedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            // Waves are stored from zero and shown from one, so a stored 0 reads as 1; gold 12500
            // is shown as 12,500.
            r.Info!.text = DesktopText.Get("STR_Desktop_SavedGames_Info", (g.Wave + 1).ToString(CultureInfo.InvariantCulture),
                g.Gold.ToString("N0", CultureInfo.InvariantCulture));
            r.Name!.text = g.Filename;
            // Set on each refresh because the same row buttons serve both loading and overwriting.
            r.Action!.text = DesktopText.Get(loading ? "STR_Desktop_SavedGames_Load" : "STR_Desktop_SavedGames_Overwrite");
            UiKit.SetShown(r.Delete, allowDelete);
        }
        UiKit.SetShown(empty?.gameObject, shown.Count == 0);
        UiKit.SetShown(newSave?.gameObject, allowCreate);
    }

    private void Build()
    {
        // Later calls return here, so the listeners and labels are added only once.
        if (root is not null) return;
        Canvas canvas = UiKit.Canvas("SavedGamesCanvas", 1150);
        canvas.transform.SetParent(transform, false);
        RectTransform dim = UiKit.Stretch(canvas.transform, "Dim");
        Image shade = dim.gameObject.AddComponent<Image>();
        shade.color = UiPalette.Dim;
        shade.raycastTarget = true;
        // The dim is what opens and closes (the canvas stays up, empty), so the close can play on its way out.
        root = dim.gameObject;
        UiKit.AddDimFade(root, UiPalette.Dim);
        // The height given here is provisional; Show sets the real one from the row count before
        // the window is seen.
        RectTransform win = UiKit.Rect(dim, "Window", UiKit.Centre, Vector2.Zero, new Vector2(960f, 1380f));
        UiKit.AddPopIn(win.gameObject);
        window = win;
        UiKit.Image(win, UiSprites.Panel(UiPanelStyle.Parchment), raycast: true);
        RectTransform band = UiKit.Rect(win, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(900f, 150f));
        UiKit.Image(band, UiSprites.Ribbon(UiButtonStyle.Blue));
        title = UiKit.Label(UiKit.Stretch(band, "Caption", 110f, 36f, 110f, 20f), "", 52, UiPalette.TextLight);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 26;
        title.resizeTextMaxSize = 52;
        Button close = UiKit.IconButton(win, "btn_Close", UiIcon.Close, UiButtonStyle.Red, new Vector2(1f, 1f), new Vector2(-30f, -40f), 120f);
        close.onClick.AddListener(PressClose);
        labels.Add((UiKit.Label(win, "Account", "", 40, UiPalette.TextDark, new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(800f, 60f), outline: false), "STR_Desktop_SavedGames_List"));

        for (int i = 0; i < MaxRows; i++)
        {
            // Each handler needs its own copy: the loop variable is shared by the lambdas and
            // would be 4 by the time of a click, which PressRow and PressDelete reject as out of
            // range.
            int index = i;
            // Rows start at -330, -530, -730 and -930 from the top; the 200 step is a 180 row plus
            // a 20 gap and must match the 200 per row in Show's window height.
            RectTransform row = UiKit.Rect(win, "Row" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(0f, -330f - i * 200f), new Vector2(860f, 180f));
            UiKit.Image(row, UiSprites.Panel(UiPanelStyle.Slot));
            var r = new Row { Root = row.gameObject };
            r.Name = UiKit.Label(row, "Name", "", 38, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(40f, 50f), new Vector2(440f, 56f), TextAnchor.MiddleLeft, outline: false);
            r.Date = UiKit.Label(row, "Date", "", 34, UiPalette.InkSoft, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(440f, 50f), TextAnchor.MiddleLeft, outline: false);
            r.Info = UiKit.Label(row, "Info", "", 36, UiPalette.TextDark, new Vector2(0f, 0.5f), new Vector2(40f, -50f), new Vector2(460f, 50f), TextAnchor.MiddleLeft, outline: false);
            CustomButton pick = UiKit.PillButton(row, "btn_Pick", UiButtonStyle.Green, "Load", new Vector2(1f, 0.5f), new Vector2(-210f, 0f), new Vector2(260f, 110f), null, 38);
            pick.onClick.AddListener(() => PressRow(index));
            r.Action = pick.transform.Find("Caption")!.GetComponent<Text>();
            // The caption is plain text here, not a string-table key.
            EngineObject.Destroy(pick.transform.Find("Caption")!.GetComponent<TextAutoInput>());
            CustomButton del = UiKit.IconButton(row, "btn_Delete", UiIcon.Close, UiButtonStyle.Gray, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), 72f);
            del.onClick.AddListener(() => PressDelete(index));
            r.Delete = del.gameObject;
            rows[i] = r;
        }
        empty = UiKit.Label(win, "Empty", "", 40, UiPalette.InkSoft, new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(800f, 80f), outline: false);
        newSave = UiKit.PillButton(win, "btn_New", UiButtonStyle.Gold, "STR_Desktop_SavedGames_New", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 130f), null, 46);
        EngineObject.Destroy(newSave.transform.Find("Caption")!.GetComponent<TextAutoInput>());
        labels.Add((empty, "STR_Desktop_SavedGames_Empty"));
        DesktopText.Keep(labels, newSave, "STR_Desktop_SavedGames_New");
        newSave.onClick.AddListener(PressNew);
        // Starts hidden; Show turns it on once the rows are filled.
        root.SetActive(false);
    }

    /// <summary>
    /// The widgets of one row that Refresh changes; Build sets each field before storing the row,
    /// which is why Refresh can use them without null checks.
    /// </summary>
    private sealed class Row
    {
        public GameObject? Root;
        public Text? Name;
        public Text? Date;
        public Text? Info;
        public Text? Action;
        public GameObject? Delete;
    }
}
