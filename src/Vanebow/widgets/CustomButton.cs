using Vanebow.Audio;
using Vanebow.Engine.UI;

namespace Vanebow.Widgets;

/// <summary>
/// The game's button: the platform button plus a click sound and click / down / up events that carry the
/// button itself, so a row of like buttons can share one handler. The sound and the custom click event run
/// even when the button is not interactable; only the standard click event stays silent then.
/// </summary>
public class CustomButton : Button
{
    public Action? CallbackOnPointerDown;
    public Action? CallbackOnPointerUp;
    public bool Oncursor;
    public SoundManager.Sound mSound = SoundManager.Sound._ui_basic;
    public CustomButtonEvent onCustomClick = new();
    public CustomButtonEvent onCustomDown = new();
    public CustomButtonEvent onCustomUp = new();

    /// <summary>Whether the platform button is held down with the pointer over it.</summary>
    public bool IsPress => IsPressed();

    public override void OnMove(AxisEventData eventData)
    {
        base.OnMove(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onCustomDown.Invoke(this);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onCustomUp.Invoke(this);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        Oncursor = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Oncursor = false;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (mSound != SoundManager.Sound._NONE)
        {
            SoundManager.I().Play(mSound, false);
        }
        onCustomClick.Invoke(this);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        // Clones start with the template's listeners in lists of their own.
        onCustomClick = onCustomClick.Copy();
        onCustomDown = onCustomDown.Copy();
        onCustomUp = onCustomUp.Copy();
    }
}
