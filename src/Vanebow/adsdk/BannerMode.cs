namespace Vanebow.Adsdk;

/// <summary>Where the in-house SDK places its banner.</summary>
public enum BannerMode
{
    BOTTOM = 0,
    TOP = 1,
    SOFT_KEY = 2,
}
