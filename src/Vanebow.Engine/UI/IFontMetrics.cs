namespace Vanebow.Engine.UI;

/// <summary>Glyph measures of the UI font, in units of the font size (a value of 0.5 at size 40 is 20 units).</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a code point.</summary>
    float GetAdvance(int codepoint, bool bold);

    /// <summary>Height of one line box.</summary>
    float LineHeight { get; }
}
