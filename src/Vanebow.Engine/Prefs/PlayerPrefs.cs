namespace Vanebow.Engine.Prefs;

/// <summary>The plain preference store (language, ad and reward-point bookkeeping).</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => Preferences.Plain.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.Plain.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Preferences.Plain.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Preferences.Plain.SetInt(key, value);
    public static void SetFloat(string key, float value) => Preferences.Plain.SetFloat(key, value);
    public static void SetString(string key, string value) => Preferences.Plain.SetString(key, value);
    public static bool HasKey(string key) => Preferences.Plain.HasKey(key);
    public static void DeleteKey(string key) => Preferences.Plain.DeleteKey(key);
    public static void DeleteAll() => Preferences.Plain.DeleteAll();
    /// <summary>Saves the store now, or at the end of the open <see cref="PreferenceBatch"/>.</summary>
    public static void Save() => Preferences.RequestSave(secure: false);
}
