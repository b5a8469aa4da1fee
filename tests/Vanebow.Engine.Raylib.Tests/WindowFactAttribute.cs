namespace Vanebow.Engine.Raylib.Tests;

/// <summary>A test that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowTestWorld.HasDisplay)
        {
            Skip = $"window test skipped: {WindowTestWorld.NoDisplayReason} (run under a display, e.g. xvfb-run)";
        }
    }
}

/// <summary>A table of window cases; without a display they are reported as skipped, with the reason.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTestWorld.HasDisplay)
        {
            Skip = $"window test skipped: {WindowTestWorld.NoDisplayReason} (run under a display, e.g. xvfb-run)";
        }
    }
}
