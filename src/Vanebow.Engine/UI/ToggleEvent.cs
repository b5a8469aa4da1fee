namespace Vanebow.Engine.UI;

/// <summary>Raised with the new value when a <see cref="Toggle"/> changes.</summary>
public sealed class ToggleEvent : UiEvent<bool>
{
}
