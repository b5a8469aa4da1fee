using System.Security.Cryptography;

namespace Vanebow.Engine.Prefs;

/// <summary>
/// The per-install key of the secure store, kept beside the database but outside it so a copied or
/// edited database alone cannot forge entries. Never logged. A key file that exists but cannot be read
/// is never replaced: the progress it signs comes back when the file is readable again.
/// </summary>
internal static class PreferenceSecretFile
{
    public enum Origin
    {
        /// <summary>Read from an existing key file.</summary>
        Loaded,
        /// <summary>No key file exists.</summary>
        Missing,
        /// <summary>Something is at the key's path but it cannot be read as a key (rights, I/O, a folder, the wrong size).</summary>
        Unreadable,
    }

    /// <summary>Reads the key; null with the reason in <paramref name="problem"/> unless it is <see cref="Origin.Loaded"/>.</summary>
    public static byte[]? TryLoad(string path, out Origin origin, out string problem)
    {
        problem = "";
        if (Directory.Exists(path))
        {
            origin = Origin.Unreadable;
            problem = "it is a folder";
            return null;
        }
        try
        {
            byte[] existing = File.ReadAllBytes(path);
            if (existing.Length != PreferenceTag.SecretLength)
            {
                origin = Origin.Unreadable;
                problem = existing.Length == 0 ? "it is empty" : $"it holds {existing.Length} bytes instead of {PreferenceTag.SecretLength}";
                return null;
            }
            origin = Origin.Loaded;
            OwnerOnlyFiles.Tighten(path, "Preference key file");
            return existing;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            origin = Origin.Missing;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            origin = Origin.Unreadable;
            problem = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Writes a new key; only for a profile that has nothing signed yet.</summary>
    public static byte[] Create(string path)
    {
        byte[] created = RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);
        Write(path, created);
        return created;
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
            options.UnixCreateMode = OwnerOnlyFiles.FileMode;
        }
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(secret);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: false);
    }
}
