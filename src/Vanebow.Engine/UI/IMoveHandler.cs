namespace Vanebow.Engine.UI;

/// <summary>Called when a navigation move while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
