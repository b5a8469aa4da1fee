namespace Vanebow.Engine.Prefs;

/// <summary>The two stores the game uses; installed at start-up (tests install memory stores).</summary>
public static class Preferences
{
    public static IPreferenceStore Plain { get; set; } = new MemoryPreferenceStore();
    public static IPreferenceStore Secure { get; set; } = new MemoryPreferenceStore();

    /// <summary>
    /// Opens the preference database in <paramref name="folder"/> (the data folder at start-up) and installs
    /// its two stores. The caller owns the database: call Save and then Dispose on it at quit.
    /// </summary>
    public static SqlitePreferenceDatabase UseDatabase(string folder)
    {
        var database = new SqlitePreferenceDatabase(folder);
        Plain = database.Plain;
        Secure = database.Secure;
        return database;
    }

    /// <summary>Fresh in-memory stores (tests).</summary>
    public static void UseMemory()
    {
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryPreferenceStore();
    }
}
