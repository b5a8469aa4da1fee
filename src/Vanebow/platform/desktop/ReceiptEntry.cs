namespace Vanebow.Platform.Desktop;

/// <summary>One purchase in the desktop store's ledger; granted once the game has answered Complete.</summary>
public sealed record ReceiptEntry(string TransactionId, string ProductId, DateTime PurchasedUtc, bool Granted);
