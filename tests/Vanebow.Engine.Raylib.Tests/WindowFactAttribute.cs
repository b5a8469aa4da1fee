namespace Vanebow.Engine.Raylib.Tests;

/// <summary>A test that needs a display; without one it is reported as skipped, with the reason.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowSkip.Reason;
}

/// <summary>A table of window cases; without a display they are reported as skipped, with the reason.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowSkip.Reason;
}

internal static class WindowSkip
{
    /// <summary>Why window tests are skipped here, or null when a display is there.</summary>
    public static string? Reason => WindowTestWorld.HasDisplay
        ? null
        : $"window test skipped: {WindowTestWorld.NoDisplayReason} (run under a display, e.g. xvfb-run)";
}
