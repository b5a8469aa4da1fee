namespace Vanebow.Engine.Prefs;

/// <summary>The two stores the game uses; installed at start-up (tests install memory stores).</summary>
public static class Preferences
{
    public static IPreferenceStore Plain { get; set; } = new MemoryPreferenceStore();
    public static IPreferenceStore Secure { get; set; } = new MemoryPreferenceStore();

    /// <summary>Fresh in-memory stores (tests).</summary>
    public static void UseMemory()
    {
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryPreferenceStore();
    }
}
