/*
 * Simulates a process dying at each write of a cloud load and compares the SQLite file with the
 * old or the new profile. The test puts the old save on disk, counts the writes of the incoming
 * one against a memory store, then repeats the load once per write with a DyingStore that throws
 * at that point. Each round opens its own database and closes it before AssertOnDisk reopens the
 * folder, so the comparison reads what was stored and not what was still in memory.
 */
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Cloudsave;

/// <summary>
/// A cloud load that dies part-way (after any number of its writes, or inside the save) leaves the saved
/// profile on disk exactly as it was; one that finishes leaves exactly the new one. The save itself is one
/// SQLite transaction (the engine's crash test kills a process inside it).
/// </summary>
public sealed class CloudLoadCrashTest : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vanebow-crash-" + Guid.NewGuid().ToString("N"));
    private readonly TableTestWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        // Pooled connections can keep the database file open after their databases are disposed,
        // and on Windows an open file cannot be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_load_killed_after_any_write_leaves_the_old_profile_whole_and_a_finished_one_the_new()
    {
        UserData u = world.NewProfile();
        u.gold = 50;
        u.maxWave = 2;
        u.weaponCrLv = 1;
        // The old save has to be taken here, because the same profile object is changed below to
        // make the new one.
        CloudSave old = CloudSave.FromProfile(u, () => Noon);
        u.gold = 98765;
        u.maxWave = 14;
        u.weaponCrLv = 4;
        u.b_tuto = false;
        u.getSkill.Add(3);
        CloudSave fresh = CloudSave.FromProfile(u, () => Noon.AddDays(1));
        // The new save goes through its bytes and back, so the load works on a parsed save as it
        // would with downloaded data.
        Assert.True(CloudSave.TryRead(fresh.ToBytes(), out CloudSave? incoming, out _));

        using (var db = new SqlitePreferenceDatabase(folder))
        {
            Preferences.Secure = db.Secure;
            old.Apply();
        }
        int writes = CountWrites(incoming!);
        // Guards the loop below: with few or no writes it would pass while testing next to
        // nothing.
        Assert.True(writes > 20);

        for (int dieAt = 1; dieAt <= writes; dieAt++)
        {
            using (var db = new SqlitePreferenceDatabase(folder))
            {
                Preferences.Secure = new DyingStore(db.Secure, dieAt);
                // Disposing the database afterwards must not store the pending values; if it did,
                // the check below would find a mixed profile.
                Assert.Throws<ProcessKilled>(() => incoming!.Apply());
                // The process is gone: nothing more is saved.
            }
            AssertOnDisk(old, "killed after write " + dieAt);
        }

        using (var db = new SqlitePreferenceDatabase(folder))
        {
            Preferences.Secure = db.Secure;
            incoming!.Apply();
        }
        AssertOnDisk(fresh, "finished");
    }

    private int CountWrites(CloudSave save)
    {
        var counter = new DyingStore(new MemoryPreferenceStore(), int.MaxValue);
        // Preferences.Secure stays on this counter after the return, so each later block sets its
        // own store before applying.
        Preferences.Secure = counter;
        save.Apply();
        return counter.Writes;
    }

    private void AssertOnDisk(CloudSave expected, string when)
    {
        using var db = new SqlitePreferenceDatabase(folder);
        foreach (var e in expected.Entries)
        {
            string stored = db.Secure.HasKey(e.Key) && int.TryParse(e.Value, out _) && db.Secure.GetInt(e.Key, int.MinValue) != int.MinValue
                ? db.Secure.GetInt(e.Key, int.MinValue).ToString()
                : db.Secure.GetString(e.Key, "<none>");
            Assert.True(e.Value == stored, $"{when}: '{e.Key}' is '{stored}', expected '{e.Value}'");
        }
    }

    private sealed class ProcessKilled : Exception
    {
    }

    /// <summary>Passes calls on until its <c>dieAt</c>-th write (the save counts as the last write).</summary>
    private sealed class DyingStore(IPreferenceStore inner, int dieAt) : IPreferenceStore
    {
        public int Writes { get; private set; }

        private void Step()
        {
            Writes++;
            // Thrown before the call is passed on, so the fatal write never reaches the inner
            // store: with dieAt 3, two writes get through. Later writes throw as well, and
            // int.MaxValue makes the store a plain counter.
            if (Writes >= dieAt) throw new ProcessKilled();
        }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Step(); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Step(); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Step(); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Step(); inner.DeleteKey(key); }
        public void DeleteAll() { Step(); inner.DeleteAll(); }
        public void Save() { Step(); inner.Save(); }
    }
}
