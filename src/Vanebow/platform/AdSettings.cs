using System.Globalization;

namespace Vanebow.Platform;

/// <summary>
/// The "Ads" section of the settings: ad ids of each provider and the behaviour of the desktop
/// stand-ins (fill rate, load time, ad length), so the no-ad paths can be seen on purpose.
/// </summary>
public static class AdSettings
{
    public static string Get(string key) => Settings.Get("Ads:" + key);

    /// <summary>A number setting; a missing or unreadable value gives <paramref name="fallback"/> (logged when unreadable).</summary>
    public static float GetFloat(string key, float fallback)
    {
        string text = Settings.Get("Ads:" + key);
        if (text.Length == 0)
        {
            return fallback;
        }
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
        {
            return v;
        }
        Debug.LogWarning("---Settings--- : not a number: Ads:" + key);
        return fallback;
    }

    /// <summary>Fill rate of a desktop provider, 0..1.</summary>
    public static float FillRate(string provider) => Mathf.Clamp01(GetFloat(provider + ":FillRate", 1f));

    /// <summary>Seconds a desktop provider takes to load an ad.</summary>
    public static float LoadSeconds(string provider) => Math.Max(0f, GetFloat(provider + ":LoadSeconds", 1f));

    /// <summary>True when a desktop provider fails every load.</summary>
    public static bool FailLoads(string provider) => Settings.GetBool("Ads:" + provider + ":FailLoads", false);

    public static float VideoSeconds => Math.Max(0f, GetFloat("VideoSeconds", 5f));

    public static float InterstitialSeconds => Math.Max(0f, GetFloat("InterstitialSeconds", 3f));
}
