namespace Vanebow.Platform;

/// <summary>
/// The platform games service: sign-in, leaderboard and (later) saved games. The leaderboard reads have
/// defaults for services that cannot list scores (they show their own screen instead).
/// </summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    /// <summary>Id of the signed-in (or last signed-in) local player; empty when unknown.</summary>
    string LocalPlayerId => "";

    /// <summary>Prepares the service; saved games are only available when enabled here.</summary>
    void Initialize(bool enableSavedGames);

    /// <summary>Starts the local player's sign-in; the callback runs on the main thread with the outcome.</summary>
    void SignIn(Action<bool> done);

    void SignOut();

    /// <summary>Posts a score to a leaderboard; the callback (if any) gets whether it was accepted.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? done = null);

    /// <summary>The best rows of a leaderboard, best first (at most <paramref name="count"/>).</summary>
    IReadOnlyList<LeaderboardEntry> LoadScores(string leaderboardId, int count) => Array.Empty<LeaderboardEntry>();

    /// <summary>The local player's row of a leaderboard with its rank, or null when the player has no score there.</summary>
    LeaderboardEntry? LoadPlayerScore(string leaderboardId) => null;

    /// <summary>
    /// The in-game window that shows a leaderboard, for services without a screen of their own; services that
    /// have one ignore it.
    /// </summary>
    Action<string>? LeaderboardScreen
    {
        get => null;
        set { }
    }

    /// <summary>Opens the service's leaderboard screen for every leaderboard of the game.</summary>
    void ShowLeaderboard();

    /// <summary>Opens the service's leaderboard screen for one leaderboard.</summary>
    void ShowLeaderboard(string leaderboardId) => ShowLeaderboard();
}
