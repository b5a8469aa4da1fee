using Vanebow.Engine.Prefs;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop's stand-in for the quit helper class: <c>Instance</c> and <c>AN_Exit</c>, which saves both
/// preference stores and asks the window to close at the end of the frame (the host then tells the game
/// it quits and releases everything).
/// </summary>
public sealed class DesktopQuitHelper
{
    public const string JavaClassName = "com.hobarine.quit_helper.AN_QuitHelper";

    private static readonly DesktopQuitHelper Shared = new();

    public static DesktopQuitHelper Instance() => Shared;

    public void AN_Exit()
    {
        PlayerPrefs.Save();
        SecurePrefs.Save();
        Debug.Log("---GameQuit--- : closing");
        Application.Quit();
    }
}
