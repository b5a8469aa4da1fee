namespace Vanebow.Platform;

/// <summary>The platform games service: sign-in, leaderboard and (later) saved games.</summary>
public interface IGamesService
{
    bool IsSignedIn { get; }

    /// <summary>Prepares the service; saved games are only available when enabled here.</summary>
    void Initialize(bool enableSavedGames);

    /// <summary>Starts the local player's sign-in; the callback runs on the main thread with the outcome.</summary>
    void SignIn(Action<bool> done);

    void SignOut();

    /// <summary>Posts a score to a leaderboard; the callback (if any) gets whether it was accepted.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? done = null);

    void ShowLeaderboard();
}
