using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Profile;

namespace Vanebow.Shop;

/// <summary>
/// Cool-downs that survive a restart, kept as local date-time texts in the device's default format
/// (whole seconds) in the tamper-resistant store. A text that cannot be read back (the date format
/// changed, the value was edited) or that lies further ahead than the cool-down can last reads as
/// already expired; it is rewritten and logged.
/// </summary>
public static class CoolTimeText
{
    /// <summary>The text stored for <paramref name="localTime"/>.</summary>
    public static string Format(DateTime localTime)
    {
        var whole = new DateTime(localTime.Ticks - localTime.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Local);
        return whole.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Stores the end of a cool-down (not saved: the caller's next save writes it).</summary>
    public static void Write(string key, DateTime localTime)
    {
        SecurePrefs.SetString(key, Format(localTime));
    }

    /// <summary>
    /// The end of the cool-down saved under <paramref name="key"/>; now when none is saved.
    /// <paramref name="longestSeconds"/> is the longest the cool-down can run.
    /// </summary>
    public static DateTime Read(string key, double longestSeconds)
    {
        DateTime now = GameClock.Now();
        string text = SecurePrefs.GetString(key, Format(now));
        if (SavedTimeText.TryParse(text, out DateTime end))
        {
            // A minute of slack for a clock that was set back a little.
            if (end <= now.AddSeconds(Math.Max(0d, longestSeconds) + 60d))
            {
                return end;
            }
            Debug.LogWarning("---CoolTime--- : " + key + " lies too far ahead, treated as expired");
        }
        else
        {
            Debug.LogWarning("---CoolTime--- : " + key + " cannot be read back, treated as expired");
        }
        Write(key, now);
        SecurePrefs.Save();
        return now;
    }
}
