namespace Vanebow.Tests.Platform;

/// <summary>A table of cases that open the window; without a display they are reported as skipped.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = DisplayFactAttribute.NoDisplay();
    }
}
