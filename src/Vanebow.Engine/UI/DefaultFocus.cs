namespace Vanebow.Engine.UI;

/// <summary>
/// Names the button that takes the key and gamepad focus when its window (the object this sits on) is shown,
/// and gives the focus back to where it was when the window is hidden. A modal window also keeps the focus
/// inside itself while it is the top-most one shown; a panel (modal false) only places it.
/// </summary>
public sealed class DefaultFocus : Behaviour
{
    private static readonly List<DefaultFocus> s_open = new();

    /// <summary>The window's main button; when it is hidden or missing the first button of the window in reading order.</summary>
    public Selectable? button;

    public bool modal = true;

    private GameObject? _returnTo;
    private Selectable? _lastInside;

    /// <summary>Shown windows, in the order they were shown.</summary>
    internal static List<DefaultFocus> open => s_open;

    /// <summary>Puts (or updates) the main button of <paramref name="window"/>.</summary>
    public static DefaultFocus Set(GameObject window, Selectable? button, bool modal = true)
    {
        DefaultFocus f = window.GetComponent<DefaultFocus>() ?? window.AddComponent<DefaultFocus>();
        f.button = button;
        f.modal = modal;
        // Added while the window shows: it has opened already, so the main button is focused now.
        if (f.isActiveAndEnabled && !ReferenceEquals(EventSystem.current.currentSelectedGameObject, button?.gameObject))
        {
            EventSystem.current.FocusWindow(f);
        }
        return f;
    }

    protected override void OnEnable()
    {
        s_open.Remove(this);
        s_open.Add(this);
        _returnTo = EventSystem.current.currentSelectedGameObject;
        // A panel shown again puts the focus back on the button it was left from; a window starts on its main button.
        if (!modal && _lastInside != null && _lastInside.IsAlive && _lastInside.isActiveAndEnabled && _lastInside.navigable)
        {
            EventSystem.current.SetSelectedGameObject(_lastInside.gameObject);
        }
        else
        {
            EventSystem.current.FocusWindow(this);
        }
    }

    protected override void OnDisable()
    {
        GameObject? sel = EventSystem.current.currentSelectedGameObject;
        _lastInside = sel != null && sel.transform.IsChildOf(transform) ? sel.GetComponent<Selectable>() : null;
        s_open.Remove(this);
        EventSystem.current.WindowClosed(this, _returnTo);
        _returnTo = null;
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _returnTo = null;
        _lastInside = null;
    }

    internal static void ResetAll() => s_open.Clear();
}
