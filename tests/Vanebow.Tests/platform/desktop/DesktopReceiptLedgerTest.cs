/*
 * Checks that the receipt ledger keeps purchases in order, once per transaction, across a close
 * and a reopen. The first ledger is disposed before the second opens the same folder, so what the
 * second returns has to come from disk. Dispose then clears the SQLite pools before deleting the
 * folder, since a pooled connection can keep the file locked.
 */
using Vanebow.Platform.Desktop;

namespace Vanebow.Tests.Platform.Desktop;

public sealed class DesktopReceiptLedgerTest : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vanebow-ledger-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Purchases_are_kept_in_order_once_each_with_odd_ids_stored_as_given_and_survive_reopening()
    {
        const string odd = "x'); DROP TABLE receipts; --";
        using (var ledger = new DesktopReceiptLedger(folder))
        {
            Assert.True(ledger.TryAdd("t1", "vanebow.gold.1000", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc)));
            // The transaction id decides what is a duplicate: the second t1 is refused and the
            // first product stays.
            Assert.False(ledger.TryAdd("t1", "vanebow.gold.3500", DateTime.UtcNow));
            Assert.True(ledger.TryAdd(odd, odd, DateTime.UtcNow));
            Assert.True(ledger.MarkGranted("t1"));
            Assert.False(ledger.MarkGranted("unknown"));
        }

        using var again = new DesktopReceiptLedger(folder);
        List<ReceiptEntry> all = again.All();
        Assert.Equal(new[] { "t1", odd }, all.Select(e => e.TransactionId));
        Assert.Equal("vanebow.gold.1000", all[0].ProductId);
        Assert.True(all[0].Granted);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), all[0].PurchasedUtc.ToUniversalTime());
        // t1 was marked as granted, so only the odd purchase is left.
        Assert.Equal(odd, Assert.Single(again.Ungranted()).ProductId);
        Assert.Equal(odd, again.Find(odd)?.TransactionId);
    }
}
