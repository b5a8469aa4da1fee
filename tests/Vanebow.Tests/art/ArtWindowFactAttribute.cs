using Vanebow.Engine.Raylib;

namespace Vanebow.Tests.Art;

/// <summary>A test that opens the window; without a display it is reported as skipped, with the reason.</summary>
public sealed class ArtWindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> s_noDisplay = new(static () => RaylibHost.CanOpenWindow(out string? reason) ? null : reason ?? "no display");

    public ArtWindowFactAttribute()
    {
        if (s_noDisplay.Value is string reason)
        {
            Skip = $"window test skipped: {reason} (run under a display, e.g. xvfb-run)";
        }
    }
}
