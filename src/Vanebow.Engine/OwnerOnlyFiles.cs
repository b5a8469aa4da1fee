namespace Vanebow.Engine;

/// <summary>
/// The player's data folder and its databases are for the player's account alone: on Unix the folder is
/// 0700 and the files 0600. New ones are made so, and ones an older build left wider are narrowed at start.
/// Windows keeps the per-user folder's own rights.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly string[] SqliteCompanions = { "-wal", "-shm", "-journal" };

    /// <summary>Creates the folder owner-only, or narrows an existing one.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, FolderMode);
            return;
        }
        // A shared folder (the sticky bit, as on /tmp) pointed at by hand is not the player's to narrow.
        if ((File.GetUnixFileMode(path) & UnixFileMode.StickyBit) != 0)
        {
            return;
        }
        Narrow(path, FolderMode, "Data folder");
    }

    /// <summary>
    /// Narrows an existing file to owner read and write; absent files are left alone. A file this run just
    /// made passes no <paramref name="what"/> and is narrowed without a log line.
    /// </summary>
    public static void Tighten(string path, string? what)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }
        Narrow(path, FileMode, what);
    }

    /// <summary>A SQLite file and its journal companions, narrowed to owner read and write.</summary>
    public static void TightenDatabase(string path, bool quiet = false)
    {
        Tighten(path, quiet ? null : "Database");
        foreach (string suffix in SqliteCompanions)
        {
            Tighten(path + suffix, quiet ? null : "Database journal");
        }
    }

    private static void Narrow(string path, UnixFileMode allowed, string? what)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(path);
            if ((mode & ~allowed) != 0)
            {
                File.SetUnixFileMode(path, mode & allowed);
                if (what is not null)
                {
                    Debug.LogWarning($"{what} \"{path}\" was open to other users; its permissions were set to owner-only.");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{what ?? "File"} \"{path}\" could not be made owner-only ({e.GetType().Name}).");
        }
    }
}
