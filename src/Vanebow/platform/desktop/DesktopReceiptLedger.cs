using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop store's record of completed purchases, a SQLite file in the player's data folder. A
/// purchase is written (not yet granted) before the game hears of it and marked granted after the
/// game answers, so a run killed in between hands it over again at the next start. A corrupt file is
/// moved aside and a new one started; a file that cannot be opened (locked, no rights) leaves the
/// ledger unavailable for this run. Every failure is logged, never thrown.
/// </summary>
public sealed class DesktopReceiptLedger : IDisposable
{
    public const string FileName = "receipts.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private SqliteConnection? connection;

    public DesktopReceiptLedger(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            connection = Open();
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            Debug.LogError("---Store--- : receipt ledger is damaged, starting a new one (" + Describe(e) + ")");
            connection = null;
            SqliteConnection.ClearAllPools();
            MoveAside();
            connection = TryOpen();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("---Store--- : receipt ledger unavailable (" + Describe(e) + ")");
            connection = null;
        }
    }

    public string Path { get; }

    /// <summary>False when the ledger could not be opened; the store then stays unavailable.</summary>
    public bool IsOpen => connection is not null;

    /// <summary>Writes a new purchase as not yet granted. False when it is already recorded or the write failed.</summary>
    public bool TryAdd(string transactionId, string productId, DateTime purchasedUtc)
    {
        return Run("add", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "INSERT OR IGNORE INTO receipts (transaction_id, product_id, purchased_utc, granted) VALUES ($t, $p, $d, 0)";
            cmd.Parameters.AddWithValue("$t", transactionId);
            cmd.Parameters.AddWithValue("$p", productId);
            cmd.Parameters.AddWithValue("$d", purchasedUtc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            return cmd.ExecuteNonQuery() == 1;
        }, false);
    }

    /// <summary>Marks a purchase granted; false when it is unknown or the write failed.</summary>
    public bool MarkGranted(string transactionId)
    {
        return Run("grant", c =>
        {
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE receipts SET granted = 1 WHERE transaction_id = $t";
            cmd.Parameters.AddWithValue("$t", transactionId);
            return cmd.ExecuteNonQuery() == 1;
        }, false);
    }

    public ReceiptEntry? Find(string transactionId)
    {
        List<ReceiptEntry> found = Query("WHERE transaction_id = $t", transactionId);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Purchases the game has not yet answered Complete for, oldest first.</summary>
    public List<ReceiptEntry> Ungranted() => Query("WHERE granted = 0", null);

    /// <summary>Every recorded purchase, oldest first.</summary>
    public List<ReceiptEntry> All() => Query("", null);

    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }

    private List<ReceiptEntry> Query(string where, string? transactionId)
    {
        return Run("read", c =>
        {
            var list = new List<ReceiptEntry>();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = "SELECT transaction_id, product_id, purchased_utc, granted FROM receipts " + where + " ORDER BY rowid";
            if (transactionId is not null)
            {
                cmd.Parameters.AddWithValue("$t", transactionId);
            }
            using SqliteDataReader r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (r.IsDBNull(0) || r.IsDBNull(1))
                {
                    continue;
                }
                DateTime when = DateTime.TryParse(r.IsDBNull(2) ? "" : r.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime d)
                    ? d
                    : DateTime.MinValue;
                list.Add(new ReceiptEntry(r.GetString(0), r.GetString(1), when, !r.IsDBNull(3) && r.GetInt64(3) != 0));
            }
            return list;
        }, new List<ReceiptEntry>());
    }

    private T Run<T>(string what, Func<SqliteConnection, T> work, T fallback)
    {
        if (connection is null)
        {
            return fallback;
        }
        try
        {
            return work(connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            Debug.LogError("---Store--- : receipt ledger " + what + " failed (" + Describe(e) + ")");
            return fallback;
        }
    }

    private SqliteConnection? TryOpen()
    {
        try
        {
            return Open();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError("---Store--- : receipt ledger unavailable (" + Describe(e) + ")");
            return null;
        }
    }

    private SqliteConnection Open()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 2,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            using (SqliteCommand cmd = c.CreateCommand())
            {
                cmd.CommandText =
                    "CREATE TABLE IF NOT EXISTS receipts (transaction_id TEXT PRIMARY KEY NOT NULL, product_id TEXT NOT NULL, " +
                    "purchased_utc TEXT NOT NULL, granted INTEGER NOT NULL DEFAULT 0)";
                cmd.ExecuteNonQuery();
            }
            using (SqliteCommand check = c.CreateCommand())
            {
                // Opening alone does not read the pages; this touches every one of them.
                check.CommandText = "SELECT COUNT(*) FROM receipts";
                check.ExecuteScalar();
            }
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private void MoveAside()
    {
        try
        {
            if (File.Exists(Path))
            {
                string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                File.Move(Path, aside, overwrite: true);
                Debug.LogWarning("---Store--- : damaged receipt ledger kept as " + System.IO.Path.GetFileName(aside));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("---Store--- : cannot move the damaged receipt ledger aside (" + e.GetType().Name + ")");
        }
    }

    private static bool IsCorrupt(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static string Describe(Exception e) =>
        e is SqliteException s ? "sqlite error " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) : e.GetType().Name;
}
