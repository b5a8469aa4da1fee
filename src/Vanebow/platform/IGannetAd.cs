namespace Vanebow.Platform;

/// <summary>A full-screen ad object of the mobile-ads SDK; each event's sender is the object itself.</summary>
public interface IGannetAd
{
    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<GannetFailedEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<EventArgs>? OnAdClosed;

    event EventHandler<EventArgs>? OnAdLeavingApplication;

    bool IsLoaded();

    void Show();
}
