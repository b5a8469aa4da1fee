namespace Vanebow.Engine.Prefs;

/// <summary>The two stores the game uses; installed at start-up (tests install memory stores).</summary>
public static class Preferences
{
    private static IPreferenceStore s_plain = new MemoryPreferenceStore();
    private static IPreferenceStore s_secure = new MemoryPreferenceStore();
    private static IRecordSigner s_signer = new MemoryRecordSigner();
    private static Task<SqlitePreferenceDatabase>? s_opening;
    private static readonly object s_openingGate = new();

    public static IPreferenceStore Plain
    {
        get { AwaitOpening(); return s_plain; }
        set { DropOpening(); s_plain = value; }
    }

    public static IPreferenceStore Secure
    {
        get { AwaitOpening(); return s_secure; }
        set { DropOpening(); s_secure = value; }
    }

    /// <summary>Signs saved games with the key of the secure store in use.</summary>
    public static IRecordSigner Signer
    {
        get { AwaitOpening(); return s_signer; }
        set { DropOpening(); s_signer = value; }
    }

    /// <summary>
    /// Starts opening the preference database in <paramref name="folder"/> on a worker and returns at once; the
    /// first use of a store waits for it and installs its stores (a start-up opens the window meanwhile).
    /// <see cref="OpenedDatabase"/> gives the database to its owner once it is open.
    /// </summary>
    public static void OpenDatabaseAhead(string folder)
    {
        lock (s_openingGate)
        {
            s_opening = Task.Run(() => new SqlitePreferenceDatabase(folder));
        }
    }

    /// <summary>
    /// Waits for a database opened ahead, installs it if that has not happened yet, and hands it to the caller,
    /// who then owns it; null when none was opened ahead or it was handed out already.
    /// </summary>
    public static SqlitePreferenceDatabase? OpenedDatabase()
    {
        lock (s_openingGate)
        {
            Install();
            SqlitePreferenceDatabase? database = s_openedAhead;
            s_openedAhead = null;
            return database;
        }
    }

    private static SqlitePreferenceDatabase? s_openedAhead;

    private static void Install()
    {
        if (s_opening is null) return;
        // The constructor's own failures end in an in-memory database, so this only rethrows the unexpected.
        SqlitePreferenceDatabase database = s_opening.GetAwaiter().GetResult();
        s_opening = null;
        s_plain = database.Plain;
        s_secure = database.Secure;
        s_signer = database;
        s_openedAhead = database;
    }

    private static void AwaitOpening()
    {
        if (Volatile.Read(ref s_opening) is null) return;
        lock (s_openingGate) Install();
    }

    // Installing stores by hand replaces a pending database: it would otherwise overwrite them on first use.
    private static void DropOpening()
    {
        Task<SqlitePreferenceDatabase>? pending;
        lock (s_openingGate)
        {
            pending = s_opening;
            s_opening = null;
        }
        if (pending is null) return;
        try { pending.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Debug.LogWarning($"preferences: the database opened ahead failed: {e.Message}"); }
    }

    private static int batchDepth;
    private static bool secureSaveWanted;
    private static bool plainSaveWanted;

    /// <summary>
    /// False while the secure store holds changes its database could not save (no usable key this run, a
    /// failed write); memory stores count as saved.
    /// </summary>
    public static bool SecureSaved => Secure is not SqlitePreferenceStore s || !s.HasPendingChanges;

    /// <summary>True while a <see cref="PreferenceBatch"/> is open: saves wait for its end.</summary>
    public static bool InBatch => batchDepth > 0;

    /// <summary>Opens a batch: the saves asked for until it is disposed become one save at its end.</summary>
    public static PreferenceBatch Batch()
    {
        batchDepth++;
        return new PreferenceBatch();
    }

    internal static void RequestSave(bool secure)
    {
        if (batchDepth > 0)
        {
            if (secure)
            {
                secureSaveWanted = true;
            }
            else
            {
                plainSaveWanted = true;
            }
            return;
        }
        (secure ? Secure : Plain).Save();
    }

    internal static void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0)
        {
            return;
        }
        bool secure = secureSaveWanted;
        bool plainToo = plainSaveWanted;
        secureSaveWanted = false;
        plainSaveWanted = false;
        // The database commits both stores in one transaction, so the second save finds nothing left to write.
        if (secure)
        {
            Secure.Save();
        }
        if (plainToo)
        {
            Plain.Save();
        }
    }

    /// <summary>
    /// Opens the preference database in <paramref name="folder"/> (the data folder at start-up) and installs
    /// its two stores. The caller owns the database: call Save and then Dispose on it at quit.
    /// </summary>
    public static SqlitePreferenceDatabase UseDatabase(string folder)
    {
        var database = new SqlitePreferenceDatabase(folder);
        Plain = database.Plain;
        Secure = database.Secure;
        Signer = database;
        return database;
    }

    /// <summary>Fresh in-memory stores (tests).</summary>
    public static void UseMemory()
    {
        batchDepth = 0;
        secureSaveWanted = false;
        plainSaveWanted = false;
        Plain = new MemoryPreferenceStore();
        Secure = new MemoryPreferenceStore();
        Signer = new MemoryRecordSigner();
    }
}
