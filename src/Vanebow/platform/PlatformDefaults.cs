namespace Vanebow.Platform;

/// <summary>
/// The services <see cref="PlatformServices"/> answers with until something replaces them. Start-up says which
/// (the desktop ones), so this layer names no implementation.
/// </summary>
public sealed record PlatformDefaults(
    IGamesService GamesService,
    IPermissions Permissions,
    IJavaBridge Java,
    Func<IAdPresenter> AdPresenter,
    IGannetAds Gannet,
    IVireoSdk Vireo,
    ILumoAds Lumo,
    IStore Store);
