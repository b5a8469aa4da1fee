namespace Vanebow.Engine.UI;

/// <summary>
/// Base of the interactive widgets: tracks pointer inside / pressed / selected, and tints its
/// <see cref="targetGraphic"/> by state (disabled when not <see cref="interactable"/> or inside a non-interactable
/// canvas group). Subclasses override the handlers and call the base first.
/// </summary>
public class Selectable : Behaviour, IRequireRectTransform,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    internal enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private static readonly List<Selectable> s_active = new();

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    /// <summary>
    /// The value -1 matches no SelectionState, so the next UpdateTransition cannot return early as
    /// unchanged, and it tints without a fade.
    /// </summary>
    private SelectionState _appliedState = (SelectionState)(-1);

    /// <summary>
    /// Read only while a state is being applied, so a new block assigned here shows from the next
    /// state change.
    /// </summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>False keeps the key and gamepad focus off this widget (a battle HUD button that must never hold it).</summary>
    public bool navigable = true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Selection is given up before the tint is recomputed, so a widget that was just
            // switched off does not stay the event system's selection.
            if (!value && EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            UpdateTransition();
        }
    }

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            // The old graphic returns to white at once, because this widget stops driving its tint
            // from here on.
            _targetGraphic?.FadeTint(Color.White, 0f);
            _targetGraphic = value;
            _appliedState = (SelectionState)(-1);
            UpdateTransition();
        }
    }

    public Image? image
    {
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Enabled selectables, in enable order.</summary>
    internal static List<Selectable> allActive => s_active;

    /// <summary>Interactable itself and not inside a canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        // Walks from this object up to the root. An active group with interactable off ends the
        // walk with false; one that ignores its parents ends it with true, so a blocking group
        // above it no longer counts.
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>The pointer is held down on this widget and is still over it.</summary>
    protected bool IsPressed() => isActiveAndEnabled && isPointerDown && isPointerInside;

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    internal SelectionState currentState
    {
        get
        {
            // The order sets the priority: a widget that is selected, hovered and held reports
            // Pressed, and after release it reports Selected rather than Highlighted.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    internal void UpdateTransition()
    {
        if (_targetGraphic is null || !IsAlive) return;
        // A widget that is not active and enabled counts as Normal, whatever its flags say.
        var state = isActiveAndEnabled ? currentState : SelectionState.Normal;
        if (state == _appliedState) return;
        // The first tint after enabling is set at once; later changes fade.
        bool instant = (int)_appliedState < 0;
        _appliedState = state;
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        _targetGraphic.FadeTint(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration);
    }

    protected override void Awake()
    {
        // Keeps a graphic assigned before Awake. The field is written directly, so the first tint
        // is left to OnEnable.
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_active.Add(this);
        _appliedState = (SelectionState)(-1);
        UpdateTransition();
    }

    protected override void OnDisable()
    {
        s_active.Remove(this);
        // Flags are dropped here so that a widget disabled while held or hovered does not come
        // back looking pressed or highlighted.
        isPointerDown = false;
        isPointerInside = false;
        hasSelection = false;
        _appliedState = (SelectionState)(-1);
        _targetGraphic?.FadeTint(Color.White, 0f);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable()) EventSystem.current.SetSelectedGameObject(gameObject, eventData);
        // Set even when the widget is not interactable; currentState tests that first, so the tint
        // stays Disabled.
        isPointerDown = true;
        UpdateTransition();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        UpdateTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateTransition();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateTransition();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        UpdateTransition();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        UpdateTransition();
    }

    public virtual void OnMove(AxisEventData eventData) { }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // A clone starts with no pointer or selection state, whatever the source was doing, and
        // its next tint is immediate.
        isPointerDown = false;
        isPointerInside = false;
        hasSelection = false;
        _appliedState = (SelectionState)(-1);
    }

    /// <summary>
    /// Empties only the shared list; the widgets' own flags and tints are left as they are.
    /// </summary>
    internal static void ResetAll() => s_active.Clear();
}
