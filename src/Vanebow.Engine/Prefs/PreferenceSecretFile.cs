using System.Security.Cryptography;

namespace Vanebow.Engine.Prefs;

/// <summary>
/// The per-install key of the secure store, kept beside the database but outside it so a copied or
/// edited database alone cannot forge entries. Never logged.
/// </summary>
internal static class PreferenceSecretFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public enum Origin
    {
        /// <summary>Read from an existing key file.</summary>
        Loaded,
        /// <summary>No usable key file existed; a new one was written.</summary>
        Created,
        /// <summary>The key file could not be read or written; a key for this run only.</summary>
        Ephemeral,
    }

    public static byte[] LoadOrCreate(string path, TimeProvider time, out Origin origin)
    {
        try
        {
            if (File.Exists(path))
            {
                byte[] existing = File.ReadAllBytes(path);
                if (existing.Length == PreferenceTag.SecretLength)
                {
                    TightenPermissions(path);
                    origin = Origin.Loaded;
                    return existing;
                }
                string aside = PreferenceFiles.MoveAside(path, time);
                Debug.LogWarning($"Preference key file \"{path}\" has the wrong size; moved to \"{aside}\" and a new key is made. Saved secure preferences will read as absent.");
            }
            byte[] created = RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);
            Write(path, created);
            origin = Origin.Created;
            return created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preference key file \"{path}\" cannot be used ({e.GetType().Name}: {e.Message}); secure preferences are not kept this run.");
            origin = Origin.Ephemeral;
            return RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);
        }
    }

    // Written to a temporary file and renamed, so a crash never leaves a short key behind.
    private static void Write(string path, byte[] secret)
    {
        string temp = path + ".tmp";
        if (File.Exists(temp))
        {
            File.Delete(temp);
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(secret);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: false);
    }

    private static void TightenPermissions(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
            Debug.LogWarning($"Preference key file \"{path}\" was readable by others; its permissions were set to owner-only.");
        }
    }
}
