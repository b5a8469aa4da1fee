namespace Vanebow.Platform;

/// <summary>What a full-screen ad card shows.</summary>
public enum AdCardKind
{
    Interstitial = 0,
    RewardedVideo = 1,
    Offers = 2,
}
