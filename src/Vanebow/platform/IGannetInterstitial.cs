namespace Vanebow.Platform;

/// <summary>A mobile-ads interstitial for one ad unit.</summary>
public interface IGannetInterstitial : IGannetAd
{
    void LoadAd(GannetAdRequest request);

    void Destroy();
}
