namespace Vanebow.Engine.UI;

/// <summary>Called when the scroll wheel turns over this object (<see cref="PointerEventData.scrollDelta"/>, wheel steps).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
