namespace Vanebow.Adsdk;

/// <summary>
/// The in-house ad SDK as the game sees it. Its answers arrive through the callback fields, on
/// whatever thread the SDK uses: handlers must only record what happened.
/// </summary>
public abstract class Client
{
    public Action<bool, string>? callbackInit;
    public Action<int, string, string>? callbackSuccess;
    public Action<int, string, string>? callbackError;
    public Action<int, bool, string>? callbackReady;
    public Action<int, bool, string>? callbackCreate;
    public Action<int, string, int>? callbackReward;
    public Action<int>? callbackClick;
    public Action<int, string>? callbackClose;

    public virtual void Init(string banner_id, string interstitial_id, string video_id)
    {
    }

    public virtual void ReadyAd(Product type, string medID)
    {
    }

    public virtual bool IsReadyAd(Product type) => false;

    public virtual void CreateAd(Product type)
    {
    }

    public virtual void SetBannerGravity(BannerMode mode)
    {
    }

    public virtual void RemoveBanner()
    {
    }

    public virtual void CreatePointWindow()
    {
    }

    public virtual void SetServer(Server server, object[] args)
    {
    }

    public virtual int GetServer() => -1;
}
