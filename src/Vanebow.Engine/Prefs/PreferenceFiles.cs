using System.Globalization;

namespace Vanebow.Engine.Prefs;

/// <summary>Moving unusable files aside under a timestamped name instead of deleting the player's data.</summary>
internal static class PreferenceFiles
{
    /// <summary>"path.corrupt-yyyyMMdd-HHmmss", with a counter when that name is taken.</summary>
    public static string AsideName(string path, TimeProvider time)
    {
        string stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = $"{path}.corrupt-{stamp}";
        for (int n = 2; Exists(candidate); n++)
        {
            candidate = $"{path}.corrupt-{stamp}-{n}";
        }
        return candidate;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
