/*
 * Drives the game's own UI with frame-numbered button presses and keeps the last frame of each run
 * as a picture for a person to look at; there are no assertions. Home and Battle each reset the
 * engine, install desktop services, open a host and load a scene, then hand a per-frame script to
 * Run. The scripts compare the frame number, so gaps such as 20, 23, 30 and 40 give windows time
 * to open between presses. Services, singletons and the data path are static, which is why every
 * shot starts with Reset and builds its services again.
 */
using Vanebow.Battle;
using Vanebow.Cloudsave;
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Share;
using Vanebow.Tables;

namespace Vanebow.Tests.Cloudsave;

/// <summary>
/// Renders the options, sign-in, saved-game and share screens in a real window and saves PNGs into the folder
/// named by VANEBOW_CLOUD_SHOTS_DIR (run under a virtual display). Without that variable it does nothing.
/// </summary>
public sealed class CloudWindowShots
{
    [Fact]
    public void Cloud_and_share_screens_for_review()
    {
        string? dir = Environment.GetEnvironmentVariable("VANEBOW_CLOUD_SHOTS_DIR");
        // An ordinary run leaves here before any static state is touched, so the test counts as
        // passed without opening a window.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        // The GUID keeps runs apart. The data path is static, so the old value is held and put
        // back in the finally block even when a shot throws.
        string data = Path.Combine(Path.GetTempPath(), "vanebow-shots-" + Guid.NewGuid().ToString("N"));
        string savedPath = Application.persistentDataPath;
        Application.persistentDataPath = data;
        try
        {
            foreach (string lang in new[] { "ko", "en" })
            {
                Home(Path.Combine(dir, $"options_{lang}.png"), lang, data, Options);
            }
            // With no account in the store, the press on the login button has to ask for a name.
            Home(Path.Combine(dir, "signin_name_en.png"), "en", data, SignInPrompt, withAccount: false);
            Home(Path.Combine(dir, "savedgames_save_en.png"), "en", data, SaveSelection);
            Home(Path.Combine(dir, "savedgames_load_ko.png"), "ko", data, LoadSelection);
            Battle(Path.Combine(dir, "share_result_en.png"), "en", data, dir, browser: true);
            Battle(Path.Combine(dir, "share_notinstalled_ko.png"), "ko", data, dir, browser: false);
        }
        finally
        {
            Application.persistentDataPath = savedPath;
            DesktopSharePlugin.ResetForTests();
        }
    }

    /// <summary>
    /// Runs on every frame of a script. It returns null until the window exists, so callers use
    /// null-conditional presses.
    /// </summary>
    private static OptionWin? OpenOptions(int f)
    {
        // The exact comparison makes this a single press although the method is called on each
        // frame.
        if (f == 20) UIManager.I()?.BtnSetting?.onClick.Invoke();
        OptionWin? win = EngineObject.FindObjectOfType<OptionWin>(true);
        // The window wires itself when it first starts; the cloud buttons join it then.
        if (f == 23 && win != null) OptionCloud.Attach(win);
        return win;
    }

    private static void Options(int f, DesktopGamesService games) => OpenOptions(f);

    /// <summary>
    /// Service installs a prompt that answers at once. Clearing it on each frame, well before the
    /// press at frame 30, lets the real name window open for the typing at frame 40.
    /// </summary>
    private static void SignInPrompt(int f, DesktopGamesService games)
    {
        // The name window itself, as a player meets it on the first sign-in.
        games.NamePrompt = null;
        OptionWin? win = OpenOptions(f);
        if (f == 30) win?.btn_login?.onClick.Invoke();
        if (f == 40)
        {
            // The field starts empty; a name typed on the keys, capital first.
            DisplayNameWin w = DisplayNameWin.I();
            // Letters and other characters have separate entry points: r, o, b, i and n go through
            // TypeLetter, the 7 through Type.
            foreach (char c in "robin7") if (char.IsLetter(c)) w.TypeLetter(c); else w.Type(c);
        }
    }

    /// <summary>
    /// Frame 30 raises the confirmation and frame 40 accepts it, which leaves the slot selection on
    /// screen until the picture at frame 99. The name prompt from Service answers by itself, so no
    /// name window gets in the way.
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
        // A new folder for each call keeps the accounts and saves of one shot out of the next.
        string folder = Path.Combine(data, "games-" + Guid.NewGuid().ToString("N"));
        var store = new SavedGamesStore(folder);
        var games = new DesktopGamesService(store, new LocalGamesService(new LocalLeaderboard(folder))) { LocalPlayerId = "robin" };
        games.NamePrompt = (_, reply) => reply("Robin");
        games.Initialize(true);
        if (withSaves)
        {
            store.SetAccountName("robin", "Robin");
            DateTime now = DateTime.UtcNow;
            // The two rows differ in play time, wave, gold and age so that they can be told apart
            // in the list. The gold column repeats the encoded value, 15300 here and 820 below.
            store.Write("robin", "save", "", TimeSpan.FromMinutes(42), 11, 15300, CloudSaveCodec.EncodeObject([new("gold", "15300")]), now.AddHours(-3));
            store.Write("robin", "save2", "", TimeSpan.FromMinutes(5), 3, 820, CloudSaveCodec.EncodeObject([new("gold", "820")]), now.AddDays(-2));
        }
        // OptionCloud.Attach decides from this static service whether the save and load buttons
        // show, so it is set before the scene is built.
        PlatformServices.GamesService = games;
        return games;
    }

    /// <summary>
    /// Clears what the previous shot left in static fields. Preferences go to memory and sound to a
    /// headless device, so a shot neither reads nor writes stored settings. Any language other than
    /// "ko" gives English.
    /// </summary>
    private static void Reset(string lang)
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        SavedGameSelectWin.ForgetInstance();
        ShareMain.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        Application.systemLanguage = lang == "ko" ? SystemLanguage.Korean : SystemLanguage.English;
        EngineSystems.RegisterDefaults();
    }

    private static void Home(string file, string lang, string data, Action<int, DesktopGamesService> act, bool withAccount = true)
    {
        Reset(lang);
        DesktopGamesService games = Service(data, withSaves: withAccount);
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
        // The builder runs inside LoadSceneImmediate below, after the services are in place, and
        // gives the profile fixed numbers so that pictures stay comparable between runs.
        SceneManager.Register("shot_home", () =>
        {
            HomeSceneBuilder.Build();
            UserData u = UserData.I()!;
            u.b_start = false;
            u.b_tuto = false;
            u.maxWave = 12;
            u.gold = 15300;
            // A second home canvas would compete with the first, so one is built only when the
            // scene has not supplied it.
            if (UIManager.I() == null) UIManager.BuildHomeCanvas();
        });
        SceneManager.LoadSceneImmediate("shot_home");
        Run(host, file, f => act(f, games));
        games.Close();
    }

    private static void Battle(string file, string lang, string data, string dir, bool browser)
    {
        Reset(lang);
        DesktopSharePlugin.ResetForTests();
        DesktopSharePlugin.PicturesFolder = Path.Combine(data, "Pictures");
        DesktopSharePlugin.CanOpenBrowser = () => browser;
        // Stands in for the system browser: the address is written to a text file beside the
        // pictures, and true reports the page as opened.
        DesktopSharePlugin.OpenBrowser = uri =>
        {
            File.WriteAllText(Path.Combine(dir, "share_opened_page.txt"), uri.AbsoluteUri + Environment.NewLine);
            return true;
        };
        PlatformServices.Permissions = new DesktopPermissions { Answer = "granted" };
        ResultWin.Share = null;
        ShareWiring.Connect();
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
        new GameObject("UserData").AddComponent<UserData>();
        SceneManager.LoadSceneImmediate(GameScenes.Battle);
        Run(host, file, f =>
        {
            if (f == 40)
            {
                // Forces the end of a battle. The figures are set before Init so that the result
                // window has them when it fills itself.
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
                // Five frames after the press the captured image must exist; if it does not,
                // File.Copy throws and the test fails.
                File.Copy(ShareMain.ImagePath, Path.Combine(dir, "share_captured_image.png"), overwrite: true);
            }
        });
    }

    /// <summary>
    /// Runs frames 0 to 99, at least 1.6 seconds with the 16 ms sleeps. The script acts before the
    /// step, so a press takes effect in the same frame, and the screenshot is requested before the
    /// last step because that step draws it.
    /// </summary>
    private static void Run(RaylibHost host, string file, Action<int> act)
    {
        const int frames = 100;
        for (int f = 0; f < frames; f++)
        {
            act(f);
            if (f == frames - 1) host.RequestScreenshot(file);
            host.StepFrame();
            Thread.Sleep(16);
        }
        host.NotifyQuit();
    }
}
