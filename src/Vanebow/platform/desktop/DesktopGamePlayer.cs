namespace Vanebow.Platform.Desktop;

/// <summary>The desktop's stand-in for the platform player class: it holds the one activity.</summary>
public static class DesktopGamePlayer
{
    public static DesktopActivity currentActivity { get; } = new();
}
