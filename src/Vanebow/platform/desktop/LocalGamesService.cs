namespace Vanebow.Platform.Desktop;

/// <summary>
/// Games service for the desktop: the local user is always signed in on request, and scores go to the
/// <see cref="LocalLeaderboard"/> beside the preference database (best score per player, with its date).
/// The leaderboard screen is the in-game window registered in <see cref="LeaderboardScreen"/>.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    private LocalLeaderboard? board;
    private readonly bool ownsBoard;

    /// <param name="leaderboard">The board to use; by default one is opened in the data folder on first use.</param>
    public LocalGamesService(LocalLeaderboard? leaderboard = null)
    {
        board = leaderboard;
        ownsBoard = leaderboard is null;
    }

    public bool IsSignedIn { get; private set; }

    public bool SavedGamesEnabled { get; private set; }

    /// <summary>The desktop's user name: one local player per account of the machine.</summary>
    public string LocalPlayerId { get; set; } = LocalUserName();

    /// <summary>Opens the leaderboard window for a leaderboard id; set by the home screen that has one.</summary>
    public Action<string>? LeaderboardScreen { get; set; }

    public LocalLeaderboard Board => board ??= new LocalLeaderboard(Application.persistentDataPath);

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
        if (!IsSignedIn || string.IsNullOrEmpty(leaderboardId))
        {
            done?.Invoke(false);
            return;
        }
        bool ok = Board.Submit(leaderboardId, LocalPlayerId, LocalPlayerId, score, GameClock.UtcNow);
        done?.Invoke(ok);
    }

    /// <summary>The best score reported to a leaderboard by the local player, or 0.</summary>
    public long BestScore(string leaderboardId) => LoadPlayerScore(leaderboardId)?.Score ?? 0;

    public IReadOnlyList<LeaderboardEntry> LoadScores(string leaderboardId, int count) => Board.Top(leaderboardId, count);

    public LeaderboardEntry? LoadPlayerScore(string leaderboardId) => Board.Find(leaderboardId, LocalPlayerId);

    public void ShowLeaderboard() => ShowLeaderboard("");

    public void ShowLeaderboard(string leaderboardId)
    {
        Action<string>? screen = LeaderboardScreen;
        if (screen is null)
        {
            Debug.Log("leaderboard: no screen to show it on");
            return;
        }
        screen(leaderboardId);
    }

    /// <summary>Closes the board this service opened itself.</summary>
    public void Close()
    {
        if (ownsBoard)
        {
            board?.Dispose();
            board = null;
        }
    }

    private static string LocalUserName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name.Trim();
    }
}
