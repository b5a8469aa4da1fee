/*
 * Picks the data path from environment variables and the operating system; it only builds the path
 * and does not create the folder.
 */
namespace Vanebow.Engine;

/// <summary>Where the player's data lives: $VANEBOW_DATA_DIR, else the platform's per-user data folder.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "VANEBOW_DATA_DIR";

    public static string Resolve()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        // Used as given, with no "Vanebow" subfolder added; a relative value is resolved against
        // the current directory.
        if (!string.IsNullOrWhiteSpace(overridden)) return System.IO.Path.GetFullPath(overridden);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative XDG_DATA_HOME is ignored: "/data" gives "/data/Vanebow", while "data"
            // falls through to the home folder.
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "Vanebow");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", "Vanebow");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Vanebow");
    }
}
