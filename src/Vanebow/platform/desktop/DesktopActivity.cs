namespace Vanebow.Platform.Desktop;

/// <summary>The desktop's activity: the game window. SDKs only keep it as their context.</summary>
public sealed class DesktopActivity
{
    /// <summary>The app's package id, from the setting "Platform:PackageName".</summary>
    public string getPackageName() => Settings.Get("Platform:PackageName");
}
