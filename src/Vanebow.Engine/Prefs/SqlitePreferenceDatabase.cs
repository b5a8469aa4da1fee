/*
 * Loads both stores from one SQLite file at construction and later writes back only their pending
 * changes. The constructor obtains the signing key first, then OpenOrRecover runs OpenAndLoad,
 * whose Load fills the stores row by row. Save hands each store to Write inside a shared
 * transaction and clears the pending changes after the commit. A null connection is the
 * memory-only state, reached when opening fails or after Dispose, and IsPersistent and Save both
 * test for it.
 */
using Microsoft.Data.Sqlite;

namespace Vanebow.Engine.Prefs;

/// <summary>
/// The player's preferences: one SQLite file ("prefs.db") in the data folder holding a plain store and a
/// tamper-resistant store. Writes stay in memory until <see cref="Save"/>, which commits everything
/// pending in one transaction (synchronous=FULL), so a crash or a killed process leaves the last saved
/// state whole. A file that is not a usable database is moved aside and a fresh one started; if no file
/// can be used at all the stores work from memory for this run. Main thread only; the owner disposes it.
/// Dispose does not save: call <see cref="Save"/> first.
/// </summary>
public sealed class SqlitePreferenceDatabase : IDisposable
{
    public const string DatabaseFileName = "prefs.db";
    public const string KeyFileName = "prefs.key";
    public const string PlainStoreName = "plain";
    public const string SecureStoreName = "secure";

    /// <summary>
    /// Stamped into user_version on every successful open. A file carrying a higher number is
    /// refused and treated as unusable.
    /// </summary>
    private const int SchemaVersion = 1;
    /// <summary>
    /// These three are SQLite primary result codes, which IsUnusableFile compares after masking.
    /// </summary>
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly TimeProvider time;
    private readonly SqlitePreferenceStore plain;
    private readonly SqlitePreferenceStore secure;
    /// <summary>
    /// Signs secure entries in Write and verifies them in Load, so it must stay the same for the
    /// life of the object.
    /// </summary>
    private readonly byte[] secret;
    /// <summary>
    /// Set only at the end of the constructor and nulled by Dispose; no attempt is made to
    /// reconnect in between.
    /// </summary>
    private SqliteConnection? connection;
    private bool disposed;
    /// <summary>
    /// Shared by both messages in Save, so repeated saves without a connection log a single
    /// warning.
    /// </summary>
    private bool warnedNotPersistent;

    /// <summary>Opens the database in <see cref="DataFolder.Resolve()"/>.</summary>
    public SqlitePreferenceDatabase() : this(DataFolder.Resolve())
    {
    }

    /// <summary>Opens (or creates) "prefs.db" and "prefs.key" in <paramref name="folder"/>.</summary>
    public SqlitePreferenceDatabase(string folder, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.time = time ?? TimeProvider.System;
        // Made absolute here so that a later change of the working directory cannot redirect the
        // files.
        Folder = Path.GetFullPath(folder);
        DatabasePath = Path.Combine(Folder, DatabaseFileName);
        KeyPath = Path.Combine(Folder, KeyFileName);
        // Both stores must exist before anything can fail: they serve the game even without a
        // database, and Load fills them.
        plain = new SqlitePreferenceStore(this, PlainStoreName, tamperResistant: false);
        secure = new SqlitePreferenceStore(this, SecureStoreName, tamperResistant: true);

        PreferenceSecretFile.Origin origin;
        try
        {
            PreferenceFiles.CreateOwnerOnlyFolder(Folder);
            // The key comes before the database because Load verifies tags with it. LoadOrCreate
            // handles its own I/O and access errors, so the catch below serves the folder step.
            secret = PreferenceSecretFile.LoadOrCreate(KeyPath, this.time, out origin);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preference folder \"{Folder}\" cannot be used ({e.GetType().Name}: {e.Message}); preferences are kept in memory this run.");
            // The readonly field needs a value on this path too. The connection stays null, so
            // this key never signs a stored row.
            secret = System.Security.Cryptography.RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);
            return;
        }
        connection = OpenOrRecover(origin);
    }

    public string Folder { get; }
    public string DatabasePath { get; }
    public string KeyPath { get; }

    /// <summary>The plain store (language, ad and reward-point keys).</summary>
    public SqlitePreferenceStore Plain => plain;

    /// <summary>The tamper-resistant store (the player's progress).</summary>
    public SqlitePreferenceStore Secure => secure;

    /// <summary>False when no database file could be used and saves only stay in memory.</summary>
    public bool IsPersistent => connection is not null;

    public bool HasPendingChanges => plain.HasPendingChanges || secure.HasPendingChanges;

    /// <summary>
    /// Commits the pending changes of both stores in one transaction. On failure the error is logged,
    /// nothing of this save is kept on disk, and the changes stay pending for the next save.
    /// </summary>
    /// <returns>True when everything is on disk.</returns>
    public bool Save()
    {
        // Tested before the connection, so a memory-only or disposed database also returns true
        // when nothing is waiting.
        if (!HasPendingChanges)
        {
            return true;
        }
        if (connection is null)
        {
            if (!warnedNotPersistent)
            {
                warnedNotPersistent = true;
                Debug.LogWarning(disposed
                    ? "Preferences were changed after their database was closed; the changes are not saved."
                    : "Preferences cannot be saved to disk this run; changes are kept in memory only.");
            }
            // The pending changes are left in place, so HasPendingChanges stays true and later
            // calls return false as well.
            return false;
        }
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            // The three commands are built once and reused for both stores. Each must carry the
            // transaction, since Microsoft.Data.Sqlite rejects a command whose transaction is not
            // the connection's active one.
            using var upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            // The conflict target is the table's primary key. A key saved as Int and later set as
            // String keeps one row, with type, value and tag replaced together so that the tag
            // still fits.
            upsert.CommandText =
                "INSERT INTO entries(store, key, type, value, tag) VALUES ($store, $key, $type, $value, $tag) " +
                "ON CONFLICT(store, key) DO UPDATE SET type = excluded.type, value = excluded.value, tag = excluded.tag";
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM entries WHERE store = $store AND key = $key";
            using var deleteAll = connection.CreateCommand();
            deleteAll.Transaction = transaction;
            deleteAll.CommandText = "DELETE FROM entries WHERE store = $store";

            Write(plain, upsert, delete, deleteAll);
            Write(secure, upsert, delete, deleteAll);
            // If anything throws before this completes, disposing the transaction rolls it back,
            // so neither store is saved without the other.
            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            Debug.LogError($"Preferences could not be saved to \"{DatabasePath}\" ({Describe(e)}); the changes are kept for the next save.");
            return false;
        }
        // Cleared only once the commit has succeeded; clearing earlier would lose the changes when
        // a later step fails.
        plain.ClearPending();
        secure.ClearPending();
        return true;
    }

    /// <summary>Releases the database file. Unsaved changes are dropped.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        connection?.Dispose();
        // Sends a later Save to the branch that warns and returns false, rather than to a closed
        // connection.
        connection = null;
    }

    /// <summary>
    /// Replays one store's pending changes through the caller's commands. It neither commits nor
    /// clears anything, so the caller can still abandon the whole save.
    /// </summary>
    private void Write(SqlitePreferenceStore store, SqliteCommand upsert, SqliteCommand delete, SqliteCommand deleteAll)
    {
        // The wipe must come first. With a wipe and a new value for "a" both pending, the opposite
        // order would delete the row just written for "a".
        if (store.PendingDeleteAll)
        {
            deleteAll.Parameters.Clear();
            deleteAll.Parameters.AddWithValue("$store", store.StoreName);
            deleteAll.ExecuteNonQuery();
        }
        foreach (KeyValuePair<string, PreferenceValue?> change in store.PendingChanges)
        {
            // A null value marks a deleted key; it fails this pattern and goes to the delete
            // branch.
            if (change.Value is PreferenceValue value)
            {
                // The command is shared between rows, so the previous row's parameters must go
                // before the same names are added again.
                upsert.Parameters.Clear();
                upsert.Parameters.AddWithValue("$store", store.StoreName);
                upsert.Parameters.AddWithValue("$key", change.Key);
                upsert.Parameters.AddWithValue("$type", (int)value.Type);
                upsert.Parameters.AddWithValue("$value", ToDatabase(value));
                // The tag covers the typed value, not the database form, so ToDatabase and TryRead
                // must round-trip exactly. Plain rows store NULL here.
                upsert.Parameters.AddWithValue("$tag", store.IsTamperResistant
                    ? PreferenceTag.Compute(secret, store.StoreName, change.Key, value)
                    : DBNull.Value);
                upsert.ExecuteNonQuery();
            }
            else
            {
                delete.Parameters.Clear();
                delete.Parameters.AddWithValue("$store", store.StoreName);
                delete.Parameters.AddWithValue("$key", change.Key);
                delete.ExecuteNonQuery();
            }
        }
    }

    /// <summary>
    /// Picks the storage class that TryRead later expects: integer, real or text, with NULL for
    /// NaN. Widening a float to double is exact, so 0.1f is stored as 0.10000000149011612 and casts
    /// back to the same 0.1f, which the tag check depends on.
    /// </summary>
    private static object ToDatabase(in PreferenceValue value) => value.Type switch
    {
        PreferenceType.Int => value.Int,
        PreferenceType.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
        _ => value.Text ?? "",
    };

    /// <summary>
    /// Makes at most two attempts. Only an error that IsUnusableFile accepts leads to moving the
    /// file and trying again; the other handled errors return null, which leaves the stores in
    /// memory.
    /// </summary>
    private SqliteConnection? OpenOrRecover(PreferenceSecretFile.Origin keyOrigin)
    {
        try
        {
            return OpenAndLoad(keyOrigin);
        }
        catch (Exception e) when (IsUnusableFile(e))
        {
            try
            {
                string aside = MoveDatabaseAside();
                Debug.LogWarning($"Preference database \"{DatabasePath}\" is damaged or not a database ({Describe(e)}); moved to \"{aside}\" and a fresh one is started.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Preference database \"{DatabasePath}\" is damaged ({Describe(e)}) and cannot be moved aside ({Describe(moveError)}); preferences are kept in memory this run.");
                return null;
            }
            try
            {
                // The path is free now, so this attempt creates an empty database. The catch
                // includes InvalidDataException, so a second failure ends in memory-only mode
                // instead of another move.
                return OpenAndLoad(keyOrigin);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Debug.LogError($"A fresh preference database cannot be created at \"{DatabasePath}\" ({Describe(again)}); preferences are kept in memory this run.");
                return null;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, locked, read-only, full disk: the file may be fine, so it is left where it is.
            Debug.LogError($"Preference database \"{DatabasePath}\" cannot be opened ({Describe(e)}); preferences are kept in memory this run.");
            return null;
        }
    }

    /// <summary>
    /// Decides whether the player's file may be moved aside, so a code added here costs them their
    /// loaded preferences. The mask keeps the primary code of an extended one: 267 &amp; 0xFF is
    /// 11, corrupt. Busy (5) gives false and the file stays.
    /// </summary>
    private static bool IsUnusableFile(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteError,
        _ => false,
    };

    /// <summary>
    /// Returns an open connection with both stores filled, or throws with the connection closed and
    /// the stores cleared. The checks come before the statements that change the file.
    /// </summary>
    private SqliteConnection OpenAndLoad(PreferenceSecretFile.Origin keyOrigin)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One owner, one handle: a pooled handle would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = 2,
        };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            // Lets SQLite wait up to a second for another process's lock before it reports busy.
            Execute(opened, "PRAGMA busy_timeout = 1000");
            // A sound file gives the single row "ok", and anything else describes damage, so
            // reading the first row is enough.
            string check = Scalar(opened, "PRAGMA quick_check") as string ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException("quick_check: " + check);
            }
            // This mode keeps "-wal" and "-shm" files beside the database, which is why
            // MoveDatabaseAside has to handle companions.
            Execute(opened, "PRAGMA journal_mode = WAL");
            // Unlike the journal mode, this setting is not stored in the file and must be repeated
            // on every open.
            Execute(opened, "PRAGMA synchronous = FULL");
            // A newly created file reports 0, which passes the test and is stamped below.
            long version = Convert.ToInt64(Scalar(opened, "PRAGMA user_version") ?? 0L);
            if (version > SchemaVersion)
            {
                throw new InvalidDataException($"written by a newer version (schema {version})");
            }
            // The value column has no declared type, so SQLite converts nothing on insert: 1.0
            // stays "real" instead of turning into an integer, and TryRead relies on that.
            Execute(opened,
                "CREATE TABLE IF NOT EXISTS entries (" +
                "store TEXT NOT NULL, key TEXT NOT NULL, type INTEGER NOT NULL, value, tag BLOB, " +
                "PRIMARY KEY (store, key)) WITHOUT ROWID");
            Execute(opened, $"PRAGMA user_version = {SchemaVersion}");
            Load(opened, keyOrigin);
            return opened;
        }
        catch
        {
            // The handle must be closed before the file can be moved on Windows. Load may have
            // stopped halfway, so both stores are cleared before a retry or a memory-only run.
            opened.Dispose();
            plain.ClearLoaded();
            secure.ClearLoaded();
            throw;
        }
    }

    private void Load(SqliteConnection opened, PreferenceSecretFile.Origin keyOrigin)
    {
        using var command = opened.CreateCommand();
        // Load and TryRead address these columns by position, so the order here must match their
        // indexes. The typeof column reports how SQLite actually stored each value.
        command.CommandText = "SELECT store, key, type, value, typeof(value), tag FROM entries";
        using SqliteDataReader reader = command.ExecuteReader();
        int rejected = 0;
        while (reader.Read())
        {
            string storeName = reader.GetString(0);
            SqlitePreferenceStore? store = storeName == PlainStoreName ? plain : storeName == SecureStoreName ? secure : null;
            if (store is null)
            {
                // Rows of an unknown store are passed over and stay in the table, since every
                // delete names its store.
                continue;
            }
            string key = reader.GetString(1);
            if (!TryRead(reader, out PreferenceValue value))
            {
                Debug.LogWarning($"Preference \"{key}\" in the {storeName} store has an unreadable value and is ignored.");
                continue;
            }
            if (store.IsTamperResistant)
            {
                byte[]? tag = reader.IsDBNull(5) ? null : reader.GetFieldValue<byte[]>(5);
                // Verification uses the row's own store and key with the parsed value, so a row
                // copied from key "a" to key "b" fails, as does one with a NULL tag.
                if (!PreferenceTag.Matches(secret, storeName, key, value, tag))
                {
                    rejected++;
                    Debug.LogWarning($"Preference \"{key}\" in the secure store failed its integrity check and reads as absent.");
                    continue;
                }
            }
            store.LoadSaved(key, value);
        }
        // With a key made during this run, older tags cannot match, so one line explains all the
        // rejections. With a loaded key the cause lies in the rows, and the warnings above stand
        // alone.
        if (rejected > 0 && keyOrigin != PreferenceSecretFile.Origin.Loaded)
        {
            Debug.LogWarning($"The preference key file \"{KeyPath}\" was missing or unusable; {rejected} saved secure preferences cannot be verified and read as absent.");
        }
    }

    /// <summary>
    /// Accepts a row only when its declared type and its storage class agree; any other pair
    /// returns false and leaves value at its default.
    /// </summary>
    private static bool TryRead(SqliteDataReader reader, out PreferenceValue value)
    {
        value = default;
        long type = reader.GetInt64(2);
        string storage = reader.GetString(4);
        switch (type)
        {
            case (long)PreferenceType.Int when storage == "integer":
                long number = reader.GetInt64(3);
                // SQLite integers have 64 bits. Without this test the cast would wrap, turning
                // 4294967297 into 1.
                if (number < int.MinValue || number > int.MaxValue)
                {
                    return false;
                }
                value = PreferenceValue.FromInt((int)number);
                return true;
            case (long)PreferenceType.Float when storage == "real":
                value = PreferenceValue.FromFloat((float)reader.GetDouble(3));
                return true;
            // NULL is how ToDatabase writes NaN, so it is valid for Float alone; under Int or
            // String it falls through to the default case.
            case (long)PreferenceType.Float when storage == "null":
                value = PreferenceValue.FromFloat(float.NaN);
                return true;
            case (long)PreferenceType.String when storage == "text":
                value = PreferenceValue.FromString(reader.GetString(3));
                return true;
            default:
                return false;
        }
    }

    private string MoveDatabaseAside()
    {
        // One free name is chosen up front and reused for the companions, because SQLite looks for
        // a journal under the database's name plus the suffix.
        string aside = PreferenceFiles.AsideName(DatabasePath, time);
        // The main file moves first, so if this throws, the journals are still beside it.
        File.Move(DatabasePath, aside);
        // The journal files belong to the damaged file; SQLite finds them again under the new name.
        foreach (string suffix in JournalSuffixes)
        {
            string companion = DatabasePath + suffix;
            // Which companions exist depends on the journal mode and on how the last run ended.
            if (File.Exists(companion))
            {
                File.Move(companion, aside + suffix);
            }
        }
        return aside;
    }

    private static readonly string[] JournalSuffixes = { "-wal", "-shm", "-journal" };

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there are no rows; callers supply
    /// their own fallback.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // SQLite messages name the failing step, never bound values, so they are safe to log.
    private static string Describe(Exception e) => e is SqliteException s
        ? $"SQLite error {s.SqliteErrorCode}: {s.Message}"
        : $"{e.GetType().Name}: {e.Message}";
}
