namespace Vanebow.Adsdk;

/// <summary>Ad products of the in-house SDK; the values are what the SDK receives.</summary>
public enum Product
{
    BANNER = 0,
    INTERSTITIAL = 1,
    VIDEO = 2,
    POINT = 3,
}
