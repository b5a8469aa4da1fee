/*
 * Checks that the static SecurePrefs and PlayerPrefs write to the matching store of the database
 * opened by Preferences.UseDatabase, by reading the file back through a separate
 * SqlitePreferenceDatabase.
 */
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly PrefsTestFolder folder = new();

    public void Dispose()
    {
        // The facades are process-wide, so they are pointed back at memory before the folder goes
        // away.
        Preferences.UseMemory();
        folder.Dispose();
    }

    [Fact]
    public void UseDatabase_routes_the_facades_to_the_two_stores()
    {
        using (Preferences.UseDatabase(folder.Path))
        {
            SecurePrefs.SetInt("gold", 250);
            PlayerPrefs.SetString("LANGUAGE", "Japanese");
            SecurePrefs.Save();
        }
        using var db = new SqlitePreferenceDatabase(folder.Path);
        Assert.Equal(250, db.Secure.GetInt("gold"));
        Assert.False(db.Plain.HasKey("gold"));
        Assert.Equal("Japanese", db.Plain.GetString("LANGUAGE"));
        Assert.False(db.Secure.HasKey("LANGUAGE"));
    }
}
