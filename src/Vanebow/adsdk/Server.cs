namespace Vanebow.Adsdk;

/// <summary>The in-house SDK's servers; their meaning is the SDK's.</summary>
public enum Server
{
    CHANGE = -1,
    STAGE = 1,
    PRODUCT = 2,
    TEST = 3,
}
