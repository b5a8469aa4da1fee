/*
 * Forwards reads and writes to whatever store Preferences.Secure holds at that moment, so the
 * first use can block until a database opened ahead is ready.
 */
namespace Vanebow.Engine.Prefs;

/// <summary>The tamper-resistant store that holds the player's progress.</summary>
public static class SecurePrefs
{
    public static int GetInt(string key, int defaultValue = 0) => Preferences.Secure.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.Secure.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Preferences.Secure.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Preferences.Secure.SetInt(key, value);
    public static void SetFloat(string key, float value) => Preferences.Secure.SetFloat(key, value);
    public static void SetString(string key, string value) => Preferences.Secure.SetString(key, value);
    public static bool HasKey(string key) => Preferences.Secure.HasKey(key);
    /// <summary>
    /// With the SQLite store, the next save also drops the key from the signed summary, so the next
    /// load does not log its row as gone.
    /// </summary>
    public static void DeleteKey(string key) => Preferences.Secure.DeleteKey(key);
    /// <summary>
    /// On save the database clears this store's rows before writing pending changes; plain entries
    /// stay.
    /// </summary>
    public static void DeleteAll() => Preferences.Secure.DeleteAll();
    /// <summary>Saves the store now, or at the end of the open <see cref="PreferenceBatch"/>.</summary>
    public static void Save() => Preferences.RequestSave(secure: true);
}
