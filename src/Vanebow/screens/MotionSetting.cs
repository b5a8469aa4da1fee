using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>
/// The "reduced motion" switch of the options: when on, a hit on the bowman neither shakes the picture nor
/// flashes the window's edge, and the focus ring stops breathing. Kept in the plain preference store.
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
            ApplyToFocusRing();
        }
    }

    /// <summary>The focus ring breathes unless motion is reduced.</summary>
    public const float RingPulse = 0.2f;

    public static void ApplyToFocusRing() => FocusRing.pulse = Reduced ? 0f : RingPulse;
}
