namespace Vanebow.Engine.UI;

/// <summary>Base of the UI event handler interfaces; components implement the specific ones.</summary>
public interface IEventSystemHandler
{
}
