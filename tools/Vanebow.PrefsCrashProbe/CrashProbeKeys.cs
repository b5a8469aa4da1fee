using System.Globalization;
using Vanebow.Engine.Prefs;

namespace Vanebow.PrefsCrashProbe;

/// <summary>The keys one generation writes, shared with the test that checks them.</summary>
public static class CrashProbeKeys
{
    public const string Generation = "generation";

    public static string IntKey(int i) => "n" + i.ToString(CultureInfo.InvariantCulture);
    public static string TextKey(int i) => "t" + i.ToString(CultureInfo.InvariantCulture);
    public static string FloatKey(int i) => "f" + i.ToString(CultureInfo.InvariantCulture);
    public static string Text(int generation) => "gen-" + generation.ToString(CultureInfo.InvariantCulture);
    public static float Float(int generation) => generation + 0.5f;

    public static void WriteGeneration(SqlitePreferenceDatabase database, int generation, int keys)
    {
        // Every fifth generation the plain store is rebuilt from empty, so a delete-all is part of a save too.
        if (generation % 5 == 0)
        {
            database.Plain.DeleteAll();
        }
        for (int i = 0; i < keys; i++)
        {
            database.Secure.SetInt(IntKey(i), generation);
            database.Secure.SetString(TextKey(i), Text(generation));
            database.Plain.SetInt(IntKey(i), generation);
            database.Plain.SetFloat(FloatKey(i), Float(generation));
        }
        database.Plain.SetInt(Generation, generation);
        database.Secure.SetInt(Generation, generation);
    }
}
