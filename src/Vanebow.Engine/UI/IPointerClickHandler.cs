namespace Vanebow.Engine.UI;

/// <summary>Called when press and release both over this object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
