namespace Vanebow.Engine.Prefs;

/// <summary>The two stores the game uses; installed at start-up (tests install memory stores).</summary>
public static class Preferences
{
    public static IPreferenceStore Plain { get; set; } = new MemoryPreferenceStore();
    public static IPreferenceStore Secure { get; set; } = new MemoryPreferenceStore();

    /// <summary>Signs saved games with the key of the secure store in use.</summary>
    public static IRecordSigner Signer { get; set; } = new MemoryRecordSigner();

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
