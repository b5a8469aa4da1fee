namespace Vanebow.Engine.UI;

/// <summary>Raised with the normalized position when a <see cref="ScrollRect"/>'s content moves.</summary>
public sealed class ScrollRectEvent : UiEvent<Vector2>
{
}
