using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>Makes an image clickable: a primary-button click raises <see cref="onClick"/>; other buttons are ignored.</summary>
public sealed class ImgBtn : Behaviour, IPointerClickHandler
{
    public ButtonClickedEvent m_OnClick = new();

    public ButtonClickedEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new ButtonClickedEvent();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
        {
            return;
        }
        m_OnClick.Invoke();
    }
}
