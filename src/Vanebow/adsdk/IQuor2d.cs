/*
 * Separates receiving the Java callbacks from handling them: Quor2dListener calls these methods
 * one for one, and ClientAOS implements them by invoking its callback fields.
 */
namespace Vanebow.Adsdk;

/// <summary>The in-house SDK's answers, as its listener forwards them.</summary>
public interface IQuor2d
{
    void OnInit(bool isInit, string message);

    void OnSuccess(int product, string message, string detail);

    void OnError(int product, string message, string detail);

    void OnReady(int product, bool success, string message);

    void OnCreate(int product, bool success, string message);

    void OnReward(int product, string reward, int count);

    void OnClick(int product);

    void OnClose(int product, string medID);
}
