using System.Globalization;

namespace Vanebow.Engine.Prefs;

/// <summary>Moving unusable files aside under a timestamped name instead of deleting the player's data.</summary>
internal static class PreferenceFiles
{
    /// <summary>Renames <paramref name="path"/> to "path.corrupt-yyyyMMdd-HHmmss" (with a counter if taken).</summary>
    public static string MoveAside(string path, TimeProvider time)
    {
        string aside = AsideName(path, time);
        File.Move(path, aside);
        return aside;
    }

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

    /// <summary>Creates the folder, owner-only on Unix, if it does not exist yet.</summary>
    public static void CreateOwnerOnlyFolder(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);
}
