namespace Vanebow.Engine.UI;

/// <summary>Called when the drag ended (button released).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
