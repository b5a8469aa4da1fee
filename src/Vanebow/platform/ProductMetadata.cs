namespace Vanebow.Platform;

/// <summary>What the store says about a product in the player's language and currency.</summary>
public sealed class ProductMetadata
{
    public string localizedPriceString { get; init; } = "";

    public string localizedTitle { get; init; } = "";

    public string localizedDescription { get; init; } = "";

    public string isoCurrencyCode { get; init; } = "";

    public decimal localizedPrice { get; init; }
}
