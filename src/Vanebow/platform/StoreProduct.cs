/*
 * Joins the game's own definition of a product with what the store answered for it: the id used
 * there, whether it can be bought, and its localized texts and price.
 */
namespace Vanebow.Platform;

/// <summary>A product as the initialised store knows it.</summary>
public sealed class StoreProduct
{
    public StoreProduct(ProductDefinition definition, string storeSpecificId, bool availableToPurchase, ProductMetadata metadata)
    {
        this.definition = definition;
        this.storeSpecificId = storeSpecificId;
        this.availableToPurchase = availableToPurchase;
        this.metadata = metadata;
    }

    public ProductDefinition definition { get; }

    public string storeSpecificId { get; }

    public bool availableToPurchase { get; }

    public ProductMetadata metadata { get; }
}
