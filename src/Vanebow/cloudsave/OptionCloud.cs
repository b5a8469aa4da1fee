using Vanebow.Engine.UI;
using Vanebow.Platform;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Cloudsave;

/// <summary>
/// The options window's cloud save and load: sign in, confirm, pick a slot on the games service's selection
/// screen, open it, then write the profile's bytes or read, check and apply a save. A load replaces the local
/// profile only after the whole save decoded and passed its checks, in one preference save, then the profile
/// object is destroyed and the home scene reloaded so the next profile reads the store. One operation at a
/// time: presses while one is under way are ignored.
/// </summary>
public sealed class OptionCloud
{
    public const string SaveTitle = "Select Slot to Save";
    public const string LoadTitle = "Select Slot to Load";
    public const string DefaultFileName = "save";
    public const uint MaxListed = 2;

    private readonly OptionWin win;
    private readonly Func<ISavedGameClient?> client;
    private bool busy;
    private bool applying;
    private bool attached;

    public OptionCloud(OptionWin win, Func<ISavedGameClient?>? client = null)
    {
        this.win = win;
        this.client = client ?? (() => PlatformServices.SavedGames);
    }

    /// <summary>The cloud helper of a window, made on first use.</summary>
    public static OptionCloud For(OptionWin win)
    {
        if (!Helpers.TryGetValue(win, out OptionCloud? c))
        {
            c = new OptionCloud(win);
            Helpers.Add(win, c);
        }
        return c;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<OptionWin, OptionCloud> Helpers = new();

    /// <summary>Shows the save and load buttons when the games service keeps saved games, and wires them once.</summary>
    public static void Attach(OptionWin win)
    {
        OptionCloud c = For(win);
        bool available = c.client() is not null;
        UiKit.SetShown(win.btn_save?.gameObject, available);
        UiKit.SetShown(win.btn_Load?.gameObject, available);
        if (c.attached) return;
        c.attached = true;
        win.btn_save?.onClick.AddListener(c.OnSave);
        win.btn_Load?.onClick.AddListener(c.OnLoad);
    }

    /// <summary>True from the confirmation's yes until the operation ends (either way).</summary>
    public bool IsBusy => busy;

    /// <summary>The save button.</summary>
    public void OnSave()
    {
        if (busy) return;
        win.AuthenticateAfter(() => Ask("STR_Msg_SaveGameDataConfirm", saving: true));
    }

    /// <summary>The load button.</summary>
    public void OnLoad()
    {
        if (busy) return;
        win.AuthenticateAfter(() => Ask("STR_Msg_LoadGameDataConfirm", saving: false));
    }

    /// <summary>The cloud-save bytes of the live profile.</summary>
    public static byte[] SaveByte()
    {
        UserData user = UserData.I() ?? throw new InvalidOperationException("no profile to save");
        return CloudSave.FromProfile(user, GameClock.Now).ToBytes();
    }

    /// <summary>Decodes and checks a save; after the player's OK it replaces the profile.</summary>
    public void LoadByte(byte[] bytes)
    {
        if (!CloudSave.TryRead(bytes, out CloudSave? save, out string error))
        {
            busy = false;
            Debug.LogError("---CloudLoad--- : " + error);
            Message("STR_Msg_LoadGameDataFail", null);
            return;
        }
        Message("STR_Msg_LoadGameData", () => Apply(save!));
    }

    public void SavedGameSelected(SelectUIStatus status, SavedGameMetadata? game)
    {
        ISavedGameClient? games = client();
        if (status != SelectUIStatus.SavedGameSelected || game is null || games is null)
        {
            busy = false;
            Debug.LogWarning("Error selecting save game: " + status);
            return;
        }
        string name = game.Filename;
        if (win.isSaving && string.IsNullOrEmpty(name))
        {
            name = DefaultFileName;
        }
        Debug.Log((win.isSaving ? "Saving to " : "Loading from ") + name);
        games.OpenWithAutomaticConflictResolution(name, SavedGameOpened);
    }

    public void SavedGameOpened(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        ISavedGameClient? games = client();
        if (status != SavedGameRequestStatus.Success || game is null || games is null)
        {
            busy = false;
            Debug.LogWarning("Error opening game: " + status);
            return;
        }
        if (win.isSaving)
        {
            Debug.Log("Opened, now writing");
            byte[] bytes;
            try
            {
                bytes = SaveByte();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                SavedGameWritten(SavedGameRequestStatus.InternalError, null);
                Debug.LogError("---CloudSave--- : " + e.Message);
                return;
            }
            TimeSpan played = game.TotalTimePlayed + TimeSpan.FromSeconds(Time.unscaledTime);
            games.CommitUpdate(game, "Saved Game at " + GameClock.Now().ToString(System.Globalization.CultureInfo.CurrentCulture), played, bytes, SavedGameWritten);
        }
        else
        {
            Debug.Log("Opened, reading...");
            games.ReadBinaryData(game, SavedGameLoaded);
        }
    }

    public void SavedGameLoaded(SavedGameRequestStatus status, byte[]? data)
    {
        if (status != SavedGameRequestStatus.Success || data is null)
        {
            busy = false;
            Debug.LogWarning("Error reading game: " + status);
            return;
        }
        LoadByte(data);
    }

    public void SavedGameWritten(SavedGameRequestStatus status, SavedGameMetadata? game)
    {
        busy = false;
        if (status == SavedGameRequestStatus.Success)
        {
            Debug.Log("Saved!");
            Message("STR_Msg_SaveGameData", null);
            return;
        }
        Debug.LogWarning("Error saving game: " + status);
        Message("STR_Msg_SaveGameDataFail", null);
    }

    private void Ask(string key, bool saving)
    {
        if (busy) return;
        YesNoWin? ask = UIManager.I()?.mYesNoWin;
        if (ask == null)
        {
            return;
        }
        ask.Birth(Util.StringTable(key), () => Begin(saving), null);
    }

    private void Begin(bool saving)
    {
        ISavedGameClient? games = client();
        if (busy || games is null) return;
        busy = true;
        win.isSaving = saving;
        try
        {
            games.ShowSelectSavedGameUI(saving ? SaveTitle : LoadTitle, MaxListed, true, true, SavedGameSelected);
        }
        catch (Exception e)
        {
            // The selection screen failing to open is not the player's business; the operation just ends.
            busy = false;
            Debug.LogWarning("---CloudSave--- : selection screen failed: " + e.Message);
        }
    }

    private void Apply(CloudSave save)
    {
        if (applying) return;
        applying = true;
        try
        {
            save.Apply();
            UserData? user = UserData.I();
            if (user != null)
            {
                EngineObject.DestroyImmediate(user.gameObject);
            }
            if (!SceneManager.IsLoadPending)
            {
                SceneManager.LoadScene(OptionWin.HomeScene);
            }
        }
        catch (Exception e)
        {
            applying = false;
            busy = false;
            Debug.LogError("---CloudLoad--- : " + e.Message);
            Message("STR_Msg_LoadGameDataFail", null);
        }
    }

    private static void Message(string key, Action? dismissed)
    {
        OKWin? ok = UIManager.I()?.mOKWin;
        if (ok == null)
        {
            dismissed?.Invoke();
            return;
        }
        ok.Birth(Util.StringTable(key), dismissed);
    }
}
