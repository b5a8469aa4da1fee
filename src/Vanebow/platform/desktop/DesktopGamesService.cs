using System.Globalization;
using Vanebow.Profile;

namespace Vanebow.Platform.Desktop;

/// <summary>
/// The desktop games service: accounts of the local machine (the first sign-in asks for a display name,
/// later ones only check it is known, and the silent sign-in at start-up signs in a known account only;
/// sign-out forgets the session), the local leaderboard through a
/// <see cref="LocalGamesService"/>, and saved games in a <see cref="SavedGamesStore"/> with a selection
/// screen drawn by the game. Every request answers once through its callback.
/// </summary>
public sealed class DesktopGamesService : IGamesService, ISavedGameClient
{
    private readonly List<Action<bool>> waiting = new();
    private readonly HashSet<string> opened = new(StringComparer.Ordinal);
    private SavedGamesStore? store;
    private readonly bool ownsStore;
    private bool prompting;
    private bool silentNext;
    private float signedOutAt = float.NegativeInfinity;

    /// <summary>A sign-in this soon (real seconds) after a sign-out is the second click of the same press.</summary>
    public const float RepeatSeconds = 0.5f;

    public DesktopGamesService(SavedGamesStore? store = null, LocalGamesService? leaderboards = null)
    {
        this.store = store;
        ownsStore = store is null;
        Leaderboards = leaderboards ?? new LocalGamesService();
        LocalPlayerId = Leaderboards.LocalPlayerId;
    }

    /// <summary>The leaderboard half of the service.</summary>
    public LocalGamesService Leaderboards { get; }

    public SavedGamesStore Store => store ??= new SavedGamesStore(Application.persistentDataPath);

    public bool IsSignedIn { get; private set; }

    public bool SavedGamesEnabled { get; private set; }

    /// <summary>The machine account the player signs in with (the desktop user name by default).</summary>
    public string LocalPlayerId
    {
        get => Leaderboards.LocalPlayerId;
        set => Leaderboards.LocalPlayerId = value;
    }

    /// <summary>The name the player chose at the first sign-in; empty while signed out.</summary>
    public string DisplayName { get; private set; } = "";

    /// <summary>
    /// Asks for a display name (suggested name, answer: the name or null for cancel). Unset: the name window
    /// when there is a screen, the suggested name when running headless.
    /// </summary>
    public Action<string, Action<string?>>? NamePrompt { get; set; }

    /// <summary>How many times the name was asked for (tests).</summary>
    public int PromptCount { get; private set; }

    /// <summary>Opens the leaderboard window for a leaderboard id.</summary>
    public Action<string>? LeaderboardScreen
    {
        get => Leaderboards.LeaderboardScreen;
        set => Leaderboards.LeaderboardScreen = value;
    }

    public void Initialize(bool enableSavedGames)
    {
        SavedGamesEnabled = enableSavedGames;
        Leaderboards.Initialize(enableSavedGames);
        // The sign-in that follows start-up is silent: it signs a known account in and asks nobody.
        silentNext = true;
    }

    public void SignIn(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (IsSignedIn)
        {
            done(true);
            return;
        }
        if (Application.isPlaying && Time.unscaledTime - signedOutAt < RepeatSeconds)
        {
            // A double click on "sign out" must not sign straight back in.
            done(false);
            return;
        }
        bool silent = silentNext;
        silentNext = false;
        waiting.Add(done);
        if (prompting)
        {
            // One name window at a time; every caller hears its answer.
            return;
        }
        string? known = Store.AccountName(LocalPlayerId);
        if (known is not null)
        {
            Finish(known);
            return;
        }
        if (silent)
        {
            Finish(null);
            return;
        }
        prompting = true;
        PromptCount++;
        string suggested = CleanName(LocalPlayerId) ?? "Player";
        Action<string, Action<string?>> prompt = NamePrompt ?? DefaultPrompt;
        prompt(suggested, answer =>
        {
            if (!prompting)
            {
                return;
            }
            prompting = false;
            string? name = answer is null ? null : CleanName(answer);
            if (name is null || !Store.SetAccountName(LocalPlayerId, name))
            {
                Debug.Log("---GamesService--- : sign-in cancelled");
                Finish(null);
                return;
            }
            Finish(name);
        });
    }

    public void SignOut()
    {
        if (IsSignedIn) signedOutAt = Time.unscaledTime;
        IsSignedIn = false;
        DisplayName = "";
        opened.Clear();
        Leaderboards.SignOut();
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null) => Leaderboards.ReportScore(score, leaderboardId, done);

    public IReadOnlyList<LeaderboardEntry> LoadScores(string leaderboardId, int count) => Leaderboards.LoadScores(leaderboardId, count);

    public LeaderboardEntry? LoadPlayerScore(string leaderboardId) => Leaderboards.LoadPlayerScore(leaderboardId);

    /// <summary>
    /// Finds the scene's leaderboard window when none is hooked to this service; start-up names the home scene's,
    /// which this layer does not know.
    /// </summary>
    public static Func<Action<string>?>? FindLeaderboardScreen { get; set; }

    public void ShowLeaderboard() => ShowLeaderboard("");

    public void ShowLeaderboard(string leaderboardId)
    {
        if (Leaderboards.LeaderboardScreen is null)
        {
            // The home scene's window hooks itself only to the plain local service; find it here.
            Action<string>? open = FindLeaderboardScreen?.Invoke();
            if (open != null)
            {
                open(leaderboardId);
                return;
            }
        }
        Leaderboards.ShowLeaderboard(leaderboardId);
    }

    public void ShowSelectSavedGameUI(string title, uint maxDisplayed, bool allowCreate, bool allowDelete, Action<SelectUIStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsSignedIn)
        {
            done(SelectUIStatus.AuthenticationError, null);
            return;
        }
        if (!SavedGamesEnabled || !Store.IsOpen)
        {
            done(SelectUIStatus.InternalError, null);
            return;
        }
        SavedGameSelectWin.I().Show(this, title ?? "", (int)Math.Min(maxDisplayed, 16u), allowCreate, allowDelete, done);
    }

    /// <summary>The saves the selection screen lists, newest first.</summary>
    public IReadOnlyList<SavedGameMetadata> ListSaves(int count) => IsSignedIn ? Store.List(LocalPlayerId, count) : Array.Empty<SavedGameMetadata>();

    /// <summary>
    /// The file name a new slot gets: empty (the game then names it) unless the game's default name is
    /// taken, so that a new save never silently replaces an existing one.
    /// </summary>
    public string NewSlotName(string defaultName)
    {
        if (Store.Find(LocalPlayerId, defaultName) is null)
        {
            return "";
        }
        for (int n = 2; n < 1000; n++)
        {
            string name = defaultName + n.ToString(CultureInfo.InvariantCulture);
            if (Store.Find(LocalPlayerId, name) is null) return name;
        }
        return "";
    }

    public bool DeleteSave(string filename) => IsSignedIn && Store.Delete(LocalPlayerId, filename);

    public void OpenWithAutomaticConflictResolution(string filename, Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsSignedIn)
        {
            done(SavedGameRequestStatus.AuthenticationError, null);
            return;
        }
        if (!SavedGamesStore.IsValidFileName(filename ?? ""))
        {
            done(SavedGameRequestStatus.BadInputError, null);
            return;
        }
        if (!Store.IsOpen)
        {
            done(SavedGameRequestStatus.InternalError, null);
            return;
        }
        // One copy per name on this machine, so there is never a conflict to settle.
        SavedGameMetadata game = Store.Find(LocalPlayerId, filename!) is { } found
            ? found with { IsOpen = true }
            : new SavedGameMetadata(filename!, "", GameClock.UtcNow, TimeSpan.Zero, 0, 0, IsOpen: true);
        opened.Add(filename!);
        done(SavedGameRequestStatus.Success, game);
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsSignedIn)
        {
            done(SavedGameRequestStatus.AuthenticationError, null);
            return;
        }
        if (game is null || !game.IsOpen || !opened.Contains(game.Filename))
        {
            done(SavedGameRequestStatus.BadInputError, null);
            return;
        }
        if (Store.Find(LocalPlayerId, game.Filename) is null)
        {
            // A slot opened but never written holds nothing yet.
            done(SavedGameRequestStatus.Success, Array.Empty<byte>());
            return;
        }
        byte[]? data = Store.Read(LocalPlayerId, game.Filename);
        done(data is null ? SavedGameRequestStatus.InternalError : SavedGameRequestStatus.Success, data);
    }

    public void CommitUpdate(SavedGameMetadata game, string description, TimeSpan totalTimePlayed, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsSignedIn)
        {
            done(SavedGameRequestStatus.AuthenticationError, null);
            return;
        }
        if (game is null || !game.IsOpen || !opened.Contains(game.Filename) || data is null || data.Length > SavedGamesStore.MaxDataBytes)
        {
            done(SavedGameRequestStatus.BadInputError, null);
            return;
        }
        (int wave, int gold) = Progress(data);
        DateTime now = GameClock.UtcNow;
        string text = description ?? "";
        if (!Store.Write(LocalPlayerId, game.Filename, text, totalTimePlayed, wave, gold, data, now))
        {
            done(SavedGameRequestStatus.InternalError, null);
            return;
        }
        done(SavedGameRequestStatus.Success, new SavedGameMetadata(game.Filename, text, now, totalTimePlayed, wave, gold, IsOpen: true));
    }

    /// <summary>Closes the files this service opened itself.</summary>
    public void Close()
    {
        if (ownsStore)
        {
            store?.Dispose();
            store = null;
        }
        Leaderboards.Close();
    }

    /// <summary>A display name as kept: trimmed, no control characters, at most the store's length; null when empty.</summary>
    public static string? CleanName(string raw)
    {
        var sb = new System.Text.StringBuilder(raw.Length);
        foreach (char ch in raw)
        {
            if (!char.IsControl(ch) && !char.IsSurrogate(ch)) sb.Append(ch);
        }
        string name = sb.ToString().Trim();
        if (name.Length > SavedGamesStore.MaxNameLength) name = name[..SavedGamesStore.MaxNameLength].TrimEnd();
        return name.Length == 0 ? null : name;
    }

    private void Finish(string? name)
    {
        bool ok = name is not null;
        if (ok)
        {
            IsSignedIn = true;
            DisplayName = name!;
            Leaderboards.SignIn(_ => { });
        }
        Action<bool>[] callers = waiting.ToArray();
        waiting.Clear();
        foreach (Action<bool> a in callers)
        {
            try
            {
                a(ok);
            }
            catch (Exception e)
            {
                Debug.LogError("---GamesService--- : sign-in callback failed: " + e.Message);
            }
        }
    }

    private static void DefaultPrompt(string suggested, Action<string?> answer)
    {
        if (Application.isHeadless)
        {
            answer(suggested);
            return;
        }
        DisplayNameWin.I().Ask(suggested, answer);
    }

    // The selection screen shows the wave and gold inside a save; a save that does not decode shows zeros.
    private static (int Wave, int Gold) Progress(byte[] data)
    {
        if (!CloudSaveCodec.TryDecodeObject(data, out var entries, out _)) return (0, 0);
        int wave = 0, gold = 0;
        foreach (var e in entries)
        {
            if (e.Key == "maxWave") int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out wave);
            else if (e.Key == "gold") int.TryParse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out gold);
        }
        return (wave, gold);
    }
}
