namespace Vanebow.Platform.Desktop;

/// <summary>Asks the player to confirm a desktop store purchase; <c>answer</c> runs once, on the main thread.</summary>
public interface IPurchaseConfirmer
{
    void Confirm(StoreProduct product, Action<bool> answer);
}
