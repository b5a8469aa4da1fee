namespace Vanebow.Platform;

/// <summary>The platform's store purchase service.</summary>
public interface IStore
{
    /// <summary>The platform's name, for log lines.</summary>
    string PlatformName { get; }

    /// <summary>Starts the store with these products; the listener hears the outcome on the main thread.</summary>
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}
