using Vanebow.Engine.Prefs;

namespace Vanebow.Screens;

/// <summary>
/// The "reduced motion" switch of the options: when on, a hit on the bowman neither shakes the picture nor
/// flashes the window's edge. Kept in the plain preference store.
/// </summary>
public static class MotionSetting
{
    public const string Key = "ReducedMotion";

    public static bool Reduced
    {
        get => PlayerPrefs.GetInt(Key, 0) != 0;
        set
        {
            PlayerPrefs.SetInt(Key, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }
}
