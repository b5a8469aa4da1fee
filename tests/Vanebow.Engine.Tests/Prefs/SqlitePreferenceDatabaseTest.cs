/*
 * Exercises the SQLite-backed preference database through its public surface: values are set in
 * the plain or the secure store, saved, and read back by a second instance opened on the same
 * folder. That write, dispose, reopen path separates what reached the disk from what lived only in
 * memory, which is why the first instance is usually scoped in its own using block. Other tests
 * put the database in trouble with a raw connection that holds a lock, a path that is not a
 * folder, or use after disposal, and check that it reports failure instead of throwing.
 */
using Microsoft.Data.Sqlite;
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

public sealed class SqlitePreferenceDatabaseTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// PrefsTestFolder, while repeated Open calls within one case share it.
    /// </summary>
    private readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The caller owns the returned instance. Dispose it before calling Open again, or the second
    /// instance is not a true reopen.
    /// </summary>
    private SqlitePreferenceDatabase Open() => new(folder.Path);

    private static SqlitePreferenceStore StoreOf(SqlitePreferenceDatabase db, bool secure) => secure ? db.Secure : db.Plain;

    public static TheoryData<bool, int> Ints() => new()
    {
        { false, 0 }, { false, -1 }, { false, int.MinValue }, { false, int.MaxValue },
        { true, 0 }, { true, 100 }, { true, int.MinValue }, { true, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void Int_round_trips_before_and_after_reopen(bool secure, int value)
    {
        using (var db = Open())
        {
            StoreOf(db, secure).SetInt("k", value);
            Assert.Equal(value, StoreOf(db, secure).GetInt("k"));
            db.Save();
        }
        using var reopened = Open();
        // The default 12345 is not among the test values, so an entry lost on the way to disk
        // cannot pass for a stored 0.
        Assert.Equal(value, StoreOf(reopened, secure).GetInt("k", 12345));
    }

    /// <summary>
    /// Covers values that a detour through text or a rounding conversion could change: negative
    /// zero, the smallest subnormal, both extremes, the infinities, NaN, and 0.1, which has no
    /// exact binary form.
    /// </summary>
    public static TheoryData<bool, float> Floats()
    {
        var data = new TheoryData<bool, float>();
        foreach (bool secure in new[] { false, true })
        {
            foreach (float f in new[] { 0f, -0f, 1.5f, -3.25e-7f, float.Epsilon, float.MaxValue, float.MinValue,
                         float.PositiveInfinity, float.NegativeInfinity, float.NaN, 0.1f })
            {
                data.Add(secure, f);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit(bool secure, float value)
    {
        using (var db = Open())
        {
            StoreOf(db, secure).SetFloat("k", value);
            db.Save();
        }
        using var reopened = Open();
        float read = StoreOf(reopened, secure).GetFloat("k", 42f);
        // NaN has many bit patterns, so only being NaN is required of it. The rest are compared by
        // bits because -0f == 0f is true: a lost sign would slip past a plain comparison, while
        // the bits differ (int.MinValue against 0).
        if (float.IsNaN(value))
        {
            Assert.True(float.IsNaN(read));
        }
        else
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        }
    }

    /// <summary>
    /// Text that looks like a bool or a date must come back as the same text. The embedded NUL in
    /// "a\0b" would be cut to "a" by code that treats NUL as the end, and the emoji needs a
    /// surrogate pair.
    /// </summary>
    public static TheoryData<bool, string> Strings()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool secure in new[] { false, true })
        {
            foreach (string s in new[] { "", "True", "12/22/2026 9:00:00 PM", "弓と矢 🏹", "line\nbreak\ttab", new string('x', 10_000), "a\0b" })
            {
                data.Add(secure, s);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void String_round_trips(bool secure, string value)
    {
        using (var db = Open())
        {
            StoreOf(db, secure).SetString("k", value);
            db.Save();
        }
        using var reopened = Open();
        // The explicit default differs from each case, so a saved empty string is told apart from
        // an absent key.
        Assert.Equal(value, StoreOf(reopened, secure).GetString("k", "default"));
    }

    /// <summary>
    /// Getters do not convert between types. The string "5" read with GetInt("s", 7) gives 7, not
    /// 5, and the int 5 read as a float gives the default 7f.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_keep_their_type(bool secure)
    {
        using (var db = Open())
        {
            var store = StoreOf(db, secure);
            store.SetString("s", "5");
            store.SetInt("i", 5);
            store.SetFloat("f", 5f);
            db.Save();
        }
        using var reopened = Open();
        var s = StoreOf(reopened, secure);
        Assert.Equal(7, s.GetInt("s", 7));
        Assert.Equal(7f, s.GetFloat("s", 7f));
        Assert.Equal("d", s.GetString("i", "d"));
        Assert.Equal(7f, s.GetFloat("i", 7f));
        Assert.Equal(7, s.GetInt("f", 7));
        // A read of the wrong type must leave the entry alone: the key still exists and its string
        // is intact.
        Assert.True(s.HasKey("s"));
        Assert.Equal("5", s.GetString("s"));
    }

    /// <summary>
    /// A key holds one entry whatever its type. Once "lots" replaces 100, GetInt falls back to -1
    /// straight away in memory, and again after the reopen, so the old int row must not survive
    /// beside the new string.
    /// </summary>
    [Fact]
    public void Writing_another_type_replaces_the_entry()
    {
        using (var db = Open())
        {
            db.Secure.SetInt("gold", 100);
            db.Save();
            db.Secure.SetString("gold", "lots");
            Assert.Equal(-1, db.Secure.GetInt("gold", -1));
            db.Save();
        }
        using var reopened = Open();
        Assert.Equal("lots", reopened.Secure.GetString("gold"));
        Assert.Equal(-1, reopened.Secure.GetInt("gold", -1));
    }

    /// <summary>
    /// Without an explicit default the getters give 0, "" and 0f. The last check shows that asking
    /// for "gold" with a default of 100 did not create the entry.
    /// </summary>
    [Fact]
    public void Absent_keys_return_the_defaults()
    {
        using var db = Open();
        Assert.Equal(100, db.Secure.GetInt("gold", 100));
        Assert.Equal(0, db.Plain.GetInt("gold"));
        Assert.Equal("", db.Plain.GetString("LANGUAGE"));
        Assert.Equal(0f, db.Plain.GetFloat("volume"));
        Assert.False(db.Secure.HasKey("gold"));
    }

    /// <summary>
    /// Disposing does not save. Everything after the Save call is visible to this instance only, so
    /// the reopened one sees gold 1 rather than 2, no bestScore, and LANGUAGE still present.
    /// </summary>
    [Fact]
    public void Reopening_sees_only_what_was_saved()
    {
        using (var db = Open())
        {
            db.Secure.SetInt("gold", 1);
            db.Plain.SetString("LANGUAGE", "English");
            db.Save();
            db.Secure.SetInt("gold", 2);
            db.Secure.SetInt("bestScore", 3);
            db.Plain.DeleteKey("LANGUAGE");
            Assert.Equal(2, db.Secure.GetInt("gold"));
            Assert.True(db.HasPendingChanges);
        }
        using var reopened = Open();
        Assert.Equal(1, reopened.Secure.GetInt("gold"));
        Assert.False(reopened.Secure.HasKey("bestScore"));
        Assert.Equal("English", reopened.Plain.GetString("LANGUAGE"));
    }

    /// <summary>
    /// Both stores share one set of pending changes and one save: calling Save on the plain store
    /// also writes the secure "b".
    /// </summary>
    [Fact]
    public void Saving_one_store_commits_both()
    {
        using (var db = Open())
        {
            db.Plain.SetInt("a", 1);
            db.Secure.SetInt("b", 2);
            db.Plain.Save();
            Assert.False(db.HasPendingChanges);
        }
        using var reopened = Open();
        Assert.Equal(1, reopened.Plain.GetInt("a"));
        Assert.Equal(2, reopened.Secure.GetInt("b"));
    }

    [Fact]
    public void The_two_stores_are_separate()
    {
        using (var db = Open())
        {
            db.Plain.SetInt("gold", 5);
            db.Secure.SetInt("gold", 500);
            db.Save();
        }
        using var reopened = Open();
        Assert.Equal(5, reopened.Plain.GetInt("gold"));
        Assert.Equal(500, reopened.Secure.GetInt("gold"));
    }

    /// <summary>
    /// A delete is a pending change like a write and reaches the disk with the next save. Deleting
    /// a key that was never there is harmless, and the neighbouring "b" has to survive.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteKey_removes_a_saved_entry_once_saved(bool secure)
    {
        using (var db = Open())
        {
            StoreOf(db, secure).SetInt("a", 1);
            StoreOf(db, secure).SetInt("b", 2);
            db.Save();
            StoreOf(db, secure).DeleteKey("a");
            StoreOf(db, secure).DeleteKey("never-there");
            Assert.False(StoreOf(db, secure).HasKey("a"));
            db.Save();
        }
        using var reopened = Open();
        Assert.False(StoreOf(reopened, secure).HasKey("a"));
        Assert.Equal(2, StoreOf(reopened, secure).GetInt("b"));
    }

    /// <summary>
    /// Counterpart of the saved delete: with no Save after DeleteKey, the row on disk is untouched
    /// and 1 comes back.
    /// </summary>
    [Fact]
    public void An_unsaved_DeleteKey_is_lost_on_reopen()
    {
        using (var db = Open())
        {
            db.Plain.SetInt("a", 1);
            db.Save();
            db.Plain.DeleteKey("a");
        }
        using var reopened = Open();
        Assert.Equal(1, reopened.Plain.GetInt("a"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteAll_clears_only_its_store_and_later_writes_survive(bool secure)
    {
        using (var db = Open())
        {
            db.Plain.SetInt("a", 1);
            db.Secure.SetInt("a", 2);
            db.Plain.SetInt("b", 3);
            db.Secure.SetInt("b", 4);
            db.Save();
            var store = StoreOf(db, secure);
            // The save has to apply this clear before the writes that follow it, or "d" would be
            // erased along with "a" and "b". "c" is set and deleted after the clear and must leave
            // no row.
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            store.SetInt("c", 5);
            store.DeleteKey("c");
            store.SetInt("d", 6);
            db.Save();
        }
        using var reopened = Open();
        var cleared = StoreOf(reopened, secure);
        var other = StoreOf(reopened, !secure);
        Assert.False(cleared.HasKey("a"));
        Assert.False(cleared.HasKey("b"));
        Assert.False(cleared.HasKey("c"));
        Assert.Equal(6, cleared.GetInt("d"));
        Assert.True(other.HasKey("a"));
        Assert.True(other.HasKey("b"));
    }

    [Fact]
    public void A_failed_save_keeps_the_changes_for_the_next_save()
    {
        using var capture = new LogCapture();
        using (var db = Open())
        {
            db.Secure.SetInt("gold", 1);
            db.Save();
            db.Secure.SetInt("gold", 2);
            db.Plain.DeleteAll();
            // With pooling off, leaving this block really closes the connection and ends its
            // transaction, so the retry below finds the database unlocked.
            using (var blocker = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False"))
            {
                blocker.Open();
                using var writer = blocker.CreateCommand();
                // BEGIN IMMEDIATE takes the write lock at once without changing any data, so the
                // save is refused.
                writer.CommandText = "BEGIN IMMEDIATE";
                writer.ExecuteNonQuery();
                Assert.False(db.Save());
            }
            Assert.Contains(capture.Lines, l => l.Contains("could not be saved"));
            Assert.True(db.HasPendingChanges);
            Assert.Equal(2, db.Secure.GetInt("gold"));
            // Nothing is set again before this retry: the new gold value and the clearing of the
            // plain store must both still be queued from the failed attempt.
            Assert.True(db.Save());
            Assert.False(db.HasPendingChanges);
        }
        using var reopened = Open();
        Assert.Equal(2, reopened.Secure.GetInt("gold"));
    }

    /// <summary>
    /// A closed database still accepts changes in memory, but Save returns false. A second Dispose
    /// must not throw, and the warning is logged once although both Save calls come after the
    /// close.
    /// </summary>
    [Fact]
    public void Changes_after_dispose_are_not_saved_and_do_not_throw()
    {
        using var capture = new LogCapture();
        var db = Open();
        db.Dispose();
        db.Secure.SetInt("gold", 9);
        Assert.False(db.Save());
        db.Secure.Save();
        db.Dispose();
        Assert.Single(capture.Lines, l => l.Contains("after their database was closed"));
    }

    /// <summary>
    /// A file stands where the folder should be, so nothing can be created there. The constructor
    /// must not throw: the stores work from memory, IsPersistent is false and Save reports failure.
    /// </summary>
    [Fact]
    public void An_unusable_folder_leaves_memory_only_stores()
    {
        string notAFolder = Path.Combine(folder.Path, "file");
        File.WriteAllText(notAFolder, "x");
        using var capture = new LogCapture();
        using var db = new SqlitePreferenceDatabase(notAFolder);
        Assert.False(db.IsPersistent);
        db.Secure.SetInt("gold", 3);
        Assert.Equal(3, db.Secure.GetInt("gold"));
        Assert.False(db.Save());
        Assert.NotEmpty(capture.Lines);
    }

    [Fact]
    public void A_locked_database_is_left_alone_rather_than_taken_for_corrupt()
    {
        using (var db = Open())
        {
            db.Secure.SetInt("gold", 77);
            db.Save();
        }
        using var capture = new LogCapture();
        using (var blocker = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False"))
        {
            blocker.Open();
            using var exclusive = blocker.CreateCommand();
            // In WAL mode BEGIN EXCLUSIVE alone still lets readers in. Exclusive locking mode
            // shuts them out too, so Open cannot even read the file.
            exclusive.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            exclusive.ExecuteNonQuery();
            using var locked = Open();
            Assert.False(locked.IsPersistent);
        }
        // A lock says nothing about the content, so no file may be set aside as corrupt, and 77
        // must be readable once the lock is gone.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        using var reopened = Open();
        Assert.Equal(77, reopened.Secure.GetInt("gold"));
    }

    [Fact]
    public void The_database_is_created_in_the_given_folder_with_a_full_sync_journal()
    {
        using (var db = Open())
        {
            db.Plain.SetInt("a", 1);
            db.Save();
            Assert.True(db.IsPersistent);
            Assert.Equal(folder.DatabasePath, db.DatabasePath);
        }
        Assert.True(File.Exists(folder.DatabasePath));
        using var raw = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False");
        raw.Open();
        using var mode = raw.CreateCommand();
        // WAL mode is recorded in the database file itself, so an unrelated raw connection can
        // report what the engine chose.
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)mode.ExecuteScalar());
    }
}
