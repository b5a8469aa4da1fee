/*
 * Tests the static Preferences class, which connects the SecurePrefs and PlayerPrefs facades to a
 * pair of stores. Some tests install a real database in a temporary folder and then reopen the
 * file to see what was written, while others install memory stores and count their saves. The
 * installed stores are static and would outlive a test, so Dispose puts memory stores back before
 * the folder is deleted.
 */
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

public sealed class PreferencesTest : IDisposable
{
    private readonly PrefsTestFolder folder = new();

    public void Dispose()
    {
        Preferences.UseMemory();
        folder.Dispose();
    }

    [Fact]
    public void UseDatabase_routes_the_facades_to_the_two_stores()
    {
        // The returned database is disposed at the end of this block, so the checks below read the
        // file through a new instance.
        using (Preferences.UseDatabase(folder.Path))
        {
            SecurePrefs.SetInt("gold", 250);
            PlayerPrefs.SetString("LANGUAGE", "Japanese");
            SecurePrefs.Save();
        }
        using var db = new SqlitePreferenceDatabase(folder.Path);
        Assert.Equal(250, db.Secure.GetInt("gold"));
        // Each key is also looked up in the other store, so sending both facades to one store
        // would fail.
        Assert.False(db.Plain.HasKey("gold"));
        Assert.Equal("Japanese", db.Plain.GetString("LANGUAGE"));
        Assert.False(db.Secure.HasKey("LANGUAGE"));
    }

    [Fact]
    public void A_database_opened_ahead_is_installed_by_the_first_use_and_handed_to_its_owner_once()
    {
        using (var earlier = new SqlitePreferenceDatabase(folder.Path))
        {
            earlier.Plain.SetString("placement", "kept");
            earlier.Save();
        }
        Preferences.OpenDatabaseAhead(folder.Path);
        // The first use (a window's placement, before the start-up takes the database) waits for it.
        Assert.Equal("kept", PlayerPrefs.GetString("placement"));
        SecurePrefs.SetInt("gold", 70);
        using (SqlitePreferenceDatabase? owned = Preferences.OpenedDatabase())
        {
            Assert.NotNull(owned);
            // Shows that the facades were already using this database, so the gold set before it
            // was claimed belongs to it and is saved by its owner.
            Assert.Same(owned.Secure, Preferences.Secure);
            // Ownership passes once: a second call gets null, so two callers cannot both dispose
            // the database.
            Assert.Null(Preferences.OpenedDatabase());
            owned.Save();
        }
        using var db = new SqlitePreferenceDatabase(folder.Path);
        Assert.Equal(70, db.Secure.GetInt("gold"));

        // Stores installed by hand win over one still opening, which is closed.
        Preferences.OpenDatabaseAhead(folder.Path);
        var memory = new MemoryPreferenceStore();
        Preferences.Plain = memory;
        Assert.Same(memory, Preferences.Plain);
        Assert.Null(Preferences.OpenedDatabase());
    }

    [Fact]
    public void Saves_inside_a_batch_wait_for_its_end_and_nested_batches_commit_once()
    {
        var secure = new MemoryPreferenceStore();
        var plain = new MemoryPreferenceStore();
        Preferences.Secure = secure;
        Preferences.Plain = plain;
        // Outside a batch a save goes straight through, which gives the starting count of 1 for
        // the numbers below.
        SecurePrefs.Save();
        Assert.Equal(1, secure.SaveCount);
        using (Preferences.Batch())
        {
            SecurePrefs.SetInt("gold", 40);
            SecurePrefs.Save();
            using (Preferences.Batch())
            {
                SecurePrefs.SetInt("weaponCrLv", 2);
                SecurePrefs.Save();
                PlayerPrefs.Save();
            }
            Assert.True(Preferences.InBatch);
            // Closing the inner batch must not commit, so the counts are still 1 and 0 here,
            // despite three save calls.
            Assert.Equal(1, secure.SaveCount);
            Assert.Equal(0, plain.SaveCount);
        }
        Assert.False(Preferences.InBatch);
        // The outer end saves each store once: secure goes from 1 to 2 although it was asked
        // twice, and plain from 0 to 1.
        Assert.Equal(2, secure.SaveCount);
        Assert.Equal(1, plain.SaveCount);
        // A batch in which no save was requested must not cause one, so the count stays at 2.
        using (Preferences.Batch())
        {
        }
        Assert.Equal(2, secure.SaveCount);
    }

    [Fact]
    public void A_batch_reaches_the_database_in_one_commit()
    {
        using SqlitePreferenceDatabase db = Preferences.UseDatabase(folder.Path);
        var commits = new List<int>();
        int thread = Environment.CurrentManagedThreadId;
        // Other test classes may commit their own databases meanwhile, on their own threads.
        SqlitePreferenceDatabase.CommitProbe = (n, done) =>
        {
            // Counts finished commits made by this thread and ignores the probe's calls where done
            // is false.
            if (done && Environment.CurrentManagedThreadId == thread)
            {
                commits.Add(n);
            }
        };
        try
        {
            using (Preferences.Batch())
            {
                SecurePrefs.SetInt("gold", 40);
                SecurePrefs.Save();
                SecurePrefs.SetInt("weaponCrLv", 2);
                SecurePrefs.Save();
                Assert.Empty(commits);
            }
        }
        finally
        {
            // The probe is static, so it is cleared even when an assertion fails. Otherwise it
            // would go on recording for later tests.
            SqlitePreferenceDatabase.CommitProbe = null;
        }
        Assert.Single(commits);
        // Opened while the first database is still in use, so the values must already be committed
        // to the file.
        using var reopened = new SqlitePreferenceDatabase(folder.Path);
        Assert.Equal(40, reopened.Secure.GetInt("gold"));
        Assert.Equal(2, reopened.Secure.GetInt("weaponCrLv"));
    }
}
