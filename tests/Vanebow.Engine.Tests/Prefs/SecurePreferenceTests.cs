/*
 * Edits a saved preference database behind the store's back and checks that secure entries which
 * no longer match their tag read as absent, while plain entries are taken as they are. The usual
 * path is SaveProfile, then Raw SQL or a change to the key file, then a reopening, because entries
 * are checked and logged when the database opens. Together the tests show that a tag holds for one
 * store, key, type, value and key file.
 */
using Microsoft.Data.Sqlite;
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

public sealed class SecurePreferenceTests : IDisposable
{
    private readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private SqlitePreferenceDatabase Open() => new(folder.Path);

    /// <summary>
    /// Writes three secure entries and a plain one and closes the database on return, so Raw and
    /// the file operations that follow do not meet an open connection.
    /// </summary>
    private void SaveProfile()
    {
        using var db = Open();
        db.Secure.SetInt("gold", 4321);
        db.Secure.SetInt("bestScore", 98765);
        db.Secure.SetString("b_tuto", "False");
        db.Plain.SetString("LANGUAGE", "Korean");
        db.Save();
    }

    /// <summary>
    /// Pooling is off so that the file handle is released on dispose instead of being kept for
    /// reuse.
    /// </summary>
    private void Raw(string sql)
    {
        using var raw = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The cases change the value, change the type while keeping the digits 4321, and replace the
    /// tag with NULL, one byte or 32 zero bytes. In each, "gold" falls back to the caller's 100
    /// while "bestScore" still reads, and the log names the key without its old or new value.
    /// </summary>
    [Theory]
    [InlineData("UPDATE entries SET value = 999999 WHERE store = 'secure' AND key = 'gold'")]
    [InlineData("UPDATE entries SET type = 3, value = '4321' WHERE store = 'secure' AND key = 'gold'")]
    [InlineData("UPDATE entries SET tag = NULL WHERE store = 'secure' AND key = 'gold'")]
    [InlineData("UPDATE entries SET tag = X'00' WHERE store = 'secure' AND key = 'gold'")]
    [InlineData("UPDATE entries SET tag = zeroblob(32) WHERE store = 'secure' AND key = 'gold'")]
    public void An_edited_secure_entry_reads_as_absent_and_is_logged_by_name(string edit)
    {
        SaveProfile();
        Raw(edit);
        using var capture = new LogCapture();
        using var db = Open();
        Assert.False(db.Secure.HasKey("gold"));
        Assert.Equal(100, db.Secure.GetInt("gold", 100));
        Assert.Equal(98765, db.Secure.GetInt("bestScore"));
        string line = Assert.Single(capture.Lines);
        Assert.Contains("\"gold\"", line);
        Assert.DoesNotContain("999999", line);
        Assert.DoesNotContain("4321", line);
    }

    /// <summary>
    /// Checks that a tag is bound to its key: first gold gets bestScore's tag alone, then the two
    /// rows trade value and tag together, which leaves both pairs intact but under the wrong key.
    /// </summary>
    [Fact]
    public void Tags_swapped_between_keys_fail_for_both()
    {
        SaveProfile();
        Raw("UPDATE entries SET tag = (SELECT tag FROM entries WHERE store = 'secure' AND key = 'bestScore') WHERE store = 'secure' AND key = 'gold'");
        using (var db = Open())
        {
            Assert.False(db.Secure.HasKey("gold"));
        }
        // Saving again gives gold a valid tag, so the second half starts from sound rows. The temp
        // table below holds both rows as they were; without it the second update would read what
        // the first had just written.
        SaveProfile();
        // Swap whole values and tags: each tag still names its original key.
        Raw("CREATE TEMP TABLE t AS SELECT key, value, tag FROM entries WHERE store = 'secure' AND key IN ('gold', 'bestScore');" +
            "UPDATE entries SET value = (SELECT value FROM t WHERE t.key = 'bestScore'), tag = (SELECT tag FROM t WHERE t.key = 'bestScore') WHERE store = 'secure' AND key = 'gold';" +
            "UPDATE entries SET value = (SELECT value FROM t WHERE t.key = 'gold'), tag = (SELECT tag FROM t WHERE t.key = 'gold') WHERE store = 'secure' AND key = 'bestScore';");
        using var capture = new LogCapture();
        using var swapped = Open();
        Assert.False(swapped.Secure.HasKey("gold"));
        Assert.False(swapped.Secure.HasKey("bestScore"));
        Assert.Equal("False", swapped.Secure.GetString("b_tuto"));
        Assert.Equal(2, capture.Lines.Count);
    }

    /// <summary>
    /// The copy keeps key, type, value and tag and changes the store name alone, so its rejection
    /// shows that a plain entry cannot be promoted to a secure one.
    /// </summary>
    [Fact]
    public void A_secure_entry_copied_from_the_plain_store_is_rejected()
    {
        using (var db = Open())
        {
            db.Plain.SetInt("gold", 1_000_000);
            db.Save();
        }
        Raw("INSERT INTO entries(store, key, type, value, tag) SELECT 'secure', key, type, value, tag FROM entries WHERE store = 'plain' AND key = 'gold'");
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("gold"));
    }

    [Fact]
    public void The_plain_store_is_not_checked()
    {
        SaveProfile();
        Raw("UPDATE entries SET value = 'English' WHERE store = 'plain' AND key = 'LANGUAGE'");
        using var capture = new LogCapture();
        using var db = Open();
        Assert.Equal("English", db.Plain.GetString("LANGUAGE"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void A_rewritten_tampered_key_is_valid_again()
    {
        SaveProfile();
        Raw("UPDATE entries SET value = 5 WHERE store = 'secure' AND key = 'gold'");
        using (var db = Open())
        {
            // The edited 5 counts as absent, so GetInt yields 100, and that is what gets written,
            // with a tag that verifies at the next open.
            db.Secure.SetInt("gold", db.Secure.GetInt("gold", 100));
            db.Save();
        }
        using var capture = new LogCapture();
        using var reopened = Open();
        Assert.Equal(100, reopened.Secure.GetInt("gold"));
        Assert.Empty(capture.Lines);
    }

    /// <summary>
    /// The key already reads as absent, yet the delete must still reach the row: if the row stayed,
    /// the last opening would log it again.
    /// </summary>
    [Fact]
    public void Deleting_a_tampered_key_removes_it_from_the_file()
    {
        SaveProfile();
        Raw("UPDATE entries SET value = 5 WHERE store = 'secure' AND key = 'gold'");
        using (var db = Open())
        {
            db.Secure.DeleteKey("gold");
            db.Save();
        }
        using var capture = new LogCapture();
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("gold"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void The_key_file_is_32_bytes_and_owner_only()
    {
        // Opening alone creates the key file, so nothing needs to be saved here.
        using (Open())
        {
        }
        Assert.Equal(32, new FileInfo(folder.KeyPath).Length);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyPath));
        }
    }

    /// <summary>
    /// Opening narrows the mode from 644 to 600 and keeps the secret, since gold still verifies.
    /// </summary>
    [Fact]
    public void A_key_file_readable_by_others_is_tightened()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        SaveProfile();
        File.SetUnixFileMode(folder.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var db = Open();
        Assert.Equal(4321, db.Secure.GetInt("gold"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyPath));
    }

    /// <summary>
    /// A new secret is made at open, so the old tags stop matching while plain entries are
    /// unaffected; gold written afterwards verifies under the new key file.
    /// </summary>
    [Fact]
    public void A_missing_key_file_makes_old_secure_entries_absent_without_crashing()
    {
        SaveProfile();
        byte[] oldSecret = File.ReadAllBytes(folder.KeyPath);
        File.Delete(folder.KeyPath);
        using var capture = new LogCapture();
        using (var db = Open())
        {
            Assert.False(db.Secure.HasKey("gold"));
            Assert.False(db.Secure.HasKey("b_tuto"));
            Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
            Assert.Contains(capture.Lines, l => l.Contains("key file") && l.Contains("missing"));
            db.Secure.SetInt("gold", 100);
            db.Save();
        }
        Assert.NotEqual(oldSecret, File.ReadAllBytes(folder.KeyPath));
        using var reopened = Open();
        Assert.Equal(100, reopened.Secure.GetInt("gold"));
    }

    /// <summary>
    /// The 5-byte file is kept under a dated name, predictable through FixedTime, and a new 32-byte
    /// one replaces it, so the old entry no longer verifies.
    /// </summary>
    [Fact]
    public void A_key_file_of_the_wrong_size_is_moved_aside_and_replaced()
    {
        SaveProfile();
        File.WriteAllBytes(folder.KeyPath, new byte[5]);
        using var capture = new LogCapture();
        using var db = new SqlitePreferenceDatabase(folder.Path, new FixedTime(2026, 12, 22, 21, 0, 0));
        Assert.False(db.Secure.HasKey("gold"));
        Assert.True(File.Exists(folder.KeyPath + ".corrupt-20261222-210000"));
        Assert.Equal(32, new FileInfo(folder.KeyPath).Length);
    }

    /// <summary>
    /// The database is copied without prefs.key, so its tags do not fit the secret used in the
    /// other folder; the plain entry still reads.
    /// </summary>
    [Fact]
    public void A_database_copied_to_another_install_does_not_verify()
    {
        SaveProfile();
        using var other = new PrefsTestFolder();
        File.Copy(folder.DatabasePath, Path.Combine(other.Path, "prefs.db"));
        using var db = new SqlitePreferenceDatabase(other.Path);
        Assert.False(db.Secure.HasKey("gold"));
        Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
    }

    [Fact]
    public void Log_lines_never_carry_values_or_the_secret()
    {
        SaveProfile();
        byte[] secret = File.ReadAllBytes(folder.KeyPath);
        Raw("UPDATE entries SET value = 31337 WHERE store = 'secure'");
        using var capture = new LogCapture();
        using (Open())
        {
        }
        // Without this check the loop would also pass on an empty log. It forbids the edited
        // value, the old numbers and the secret in three encodings.
        Assert.NotEmpty(capture.Lines);
        string all = capture.All;
        foreach (string forbidden in new[] { "31337", "4321", "98765", Convert.ToHexString(secret), Convert.ToHexString(secret).ToLowerInvariant(), Convert.ToBase64String(secret) })
        {
            Assert.DoesNotContain(forbidden, all);
        }
    }
}
