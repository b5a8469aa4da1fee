namespace Vanebow.Engine.Tests.Prefs;

/// <summary>A throw-away data folder so no test touches the player's real preferences.</summary>
public sealed class PrefsTestFolder : IDisposable
{
    public PrefsTestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vanebow-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DatabasePath => System.IO.Path.Combine(Path, "prefs.db");

    public string KeyPath => System.IO.Path.Combine(Path, "prefs.key");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A killed child may still hold a handle for a moment; the temp folder is cleaned by the OS.
        }
    }
}
