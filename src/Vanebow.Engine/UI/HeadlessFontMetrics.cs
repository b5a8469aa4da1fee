namespace Vanebow.Engine.UI;

/// <summary>
/// Fixed glyph widths used when no font is loaded (headless runs and tests): narrow for Latin, full width for
/// Hangul and other wide scripts.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public float LineHeight => 1.2f;

    public float GetAdvance(int codepoint, bool bold)
    {
        float w = codepoint switch
        {
            ' ' => 0.3f,
            '\t' => 1.2f,
            < 0x2E80 => 0.55f,
            _ => 1f,
        };
        return bold ? w * 1.05f : w;
    }
}
