namespace Vanebow.Platform;

/// <summary>The products the game asks the store to initialise with.</summary>
public sealed class StoreConfiguration
{
    private readonly List<ProductDefinition> products = new();

    public const string AppleAppStore = "AppleAppStore";
    public const string GooglePlay = "GooglePlay";

    public IReadOnlyList<ProductDefinition> Products => products;

    /// <summary>Adds a product; a second definition with the same id is ignored.</summary>
    public StoreConfiguration AddProduct(string id, ProductType type, IReadOnlyDictionary<string, string>? storeIds = null, string title = "")
    {
        foreach (ProductDefinition p in products)
        {
            if (p.id == id)
            {
                return this;
            }
        }
        products.Add(new ProductDefinition(id, type, storeIds, title));
        return this;
    }
}
