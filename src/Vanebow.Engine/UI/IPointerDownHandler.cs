namespace Vanebow.Engine.UI;

/// <summary>Called when the pointer went down over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
