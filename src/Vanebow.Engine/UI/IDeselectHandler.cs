namespace Vanebow.Engine.UI;

/// <summary>Called when this object stopped being the selection.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
