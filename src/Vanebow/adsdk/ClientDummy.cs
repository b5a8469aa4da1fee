namespace Vanebow.Adsdk;

/// <summary>A client for builds without the SDK: nothing is ever ready and nothing answers.</summary>
public sealed class ClientDummy : Client
{
    public override void Init(string banner_id, string interstitial_id, string video_id)
    {
    }

    public override void ReadyAd(Product type, string medID)
    {
    }

    public override bool IsReadyAd(Product type) => false;

    public override void CreateAd(Product type)
    {
    }

    public override void SetBannerGravity(BannerMode mode)
    {
    }

    public override void RemoveBanner()
    {
    }

    public override void CreatePointWindow()
    {
    }

    public override void SetServer(Server server, object[] args)
    {
    }

    public override int GetServer() => -1;
}
