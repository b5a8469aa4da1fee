/*
 * Tests the tag check of SavedGamesStore against a real SQLite file. The usual pattern is to write
 * through one store, dispose it, change the file or the signer, and read through a second store on
 * the same folder. A refused save reads as an empty array, not as an exception. Where the key
 * should match, both stores get the same signer, because each MemoryRecordSigner signs with a key
 * of its own.
 */
using Microsoft.Data.Sqlite;
using Vanebow.Engine.Prefs;
using Vanebow.Platform.Desktop;

namespace Vanebow.Tests.Platform;

/// <summary>Saved games carry a tag made with the preference key; edited, moved or foreign ones are refused.</summary>
public sealed class SavedGameSignatureTest : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vanebow-signed-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// SQLite does not create missing folders, and one test opens the file directly before any
    /// store exists.
    /// </summary>
    public SavedGameSignatureTest() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Clearing the pools closes idle connections that could keep the file open and block the
    /// delete.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(folder, SavedGamesStore.FileName);

    /// <summary>
    /// Changes the file without the store, so no tag is recalculated. The text may hold several
    /// statements, and the unpooled connection releases the file on return.
    /// </summary>
    private void Raw(string sql)
    {
        using var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_save_signed_with_the_preference_key_reads_back_after_a_restart()
    {
        // The preference database is also the signer. Its key is kept in the folder, so a second
        // instance opened there accepts the tag.
        using (var prefs = new SqlitePreferenceDatabase(folder))
        using (var store = new SavedGamesStore(folder, prefs))
        {
            Assert.True(store.Write("tester", "save", "", TimeSpan.Zero, 3, 100, [1, 2, 3], DateTime.UtcNow));
        }
        using var again = new SqlitePreferenceDatabase(folder);
        using var reopened = new SavedGamesStore(folder, again);
        Assert.Equal([1, 2, 3], reopened.Read("tester", "save"));
    }

    /// <summary>
    /// In order: the last byte changes from 3 to 4, the tag is removed, the tag becomes 32 zero
    /// bytes, and the row moves to another player with its data and tag intact.
    /// </summary>
    public static TheoryData<string> Edits() => new()
    {
        "UPDATE saves SET data = X'010204'",
        "UPDATE saves SET tag = NULL",
        "UPDATE saves SET tag = zeroblob(32)",
        "UPDATE saves SET player = 'tester2'",
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_or_moved_save_reads_as_no_bytes(string edit)
    {
        var signer = new MemoryRecordSigner();
        using (var store = new SavedGamesStore(folder, signer))
        {
            Assert.True(store.Write("tester", "save", "", TimeSpan.Zero, 3, 100, [1, 2, 3], DateTime.UtcNow));
            Assert.True(store.Write("tester2", "save", "", TimeSpan.Zero, 3, 100, [9], DateTime.UtcNow));
        }
        // Player and file form the primary key, so tester2's own row is deleted first to make room
        // for the moved one.
        Raw("DELETE FROM saves WHERE player = 'tester2'; " + edit);
        using var reopened = new SavedGamesStore(folder, signer);
        // Reads the player who holds the row after the edit; asking for "tester" after a move
        // would find no row and prove nothing about the tag.
        string player = edit.Contains("tester2", StringComparison.Ordinal) ? "tester2" : "tester";
        Assert.Equal(Array.Empty<byte>(), reopened.Read(player, "save"));
    }

    [Fact]
    public void A_save_from_another_install_is_refused()
    {
        using (var store = new SavedGamesStore(folder, new MemoryRecordSigner()))
        {
            Assert.True(store.Write("tester", "save", "", TimeSpan.Zero, 0, 0, [5], DateTime.UtcNow));
        }
        using var other = new SavedGamesStore(folder, new MemoryRecordSigner());
        Assert.Equal(Array.Empty<byte>(), other.Read("tester", "save"));
    }

    [Fact]
    public void Saves_of_an_older_build_are_signed_once_and_then_checked()
    {
        using (var raw = new SqliteConnection($"Data Source={FilePath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // This table has no tag column, so the first store opened on it has to add the tags
            // itself.
            command.CommandText =
                "CREATE TABLE accounts (player TEXT PRIMARY KEY, name TEXT NOT NULL, created_utc TEXT NOT NULL);" +
                "CREATE TABLE saves (player TEXT NOT NULL, file TEXT NOT NULL, description TEXT NOT NULL, modified_utc TEXT NOT NULL, " +
                "played_ms INTEGER NOT NULL, wave INTEGER NOT NULL, gold INTEGER NOT NULL, data BLOB NOT NULL, PRIMARY KEY (player, file));" +
                "INSERT INTO saves VALUES ('tester', 'save', '', '2026-12-01T10:00:00Z', 0, 2, 300, X'0A0B');";
            command.ExecuteNonQuery();
        }
        var signer = new MemoryRecordSigner();
        using (var store = new SavedGamesStore(folder, signer))
        {
            Assert.Equal([0x0A, 0x0B], store.Read("tester", "save"));
        }
        // Changes the second byte from 0B to 0C after signing. The reopened store must refuse it,
        // not sign the row again.
        Raw("UPDATE saves SET data = X'0A0C'");
        using var reopened = new SavedGamesStore(folder, signer);
        Assert.Equal(Array.Empty<byte>(), reopened.Read("tester", "save"));
    }

    [Fact]
    public void Without_a_usable_key_nothing_is_written_and_nothing_reads()
    {
        using var prefs = new SqlitePreferenceDatabase(folder);
        using (var store = new SavedGamesStore(folder, prefs))
        {
            Assert.True(store.Write("tester", "save", "", TimeSpan.Zero, 0, 0, [5], DateTime.UtcNow));
        }
        prefs.Dispose();
        File.Move(Path.Combine(folder, "prefs.key"), Path.Combine(folder, "prefs.key.away"));
        // A folder under the key file's name means that the key can be neither read nor created
        // there.
        Directory.CreateDirectory(Path.Combine(folder, "prefs.key"));
        using var keyless = new SqlitePreferenceDatabase(folder);
        using var refused = new SavedGamesStore(folder, keyless);
        Assert.False(refused.Write("tester", "save", "", TimeSpan.Zero, 0, 0, [6], DateTime.UtcNow));
        // The save written earlier with the good key is refused too, not only the new write.
        Assert.Equal(Array.Empty<byte>(), refused.Read("tester", "save"));
    }
}
