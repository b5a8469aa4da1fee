using Vanebow.Engine.Prefs;

namespace Vanebow.Screens;

/// <summary>
/// The colour-blind-safe warnings switch: when on, every warning a monster shows stands on a plate of its own
/// shape (a triangle for the charge's "!", a circle for the turned monster's "?"), so the warnings differ
/// without their colours. Kept in the plain preference store.
/// </summary>
public static class TelegraphSetting
{
    public const string Key = "ShapeTelegraphs";

    public static bool Shapes
    {
        get => PlayerPrefs.GetInt(Key, 0) != 0;
        set
        {
            PlayerPrefs.SetInt(Key, value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }
}
