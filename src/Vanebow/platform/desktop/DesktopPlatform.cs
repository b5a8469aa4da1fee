using Vanebow.Adsdk;

namespace Vanebow.Platform.Desktop;

/// <summary>The desktop implementations of the platform services, which start-up names as the defaults.</summary>
public static class DesktopPlatform
{
    public static PlatformDefaults Defaults() => new(
        GamesService: new DesktopGamesService(),
        Permissions: new DesktopPermissions(),
        Java: new DesktopJavaBridge(DesktopJavaRegistry.CreateDefault()),
        AdPresenter: DesktopAdPresenter.I,
        Gannet: new DesktopGannetAds(),
        Vireo: new DesktopVireoSdk(),
        Lumo: new DesktopLumoAds(),
        Store: new DesktopStore());

    /// <summary>Fresh desktop ad services (tests start each case from them).</summary>
    internal static void ResetAds()
    {
        PlatformServices.AdPresenter = null;
        PlatformServices.Java = new DesktopJavaBridge(DesktopJavaRegistry.CreateDefault());
        PlatformServices.Gannet = new DesktopGannetAds();
        PlatformServices.Vireo = new DesktopVireoSdk();
        PlatformServices.Lumo = new DesktopLumoAds();
        DesktopQuor2d.ResetForTests();
        // The client holds the SDK object it was built on: a new SDK needs a new client, or its answers come from
        // the old one, which nothing waits for.
        Quor2dClient.client = null;
        DesktopAdPresenter.ForgetInstance();
        DesktopPurchaseDialog.ForgetInstance();
    }
}
