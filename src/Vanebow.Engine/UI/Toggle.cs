/*
 * Holds an on/off value that left clicks or code can change, and sends each change through Set.
 * Set asks the group whether the toggle may go off, stores the value, has the group turn its other
 * toggles off, updates the graphic and last raises the event. Group membership follows the enabled
 * state, so a disabled toggle is not in the group's list.
 */
namespace Vanebow.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; the check mark <see cref="graphic"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private ToggleEvent _onValueChanged = new();

    /// <summary>Shown while on (its transition alpha is 1 when on, 0 when off).</summary>
    public Graphic? graphic;

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (isActiveAndEnabled) _group?.Register(this);
        }
    }

    private ToggleGroup? _group;

    public ToggleEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in an active group that forbids switching off stays on: the call
        // returns with no change and no event.
        if (!value && _group is not null && _group.isActiveAndEnabled && !_group.allowSwitchOff && _group.IsOnlyOn(this)) return;
        // Stored before the group is told: the other toggles may go off only if IsOnlyOn finds
        // another one on, which is this one.
        _isOn = value;
        if (value && _group is not null && _group.isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) _onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (graphic is not null) graphic.tint = graphic.tint with { a = _isOn ? 1f : 0f };
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // The clone gets its own event object, so listeners added to it later do not reach the
        // source's event.
        var own = new ToggleEvent();
        _onValueChanged.CopyListenersTo(own);
        _onValueChanged = own;
    }
}
