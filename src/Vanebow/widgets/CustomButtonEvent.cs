using Vanebow.Engine.UI;

namespace Vanebow.Widgets;

/// <summary>
/// An event that carries the <see cref="CustomButton"/> that raised it, with the engine's listener rules:
/// listeners added or removed while it runs take effect on the next run; one that throws is logged and the
/// others still run.
/// </summary>
public sealed class CustomButtonEvent : UiEvent<CustomButton>
{
    /// <summary>A new event with the same listeners (a cloned button gets lists of its own).</summary>
    public CustomButtonEvent Copy()
    {
        var copy = new CustomButtonEvent();
        CopyListenersTo(copy);
        return copy;
    }
}
