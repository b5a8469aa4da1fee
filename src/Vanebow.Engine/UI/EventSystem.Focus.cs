namespace Vanebow.Engine.UI;

/// <summary>
/// The key and gamepad focus: the selection moves between the buttons the pointer could reach (a button under a
/// dimming layer cannot be focused; a row scrolled out of its list can, and is scrolled into view), Tab in
/// reading order and the arrows and D-pad to the nearest button that way; confirm clicks the focused button as a
/// tap would. The focus ring shows once a key or the pad was used and hides again when the pointer moves or presses.
/// </summary>
public sealed partial class EventSystem
{
    private readonly List<Selectable> _candidates = new();
    private PointerEventData? _keyClick;
    private bool _focusShown;
    private DefaultFocus? _pendingWindow;
    private Vector2 _lastFocusCentre;
    private bool _hadFocus;

    /// <summary>True while the focus ring is drawn around the selection.</summary>
    public bool focusVisible => _focusShown && FocusedSelectable() is not null;

    /// <summary>The selection when it is a widget the focus may stay on (shown, navigable), otherwise null.</summary>
    public Selectable? FocusedSelectable()
    {
        var go = currentSelectedGameObject;
        if (go is null || !go.activeInHierarchy) return null;
        var s = go.GetComponent<Selectable>();
        return s is not null && s.isActiveAndEnabled && s.navigable ? s : null;
    }

    /// <summary>The widgets the focus can move to now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Selectable> FocusCandidates()
    {
        UiLayout.Build();
        CollectCandidates();
        return _candidates;
    }

    private void ProcessFocus(IInputSource src)
    {
        bool pointerUsed = src.PointerDelta != Vector2.Zero || src.GetButtonDown(0) || src.GetButtonDown(1) || src.GetButtonDown(2);
        if (pointerUsed) _focusShown = false;

        if (_pendingWindow is { } pending)
        {
            // A window whose main button was missing when it opened: its buttons are enabled and laid out now.
            _pendingWindow = null;
            if (pending.IsAlive && pending.isActiveAndEnabled && FocusedSelectable() is null)
            {
                UiLayout.Build();
                FocusWindow(pending);
            }
        }
        var sel = currentSelectedGameObject;
        if (sel is not null && !sel.activeInHierarchy)
        {
            // The selection was hidden without its window (a switch showing its other face, a row taken away): the
            // nearest button to where it was takes the focus, else the top window's main button.
            Selectable? near = null;
            if (_hadFocus)
            {
                UiLayout.Build();
                CollectCandidates();
                float best = float.MaxValue;
                foreach (var c in _candidates)
                {
                    float d = Vector2.DistanceSquared(Centre(c), _lastFocusCentre);
                    if (d < best)
                    {
                        best = d;
                        near = c;
                    }
                }
            }
            SetSelectedGameObject((near ?? TopWindowTarget())?.gameObject);
        }
        else if (sel is not null && !src.GetButton(0) && InputActions.LastDevice != InputDevice.Pointer
            && sel.GetComponent<Selectable>() is { navigable: false })
        {
            // A HUD button pressed with the pointer lets go of the selection once keys or the pad play on.
            SetSelectedGameObject(null);
        }

        var now = FocusedSelectable();
        _hadFocus = now is not null;
        if (now is not null) _lastFocusCentre = Centre(now);

        MoveDirection dir = MoveDirection.None;
        int step = 0;
        if (InputActions.GetDown(GameAction.FocusNext)) step = 1;
        else if (InputActions.GetDown(GameAction.FocusPrevious)) step = -1;
        else if (InputActions.GetDown(GameAction.FocusUp)) dir = MoveDirection.Up;
        else if (InputActions.GetDown(GameAction.FocusDown)) dir = MoveDirection.Down;
        else if (InputActions.GetDown(GameAction.FocusLeft)) dir = MoveDirection.Left;
        else if (InputActions.GetDown(GameAction.FocusRight)) dir = MoveDirection.Right;
        bool confirm = InputActions.GetDown(GameAction.Confirm);
        if (step == 0 && dir == MoveDirection.None && !confirm) return;
        if (!enabled || pointerUsed) return;
        _focusShown = true;

        CollectCandidates();
        var focused = FocusedSelectable();
        if (focused is not null && !_candidates.Contains(focused)) focused = null;
        if (confirm)
        {
            if (focused is not null) Click(focused);
            else FocusFirst();
            return;
        }
        if (focused is null)
        {
            FocusFirst();
            return;
        }
        Selectable? next = step != 0 ? InReadingOrder(focused, step) : Nearest(focused, dir);
        if (next is null) return;
        SetSelectedGameObject(next.gameObject);
        if (next.GetComponentInParent<ScrollRect>() is { } scroll && next.transform is RectTransform nrt) scroll.ScrollIntoView(nrt);
    }

    /// <summary>Inside the content of a scroll view whose visible part the pointer could reach.</summary>
    private static bool InReachableScroll(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        if (scroll is null || !scroll.isActiveAndEnabled || scroll.content is null || !s.transform.IsChildOf(scroll.content)) return false;
        var view = UiLayout.WindowBounds(scroll.viewRect).center;
        return UiLayout.Raycast(view, out var hit) && hit.gameObject is { } g && g.transform.IsChildOf(scroll.transform);
    }

    /// <summary>A tap on the widget: its click handlers run as for the pointer (a game button plays its sound).</summary>
    private void Click(Selectable target)
    {
        var d = _keyClick ??= new PointerEventData(this);
        d.Reset();
        d.button = PointerEventData.InputButton.Left;
        d.pointerPress = target.gameObject;
        d.rawPointerPress = target.gameObject;
        d.eligibleForClick = true;
        d.clickCount = 1;
        d.clickTime = Time.unscaledTime;
        var rt = target.transform as RectTransform;
        if (rt is not null)
        {
            var b = UiLayout.WindowBounds(rt);
            d.position = d.pressPosition = b.center;
        }
        Execute(target.gameObject, d, s_click);
    }

    private void FocusFirst()
    {
        var target = TopWindowTarget() ?? (_candidates.Count > 0 ? _candidates[0] : null);
        if (target is not null) SetSelectedGameObject(target.gameObject);
    }

    private Selectable? InReadingOrder(Selectable from, int step)
    {
        int i = _candidates.IndexOf(from);
        int n = _candidates.Count;
        if (n == 0) return null;
        return _candidates[((i + step) % n + n) % n];
    }

    /// <summary>
    /// The next widget that way. It must lie further that way than the focused one at both edges. Widgets that
    /// overlap the focused one across the move (the same row for left and right) come first, nearest first, unless
    /// one off that line lies wholly nearer; off the line, the gap along the move counts far more than sideways.
    /// </summary>
    private Selectable? Nearest(Selectable from, MoveDirection dir)
    {
        bool vertical = dir is MoveDirection.Up or MoveDirection.Down;
        bool forward = dir is MoveDirection.Up or MoveDirection.Right;
        var src = Bounds(from);
        var (srcNear, srcFar) = Along(src, vertical, forward);
        Selectable? inBest = null, outBest = null;
        float inScore = float.MaxValue, outScore = float.MaxValue, inGap = 0f, outReach = 0f;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c, from)) continue;
            var b = Bounds(c);
            var (near, far) = Along(b, vertical, forward);
            if (far <= srcFar || near <= srcNear) continue;
            float gap = MathF.Max(0f, near - srcFar);
            float across = MathF.Abs(vertical ? b.center.X - src.center.X : b.center.Y - src.center.Y);
            bool inBeam = vertical ? b.xMin < src.xMax && b.xMax > src.xMin : b.yMin < src.yMax && b.yMax > src.yMin;
            if (inBeam)
            {
                // Within the line the sideways offset only breaks ties (the card straight above a wide button).
                float score = gap * 1000f + across;
                if (score < inScore)
                {
                    inScore = score;
                    inBest = c;
                    inGap = gap;
                }
            }
            else if (across <= 2f * MathF.Abs(vertical ? b.center.Y - src.center.Y : b.center.X - src.center.X))
            {
                // Off the line only within a cone of about 63° either way: the end of a row does not jump far up.
                float score = 13f * gap * gap + across * across;
                if (score < outScore)
                {
                    outScore = score;
                    outBest = c;
                    outReach = far - srcFar;
                }
            }
        }
        if (inBest is not null && (outBest is null || outReach >= inGap)) return inBest;
        return outBest;
    }

    /// <summary>The near and far edge of a box along the move, growing the way the move goes.</summary>
    private static (float near, float far) Along(Rect r, bool vertical, bool forward)
    {
        float min = vertical ? r.yMin : r.xMin, max = vertical ? r.yMax : r.xMax;
        return forward ? (min, max) : (-max, -min);
    }

    private static Rect Bounds(Selectable s) => s.transform is RectTransform rt ? UiLayout.WindowBounds(rt) : default;

    /// <summary>The main button of the top-most shown window that has one (or its first button).</summary>
    private Selectable? TopWindowTarget()
    {
        var open = DefaultFocus.open;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var w = open[i];
            if (!w.IsAlive || !w.isActiveAndEnabled) continue;
            var t = WindowTarget(w);
            if (t is not null) return t;
            if (w.modal) return null;
        }
        return null;
    }

    private Selectable? WindowTarget(DefaultFocus w)
    {
        var b = w.button;
        if (b is not null && b.IsAlive && b.isActiveAndEnabled && b.navigable) return b;
        UiLayout.Build();
        CollectCandidates();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i].transform.IsChildOf(w.transform)) return _candidates[i];
        }
        return null;
    }

    internal void FocusWindow(DefaultFocus w)
    {
        var t = WindowTarget(w);
        if (_selecting) return;
        if (t is not null) SetSelectedGameObject(t.gameObject);
        else _pendingWindow = w;
    }

    internal void WindowClosed(DefaultFocus w, GameObject? returnTo)
    {
        if (_selecting) return;
        var sel = currentSelectedGameObject;
        bool lost = sel is null || !sel.activeInHierarchy || sel.transform.IsChildOf(w.transform);
        if (!lost) return;
        Selectable? back = null;
        if (returnTo is not null && returnTo.IsAlive && returnTo.activeInHierarchy
            && returnTo.GetComponent<Selectable>() is { navigable: true, isActiveAndEnabled: true } s)
        {
            back = s;
        }
        SetSelectedGameObject((back ?? TopWindowTarget())?.gameObject);
    }

    /// <summary>Navigable widgets the pointer could reach at their centre, inside the top-most modal window.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        Transform? scope = null;
        var open = DefaultFocus.open;
        for (int i = open.Count - 1; i >= 0 && scope is null; i--)
        {
            if (open[i].IsAlive && open[i].isActiveAndEnabled && open[i].modal) scope = open[i].transform;
        }
        var all = Selectable.allActive;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.navigable || !s.isActiveAndEnabled || s.transform is not RectTransform rt) continue;
            if (scope is not null && !s.transform.IsChildOf(scope)) continue;
            var centre = UiLayout.WindowBounds(rt).center;
            // A panel slid off the screen is not there for the player.
            bool onScreen = centre.X >= 0f && centre.Y >= 0f && centre.X <= Screen.width && centre.Y <= Screen.height;
            bool reached = onScreen && UiLayout.Raycast(centre, out var hit) && ReferenceEquals(GetHandler<ISelectHandler>(hit.gameObject), s.gameObject);
            // A row scrolled out of its list is still there: the focus scrolls it into view.
            if (!reached && !InReachableScroll(s)) continue;
            _candidates.Add(s);
        }
        SortReadingOrder(_candidates);
    }

    /// <summary>Rows from the top (centres within a third of the smaller height share a row), left to right in a row.</summary>
    private static void SortReadingOrder(List<Selectable> list)
    {
        if (list.Count < 2) return;
        var keyed = new List<(Selectable s, Vector2 c, float h)>(list.Count);
        foreach (var s in list) keyed.Add((s, Centre(s), Height(s)));
        keyed.Sort(static (a, b) => b.c.Y.CompareTo(a.c.Y));
        var rows = new List<(Selectable s, int row, float x)>(keyed.Count);
        int row = 0;
        float rowY = keyed[0].c.Y, rowH = keyed[0].h;
        foreach (var k in keyed)
        {
            if (rowY - k.c.Y > MathF.Min(rowH, k.h) / 3f)
            {
                row++;
                rowY = k.c.Y;
                rowH = k.h;
            }
            rows.Add((k.s, row, k.c.X));
        }
        rows.Sort(static (a, b) => a.row != b.row ? a.row.CompareTo(b.row) : a.x.CompareTo(b.x));
        list.Clear();
        foreach (var r in rows) list.Add(r.s);
    }

    private static Vector2 Centre(Selectable s) => s.transform is RectTransform rt ? UiLayout.WindowBounds(rt).center : Vector2.Zero;

    private static float Height(Selectable s) => s.transform is RectTransform rt ? UiLayout.WindowBounds(rt).height : 0f;
}
