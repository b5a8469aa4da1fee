namespace Vanebow.Engine.UI;

/// <summary>
/// A selectable that raises <see cref="onClick"/> when the primary pointer is pressed and released over it while
/// it is interactable. Clones of a template button start with the template's listeners in a list of their own.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    private ButtonClickedEvent _onClick = new();

    public ButtonClickedEvent onClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        var own = new ButtonClickedEvent();
        _onClick.CopyListenersTo(own);
        _onClick = own;
    }
}
