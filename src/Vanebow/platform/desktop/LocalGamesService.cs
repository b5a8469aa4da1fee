namespace Vanebow.Platform.Desktop;

/// <summary>
/// Games service for the desktop: the local user is always signed in on request and scores are
/// kept as the best per leaderboard for this run.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    private readonly Dictionary<string, long> best = new();

    public bool IsSignedIn { get; private set; }

    public bool SavedGamesEnabled { get; private set; }

    public void Initialize(bool enableSavedGames)
    {
        SavedGamesEnabled = enableSavedGames;
    }

    public void SignIn(Action<bool> done)
    {
        IsSignedIn = true;
        done(true);
    }

    public void SignOut()
    {
        IsSignedIn = false;
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        if (!IsSignedIn)
        {
            done?.Invoke(false);
            return;
        }
        if (!best.TryGetValue(leaderboardId, out long old) || score > old)
        {
            best[leaderboardId] = score;
        }
        done?.Invoke(true);
    }

    /// <summary>The best score reported to a leaderboard, or 0.</summary>
    public long BestScore(string leaderboardId) => best.TryGetValue(leaderboardId, out long s) ? s : 0;

    public void ShowLeaderboard()
    {
        Debug.Log("leaderboard: " + (best.Count == 0 ? "no scores yet" : string.Join(", ", best.Select(kv => kv.Key + " " + kv.Value))));
    }
}
