namespace Vanebow.Platform;

/// <summary>The video-ads SDK ("Lumo"): named placements with a ready query, show, and a finish result.</summary>
public interface ILumoAds
{
    void AddListener(ILumoListener listener);

    void RemoveListener(ILumoListener listener);

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    void Show(string placementId);
}
