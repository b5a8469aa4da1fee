namespace Vanebow.Art.Ui;

/// <summary>Colour role of a button face.</summary>
public enum UiButtonStyle
{
    Green,
    Gold,
    Red,
    Blue,
    Purple,
    Wood,
    Gray,
}
