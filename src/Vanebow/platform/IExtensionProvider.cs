namespace Vanebow.Platform;

/// <summary>Store-specific extras of the initialised store.</summary>
public interface IExtensionProvider
{
    /// <summary>The restore extension, or null when this store cannot restore purchases.</summary>
    IStoreRestore? Restore { get; }
}
