namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>A table of window tests; skipped with a message when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
        {
            Skip = "no display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\"";
        }
    }
}
