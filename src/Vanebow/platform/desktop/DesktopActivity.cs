namespace Vanebow.Platform.Desktop;

/// <summary>The desktop's activity: the game window. SDKs only keep it as their context.</summary>
public sealed class DesktopActivity
{
    public string getPackageName() => "com.vanebow.desktop";
}
