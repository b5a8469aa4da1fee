namespace Vanebow.Engine.UI;

/// <summary>Called when this object became the event system's selection.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
