/*
 * Receives the SDK's Java callbacks and hands each to the matching IQuor2d method with its
 * arguments unchanged. ClientAOS creates one in Init, passing itself as the target.
 */
using Vanebow.Platform;

namespace Vanebow.Adsdk;

/// <summary>The SDK's listener: each Java callback is forwarded, on the SDK's thread, to an <see cref="IQuor2d"/>.</summary>
public sealed class Quor2dListener : JavaProxy
{
    /// <summary>
    /// Must equal the full name of the SDK's Java interface, since the base class is given nothing
    /// else to identify it.
    /// </summary>
    public const string JavaInterfaceName = "com.belvin.aos_quor2d_sdk.listener.IListenerQuor2d";

    public IQuor2d iQuor2d;

    public Quor2dListener(IQuor2d iQuor2d) : base(JavaInterfaceName)
    {
        this.iQuor2d = iQuor2d;
    }

    /// <summary>
    /// These methods mirror the Java callbacks, hence the lower-case first letter. They run on the
    /// calling thread, so a slow target holds up the SDK.
    /// </summary>
    public void onInit(bool isInit, string message) => iQuor2d.OnInit(isInit, message);

    public void onSuccess(int product, string message, string detail) => iQuor2d.OnSuccess(product, message, detail);

    public void onError(int product, string message, string detail) => iQuor2d.OnError(product, message, detail);

    public void onReady(int product, bool success, string message) => iQuor2d.OnReady(product, success, message);

    public void onCreate(int product, bool success, string message) => iQuor2d.OnCreate(product, success, message);

    public void onReward(int product, string reward, int count) => iQuor2d.OnReward(product, reward, count);

    public void onClick(int product) => iQuor2d.OnClick(product);

    public void onClose(int product, string medID) => iQuor2d.OnClose(product, medID);
}
