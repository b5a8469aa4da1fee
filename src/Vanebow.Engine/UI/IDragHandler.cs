namespace Vanebow.Engine.UI;

/// <summary>Called when every frame the pointer moves while dragging.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
