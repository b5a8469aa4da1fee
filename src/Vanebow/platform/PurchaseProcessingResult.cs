namespace Vanebow.Platform;

/// <summary>The game's answer to a purchase: granted (the store may close it) or still pending.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
