namespace Vanebow.Platform;

/// <summary>Receives the video-ads SDK's notices, on the main thread.</summary>
public interface ILumoListener
{
    void OnLumoReady(string placementId);

    void OnLumoError(string message);

    void OnLumoStart(string placementId);

    void OnLumoFinish(string placementId, LumoShowResult result);
}
