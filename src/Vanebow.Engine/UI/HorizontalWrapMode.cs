namespace Vanebow.Engine.UI;

/// <summary>Whether long lines wrap at the rect's width or run past it.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
