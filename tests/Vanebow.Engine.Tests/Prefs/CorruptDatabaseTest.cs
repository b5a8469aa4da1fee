/*
 * Damages the preference database file in several ways and checks how SqlitePreferenceDatabase
 * opens it afterwards. A file that is unusable as a whole must be moved to a dated name and
 * replaced by a working store, while single bad rows are skipped and the file stays in place. The
 * tests share a temporary folder and a stopped clock, which makes the dated name predictable.
 * Damage is done while no database object is open on the file, and a LogCapture is set up before
 * reopening where the log matters.
 */
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

public sealed class CorruptDatabaseTest : IDisposable
{
    private readonly PrefsTestFolder folder = new();
    private readonly FixedTime time = new(2026, 12, 22, 21, 0, 0);

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Follows from the stopped clock: 2026-12-22 21:00:00 UTC becomes the suffix 20261222-210000.
    /// Changing the time field means changing this text and the name checked in the garbage test.
    /// </summary>
    private string AsidePath => folder.DatabasePath + ".corrupt-20261222-210000";

    /// <summary>
    /// Takes over the database and disposes it, so callers pass it in without a using. The values
    /// are read back through a second instance, which proves they reached the file and not just
    /// memory.
    /// </summary>
    private void AssertFreshStoreWorks(SqlitePreferenceDatabase db)
    {
        Assert.True(db.IsPersistent);
        Assert.False(db.Secure.HasKey("gold"));
        db.Secure.SetInt("gold", 100);
        db.Plain.SetString("LANGUAGE", "English");
        Assert.True(db.Save());
        db.Dispose();
        using var reopened = new SqlitePreferenceDatabase(folder.Path, time);
        Assert.Equal(100, reopened.Secure.GetInt("gold"));
        Assert.Equal("English", reopened.Plain.GetString("LANGUAGE"));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(5000)]
    public void A_garbage_file_is_moved_aside_and_a_fresh_store_starts(int length)
    {
        byte[] garbage = new byte[length];
        // The fixed seed gives the same bytes on every run. Of the two lengths, 16 is shorter than
        // SQLite's 100-byte header and 5000 is well past it.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(folder.DatabasePath, garbage);
        using var capture = new LogCapture();

        var db = new SqlitePreferenceDatabase(folder.Path, time);

        Assert.Equal(garbage, File.ReadAllBytes(AsidePath));
        Assert.Contains(capture.Lines, l => l.Contains("moved to") && l.Contains("prefs.db.corrupt-20261222-210000"));
        AssertFreshStoreWorks(db);
    }

    [Fact]
    public void A_database_with_damaged_pages_is_moved_aside()
    {
        using (var db = new SqlitePreferenceDatabase(folder.Path, time))
        {
            // 500 values of 200 characters make about 100,000 characters of data, enough to spread
            // the file over many pages and pass the length check below.
            for (int i = 0; i < 500; i++)
            {
                db.Plain.SetString("k" + i, new string('v', 200));
            }
            db.Save();
        }
        // Keep the 100-byte header valid and scribble over everything after the first page.
        using (var file = new FileStream(folder.DatabasePath, FileMode.Open, FileAccess.ReadWrite))
        {
            Assert.True(file.Length > 8192);
            byte[] junk = new byte[file.Length - 4096];
            new Random(3).NextBytes(junk);
            file.Position = 4096;
            file.Write(junk);
        }
        using var capture = new LogCapture();

        var reopened = new SqlitePreferenceDatabase(folder.Path, time);

        Assert.True(File.Exists(AsidePath));
        Assert.NotEmpty(capture.Lines);
        AssertFreshStoreWorks(reopened);
    }

    [Fact]
    public void An_unrelated_sqlite_file_is_moved_aside()
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // tries to move it.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // The table has the same name as the store's own but different columns, so finding a
            // table called entries is not enough to accept the file.
            command.CommandText = "CREATE TABLE entries (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO entries(name) VALUES ('x');";
            command.ExecuteNonQuery();
        }
        var db = new SqlitePreferenceDatabase(folder.Path, time);
        Assert.True(File.Exists(AsidePath));
        AssertFreshStoreWorks(db);
    }

    [Fact]
    public void A_second_corruption_in_the_same_second_gets_its_own_name()
    {
        // Takes the expected name first, which forces the store to pick another. The old file must
        // keep its single byte, and the new one gets the ending -2.
        File.WriteAllBytes(AsidePath, new byte[] { 1 });
        File.WriteAllBytes(folder.DatabasePath, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 });
        using var db = new SqlitePreferenceDatabase(folder.Path, time);
        Assert.True(db.IsPersistent);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(AsidePath));
        Assert.True(File.Exists(AsidePath + "-2"));
    }

    [Fact]
    public void Entries_of_the_wrong_storage_form_are_skipped_with_a_log_line()
    {
        using (var db = new SqlitePreferenceDatabase(folder.Path, time))
        {
            db.Plain.SetInt("a", 1);
            db.Plain.SetInt("b", 2);
            db.Plain.SetInt("c", 3);
            db.Save();
        }
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // Three kinds of bad row: text where an int was saved, a number above int.MaxValue
            // (2147483647), and a type code the store does not accept.
            command.CommandText =
                "UPDATE entries SET value = 'twelve' WHERE key = 'a';" +
                "UPDATE entries SET value = 99999999999 WHERE key = 'b';" +
                "UPDATE entries SET type = 42 WHERE key = 'c';";
            command.ExecuteNonQuery();
        }
        using var capture = new LogCapture();
        using var reopened = new SqlitePreferenceDatabase(folder.Path, time);
        Assert.False(reopened.Plain.HasKey("a"));
        Assert.False(reopened.Plain.HasKey("b"));
        Assert.False(reopened.Plain.HasKey("c"));
        // One line for each skipped row. The missing aside file then shows that bad rows do not
        // condemn the whole database.
        Assert.Equal(3, capture.Lines.Count);
        Assert.False(File.Exists(AsidePath));
    }
}
