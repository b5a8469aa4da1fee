using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Vanebow.Engine.Prefs;

/// <summary>
/// The player's preferences: one SQLite file ("prefs.db") in the data folder holding a plain store and a
/// tamper-resistant store. Writes stay in memory until <see cref="Save"/>, which commits everything
/// pending in one transaction (synchronous=FULL), so a crash or a killed process leaves the last saved
/// state whole. Every secure entry is signed together with the generation (the save) that wrote it, and a
/// signed summary names the generation of every secure entry, so an edited entry, an older signed copy put
/// back, or a deleted entry reads as absent and is logged by key. A row that cannot be read (NULL, a wrong
/// type, a key twice) is skipped with a log line; only a file SQLite reports as damaged is moved aside and a
/// fresh one started. A key file that exists but cannot be read, or a missing key for a profile that has
/// signed entries, leaves the database and the key untouched and the stores in memory for this run. If no
/// file can be used at all the stores work from memory too. Main thread only; the owner disposes it.
/// Dispose does not save: call <see cref="Save"/> first.
/// </summary>
public sealed class SqlitePreferenceDatabase : IDisposable, IRecordSigner
{
    public const string DatabaseFileName = "prefs.db";
    public const string KeyFileName = "prefs.key";
    public const string PlainStoreName = "plain";
    public const string SecureStoreName = "secure";

    // 1: entries signed without a generation; 2: generations and the signed summary.
    private const int SchemaVersion = 2;
    private const int LegacySchemaVersion = 1;
    /// <summary>
    /// These three are SQLite primary result codes, which IsUnusableFile compares after masking.
    /// </summary>
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly TimeProvider time;
    private readonly SqlitePreferenceStore plain;
    private readonly SqlitePreferenceStore secure;
    private readonly byte[] secret;
    private SqliteConnection? connection;
    private bool disposed;
    private bool warnedNotPersistent;
    private bool keyUsable;

    // The secure store's history: the last committed generation and the generation of each signed entry.
    private long generation;
    private Dictionary<string, long> signedKeys = new(StringComparer.Ordinal);
    // A store in the first format is rewritten whole, with generations, by its first save.
    private bool upgradePending;
    private int commits;

    /// <summary>
    /// Called in the commit path with the number of the commit (1, 2, ...) and whether it is already on disk:
    /// once just before the transaction commits and once right after. Only the crash tests set it.
    /// </summary>
    internal static Action<int, bool>? CommitProbe;

    /// <summary>Opens the database in <see cref="DataFolder.Resolve()"/>.</summary>
    public SqlitePreferenceDatabase() : this(DataFolder.Resolve())
    {
    }

    /// <summary>Opens (or creates) "prefs.db" and "prefs.key" in <paramref name="folder"/>.</summary>
    public SqlitePreferenceDatabase(string folder, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        this.time = time ?? TimeProvider.System;
        Folder = Path.GetFullPath(folder);
        DatabasePath = Path.Combine(Folder, DatabaseFileName);
        KeyPath = Path.Combine(Folder, KeyFileName);
        plain = new SqlitePreferenceStore(this, PlainStoreName, tamperResistant: false);
        secure = new SqlitePreferenceStore(this, SecureStoreName, tamperResistant: true);

        try
        {
            OwnerOnlyFiles.CreateFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Preference folder \"{Folder}\" cannot be used ({e.GetType().Name}: {e.Message}); preferences are kept in memory this run.");
            secret = RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);
            return;
        }

        byte[]? loaded = PreferenceSecretFile.TryLoad(KeyPath, out PreferenceSecretFile.Origin origin, out string problem);
        if (loaded is null && origin == PreferenceSecretFile.Origin.Missing)
        {
            string? signed = SignedProgressWithoutKey();
            if (signed is null)
            {
                try
                {
                    loaded = PreferenceSecretFile.Create(KeyPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"a new one cannot be written ({e.GetType().Name}: {e.Message})";
                }
            }
            else
            {
                problem = signed;
            }
        }
        if (loaded is null)
        {
            // The progress is signed with a key this run cannot read: writing anything would lose it for good.
            Debug.LogError($"Preference key file \"{KeyPath}\" cannot be used ({problem}); the saved progress is left untouched and this run plays on a profile kept in memory. Put the key file back (readable) to get the progress back.");
            secret = RandomNumberGenerator.GetBytes(PreferenceTag.SecretLength);
            LoadPlainReadOnly();
            return;
        }
        secret = loaded;
        keyUsable = true;
        if (origin == PreferenceSecretFile.Origin.Loaded && !File.Exists(DatabasePath))
        {
            Debug.LogWarning($"Preference database \"{DatabasePath}\" is missing beside its key file; a new profile starts.");
        }
        connection = OpenOrRecover();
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

    /// <summary>
    /// A tag for a record kept outside the preferences (a saved game), made with the install's key and bound
    /// to <paramref name="purpose"/> and <paramref name="name"/>; null when this run has no usable key.
    /// </summary>
    public byte[]? SignRecord(string purpose, string name, ReadOnlySpan<byte> data) =>
        keyUsable ? PreferenceTag.ComputeRecord(secret, purpose, name, data) : null;

    /// <summary>Whether <paramref name="tag"/> is the install's tag of the record; false without a usable key.</summary>
    public bool VerifyRecord(string purpose, string name, ReadOnlySpan<byte> data, byte[]? tag)
    {
        if (!keyUsable)
        {
            return false;
        }
        byte[] expected = PreferenceTag.ComputeRecord(secret, purpose, name, data);
        return PreferenceTag.Same(tag, expected);
    }

    public bool HasPendingChanges => plain.HasPendingChanges || secure.HasPendingChanges;

    /// <summary>
    /// Commits the pending changes of both stores in one transaction. On failure the error is logged,
    /// nothing of this save is kept on disk, and the changes stay pending for the next save.
    /// </summary>
    /// <returns>True when everything is on disk.</returns>
    public bool Save()
    {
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
            return false;
        }
        long nextGeneration = generation + 1;
        Dictionary<string, long>? nextKeys = null;
        try
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            var writer = new RowWriter(connection, transaction);
            if (upgradePending)
            {
                UpgradeSchema(connection, transaction);
            }
            Write(plain, writer, nextGeneration, null);
            if (secure.HasPendingChanges || upgradePending)
            {
                nextKeys = new Dictionary<string, long>(signedKeys, StringComparer.Ordinal);
                Write(secure, writer, nextGeneration, nextKeys);
                WriteSummary(connection, transaction, nextGeneration, nextKeys);
            }
            int number = ++commits;
            CommitProbe?.Invoke(number, false);
            transaction.Commit();
            CommitProbe?.Invoke(number, true);
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            Debug.LogError($"Preferences could not be saved to \"{DatabasePath}\" ({Describe(e)}); the changes are kept for the next save.");
            return false;
        }
        if (nextKeys is not null)
        {
            generation = nextGeneration;
            signedKeys = nextKeys;
            upgradePending = false;
        }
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

    /// <summary>The statements of one save. A write deletes the key's rows first, so a key found twice heals.</summary>
    private sealed class RowWriter
    {
        public readonly SqliteCommand Insert;
        public readonly SqliteCommand Delete;
        public readonly SqliteCommand DeleteAll;

        public RowWriter(SqliteConnection c, SqliteTransaction t)
        {
            Insert = c.CreateCommand();
            Insert.Transaction = t;
            Insert.CommandText = "INSERT INTO entries(store, key, type, value, tag, generation) VALUES ($store, $key, $type, $value, $tag, $generation)";
            Delete = c.CreateCommand();
            Delete.Transaction = t;
            Delete.CommandText = "DELETE FROM entries WHERE store = $store AND key = $key";
            DeleteAll = c.CreateCommand();
            DeleteAll.Transaction = t;
            DeleteAll.CommandText = "DELETE FROM entries WHERE store = $store";
        }
    }

    // keys is the secure store's (key, generation) list being built for the summary; null for the plain store.
    private void Write(SqlitePreferenceStore store, RowWriter w, long nextGeneration, Dictionary<string, long>? keys)
    {
        if (store.PendingDeleteAll)
        {
            w.DeleteAll.Parameters.Clear();
            w.DeleteAll.Parameters.AddWithValue("$store", store.StoreName);
            w.DeleteAll.ExecuteNonQuery();
            keys?.Clear();
        }
        if (keys is not null && upgradePending)
        {
            // The first save of a store in the first format signs every entry it holds again, with the generation.
            foreach (KeyValuePair<string, PreferenceValue> entry in store.Entries)
            {
                if (!store.PendingChanges.ContainsKey(entry.Key))
                {
                    WriteRow(store, w, entry.Key, entry.Value, nextGeneration);
                    keys[entry.Key] = nextGeneration;
                }
            }
        }
        foreach (KeyValuePair<string, PreferenceValue?> change in store.PendingChanges)
        {
            if (change.Value is PreferenceValue value)
            {
                WriteRow(store, w, change.Key, value, nextGeneration);
                if (keys is not null)
                {
                    keys[change.Key] = nextGeneration;
                }
            }
            else
            {
                DeleteRow(store, w, change.Key);
                keys?.Remove(change.Key);
            }
        }
    }

    private void WriteRow(SqlitePreferenceStore store, RowWriter w, string key, in PreferenceValue value, long nextGeneration)
    {
        DeleteRow(store, w, key);
        w.Insert.Parameters.Clear();
        w.Insert.Parameters.AddWithValue("$store", store.StoreName);
        w.Insert.Parameters.AddWithValue("$key", key);
        w.Insert.Parameters.AddWithValue("$type", (int)value.Type);
        w.Insert.Parameters.AddWithValue("$value", ToDatabase(value));
        if (store.IsTamperResistant)
        {
            w.Insert.Parameters.AddWithValue("$tag", PreferenceTag.Compute(secret, store.StoreName, key, value, nextGeneration));
            w.Insert.Parameters.AddWithValue("$generation", nextGeneration);
        }
        else
        {
            w.Insert.Parameters.AddWithValue("$tag", DBNull.Value);
            w.Insert.Parameters.AddWithValue("$generation", DBNull.Value);
        }
        w.Insert.ExecuteNonQuery();
    }

    private static void DeleteRow(SqlitePreferenceStore store, RowWriter w, string key)
    {
        w.Delete.Parameters.Clear();
        w.Delete.Parameters.AddWithValue("$store", store.StoreName);
        w.Delete.Parameters.AddWithValue("$key", key);
        w.Delete.ExecuteNonQuery();
    }

    private void WriteSummary(SqliteConnection c, SqliteTransaction t, long nextGeneration, Dictionary<string, long> keys)
    {
        byte[] list = EncodeKeys(keys);
        using var command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = "DELETE FROM summary WHERE store = $store; " +
            "INSERT INTO summary(store, generation, keys, tag) VALUES ($store, $generation, $keys, $tag)";
        command.Parameters.AddWithValue("$store", SecureStoreName);
        command.Parameters.AddWithValue("$generation", nextGeneration);
        command.Parameters.Add("$keys", SqliteType.Blob).Value = list;
        command.Parameters.Add("$tag", SqliteType.Blob).Value = PreferenceTag.ComputeSummary(secret, SecureStoreName, nextGeneration, list);
        command.ExecuteNonQuery();
    }

    private static void UpgradeSchema(SqliteConnection c, SqliteTransaction t)
    {
        using var command = c.CreateCommand();
        command.Transaction = t;
        command.CommandText = (HasColumn(c, "entries", "generation") ? "" : "ALTER TABLE entries ADD COLUMN generation INTEGER; ") +
            SummarySchema + $"; PRAGMA user_version = {SchemaVersion}";
        command.ExecuteNonQuery();
    }

    // Sorted by key so the same set always signs the same bytes.
    private static byte[] EncodeKeys(Dictionary<string, long> keys)
    {
        var sorted = new List<string>(keys.Keys);
        sorted.Sort(StringComparer.Ordinal);
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(sorted.Count);
            foreach (string key in sorted)
            {
                writer.Write(key);
                writer.Write(keys[key]);
            }
        }
        return stream.ToArray();
    }

    private static bool TryDecodeKeys(byte[] list, out Dictionary<string, long> keys)
    {
        keys = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(list), System.Text.Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count < 0)
            {
                return false;
            }
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                keys[key] = reader.ReadInt64();
            }
            return reader.BaseStream.Position == list.Length;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or System.Text.DecoderFallbackException)
        {
            return false;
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

    private SqliteConnection? OpenOrRecover()
    {
        try
        {
            return OpenAndLoad();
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
                return OpenAndLoad();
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

    private const string EntriesSchema =
        "CREATE TABLE IF NOT EXISTS entries (" +
        "store TEXT NOT NULL, key TEXT NOT NULL, type INTEGER NOT NULL, value, tag BLOB, generation INTEGER, " +
        "PRIMARY KEY (store, key)) WITHOUT ROWID";

    private const string SummarySchema =
        "CREATE TABLE IF NOT EXISTS summary (store TEXT PRIMARY KEY NOT NULL, generation INTEGER NOT NULL, keys BLOB NOT NULL, tag BLOB NOT NULL)";

    private SqliteConnection OpenAndLoad()
    {
        bool existed = File.Exists(DatabasePath);
        var opened = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        try
        {
            opened.Open();
            OwnerOnlyFiles.TightenDatabase(DatabasePath, quiet: !existed);
            Execute(opened, "PRAGMA busy_timeout = 1000");
            string check = Scalar(opened, "PRAGMA quick_check") as string ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidDataException("quick_check: " + check);
            }
            Execute(opened, "PRAGMA journal_mode = WAL");
            Execute(opened, "PRAGMA synchronous = FULL");
            long version = Convert.ToInt64(Scalar(opened, "PRAGMA user_version") ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                throw new InvalidDataException($"written by a newer version (schema {version})");
            }
            bool hasEntries = HasTable(opened, "entries");
            bool hasGeneration = hasEntries && HasColumn(opened, "entries", "generation");
            bool legacy = hasEntries && version <= LegacySchemaVersion && !hasGeneration;
            if (!legacy)
            {
                // A new file, or one in the current format whose tables are partly gone (the load says what is missing).
                Execute(opened, EntriesSchema);
                if (hasEntries && !hasGeneration)
                {
                    // Its rows then fail their checks and are logged; the file itself stays usable.
                    Execute(opened, "ALTER TABLE entries ADD COLUMN generation INTEGER");
                }
                Execute(opened, SummarySchema);
                bool fresh = version == 0 && !hasEntries;
                if (fresh)
                {
                    // The empty history is signed too, so removing the whole secure store later is noticed.
                    using SqliteTransaction start = opened.BeginTransaction();
                    WriteSummary(opened, start, 0, new Dictionary<string, long>(StringComparer.Ordinal));
                    Execute(opened, $"PRAGMA user_version = {SchemaVersion}", start);
                    start.Commit();
                }
            }
            Load(opened, legacy);
            OwnerOnlyFiles.TightenDatabase(DatabasePath, quiet: true);
            return opened;
        }
        catch
        {
            opened.Dispose();
            plain.ClearLoaded();
            secure.ClearLoaded();
            generation = 0;
            signedKeys = new Dictionary<string, long>(StringComparer.Ordinal);
            upgradePending = false;
            throw;
        }
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = DatabasePath,
        Mode = mode,
        // One owner, one handle: a pooled handle would keep the file open after Dispose.
        Pooling = false,
        DefaultTimeout = 2,
    }.ToString();

    /// <summary>One row as read, with every column checked for its storage form.</summary>
    private readonly struct Row
    {
        public readonly string Key;
        public readonly PreferenceValue Value;
        public readonly byte[]? Tag;
        public readonly long? Generation;

        public Row(string key, PreferenceValue value, byte[]? tag, long? generation)
        {
            Key = key;
            Value = value;
            Tag = tag;
            Generation = generation;
        }
    }

    private void Load(SqliteConnection opened, bool legacy)
    {
        bool summaryFound = ReadSummary(opened, legacy, out long summaryGeneration, out Dictionary<string, long> summaryKeys);
        var secureRows = new Dictionary<string, Row>(StringComparer.Ordinal);
        var duplicates = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal)
        {
            [PlainStoreName] = new HashSet<string>(StringComparer.Ordinal),
            [SecureStoreName] = new HashSet<string>(StringComparer.Ordinal),
        };
        var seen = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal)
        {
            [PlainStoreName] = new HashSet<string>(StringComparer.Ordinal),
            [SecureStoreName] = new HashSet<string>(StringComparer.Ordinal),
        };
        long highest = 0;

        using (var command = opened.CreateCommand())
        {
            command.CommandText = "SELECT store, key, type, value, tag, " + (legacy ? "NULL" : "generation") + " FROM entries";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is not string storeName)
                {
                    Debug.LogWarning("A preference row without a store name is ignored.");
                    continue;
                }
                SqlitePreferenceStore? store = storeName == PlainStoreName ? plain : storeName == SecureStoreName ? secure : null;
                if (store is null)
                {
                    continue;
                }
                if (reader.GetValue(1) is not string key)
                {
                    Debug.LogWarning($"A row of the {storeName} store without a key is ignored.");
                    continue;
                }
                if (!seen[storeName].Add(key))
                {
                    if (duplicates[storeName].Add(key))
                    {
                        Debug.LogWarning($"Preference \"{key}\" appears more than once in the {storeName} store and reads as absent.");
                    }
                    continue;
                }
                if (!TryRead(reader, out PreferenceValue value))
                {
                    Debug.LogWarning($"Preference \"{key}\" in the {storeName} store has an unreadable value and is ignored.");
                    continue;
                }
                if (!store.IsTamperResistant)
                {
                    store.LoadSaved(key, value);
                    continue;
                }
                long? rowGeneration = reader.GetValue(5) is long g ? g : null;
                if (rowGeneration is long known && known > highest)
                {
                    highest = known;
                }
                secureRows[key] = new Row(key, value, reader.GetValue(4) as byte[], rowGeneration);
            }
        }
        foreach (string key in duplicates[PlainStoreName])
        {
            plain.ForgetLoaded(key);
        }
        foreach (string key in duplicates[SecureStoreName])
        {
            secureRows.Remove(key);
        }

        generation = summaryFound ? Math.Max(summaryGeneration, highest) : highest;
        signedKeys = new Dictionary<string, long>(StringComparer.Ordinal);
        upgradePending = legacy;
        foreach (Row row in secureRows.Values)
        {
            if (legacy)
            {
                if (!PreferenceTag.MatchesLegacy(secret, SecureStoreName, row.Key, row.Value, row.Tag))
                {
                    Debug.LogWarning($"Preference \"{row.Key}\" in the secure store failed its integrity check and reads as absent.");
                    continue;
                }
            }
            else if (row.Generation is not long rowGeneration || !PreferenceTag.Matches(secret, SecureStoreName, row.Key, row.Value, rowGeneration, row.Tag))
            {
                Debug.LogWarning($"Preference \"{row.Key}\" in the secure store failed its integrity check and reads as absent.");
                continue;
            }
            else if (!summaryFound)
            {
                Debug.LogWarning($"Preference \"{row.Key}\" in the secure store cannot be checked against the store's history (its summary is missing or damaged) and reads as absent.");
                continue;
            }
            else if (!summaryKeys.TryGetValue(row.Key, out long expected))
            {
                Debug.LogWarning($"Preference \"{row.Key}\" in the secure store was deleted earlier and has been put back; it reads as absent.");
                continue;
            }
            else if (expected != rowGeneration)
            {
                Debug.LogWarning($"Preference \"{row.Key}\" in the secure store is an older copy than the one last saved (rolled back); it reads as absent.");
                continue;
            }
            secure.LoadSaved(row.Key, row.Value);
            signedKeys[row.Key] = legacy ? 0 : row.Generation!.Value;
        }
        if (summaryFound)
        {
            var missing = new List<string>();
            foreach (string key in summaryKeys.Keys)
            {
                if (!secureRows.ContainsKey(key) && !duplicates[SecureStoreName].Contains(key))
                {
                    missing.Add(key);
                }
            }
            missing.Sort(StringComparer.Ordinal);
            foreach (string key in missing)
            {
                Debug.LogWarning($"Preference \"{key}\" of the secure store was saved but its row is gone (deleted); it reads as absent.");
            }
        }
    }

    // The signed summary of the secure store; false (logged) when a store in the current format lacks a valid one.
    private bool ReadSummary(SqliteConnection opened, bool legacy, out long summaryGeneration, out Dictionary<string, long> keys)
    {
        summaryGeneration = 0;
        keys = new Dictionary<string, long>(StringComparer.Ordinal);
        if (legacy)
        {
            return false;
        }
        using var command = opened.CreateCommand();
        command.CommandText = "SELECT generation, keys, tag FROM summary WHERE store = $store";
        command.Parameters.AddWithValue("$store", SecureStoreName);
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read())
        {
            Debug.LogWarning("The secure store's summary is missing: saved progress was removed or the store was replaced; its entries read as absent.");
            return false;
        }
        long found = reader.GetValue(0) is long g ? g : -1;
        bool valid = found >= 0 && reader.GetValue(1) is byte[] list && reader.GetValue(2) is byte[] tag
            && PreferenceTag.MatchesSummary(secret, SecureStoreName, found, list, tag) && TryDecodeKeys(list, out keys);
        bool twice = reader.Read();
        if (!valid || twice)
        {
            keys = new Dictionary<string, long>(StringComparer.Ordinal);
            Debug.LogWarning("The secure store's summary failed its integrity check; its entries read as absent.");
            return false;
        }
        summaryGeneration = found;
        return true;
    }

    private static bool TryRead(SqliteDataReader reader, out PreferenceValue value)
    {
        value = default;
        object type = reader.GetValue(2);
        object stored = reader.GetValue(3);
        switch (type)
        {
            case (long)PreferenceType.Int when stored is long number:
                if (number < int.MinValue || number > int.MaxValue)
                {
                    return false;
                }
                value = PreferenceValue.FromInt((int)number);
                return true;
            case (long)PreferenceType.Float when stored is double real:
                value = PreferenceValue.FromFloat((float)real);
                return true;
            case (long)PreferenceType.Float when stored is DBNull:
                value = PreferenceValue.FromFloat(float.NaN);
                return true;
            case (long)PreferenceType.String when stored is string text:
                value = PreferenceValue.FromString(text);
                return true;
            default:
                return false;
        }
    }

    // Whether the database beside a missing key file already holds signed progress (then no key is made).
    // Null when it holds none (or is no readable database, which the open moves aside), else the reason.
    private string? SignedProgressWithoutKey()
    {
        if (!File.Exists(DatabasePath))
        {
            return null;
        }
        try
        {
            using var peek = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            peek.Open();
            if (!HasTable(peek, "entries"))
            {
                return null;
            }
            long rows = Convert.ToInt64(Scalar(peek, "SELECT COUNT(*) FROM entries WHERE store = 'secure'") ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
            bool history = HasTable(peek, "summary")
                && Convert.ToInt64(Scalar(peek, "SELECT COUNT(*) FROM summary WHERE generation > 0") ?? 0L, System.Globalization.CultureInfo.InvariantCulture) > 0;
            return rows > 0 || history ? "it is missing while the database holds signed progress" : null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase or SqliteError)
        {
            // Not a preference database the open can use: it is moved aside there, so nothing signed is lost.
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return $"it is missing and the database cannot be read to tell whether it holds progress ({Describe(e)})";
        }
    }

    // Without the key nothing secure can be checked, but the plain store (language, sound) still reads.
    private void LoadPlainReadOnly()
    {
        if (!File.Exists(DatabasePath))
        {
            return;
        }
        try
        {
            using var peek = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadOnly));
            peek.Open();
            if (!HasTable(peek, "entries"))
            {
                return;
            }
            using var command = peek.CreateCommand();
            command.CommandText = "SELECT store, key, type, value FROM entries WHERE store = 'plain'";
            using SqliteDataReader reader = command.ExecuteReader();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read())
            {
                if (reader.GetValue(1) is string key && seen.Add(key) && TryRead(reader, out PreferenceValue value))
                {
                    plain.LoadSaved(key, value);
                }
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            plain.ClearLoaded();
        }
    }

    private static bool HasTable(SqliteConnection c, string table)
    {
        using var command = c.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", table);
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static bool HasColumn(SqliteConnection c, string table, string column)
    {
        using var command = c.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM pragma_table_info('{table}') WHERE name = $name";
        command.Parameters.AddWithValue("$name", column);
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture) > 0;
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

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? transaction = null)
    {
        using var command = c.CreateCommand();
        command.Transaction = transaction;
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
