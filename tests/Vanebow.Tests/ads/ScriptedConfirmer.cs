using Vanebow.Platform;
using Vanebow.Platform.Desktop;

namespace Vanebow.Tests.Ads;

/// <summary>Answers the desktop store's confirmation as told; the question stays open when no answer is set.</summary>
internal sealed class ScriptedConfirmer : IPurchaseConfirmer
{
    public bool? Answer { get; set; } = true;

    public int Asked { get; private set; }

    public StoreProduct? LastProduct { get; private set; }

    public Action<bool>? Open { get; private set; }

    public void Confirm(StoreProduct product, Action<bool> answer)
    {
        Asked++;
        LastProduct = product;
        if (Answer is bool a)
        {
            answer(a);
        }
        else
        {
            Open = answer;
        }
    }
}
