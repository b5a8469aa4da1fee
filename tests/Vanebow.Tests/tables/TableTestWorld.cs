using Vanebow.Engine;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Tests.Tables;

/// <summary>
/// A clean engine world for table and profile tests: memory preference stores, a chosen system
/// language, a data root (the shipped tables by default) and the captured log lines.
/// </summary>
public sealed class TableTestWorld : IDisposable
{
    public static string ShippedDataRoot => Path.Combine(AppContext.BaseDirectory, "data");

    public static string ShippedJsonFolder => Path.Combine(ShippedDataRoot, "Json");

    public List<string> Lines { get; } = new();

    public MemoryPreferenceStore Plain { get; }

    public MemoryPreferenceStore Secure { get; }

    public LocalGamesService Games { get; } = new();

    public GameHost Host { get; }

    public TableTestWorld(string? dataRoot = null, SystemLanguage language = SystemLanguage.English)
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Host = new GameHost(new ScriptedInput(), headless: true);
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryPreferenceStore();
        Preferences.Plain = Plain;
        Preferences.Secure = Secure;
        Resources.DataRoot = dataRoot ?? ShippedDataRoot;
        Application.systemLanguage = language;
        PlatformServices.GamesService = Games;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    private void OnLog(LogLevel level, string text) => Lines.Add(text);

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Resources.DataRoot = ShippedDataRoot;
    }

    /// <summary>A folder with the shipped table files, for tests that change one of them.</summary>
    public static string CopyShippedTables()
    {
        string root = Path.Combine(Path.GetTempPath(), "vanebow-tables-" + Guid.NewGuid().ToString("N"));
        string json = Path.Combine(root, "Json");
        Directory.CreateDirectory(json);
        foreach (string f in Directory.GetFiles(ShippedJsonFolder, "*.json"))
        {
            File.Copy(f, Path.Combine(json, Path.GetFileName(f)));
        }
        return root;
    }

    /// <summary>Creates the profile the way the home scene does.</summary>
    public UserData NewProfile() => new GameObject("UserData").AddComponent<UserData>();
}
