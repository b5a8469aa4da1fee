using System.Globalization;

namespace Vanebow.Profile;

/// <summary>
/// Reading back a saved date-time text. Texts are written in the device's default format, which changes
/// with the device's locale, and a cloud save carries the format of the device that wrote it; so a text is
/// tried in the current culture first, then the invariant culture and the cultures the game ships.
/// </summary>
public static class SavedTimeText
{
    private static readonly CultureInfo[] Shipped =
    {
        CultureInfo.InvariantCulture,
        CultureInfo.GetCultureInfo("ko-KR"),
        CultureInfo.GetCultureInfo("en-US"),
    };

    /// <summary>The local date-time of <paramref name="text"/>; false when no culture reads it.</summary>
    public static bool TryParse(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AssumeLocal, out local))
        {
            return true;
        }
        foreach (CultureInfo culture in Shipped)
        {
            if (DateTime.TryParse(text, culture, DateTimeStyles.AssumeLocal, out local))
            {
                return true;
            }
        }
        return false;
    }
}
