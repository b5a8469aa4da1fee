using Vanebow.Platform.Desktop;

namespace Vanebow.Platform;

/// <summary>
/// The platform services the game talks to; start-up or a test may replace any of them.
/// (Not called "Platform": that name would be shadowed by the Vanebow.Platform namespace.)
/// </summary>
public static class PlatformServices
{
    private static IAdPresenter? adPresenter;
    private static ISavedGameClient? savedGames;

    public static IGamesService GamesService { get; set; } = new DesktopGamesService();

    /// <summary>Saved games of the games service, or null when it keeps none (the cloud buttons then hide).</summary>
    public static ISavedGameClient? SavedGames
    {
        get => savedGames ?? GamesService as ISavedGameClient;
        set => savedGames = value;
    }

    /// <summary>Runtime permissions.</summary>
    public static IPermissions Permissions { get; set; } = new DesktopPermissions();

    /// <summary>The Java side: on the desktop, registered stand-in classes.</summary>
    public static IJavaBridge Java { get; set; } = new DesktopJavaBridge(DesktopJavaRegistry.CreateDefault());

    /// <summary>Where ads are drawn; the in-window presenter unless replaced.</summary>
    public static IAdPresenter AdPresenter
    {
        get => adPresenter ?? DesktopAdPresenter.I();
        set => adPresenter = value;
    }

    /// <summary>The mobile-ads SDK.</summary>
    public static IGannetAds Gannet { get; set; } = new DesktopGannetAds();

    /// <summary>The offerwall SDK.</summary>
    public static IVireoSdk Vireo { get; set; } = new DesktopVireoSdk();

    /// <summary>The video-ads SDK.</summary>
    public static ILumoAds Lumo { get; set; } = new DesktopLumoAds();

    /// <summary>The store purchase service.</summary>
    public static IStore Store { get; set; } = new DesktopStore();

    /// <summary>Fresh desktop ad services (tests start each case from them).</summary>
    internal static void ResetAds()
    {
        adPresenter = null;
        Java = new DesktopJavaBridge(DesktopJavaRegistry.CreateDefault());
        Gannet = new DesktopGannetAds();
        Vireo = new DesktopVireoSdk();
        Lumo = new DesktopLumoAds();
        DesktopQuor2d.ResetForTests();
        // The client holds the SDK object it was built on: a new SDK needs a new client, or its answers come from
        // the old one, which nothing waits for.
        Vanebow.Adsdk.Quor2dClient.client = null;
        DesktopAdPresenter.ForgetInstance();
        DesktopPurchaseDialog.ForgetInstance();
    }
}
