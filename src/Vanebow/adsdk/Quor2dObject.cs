namespace Vanebow.Adsdk;

/// <summary>The SDK's ad ids per platform as an editor asset; the game itself reads its ids from settings.</summary>
public sealed class Quor2dObject
{
    public const string DATA_PATH = "Assets/Resources/Quor2dData";

    public string aos_banner_id = "";
    public string aos_interstitial_id = "";
    public string aos_video_id = "";
    public string ios_banner_id = "";
    public string ios_interstitial_id = "";
    public string ios_video_id = "";
}
