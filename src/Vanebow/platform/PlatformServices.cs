namespace Vanebow.Platform;

/// <summary>
/// The platform services the game talks to; start-up or a test may replace any of them.
/// (Not called "Platform": that name would be shadowed by the Vanebow.Platform namespace.)
/// </summary>
public static class PlatformServices
{
    private static Func<PlatformDefaults>? defaults;
    private static PlatformDefaults? built;
    private static IGamesService? gamesService;
    private static IAdPresenter? adPresenter;
    private static ISavedGameClient? savedGames;
    private static IPermissions? permissions;
    private static IJavaBridge? java;
    private static IGannetAds? gannet;
    private static IVireoSdk? vireo;
    private static ILumoAds? lumo;
    private static IStore? store;

    /// <summary>
    /// Names the builder of the default services; they are built together on the first use of any service (reading
    /// or setting one), as the desktop services always were.
    /// </summary>
    public static void UseDefaults(Func<PlatformDefaults> build)
    {
        defaults = build;
        built = null;
    }

    private static PlatformDefaults Defaults()
    {
        if (built is not null) return built;
        Func<PlatformDefaults> build = defaults ?? throw new InvalidOperationException("no platform services: start-up names them with UseDefaults");
        PlatformDefaults d = build();
        built = d;
        gamesService ??= d.GamesService;
        permissions ??= d.Permissions;
        java ??= d.Java;
        gannet ??= d.Gannet;
        vireo ??= d.Vireo;
        lumo ??= d.Lumo;
        store ??= d.Store;
        return d;
    }

    public static IGamesService GamesService
    {
        get { Defaults(); return gamesService!; }
        set { Defaults(); gamesService = value; }
    }

    /// <summary>Saved games of the games service, or null when it keeps none (the cloud buttons then hide).</summary>
    public static ISavedGameClient? SavedGames
    {
        get => savedGames ?? GamesService as ISavedGameClient;
        set { Defaults(); savedGames = value; }
    }

    /// <summary>Runtime permissions.</summary>
    public static IPermissions Permissions
    {
        get { Defaults(); return permissions!; }
        set { Defaults(); permissions = value; }
    }

    /// <summary>The Java side: on the desktop, registered stand-in classes.</summary>
    public static IJavaBridge Java
    {
        get { Defaults(); return java!; }
        set { Defaults(); java = value; }
    }

    /// <summary>Where ads are drawn; the default presenter unless replaced (null sets the default back).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static IAdPresenter AdPresenter
    {
        get { PlatformDefaults d = Defaults(); return adPresenter ?? d.AdPresenter(); }
        set { Defaults(); adPresenter = value; }
    }

    /// <summary>The mobile-ads SDK.</summary>
    public static IGannetAds Gannet
    {
        get { Defaults(); return gannet!; }
        set { Defaults(); gannet = value; }
    }

    /// <summary>The offerwall SDK.</summary>
    public static IVireoSdk Vireo
    {
        get { Defaults(); return vireo!; }
        set { Defaults(); vireo = value; }
    }

    /// <summary>The video-ads SDK.</summary>
    public static ILumoAds Lumo
    {
        get { Defaults(); return lumo!; }
        set { Defaults(); lumo = value; }
    }

    /// <summary>The store purchase service.</summary>
    public static IStore Store
    {
        get { Defaults(); return store!; }
        set { Defaults(); store = value; }
    }
}
