namespace Vanebow.Engine.UI;

/// <summary>Face of a text. Italic is the upright face slanted (the UI font has no italic face).</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
