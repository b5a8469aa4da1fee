namespace Vanebow.Engine.UI;

/// <summary>Face of a text. Italic is drawn upright (the UI font has no italic face).</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
