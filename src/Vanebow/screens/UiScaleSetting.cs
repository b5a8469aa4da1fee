using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>
/// How large the battle's HUD is drawn: 100, 125 or 150 percent, kept in the plain preference store as the
/// percent. A larger scale gives the HUD's canvas fewer layout units over the same window, so everything on it
/// grows; its windows keep their own size so they still fit the portrait window.
/// </summary>
public static class UiScaleSetting
{
    public const string Key = "UiScale";
    public const int DefaultPercent = 100;

    public static IReadOnlyList<int> Choices { get; } = [100, 125, 150];

    public static int Percent
    {
        get
        {
            int stored = PlayerPrefs.GetInt(Key, DefaultPercent);
            if (Choices.Contains(stored))
            {
                return stored;
            }
            Debug.LogWarning($"---UiScaleSetting--- : {Key} holds {stored}, using {DefaultPercent}");
            return DefaultPercent;
        }
        set
        {
            PlayerPrefs.SetInt(Key, Choices.Contains(value) ? value : DefaultPercent);
            PlayerPrefs.Save();
        }
    }

    public static float Factor => Percent / 100f;

    /// <summary>The layout height of a canvas drawn at the chosen scale.</summary>
    public static float ReferenceHeight => Canvas.DefaultReferenceHeight / Factor;
}
