/*
 * Connects buttons to the shared SDK client and shows its answers as lines of text. Start obtains
 * the client, assigns the handlers and initialises it; the public methods without parameters then
 * issue requests. Each handler formats its arguments into one line and passes it to Show, which
 * logs at once and moves the text update to the main thread when needed.
 */
using System.Globalization;
using Vanebow.Engine.UI;

namespace Vanebow.Adsdk;

/// <summary>
/// Diagnostic screen for the in-house SDK: drives the shared client from buttons and prints every
/// answer to the log and into <see cref="text"/>. Answers come on the SDK's thread, so the text is
/// set on the main thread.
/// </summary>
public sealed class GuideMain : Behaviour
{
    public string BANNER_ID = "";
    public string INTERSTITIAL_ID = "";
    public string VIDEO_ID = "";
    public Text? text;
    public Client? client;

    protected override void Start()
    {
        client = Quor2dClient.BuildClient();
        // Handlers are assigned before Init so that an early answer isn't lost. Plain assignment
        // replaces any handler already held by the shared client.
        client.callbackInit = OnInit;
        client.callbackError = OnError;
        client.callbackReady = OnReady;
        client.callbackCreate = OnCreate;
        client.callbackReward = OnReward;
        client.callbackClick = OnClick;
        client.callbackClose = OnClose;
        client.Init(BANNER_ID, INTERSTITIAL_ID, VIDEO_ID);
    }

    public void ReadyAd() => client?.ReadyAd(Product.BANNER, BANNER_ID);

    public void CreateAd()
    {
        if (client is null)
        {
            return;
        }
        // Placement is sent before the readiness check, so it reaches the SDK even when no banner
        // is ready and none is created.
        client.SetBannerGravity(BannerMode.BOTTOM);
        if (client.IsReadyAd(Product.BANNER))
        {
            client.CreateAd(Product.BANNER);
        }
    }

    public void RemoveBanner() => client?.RemoveBanner();

    public void CreatePoint() => client?.CreatePointWindow();

    public void OnInit(bool isInit, string message) => Show("OnInit : " + B(isInit) + " : " + message);

    public void OnError(int product, string message, string detail) => Show("OnError : " + I(product) + " : " + message + " : " + detail);

    /// <summary>
    /// For example, product 0, true and "ok" give "OnReady : 0 : True : ok".
    /// </summary>
    public void OnReady(int product, bool success, string message) => Show("OnReady : " + I(product) + " : " + B(success) + " : " + message);

    public void OnCreate(int product, bool success, string message) => Show("OnCreate : " + I(product) + " : " + B(success) + " : " + message);

    public void OnReward(int product, string reward, int count) => Show("OnReward : " + I(product) + " : " + reward + " : " + I(count));

    public void OnClick(int product) => Show("OnClick : " + I(product));

    public void OnClose(int product, string medID) => Show("OnClose : " + I(product) + " : " + medID);

    private void Show(string line)
    {
        Debug.Log(line);
        if (MainThread.IsMainThread)
        {
            SetText(line);
        }
        else
        {
            MainThread.Post(() => SetText(line));
        }
    }

    private void SetText(string line)
    {
        // Checked when the update runs, not when it is posted, because the screen or its label may
        // have been destroyed in between.
        if (IsAlive && text is not null && text.IsAlive)
        {
            text.text = line;
        }
    }

    private static string B(bool b) => b ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the digits and minus sign the same on every device.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
