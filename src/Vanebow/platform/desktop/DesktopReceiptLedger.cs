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

    private readonly LocalDatabase db;

    public DesktopReceiptLedger(string folder)
    {
        db = new LocalDatabase(System.IO.Path.Combine(folder, FileName), Schema, "SELECT COUNT(*) FROM receipts", "---Store---", "receipt ledger");
    }

    public string Path => db.Path;

    /// <summary>False when the ledger could not be opened; the store then stays unavailable.</summary>
    public bool IsOpen => db.IsOpen;

    /// <summary>Writes a new purchase as not yet granted. False when it is already recorded or the write failed.</summary>
    public bool TryAdd(string transactionId, string productId, DateTime purchasedUtc)
    {
        return db.Run("add", c =>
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
        return db.Run("grant", c =>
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
        db.Dispose();
    }

    private List<ReceiptEntry> Query(string where, string? transactionId)
    {
        return db.Run("read", c =>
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

    private const string Schema =
        "CREATE TABLE IF NOT EXISTS receipts (transaction_id TEXT PRIMARY KEY NOT NULL, product_id TEXT NOT NULL, " +
        "purchased_utc TEXT NOT NULL, granted INTEGER NOT NULL DEFAULT 0)";
}
