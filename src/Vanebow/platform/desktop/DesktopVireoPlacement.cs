/*
 * Passes a placement's load and show calls to the SDK that created it, and holds the ready flag
 * that the SDK sets on a successful load and clears on show.
 */
namespace Vanebow.Platform.Desktop;

/// <summary>A named placement of the desktop offerwall SDK.</summary>
public sealed class DesktopVireoPlacement : IVireoPlacement
{
    private readonly DesktopVireoSdk sdk;

    internal DesktopVireoPlacement(DesktopVireoSdk sdk, string name)
    {
        this.sdk = sdk;
        Name = name;
    }

    public string Name { get; }

    internal bool Ready { get; set; }

    public void RequestContent() => sdk.Load(this);

    public bool IsContentReady() => Ready;

    public void ShowContent() => sdk.Show(this);
}
