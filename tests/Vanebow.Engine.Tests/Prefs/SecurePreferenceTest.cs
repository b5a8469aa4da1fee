/*
 * Checks that entries in the secure store are bound by a tag to their key, their value and the
 * install's key file, and that a key file which cannot be used never costs the player saved
 * progress. Most tests follow one path: SaveProfile writes a known profile and closes it, Raw or a
 * file operation changes the disk, and Open loads the result. A rejected entry reads as absent and
 * is logged, while plain entries load as they are. When the key is unusable but signed entries
 * exist, the database opens without persistence and leaves the file alone.
 */
using Microsoft.Data.Sqlite;
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

public sealed class SecurePreferenceTest : IDisposable
{
    private readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Every call loads from disk again, and the caller must dispose the result before changing the
    /// files.
    /// </summary>
    private SqlitePreferenceDatabase Open() => new(folder.Path);

    /// <summary>
    /// Writes three signed entries and one plain one. The database is closed on return, so the
    /// files can be edited straight away. Tests rely on these exact values, such as 4321 for gold.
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
    /// Edits rows past the store's own code, so tags are not recalculated. Pooling is off so that
    /// no connection keeps the file open after the call.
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
    /// The edits cover a changed value, a changed type whose text still reads 4321, and a tag that
    /// is absent, too short, or of 32 zero bytes.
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
        // The caller's default is returned, not the edited value, while the untouched bestScore
        // next to it still loads.
        Assert.Equal(100, db.Secure.GetInt("gold", 100));
        Assert.Equal(98765, db.Secure.GetInt("bestScore"));
        string line = Assert.Single(capture.Lines);
        // The log must name the key but show neither the forged value nor the real one.
        Assert.Contains("\"gold\"", line);
        Assert.DoesNotContain("999999", line);
        Assert.DoesNotContain("4321", line);
    }

    [Fact]
    public void Tags_swapped_between_keys_fail_for_both()
    {
        SaveProfile();
        // Gives gold a genuine tag that was made for another entry, so checking that a tag is real
        // is not enough.
        Raw("UPDATE entries SET tag = (SELECT tag FROM entries WHERE store = 'secure' AND key = 'bestScore') WHERE store = 'secure' AND key = 'gold'");
        using (var db = Open())
        {
            Assert.False(db.Secure.HasKey("gold"));
        }
        // Writing the profile again gives gold a valid tag, so the second half starts from intact
        // entries.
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
        // One line for each swapped key, and none for b_tuto, which was left alone.
        Assert.Equal(2, capture.Lines.Count);
    }

    [Fact]
    public void A_secure_entry_copied_from_the_plain_store_is_rejected()
    {
        using (var db = Open())
        {
            db.Plain.SetInt("gold", 1_000_000);
            db.Save();
        }
        // Copies the row unchanged apart from the store name, as if a freely editable plain value
        // were promoted to a secure one.
        Raw("INSERT INTO entries(store, key, type, value, tag) SELECT 'secure', key, type, value, tag FROM entries WHERE store = 'plain' AND key = 'gold'");
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("gold"));
    }

    [Fact]
    public void The_plain_store_is_not_checked()
    {
        SaveProfile();
        // The same kind of edit that a secure entry would not survive is accepted here without a
        // log line.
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
            // The edited 5 is rejected, so GetInt yields the default 100, and writing that back
            // gives the entry a valid tag. The reopened store then loads 100 silently.
            db.Secure.SetInt("gold", db.Secure.GetInt("gold", 100));
            db.Save();
        }
        using var capture = new LogCapture();
        using var reopened = Open();
        Assert.Equal(100, reopened.Secure.GetInt("gold"));
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Deleting_a_tampered_key_removes_it_from_the_file()
    {
        SaveProfile();
        Raw("UPDATE entries SET value = 5 WHERE store = 'secure' AND key = 'gold'");
        using (var db = Open())
        {
            // The key already reads as absent, yet deleting it must still remove the row. If the
            // row stayed, the next start would reject and log it again.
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
        // Opening alone creates the key file, before anything is set or saved.
        using (Open())
        {
        }
        Assert.Equal(32, new FileInfo(folder.KeyPath).Length);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyPath));
        }
    }

    [Fact]
    public void A_key_file_readable_by_others_is_tightened()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        SaveProfile();
        // Loosens the mode from 600 to 644. Opening must restore 600 and still accept the key, as
        // the loaded gold shows.
        File.SetUnixFileMode(folder.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var db = Open();
        Assert.Equal(4321, db.Secure.GetInt("gold"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(folder.KeyPath));
    }

    /// <summary>Every way the key file can be there but not readable as a key for one start.</summary>
    public static TheoryData<string> UnreadableKeys() => new() { "folder", "empty", "cut short", "too long", "link loop" };

    /// <summary>
    /// The real key must be moved away first: a folder or link cannot be created over an existing
    /// file, and the other cases would overwrite it.
    /// </summary>
    private void BreakKey(string how)
    {
        switch (how)
        {
            case "folder":
                Directory.CreateDirectory(folder.KeyPath);
                break;
            case "empty":
                File.WriteAllBytes(folder.KeyPath, Array.Empty<byte>());
                break;
            case "cut short":
                // Lengths 5 and 33 lie on either side of the required 32 bytes, so a longer file
                // must not be cut down and used.
                File.WriteAllBytes(folder.KeyPath, new byte[5]);
                break;
            case "too long":
                File.WriteAllBytes(folder.KeyPath, new byte[33]);
                break;
            case "link loop":
                // Reading it fails with an I/O error, as a disk or rights problem would (tests may run as root).
                File.CreateSymbolicLink(folder.KeyPath, folder.KeyPath);
                break;
        }
    }

    /// <summary>
    /// Reduces the names and contents of the files directly in the folder to one hash, so an added,
    /// removed, renamed or changed file shows up as a difference. Files are sorted because GetFiles
    /// promises no order.
    /// </summary>
    private static byte[] FolderSnapshot(string path)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (string file in Directory.GetFiles(path).OrderBy(f => f, StringComparer.Ordinal))
        {
            // A reader of a WAL database may leave its empty shared-memory index behind; it holds no data.
            if (file.EndsWith("-shm", StringComparison.Ordinal) || (file.EndsWith("-wal", StringComparison.Ordinal) && new FileInfo(file).Length == 0))
            {
                continue;
            }
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file)));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return hash.GetHashAndReset();
    }

    [Theory]
    [MemberData(nameof(UnreadableKeys))]
    public void A_key_that_cannot_be_read_for_one_start_writes_nothing_and_the_next_start_loads_everything(string how)
    {
        SaveProfile();
        byte[] key = File.ReadAllBytes(folder.KeyPath);
        File.Move(folder.KeyPath, folder.KeyPath + ".away");
        BreakKey(how);
        // Taken after the key is broken and before the open, so it can be compared byte for byte
        // afterwards.
        byte[] database = File.ReadAllBytes(folder.DatabasePath);
        using (var capture = new LogCapture())
        using (var db = Open())
        {
            Assert.False(db.IsPersistent);
            Assert.False(db.Secure.HasKey("gold"));
            // Plain entries need no key, so settings such as the language still load in this
            // state.
            Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
            // What the game does at start: the defaults written back and saved.
            db.Secure.SetInt("gold", 100);
            db.Secure.SetInt("bestScore", 0);
            // Refusing the save protects the real progress: had it gone through, gold 100 would
            // have replaced the stored 4321.
            Assert.False(db.Save());
            string error = Assert.Single(capture.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
            Assert.Contains("prefs.key", error);
            // An entry that could not be checked must not be reported as an edited one. The fault
            // is the key, and one error names it.
            Assert.DoesNotContain(capture.Lines, l => l.Contains("\"gold\""));
        }
        Assert.Equal(database, File.ReadAllBytes(folder.DatabasePath));
        // Writes can wait in the write-ahead log without touching the main file, so that must be
        // empty or absent too.
        Assert.False(File.Exists(folder.DatabasePath + "-wal") && new FileInfo(folder.DatabasePath + "-wal").Length > 0);
        // The unusable key is not moved aside either, since a passing read problem says nothing
        // about the key itself.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.key.corrupt-*"));

        // Undoes BreakKey. The folder case needs a directory delete, and the rest, the looping
        // link included, are removed as files.
        if (Directory.Exists(folder.KeyPath))
        {
            Directory.Delete(folder.KeyPath);
        }
        else
        {
            File.Delete(folder.KeyPath);
        }
        File.Move(folder.KeyPath + ".away", folder.KeyPath);
        using var capture2 = new LogCapture();
        using var reopened = Open();
        // With the key back, the start is silent and all three secure entries verify, so the
        // failed start left no trace.
        Assert.Empty(capture2.Lines);
        Assert.Equal(4321, reopened.Secure.GetInt("gold"));
        Assert.Equal(98765, reopened.Secure.GetInt("bestScore"));
        Assert.Equal("False", reopened.Secure.GetString("b_tuto"));
        Assert.Equal(key, File.ReadAllBytes(folder.KeyPath));
    }

    [Fact]
    public void A_missing_key_beside_signed_progress_is_not_replaced_and_nothing_is_written()
    {
        SaveProfile();
        File.Move(folder.KeyPath, folder.KeyPath + ".away");
        // The snapshot includes the key under its .away name, so moving it back must wait until
        // the comparison is done.
        byte[] before = FolderSnapshot(folder.Path);
        using (var capture = new LogCapture())
        using (var db = Open())
        {
            Assert.False(db.IsPersistent);
            Assert.False(db.Secure.HasKey("gold"));
            Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
            db.Secure.SetInt("gold", 100);
            Assert.False(db.Save());
            Assert.Contains(capture.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("missing"));
        }
        // A new key could not verify the entries signed with the old one, so none may be created
        // while such entries exist.
        Assert.False(File.Exists(folder.KeyPath));
        Assert.Equal(before, FolderSnapshot(folder.Path));
        File.Move(folder.KeyPath + ".away", folder.KeyPath);
        using var reopened = Open();
        Assert.Equal(4321, reopened.Secure.GetInt("gold"));
    }

    [Fact]
    public void A_missing_key_for_a_profile_with_nothing_signed_is_made()
    {
        using (var db = Open())
        {
            // Saves nothing but a plain entry, so no tag depends on the key that is deleted next.
            db.Plain.SetString("LANGUAGE", "Korean");
            db.Save();
        }
        File.Delete(folder.KeyPath);
        using (var db = Open())
        {
            Assert.True(db.IsPersistent);
            Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
            db.Secure.SetInt("gold", 100);
            Assert.True(db.Save());
        }
        Assert.Equal(32, new FileInfo(folder.KeyPath).Length);
        using var reopened = Open();
        // Reading gold back shows that the new key was stored and not just held in memory for one
        // session.
        Assert.Equal(100, reopened.Secure.GetInt("gold"));
    }

    [Fact]
    public void A_database_copied_to_another_install_does_not_verify()
    {
        SaveProfile();
        using var other = new PrefsTestFolder();
        // Opening a database here gives the second folder a key of its own. It must be closed
        // again before its file is overwritten.
        using (var theirs = new SqlitePreferenceDatabase(other.Path))
        {
            theirs.Plain.SetString("LANGUAGE", "English");
            theirs.Save();
        }
        // Copies the database without its key file, so the entries arrive with tags made under a
        // different key.
        File.Copy(folder.DatabasePath, Path.Combine(other.Path, "prefs.db"), overwrite: true);
        using var db = new SqlitePreferenceDatabase(other.Path);
        Assert.False(db.Secure.HasKey("gold"));
        Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
    }

    [Fact]
    public void Log_lines_never_carry_values_or_the_secret()
    {
        SaveProfile();
        byte[] secret = File.ReadAllBytes(folder.KeyPath);
        // Has no key condition, so it changes all three secure rows and every one of them gives
        // the log a chance to leak.
        Raw("UPDATE entries SET value = 31337 WHERE store = 'secure'");
        using var capture = new LogCapture();
        using (Open())
        {
        }
        Assert.NotEmpty(capture.Lines);
        string all = capture.All;
        // Looks for the forged value, the real values and the key bytes as upper-case hex,
        // lower-case hex and Base64.
        foreach (string forbidden in new[] { "31337", "4321", "98765", Convert.ToHexString(secret), Convert.ToHexString(secret).ToLowerInvariant(), Convert.ToBase64String(secret) })
        {
            Assert.DoesNotContain(forbidden, all);
        }
    }
}
