namespace Vanebow.Platform;

/// <summary>
/// The offerwall SDK ("Vireo"): it connects on its own, serves named placements and reports their
/// life through global events (not tied to one placement object), and tracks funnel events.
/// </summary>
public interface IVireoSdk
{
    bool IsConnected { get; }

    event Action? ConnectSuccess;

    event Action? ConnectFailure;

    event Action<IVireoPlacement>? RequestSuccess;

    event Action<IVireoPlacement, string>? RequestFailure;

    event Action<IVireoPlacement>? ContentReady;

    event Action<IVireoPlacement>? ContentShow;

    event Action<IVireoPlacement>? ContentDismiss;

    /// <summary>A video placement's content was watched to the end.</summary>
    event Action<IVireoPlacement>? VideoComplete;

    event Action<IVireoPlacement, IVireoActionRequest, string>? PurchaseRequest;

    event Action<IVireoPlacement, IVireoActionRequest, string, int>? RewardRequest;

    IVireoPlacement CreatePlacement(string name);

    void TrackEvent(string category, string name, long value);
}
