namespace Vanebow.Engine;

/// <summary>Keys the game reads. Escape is the platform's back key.</summary>
public enum KeyCode
{
    None,
    Escape,
    Space,
    Return,
    P,
    F1,
    F2,
    F11,
    F12,
    A,
    D,
    E,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Tab,
    LeftShift,
    RightShift,
}
