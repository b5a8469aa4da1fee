using Vanebow.Platform.Desktop;

namespace Vanebow.Platform;

/// <summary>
/// The platform services the game talks to; start-up or a test may replace any of them.
/// (Not called "Platform": that name would be shadowed by the Vanebow.Platform namespace.)
/// </summary>
public static class PlatformServices
{
    public static IGamesService GamesService { get; set; } = new LocalGamesService();
}
