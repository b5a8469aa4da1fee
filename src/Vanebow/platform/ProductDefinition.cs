namespace Vanebow.Platform;

/// <summary>A product the game registers with the store: its id, its type and its id in each named store.</summary>
public sealed class ProductDefinition
{
    public ProductDefinition(string id, ProductType type, IReadOnlyDictionary<string, string>? storeIds = null, string title = "")
    {
        this.id = id;
        this.type = type;
        this.storeIds = storeIds ?? new Dictionary<string, string>();
        this.title = title;
    }

    public string id { get; }

    public ProductType type { get; }

    /// <summary>Store name ("GooglePlay", "AppleAppStore", ...) to the id that store knows the product by.</summary>
    public IReadOnlyDictionary<string, string> storeIds { get; }

    /// <summary>The game's display name of the product, for stores that draw their own confirmation; may be empty.</summary>
    public string title { get; }

    /// <summary>The id in <paramref name="store"/>, or the game's own id when that store has none.</summary>
    public string StoreSpecificId(string store) => storeIds.TryGetValue(store, out string? s) && s.Length > 0 ? s : id;
}
