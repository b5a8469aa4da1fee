namespace Vanebow.Tests.Platform;

/// <summary>A test that opens the window; without a display it is reported as skipped.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = NoDisplay();
    }

    /// <summary>The skip reason when no display can be reached, otherwise null.</summary>
    internal static string? NoDisplay()
    {
        bool display = !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return display ? null : "no display (run under xvfb-run) - window test skipped";
    }
}
