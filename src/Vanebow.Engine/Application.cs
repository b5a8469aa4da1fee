using System.Globalization;

namespace Vanebow.Engine;

/// <summary>Facts about the running program and the device.</summary>
public static class Application
{
    private static SystemLanguage? s_languageOverride;

    /// <summary>Folder for saves, caches and logs (the user's data folder unless overridden).</summary>
    public static string persistentDataPath { get; set; } = DataFolder.Resolve();

    /// <summary>True when running without a window (tests, autoplay, benchmarks).</summary>
    public static bool isHeadless { get; internal set; } = true;

    public static bool isPlaying { get; internal set; }

    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Set by <see cref="Quit"/>; the host closes at the end of the frame.</summary>
    public static bool quitRequested { get; private set; }

    public static event Action? quitting;

    public static void Quit()
    {
        quitRequested = true;
    }

    internal static void RaiseQuitting() => quitting?.Invoke();

    /// <summary>The user interface language of the system; tests and settings may override it.</summary>
    public static SystemLanguage systemLanguage
    {
        get => s_languageOverride ?? FromCulture(CultureInfo.CurrentUICulture);
        set => s_languageOverride = value;
    }

    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var lang = Environment.GetEnvironmentVariable("LANGUAGE")?.Split(':')[0];
        var two = culture.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(two) || two == "iv")
        {
            var env = lang ?? Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LANG") ?? "";
            two = env.Length >= 2 ? env[..2].ToLowerInvariant() : "";
        }
        return two switch
        {
            "ko" => SystemLanguage.Korean,
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "zh" => SystemLanguage.Chinese,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "" => SystemLanguage.Unknown,
            _ => SystemLanguage.Other,
        };
    }

    internal static void Reset()
    {
        quitRequested = false;
        s_languageOverride = null;
    }
}
