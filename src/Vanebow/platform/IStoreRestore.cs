namespace Vanebow.Platform;

/// <summary>Restoring earlier purchases: each is handed to the listener again, then <c>done</c> runs with the outcome.</summary>
public interface IStoreRestore
{
    void RestoreTransactions(Action<bool> done);
}
