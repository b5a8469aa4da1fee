/*
 * Saves screenshots of game windows by pressing the game's own buttons at fixed frame numbers.
 * Write points the persistent data path at a temporary folder and calls Home or Battle once per
 * picture. Both reset the shared world, set up static services or hooks, open a window, load a
 * scene and give ShotWorld.Run a script that it calls with the frame number. The scripts for the
 * home screen open the options window through OpenOptions and then act on it at later frames.
 */
using Vanebow.Battle;
using Vanebow.Cloudsave;
using Vanebow.Engine.Raylib;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Share;

namespace Vanebow.Shots;

/// <summary>
/// The options window, the first sign-in, the saved-game windows and sharing a result, on a throw-away data
/// folder ("options-LANG.png", "savedgames-*.png", "share-*.png"; the shared picture as "share-captured-image.png").
/// </summary>
internal static class CloudShots
{
    public static IEnumerable<string> Names => ["options", "signin", "savedgames", "share"];

    public static void Write(string dir, ShotFilter filter)
    {
        Directory.CreateDirectory(dir);
        string data = Path.Combine(Path.GetTempPath(), "vanebow-shots-" + Guid.NewGuid().ToString("N"));
        string savedPath = Application.persistentDataPath;
        Application.persistentDataPath = data;
        try
        {
            if (filter.Takes("options"))
            {
                foreach (string lang in filter.Languages) Home(Path.Combine(dir, $"options-{lang}.png"), lang, data, Options);
            }
            // Without an account the store gets no name and no saves, and the script shows the
            // name window instead of answering it.
            if (filter.Takes("signin")) Home(Path.Combine(dir, "savedgames-signin-name-en.png"), "en", data, SignInPrompt, withAccount: false);
            if (filter.Takes("savedgames"))
            {
                Home(Path.Combine(dir, "savedgames-select-save-en.png"), "en", data, SaveSelection);
                Home(Path.Combine(dir, "savedgames-select-load-ko.png"), "ko", data, LoadSelection);
            }
            if (filter.Takes("share"))
            {
                Battle(Path.Combine(dir, "share-result-en.png"), "en", data, dir, browser: true);
                Battle(Path.Combine(dir, "share-not-installed-ko.png"), "ko", data, dir, browser: false);
            }
        }
        finally
        {
            // The path is a static setting, so it is put back even when a shot throws.
            Application.persistentDataPath = savedPath;
            DesktopSharePlugin.ResetForTests();
        }
    }

    /// <summary>
    /// Has to be called on every frame, since it acts on frames 20 and 23 by itself. Scripts press
    /// the cloud buttons from frame 30 on, after Attach has run; before the window exists the
    /// result may be null.
    /// </summary>
    private static OptionWin? OpenOptions(int f)
    {
        if (f == 20) UIManager.I()?.BtnSetting?.onClick.Invoke();
        OptionWin? win = EngineObject.FindObjectOfType<OptionWin>(true);
        // The window wires itself when it first starts; the cloud buttons join it then.
        if (f == 23 && win != null) OptionCloud.Attach(win);
        return win;
    }

    private static void Options(int f, DesktopGamesService games) => OpenOptions(f);

    private static void SignInPrompt(int f, DesktopGamesService games)
    {
        // The name window itself, as a player meets it on the first sign-in.
        games.NamePrompt = null;
        // The prompt that Service installed would answer "Robin" by itself, so it is removed above
        // before frame 30 presses the login button.
        OptionWin? win = OpenOptions(f);
        if (f == 30) win?.btn_login?.onClick.Invoke();
        if (f == 40)
        {
            // The field starts empty; a name typed on the keys, capital first.
            DisplayNameWin w = DisplayNameWin.I();
            foreach (char c in "robin7") if (char.IsLetter(c)) w.TypeLetter(c); else w.Type(c);
        }
    }

    /// <summary>
    /// Presses save at frame 30 and confirms the question at frame 40. The gap gives the yes/no
    /// window time to open, and the rest of the 100 frames lets the selection appear before the
    /// picture.
    /// </summary>
    private static void SaveSelection(int f, DesktopGamesService games)
    {
        OptionWin? win = OpenOptions(f);
        if (f == 30) win?.btn_save?.onClick.Invoke();
        if (f == 40) UIManager.I()?.mYesNoWin?.BtnYes?.onClick.Invoke();
    }

    private static void LoadSelection(int f, DesktopGamesService games)
    {
        OptionWin? win = OpenOptions(f);
        if (f == 30) win?.btn_Load?.onClick.Invoke();
        if (f == 40) UIManager.I()?.mYesNoWin?.BtnYes?.onClick.Invoke();
    }

    private static DesktopGamesService Service(string data, bool withSaves)
    {
        // A new folder for each call keeps the saves and leaderboard of one shot out of the next.
        string folder = Path.Combine(data, "games-" + Guid.NewGuid().ToString("N"));
        var store = new SavedGamesStore(folder);
        var games = new DesktopGamesService(store, new LocalGamesService(new LocalLeaderboard(folder))) { LocalPlayerId = "robin" };
        games.NamePrompt = (_, reply) => reply("Robin");
        games.Initialize(true);
        if (withSaves)
        {
            store.SetAccountName("robin", "Robin");
            DateTime now = DateTime.UtcNow;
            // Saved under "robin", the LocalPlayerId above. Times count back from now, so the
            // saves are 3 hours and 2 days old on every run. The gold inside each encoded save
            // repeats the figure passed before it, 15300 and 820; change both together.
            store.Write("robin", "save", "", TimeSpan.FromMinutes(42), 11, 15300, CloudSaveCodec.EncodeObject([new("gold", "15300")]), now.AddHours(-3));
            store.Write("robin", "save2", "", TimeSpan.FromMinutes(5), 3, 820, CloudSaveCodec.EncodeObject([new("gold", "820")]), now.AddDays(-2));
        }
        PlatformServices.GamesService = games;
        return games;
    }

    private static void Reset(string lang)
    {
        ShotWorld.Reset(lang);
        SavedGameSelectWin.ForgetInstance();
        ShareMain.ForgetInstance();
    }

    /// <summary>
    /// Sets the games service before the scene loads, so code that runs while the scene is built
    /// already finds it. The service is closed after the run, while the window is still open; the
    /// host is disposed when the method ends.
    /// </summary>
    private static void Home(string file, string lang, string data, Action<int, DesktopGamesService> act, bool withAccount = true)
    {
        Reset(lang);
        DesktopGamesService games = Service(data, withSaves: withAccount);
        using RaylibHost host = ShotWorld.OpenWindow();
        SceneManager.Register("shot_home", () =>
        {
            HomeSceneBuilder.Build();
            UserData u = UserData.I()!;
            u.b_start = false;
            u.b_tuto = false;
            u.maxWave = 12;
            u.gold = 15300;
            if (UIManager.I() == null) UIManager.BuildHomeCanvas();
        });
        SceneManager.LoadSceneImmediate("shot_home");
        ShotWorld.Run(host, file, 100, f => act(f, games));
        games.Close();
        Console.WriteLine(file);
    }

    private static void Battle(string file, string lang, string data, string dir, bool browser)
    {
        Reset(lang);
        DesktopSharePlugin.ResetForTests();
        DesktopSharePlugin.PicturesFolder = Path.Combine(data, "Pictures");
        // Decides which of the two share pictures comes out: false stands for a machine that
        // cannot open the share page.
        DesktopSharePlugin.CanOpenBrowser = () => browser;
        // The page the share would open is only printed: no browser starts.
        DesktopSharePlugin.OpenBrowser = uri =>
        {
            Console.WriteLine("share page: " + uri.AbsoluteUri);
            return true;
        };
        PlatformServices.Permissions = new DesktopPermissions { Answer = "granted" };
        ResultWin.Share = null;
        ShareWiring.Connect();
        using RaylibHost host = ShotWorld.OpenWindow();
        new GameObject("UserData").AddComponent<UserData>();
        SceneManager.LoadSceneImmediate(GameScenes.Battle);
        ShotWorld.Run(host, file, 100, f =>
        {
            if (f == 40)
            {
                // Jumps straight to the result instead of playing a battle. The figures and the
                // state are set before Init, so they are in place when the result window is set
                // up.
                GameManager gm = GameManager.I()!;
                gm.score = 12840;
                gm.maxCombo = 37;
                gm.getGold = 1234;
                gm.mSTATE = GameManager.STATE._RESULT;
                BattleScreens.I()?.mResultWin?.Init();
            }
            if (f == 70) BattleScreens.I()?.mResultWin?.btn_Share?.onClick.Invoke();
            if (f == 75 && browser)
            {
                // Runs five frames after the share button. File.Copy throws when the source is
                // missing, so the captured picture has to be on disk by then. The copy goes to the
                // output folder, out of the temporary one.
                File.Copy(ShareMain.ImagePath, Path.Combine(dir, "share-captured-image.png"), overwrite: true);
            }
        });
        Console.WriteLine(file);
    }
}
