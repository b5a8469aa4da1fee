namespace Vanebow.Engine.UI;

/// <summary>
/// Routes the pointer to the UI once per frame, before game updates: finds the top-most raycast target under the
/// pointer, sends enter/exit, down/up/click (press and release over the same handler) and drag events, and keeps
/// the current selection. A press over the UI is the UI's: game code asks <see cref="IsPointerOverGameObject()"/>
/// (or <see cref="IsPressConsumed"/>) to leave such presses alone. Handlers are found on the hit object or its
/// nearest ancestor that has one.
/// </summary>
public sealed partial class EventSystem
{
    private static EventSystem? s_current;

    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_initDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, d) => h.OnScroll(d);
    private static readonly Action<ISelectHandler, BaseEventData> s_select = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, BaseEventData> s_deselect = static (h, d) => h.OnDeselect(d);

    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly bool[] _pressConsumed = new bool[3];
    private readonly BaseEventData _baseData;
    private readonly List<GameObject> _hovered = new();
    private GameObject? _selected;
    private GameObject? _hoverTarget;
    private RaycastResult _current;
    private bool _selecting;

    private EventSystem()
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new PointerEventData(this) { button = (PointerEventData.InputButton)i, pointerId = -1 - i };
        }
        _baseData = new BaseEventData(this);
    }

    /// <summary>The event system (there is always one).</summary>
    public static EventSystem current => s_current ??= new EventSystem();

    /// <summary>When false, the pointer is not routed to the UI.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Pixels the pointer must travel after a press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => _selected is not null && _selected.IsAlive ? _selected : null;

    /// <summary>What the pointer was over at the last routing pass.</summary>
    public RaycastResult currentRaycast => _current;

    /// <summary>True when the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => _current.gameObject is not null && _current.gameObject.IsAlive;

    public bool IsPointerOverGameObject(int pointerId) => IsPointerOverGameObject();

    /// <summary>True from a press that began over the UI until (and in the frame of) its release.</summary>
    public bool IsPressConsumed(int button = 0)
    {
        if ((uint)button >= (uint)_pressConsumed.Length || !_pressConsumed[button]) return false;
        var src = Input.Source;
        return src.GetButton(button) || src.GetButtonUp(button) || src.GetButtonDown(button);
    }

    /// <summary>The top-most raycast target under a window point (origin bottom-left), or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPosition)
    {
        UiLayout.Build();
        return UiLayout.Raycast(screenPosition, out var hit) ? hit.gameObject : null;
    }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, _baseData);

    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (_selecting)
        {
            Debug.LogError($"SetSelectedGameObject('{selected?.name}') while a selection change is running; ignored");
            return;
        }
        var old = currentSelectedGameObject;
        if (ReferenceEquals(selected, old))
        {
            _selected = selected;
            return;
        }
        _selecting = true;
        try
        {
            var data = pointer ?? _baseData;
            if (old is not null) Execute(old, data, s_deselect);
            _selected = selected;
            if (selected is not null && selected.IsAlive) Execute(selected, data, s_select);
        }
        finally
        {
            _selecting = false;
        }
    }

    // ---- frame pass ---------------------------------------------------------------------------------

    internal void Process()
    {
        Graphic.AdvanceFades(Time.unscaledDeltaTime);
        UiLayout.Build();
        var src = Input.Source;
        var pos = src.PointerPosition;
        var delta = src.PointerDelta;
        if (!enabled)
        {
            _current = default;
            return;
        }
        UiLayout.Raycast(pos, out _current);
        var over = _current.gameObject;
        for (int b = 0; b < _pointers.Length; b++)
        {
            var d = _pointers[b];
            d.Reset();
            d.position = pos;
            d.delta = delta;
            d.pointerCurrentRaycast = _current;
            d.pointerEnter = over;
        }
        UpdateHover(over, _pointers[0]);
        var wheel = src.ScrollDelta;
        if (wheel != Vector2.Zero)
        {
            var d = _pointers[0];
            d.scrollDelta = wheel;
            var target = GetHandler<IScrollHandler>(over);
            if (target is not null) Execute(target, d, s_scroll);
            d.scrollDelta = Vector2.Zero;
        }
        for (int b = 0; b < _pointers.Length; b++)
        {
            var d = _pointers[b];
            bool down = src.GetButtonDown(b), up = src.GetButtonUp(b), held = src.GetButton(b);
            if (down) Press(d, over, b);
            if (held && !down && d.pointerDrag is not null) Drag(d);
            if (up) Release(d, over);
        }
        ProcessFocus(src);
        var all = Selectable.allActive;
        for (int i = 0; i < all.Count; i++) all[i].UpdateTransition();
    }

    private void UpdateHover(GameObject? target, PointerEventData d)
    {
        var t = target;
        if (ReferenceEquals(t, _hoverTarget) && (t is null || t.IsAlive)) return;
        // Exit the old chain up to the common ancestor, then enter the new chain below it.
        Transform? common = null;
        if (t is not null)
        {
            for (int i = 0; i < _hovered.Count && common is null; i++)
            {
                var h = _hovered[i];
                if (h.IsAlive && t.transform.IsChildOf(h.transform)) common = h.transform;
            }
        }
        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var h = _hovered[i];
            if (common is not null && h.IsAlive && common.IsChildOf(h.transform)) continue;
            _hovered.RemoveAt(i);
            if (h.IsAlive) Execute(h, d, s_exit);
        }
        _hoverTarget = t;
        if (t is null) return;
        for (var n = t.transform; n is not null && !ReferenceEquals(n, common); n = n.parent)
        {
            var go = n.gameObject;
            if (_hovered.Contains(go)) continue;
            _hovered.Add(go);
            Execute(go, d, s_enter);
        }
    }

    private void Press(PointerEventData d, GameObject? over, int button)
    {
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = _current;
        _pressConsumed[button] = over is not null;

        // A press elsewhere than on the selection clears it (a selectable that takes the press selects itself).
        if (!ReferenceEquals(GetHandler<ISelectHandler>(over), currentSelectedGameObject)) SetSelectedGameObject(null, d);

        var downHandler = GetHandler<IPointerDownHandler>(over);
        if (downHandler is not null) Execute(downHandler, d, s_down);
        var newPressed = downHandler ?? GetHandler<IPointerClickHandler>(over);

        float now = Time.unscaledTime;
        if (newPressed is not null && ReferenceEquals(newPressed, d.pointerPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;

        d.pointerPress = newPressed;
        d.rawPointerPress = over;
        d.pointerDrag = GetHandler<IDragHandler>(over);
        if (d.pointerDrag is not null) Execute(d.pointerDrag, d, s_initDrag);
    }

    private void Drag(PointerEventData d)
    {
        var dragObject = d.pointerDrag;
        if (dragObject is null || !dragObject.IsAlive) return;
        if (!d.dragging)
        {
            float threshold = pixelDragThreshold;
            if (d.useDragThreshold && (d.position - d.pressPosition).LengthSquared() < threshold * threshold) return;
            Execute(dragObject, d, s_beginDrag);
            d.dragging = true;
        }
        // Once a drag starts, a pressed child that is not the dragged object lets go and will not click.
        if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, dragObject))
        {
            Execute(d.pointerPress, d, s_up);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        if (d.IsPointerMoving()) Execute(dragObject, d, s_drag);
    }

    private void Release(PointerEventData d, GameObject? over)
    {
        var pressed = d.pointerPress;
        if (pressed is not null && pressed.IsAlive) Execute(pressed, d, s_up);
        var clickHandler = GetHandler<IPointerClickHandler>(over);
        if (pressed is not null && pressed.IsAlive && ReferenceEquals(pressed, clickHandler) && d.eligibleForClick)
        {
            Execute(pressed, d, s_click);
        }
        if (d.pointerDrag is not null && d.dragging && d.pointerDrag.IsAlive) Execute(d.pointerDrag, d, s_endDrag);
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    // ---- dispatch -----------------------------------------------------------------------------------

    /// <summary>The object itself or its nearest ancestor with an enabled handler of type T.</summary>
    internal static GameObject? GetHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive || !go.activeInHierarchy) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && comps[i].IsAlive && (comps[i] is not Behaviour b || b.enabled)) return true;
        }
        return false;
    }

    /// <summary>Calls the handler on every enabled component of go that implements T.</summary>
    private static void Execute<T, TData>(GameObject go, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsAlive || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(h, data); }
            catch (Exception e) { Debug.LogError($"{typeof(T).Name} of {c.GetType().Name} on '{go.name}' failed: {e}"); }
        }
    }

    internal static void Reset()
    {
        s_current = null;
        Selectable.ResetAll();
        DefaultFocus.ResetAll();
        Graphic.ResetFades();
        UiLayout.Reset();
    }
}
