namespace Vanebow.Engine.Raylib.Tests.Rendering;

/// <summary>A table of window tests; skipped with a message when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTestWorld.HasDisplay)
        {
            Skip = "no display (set DISPLAY, e.g. run under xvfb-run) - window test skipped";
        }
    }
}
