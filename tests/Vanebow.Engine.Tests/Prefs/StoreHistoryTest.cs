/*
 * Changes the saved database outside the engine, then reopens it and checks which entries are
 * still accepted and what is logged. SaveProfile writes a known profile through the public API,
 * Raw or PutBack alters the closed file over a separate connection, and the next Open loads and
 * judges the result. LogCapture is created before that Open so that lines logged during loading
 * are caught. For the upgrade tests WriteFirstFormatStore bypasses the API and builds a file with
 * the older schema by hand.
 */
using Microsoft.Data.Sqlite;
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests.Prefs;

/// <summary>
/// The secure store's history: an older signed row put back, a row deleted, every row or the table removed,
/// and rows no build writes (NULLs, wrong types, a key twice) read as absent with a line naming the key,
/// and never stop the start. A store written before generations existed loads and is upgraded in place.
/// </summary>
public sealed class StoreHistoryTest : IDisposable
{
    private readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private SqlitePreferenceDatabase Open() => new(folder.Path);

    /// <summary>
    /// Writes three secure entries and one plain one, and closes the database before returning so
    /// that raw edits start from a finished file. Removals lists these secure keys by name, so a
    /// key added here must be added there too.
    /// </summary>
    private void SaveProfile(int gold = 4321)
    {
        using var db = Open();
        db.Secure.SetInt("gold", gold);
        db.Secure.SetInt("bestScore", 98765);
        db.Secure.SetString("b_tuto", "False");
        db.Plain.SetString("LANGUAGE", "Korean");
        Assert.True(db.Save());
    }

    /// <summary>
    /// Runs a batch of one or more SQL statements with none of the engine's signing or bookkeeping.
    /// Pooling is off so that no open handle outlives the call and gets in the way of the next
    /// Open.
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
    /// Copies a secure row as stored, signature and generation included, so that PutBack can
    /// restore it unchanged later. The test fails here if the row does not exist.
    /// </summary>
    private object?[] RawRow(string key)
    {
        using var raw = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "SELECT type, value, tag, generation FROM entries WHERE store = 'secure' AND key = $k";
        command.Parameters.AddWithValue("$k", key);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        return new[] { reader.GetValue(0), reader.GetValue(1), reader.GetValue(2), reader.GetValue(3) };
    }

    /// <summary>
    /// Expects the column order of RawRow: type, value, tag, generation. The delete comes first
    /// because the key may still have a newer row, which would collide on (store, key); for a key
    /// already deleted it does nothing.
    /// </summary>
    private void PutBack(string key, object?[] row)
    {
        using var raw = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "DELETE FROM entries WHERE store = 'secure' AND key = $k; " +
            "INSERT INTO entries(store, key, type, value, tag, generation) VALUES ('secure', $k, $t, $v, $g, $n)";
        command.Parameters.AddWithValue("$k", key);
        command.Parameters.AddWithValue("$t", row[0]);
        command.Parameters.AddWithValue("$v", row[1]);
        command.Parameters.AddWithValue("$g", row[2]);
        command.Parameters.AddWithValue("$n", row[3]);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The copied row was written and signed by the engine itself when gold was 1521, so its own
    /// tag is genuine. Only the later save, which set gold to 61, makes it stale, and that has to
    /// be noticed.
    /// </summary>
    [Fact]
    public void An_older_signed_row_put_back_reads_as_absent_and_is_logged_by_key()
    {
        SaveProfile(gold: 1521);
        object?[] richer = RawRow("gold");
        using (var db = Open())
        {
            db.Secure.SetInt("gold", 61);
            db.Secure.SetInt("weaponCrLv", 4);
            Assert.True(db.Save());
        }
        PutBack("gold", richer);
        using var capture = new LogCapture();
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("gold"));
        // The rejection is limited to the one key: entries from the same and from the earlier save
        // stay readable.
        Assert.Equal(4, reopened.Secure.GetInt("weaponCrLv"));
        Assert.Equal(98765, reopened.Secure.GetInt("bestScore"));
        string line = Assert.Single(capture.Lines);
        Assert.Contains("\"gold\"", line);
        Assert.Contains("rolled back", line);
        // The log names the key but must not reveal the rejected value.
        Assert.DoesNotContain("1521", line);
    }

    /// <summary>
    /// Here no newer row competes with the old one. The store must remember that the key was
    /// deleted, or the restored row would look like an ordinary entry.
    /// </summary>
    [Fact]
    public void A_row_deleted_by_the_game_and_put_back_reads_as_absent()
    {
        SaveProfile();
        object?[] old = RawRow("b_tuto");
        using (var db = Open())
        {
            db.Secure.DeleteKey("b_tuto");
            Assert.True(db.Save());
        }
        PutBack("b_tuto", old);
        using var capture = new LogCapture();
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("b_tuto"));
        Assert.Contains("\"b_tuto\"", Assert.Single(capture.Lines));
    }

    /// <summary>
    /// Pairs each removal with the secure keys that must be reported. Dropping the table also loses
    /// the plain LANGUAGE row, yet only the three secure keys are expected.
    /// </summary>
    public static TheoryData<string, string[]> Removals() => new()
    {
        { "DELETE FROM entries WHERE store = 'secure' AND key = 'gold'", new[] { "gold" } },
        { "DELETE FROM entries WHERE store = 'secure'", new[] { "bestScore", "b_tuto", "gold" } },
        { "DROP TABLE entries", new[] { "bestScore", "b_tuto", "gold" } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Deleted_rows_or_a_dropped_table_are_logged_by_key_and_the_store_keeps_working(string removal, string[] gone)
    {
        SaveProfile();
        Raw(removal);
        using (var capture = new LogCapture())
        using (var db = Open())
        {
            Assert.True(db.IsPersistent);
            foreach (string key in gone)
            {
                Assert.False(db.Secure.HasKey(key));
                Assert.Contains(capture.Lines, l => l.Contains("\"" + key + "\"") && l.Contains("deleted"));
            }
            // One line per lost key and nothing else: dropping the table gives exactly three.
            Assert.Equal(gone.Length, capture.Lines.Count);
            db.Secure.SetInt("gold", 100);
            Assert.True(db.Save());
        }
        // The save above accepts the loss and records the new state, so the next start must not
        // report the same keys again.
        using var quiet = new LogCapture();
        using var reopened = Open();
        Assert.Equal(100, reopened.Secure.GetInt("gold"));
        Assert.Empty(quiet.Lines);
    }

    /// <summary>
    /// Only the database file is deleted; the key file stays and shows that a store once existed.
    /// The summary table went with the database, so a single general line is expected instead of
    /// one per key.
    /// </summary>
    [Fact]
    public void A_database_deleted_beside_its_key_is_logged_and_a_new_profile_starts()
    {
        SaveProfile();
        File.Delete(folder.DatabasePath);
        using var capture = new LogCapture();
        using var db = Open();
        Assert.True(db.IsPersistent);
        Assert.False(db.Secure.HasKey("gold"));
        Assert.Contains("missing beside its key", Assert.Single(capture.Lines));
    }

    /// <summary>
    /// The secure entries are believed only together with a valid summary, so damage to it makes
    /// them absent even where their own rows were left untouched. Plain entries do not depend on
    /// it, hence "Korean" must still be read.
    /// </summary>
    [Theory]
    [InlineData("DELETE FROM summary")]
    [InlineData("DROP TABLE summary")]
    [InlineData("DELETE FROM summary; DELETE FROM entries WHERE store = 'secure'")]
    [InlineData("UPDATE summary SET generation = generation - 1")]
    [InlineData("UPDATE summary SET tag = zeroblob(32)")]
    [InlineData("UPDATE summary SET keys = X'00'")]
    [InlineData("UPDATE summary SET keys = 'none'")]
    [InlineData("ALTER TABLE entries DROP COLUMN generation")]
    public void A_removed_or_edited_summary_makes_the_secure_entries_absent_with_a_log_line(string edit)
    {
        SaveProfile();
        Raw(edit);
        using var capture = new LogCapture();
        using var db = Open();
        Assert.False(db.Secure.HasKey("gold"));
        Assert.False(db.Secure.HasKey("bestScore"));
        Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
        // The cases damage different things, so a line about the summary or one naming "gold" is
        // accepted.
        Assert.Contains(capture.Lines, l => l.Contains("summary") || l.Contains("\"gold\""));
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        // A write and save on top of the damage must rebuild a state that the next open accepts.
        db.Secure.SetInt("gold", 5);
        Assert.True(db.Save());
        // Closes the database before the reopen. The using declaration disposes it again at the
        // end of the method, which has to be harmless.
        db.Dispose();
        using var reopened = Open();
        Assert.Equal(5, reopened.Secure.GetInt("gold"));
    }

    // Rebuilt without constraints, as a hand-edited or foreign file can be, so any column may hold anything.
    private void Loosen()
    {
        // CREATE TABLE AS copies the rows and column names but neither the primary key nor NOT
        // NULL, which is what lets the cases below store NULLs and a key twice.
        Raw("CREATE TABLE loose AS SELECT * FROM entries; DROP TABLE entries; ALTER TABLE loose RENAME TO entries;");
    }

    /// <summary>
    /// The second argument is the key that a log line must name. It is null where the edit ruins
    /// the store or key column, since the row can then no longer be tied to "gold" and any line
    /// will do. With a duplicated key neither copy is used, even though the two are identical.
    /// </summary>
    [Theory]
    [InlineData("UPDATE entries SET store = NULL WHERE key = 'gold'", null)]
    [InlineData("UPDATE entries SET key = NULL WHERE key = 'gold'", null)]
    [InlineData("UPDATE entries SET type = NULL WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET value = NULL WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET tag = NULL WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET generation = NULL WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET store = 7 WHERE key = 'gold'", null)]
    [InlineData("UPDATE entries SET key = X'676F6C64' WHERE key = 'gold'", null)]
    [InlineData("UPDATE entries SET type = 'one' WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET value = X'01' WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET value = 4321.0 WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET tag = 'abc' WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET generation = 'two' WHERE key = 'gold'", "gold")]
    [InlineData("INSERT INTO entries SELECT * FROM entries WHERE key = 'gold'", "gold")]
    [InlineData("UPDATE entries SET value = NULL WHERE key = 'LANGUAGE'", "LANGUAGE")]
    [InlineData("INSERT INTO entries SELECT * FROM entries WHERE key = 'LANGUAGE'", "LANGUAGE")]
    public void A_bad_row_reads_as_absent_with_a_log_line_and_the_start_goes_on(string edit, string? named)
    {
        SaveProfile();
        Loosen();
        Raw(edit);
        using var capture = new LogCapture();
        using (var db = Open())
        {
            Assert.True(db.IsPersistent);
            Assert.False(File.Exists(folder.DatabasePath + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Equal(98765, db.Secure.GetInt("bestScore"));
            // Damage in one store must not spill into the other: a bad LANGUAGE row leaves gold at
            // 4321, and a bad gold row leaves LANGUAGE as "Korean".
            if (named == "LANGUAGE")
            {
                Assert.False(db.Plain.HasKey("LANGUAGE"));
                Assert.Equal(4321, db.Secure.GetInt("gold"));
            }
            else
            {
                Assert.False(db.Secure.HasKey("gold"));
                Assert.Equal("Korean", db.Plain.GetString("LANGUAGE"));
            }
            Assert.NotEmpty(capture.Lines);
            if (named is not null)
            {
                Assert.Contains(capture.Lines, l => l.Contains("\"" + named + "\""));
            }
            // Writing the key again heals the row, duplicates included.
            db.Secure.SetInt("gold", 777);
            db.Plain.SetString("LANGUAGE", "English");
            Assert.True(db.Save());
        }
        // Bad rows are dealt with one at a time and never cause the whole database to be set aside
        // as corrupt.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        using var reopened = Open();
        Assert.Equal(777, reopened.Secure.GetInt("gold"));
        Assert.Equal("English", reopened.Plain.GetString("LANGUAGE"));
        Assert.Equal(98765, reopened.Secure.GetInt("bestScore"));
    }

    // Today's format: no generation column, no summary, entries signed over (store, key, type, value).
    private void WriteFirstFormatStore(byte[] secret, params (string store, string key, PreferenceValue value)[] rows)
    {
        // The engine must open the store with the same secret that signs the rows below, or their
        // tags would not verify.
        File.WriteAllBytes(folder.KeyPath, secret);
        using var raw = new SqliteConnection($"Data Source={folder.DatabasePath};Pooling=False");
        raw.Open();
        using (var schema = raw.CreateCommand())
        {
            // user_version 1 marks the older schema; the upgrade test expects 2 after the first
            // save. The value column has no declared type, so ints and strings are stored as they
            // are bound.
            schema.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE entries (store TEXT NOT NULL, key TEXT NOT NULL, type INTEGER NOT NULL, value, tag BLOB, " +
                "PRIMARY KEY (store, key)) WITHOUT ROWID; PRAGMA user_version = 1;";
            schema.ExecuteNonQuery();
        }
        foreach ((string store, string key, PreferenceValue value) in rows)
        {
            using var insert = raw.CreateCommand();
            insert.CommandText = "INSERT INTO entries(store, key, type, value, tag) VALUES ($s, $k, $t, $v, $g)";
            insert.Parameters.AddWithValue("$s", store);
            insert.Parameters.AddWithValue("$k", key);
            insert.Parameters.AddWithValue("$t", (int)value.Type);
            // Anything that is not an int is bound as text, so pass only int or string values to
            // this helper.
            insert.Parameters.AddWithValue("$v", value.Type == PreferenceType.Int ? value.Int : value.Text!);
            // Only secure rows are signed; plain ones carry a NULL tag.
            insert.Parameters.AddWithValue("$g", store == "secure" ? PreferenceTag.ComputeLegacy(secret, store, key, value) : DBNull.Value);
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// SQLite returns integers as long, hence the cast and the 1L and 2L in the assertions.
    /// </summary>
    private static long UserVersion(string path)
    {
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return (long)command.ExecuteScalar()!;
    }

    [Fact]
    public void A_store_of_the_first_format_loads_whole_and_is_upgraded_in_place_by_its_first_save()
    {
        byte[] secret = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        WriteFirstFormatStore(secret,
            ("secure", "gold", PreferenceValue.FromInt(1521)),
            ("secure", "bestScore", PreferenceValue.FromInt(24900)),
            ("secure", "b_tuto", PreferenceValue.FromString("False")),
            ("plain", "LANGUAGE", PreferenceValue.FromInt(1)));
        object?[] oldGold;
        using (var capture = new LogCapture())
        using (var db = Open())
        {
            // Files an older build made readable by others are narrowed, and say so; nothing else is reported.
            Assert.All(capture.Lines, l => Assert.Contains("owner-only", l));
            Assert.Equal(1521, db.Secure.GetInt("gold"));
            Assert.Equal(24900, db.Secure.GetInt("bestScore"));
            Assert.Equal("False", db.Secure.GetString("b_tuto"));
            Assert.Equal(1, db.Plain.GetInt("LANGUAGE"));
            // Loading alone does not upgrade the file: the version stays 1 until the save below
            // raises it to 2.
            Assert.Equal(1L, UserVersion(folder.DatabasePath));
            // Changes a key that the old store did not have, so the upgrade has to carry over the
            // untouched entries as well.
            db.Secure.SetInt("weaponCrLv", 2);
            Assert.True(db.Save());
        }
        Assert.Equal(2L, UserVersion(folder.DatabasePath));
        // Taken after the upgrade, so this copy holds the new tag and generation although gold
        // itself was not changed by that save. It becomes stale once gold is set to 61.
        oldGold = RawRow("gold");
        using (var capture = new LogCapture())
        using (var db = Open())
        {
            Assert.Empty(capture.Lines);
            Assert.Equal(1521, db.Secure.GetInt("gold"));
            Assert.Equal(24900, db.Secure.GetInt("bestScore"));
            Assert.Equal("False", db.Secure.GetString("b_tuto"));
            Assert.Equal(2, db.Secure.GetInt("weaponCrLv"));
            Assert.Equal(1, db.Plain.GetInt("LANGUAGE"));
            db.Secure.SetInt("gold", 61);
            Assert.True(db.Save());
        }
        // After the upgrade the history protects the old rows as well.
        PutBack("gold", oldGold);
        using var after = new LogCapture();
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("gold"));
        Assert.Contains("\"gold\"", Assert.Single(after.Lines));
    }

    [Fact]
    public void A_first_format_row_put_back_into_an_upgraded_store_is_rejected()
    {
        byte[] secret = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        WriteFirstFormatStore(secret, ("secure", "gold", PreferenceValue.FromInt(1521)));
        using (var db = Open())
        {
            db.Secure.SetInt("gold", 61);
            Assert.True(db.Save());
        }
        // Rebuilds the row as the first format had it, with a correct legacy tag made from the
        // real secret and no generation. The same content was accepted before the upgrade;
        // afterwards the legacy signature must no longer be enough.
        PutBack("gold", new object?[] { 1L, 1521L, PreferenceTag.ComputeLegacy(secret, "secure", "gold", PreferenceValue.FromInt(1521)), DBNull.Value });
        using var capture = new LogCapture();
        using var reopened = Open();
        Assert.False(reopened.Secure.HasKey("gold"));
        Assert.Contains("\"gold\"", Assert.Single(capture.Lines));
    }

    /// <summary>
    /// Unix file modes do not exist on Windows, so the test returns early there and passes without
    /// checking anything.
    /// </summary>
    [Fact]
    public void The_data_folder_and_database_are_owner_only_and_wider_ones_are_narrowed()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // This subfolder does not exist yet, so the engine has to create it and its permissions
        // are the engine's own choice.
        string fresh = Path.Combine(folder.Path, "fresh");
        using (var db = new SqlitePreferenceDatabase(fresh))
        {
            db.Secure.SetInt("gold", 1);
            Assert.True(db.Save());
        }
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(fresh));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(fresh, "prefs.db")));

        const UnixFileMode Wide = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(fresh, OwnerOnlyFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        File.SetUnixFileMode(Path.Combine(fresh, "prefs.db"), Wide);
        using (var capture = new LogCapture())
        using (var db = new SqlitePreferenceDatabase(fresh))
        {
            Assert.Equal(1, db.Secure.GetInt("gold"));
            // Two paths were widened, the folder and the database file, so two lines are expected,
            // and the saved gold must still load.
            Assert.Equal(2, capture.Lines.Count(l => l.Contains("owner-only")));
        }
        Assert.Equal(OwnerOnlyFiles.FolderMode, File.GetUnixFileMode(fresh));
        Assert.Equal(OwnerOnlyFiles.FileMode, File.GetUnixFileMode(Path.Combine(fresh, "prefs.db")));
    }
}
