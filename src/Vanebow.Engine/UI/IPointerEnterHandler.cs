namespace Vanebow.Engine.UI;

/// <summary>Called when the pointer moved onto this object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
