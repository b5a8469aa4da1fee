/*
 * Turns each client request into a call, by method name, on the SDK's Java singleton, and turns
 * the SDK's answers into callback field invocations. The constructor obtains the activity and the
 * singleton; Init then hands over the ids together with a listener that points back to this
 * object. Answers travel from Quor2dListener through the IQuor2d methods to whichever handler is
 * assigned, so handlers should be in place before Init.
 */
using Vanebow.Platform;

namespace Vanebow.Adsdk;

/// <summary>
/// The client that drives the SDK's Java object through the Java bridge. Answers come back through a
/// <see cref="Quor2dListener"/> and are passed to the callback fields on the SDK's own thread.
/// </summary>
public class ClientAOS : Client, IQuor2d
{
    public const string SdkClassName = "com.belvin.aos_quor2d_sdk.Quor2d";

    public JavaClass playerClass;
    public JavaObject activity;
    public JavaObject quor2d;
    /// <summary>
    /// Records that Init was called, not that the SDK reported success.
    /// </summary>
    public bool isInit;

    public ClientAOS()
    {
        playerClass = new JavaClass(JavaPlayer.ClassName);
        // Without an activity or an SDK object no later call could work, so construction throws
        // instead of leaving a half-built client.
        activity = playerClass.GetStatic<JavaObject>(JavaPlayer.ActivityField)
            ?? throw new JavaException(JavaPlayer.ClassName + " has no current activity");
        quor2d = new JavaClass(SdkClassName).CallStatic<JavaObject>("getInstance")
            ?? throw new JavaException(SdkClassName + ".getInstance answered nothing");
        Debug.Log("Client AOS");
    }

    public override void Init(string banner_id, string interstitial_id, string video_id)
    {
        if (isInit)
        {
            return;
        }
        // Set before the Java call, so a repeated Init returns early and doesn't register a second
        // listener. The ids of the first call stay in force.
        isInit = true;
        quor2d.Call("init", activity, new[] { banner_id, interstitial_id, video_id }, new Quor2dListener(this));
    }

    public override void ReadyAd(Product type, string medID)
    {
        // Enums cross the bridge as their integer values, so Product.VIDEO is sent as 2;
        // renumbering the enum changes what the SDK receives.
        quor2d.Call("readyAd", (int)type, medID);
    }

    public override bool IsReadyAd(Product type)
    {
        return quor2d.Call<bool>("isReadyAd", (int)type);
    }

    public override void CreateAd(Product type)
    {
        quor2d.Call("createAd", (int)type);
    }

    public override void SetBannerGravity(BannerMode mode)
    {
        quor2d.Call("setBannerGravity", (int)mode);
    }

    public override void RemoveBanner()
    {
        quor2d.Call("removeBanner");
    }

    public override void CreatePointWindow()
    {
        quor2d.Call("createPointWindow");
    }

    public override void SetServer(Server server, object[] args)
    {
        quor2d.Call("setServer", (int)server);
    }

    public override int GetServer()
    {
        return quor2d.Call<int>("getServer");
    }

    /// <summary>
    /// The parameter hides the field of the same name, so the SDK's result is passed on without
    /// changing the field. With no handler assigned, the answer is dropped.
    /// </summary>
    public virtual void OnInit(bool isInit, string message) => callbackInit?.Invoke(isInit, message);

    public virtual void OnSuccess(int product, string message, string detail) => callbackSuccess?.Invoke(product, message, detail);

    public virtual void OnError(int product, string message, string detail) => callbackError?.Invoke(product, message, detail);

    public virtual void OnReady(int product, bool success, string message) => callbackReady?.Invoke(product, success, message);

    public virtual void OnCreate(int product, bool success, string message) => callbackCreate?.Invoke(product, success, message);

    public virtual void OnReward(int product, string reward, int count) => callbackReward?.Invoke(product, reward, count);

    public virtual void OnClick(int product) => callbackClick?.Invoke(product);

    public virtual void OnClose(int product, string medID) => callbackClose?.Invoke(product, medID);
}
