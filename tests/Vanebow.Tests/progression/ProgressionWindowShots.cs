/*
 * Drives the real home scene in a window through a fixed list of named screens and writes one
 * picture and one log for each screen and language. The test method reads the environment
 * variables that choose folder, screens and languages, then calls Render once for each chosen
 * pair. Render first resets the process-wide singletons, installs memory preferences, a silent
 * audio device and a seeded leaderboard, and only then opens the window and loads a scene
 * registered for the purpose. Each entry's action presses buttons at set frames while Render steps
 * the engine, so a picture shows the state reached after sixty frames.
 */
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Tests.Progression;

/// <summary>
/// Renders the home panel, each menu tab, a costume preview and the leaderboard in a real window and saves
/// PNGs into the folder named by VANEBOW_SCREENS_DIR (run under a virtual display). Without that variable it
/// does nothing: it is for looking at the screens, not a check.
/// </summary>
public sealed class ProgressionWindowShots
{
    /// <summary>
    /// The name becomes the file name and the filter key; the action gets the frame index before
    /// that frame is stepped. First clicks wait for frame 10, and a click inside an opened tab
    /// waits for frame 20, so the tab has had ten frames to appear. A null action leaves the home
    /// panel untouched.
    /// </summary>
    private static readonly (string name, Action<int>? act)[] Shots =
    [
        ("home", null),
        ("menu_weapon", f => { if (f == 10) Home().BtnUpgradeWeapon!.onClick.Invoke(); }),
        ("menu_skill", f => { if (f == 10) Home().BtnSkillChange!.onClick.Invoke(); }),
        ("menu_costume", f => { if (f == 10) Home().BtnUpgradeCostume!.onClick.Invoke(); }),
        ("costume_preview", f =>
        {
            if (f == 10) Home().BtnUpgradeCostume!.onClick.Invoke();
            if (f == 20) Home().mMenuPanel!.g_Tap[2]!.GetComponent<Costume>()!.itemList![3].BtnView!.onClick.Invoke();
        }),
        ("ability_info", f =>
        {
            if (f == 10) Home().BtnUpgradeWeapon!.onClick.Invoke();
            if (f == 20) Home().mMenuPanel!.g_Tap[0]!.GetComponent<Weapon>()!.Click_Explain(Home().mMenuPanel!.g_Tap[0]!.GetComponent<Weapon>()!.BtnExplain[1]!);
        }),
        ("leaderboard", f => { if (f == 10) Home().BtnRanking!.onClick.Invoke(); }),
    ];

    /// <summary>
    /// Looked up again on each call because each render builds a new scene; a kept reference would
    /// point at the panel of an earlier one.
    /// </summary>
    private static HomePanel Home() => Vanebow.Screens.UIManager.I()!.mHomePanel!.GetComponent<HomePanel>()!;

    [Fact]
    public void Home_and_menu_for_review()
    {
        string? dir = Environment.GetEnvironmentVariable("VANEBOW_SCREENS_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        // Comma-separated names matched exactly, without trimming: "home,menu_skill" renders both,
        // while a space after the comma would leave out the second.
        string? only = Environment.GetEnvironmentVariable("VANEBOW_SCREENS_ONLY");
        string? oneLang = Environment.GetEnvironmentVariable("VANEBOW_SHOT_LANG");
        foreach (string lang in string.IsNullOrEmpty(oneLang) ? new[] { "ko", "en" } : new[] { oneLang })
        {
            foreach (var shot in Shots)
            {
                if (!string.IsNullOrEmpty(only) && !only.Split(',').Contains(shot.name)) continue;
                Render(Path.Combine(dir, $"{shot.name}_{lang}.png"), lang, shot.act);
            }
        }
    }

    private static void Render(string file, string lang, Action<int>? act)
    {
        // The singletons are static and outlive a render, so they are dropped before anything
        // below sets new state; otherwise the second picture would start from the first one's
        // profile and tables.
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Vanebow.Battle.ResourceCon.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        // A new folder name for each render keeps the scores submitted below from piling up in a
        // board used before.
        string boardDir = Path.Combine(Path.GetTempPath(), "vanebow-shots-" + Guid.NewGuid().ToString("N"));
        using var board = new LocalLeaderboard(boardDir);
        var games = new LocalGamesService(board);
        PlatformServices.GamesService = games;
        DateTime day = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        string[] names = { "Hwarang", "Mira", "Okto", "Seo-yeon", "Baldur", "Jun", "Ilsa", "Taeho", "Rowan", "Nari", "Ky" };
        for (int i = 0; i < names.Length; i++)
        {
            // Scores fall by 7300 a place, from 90000 down to 17000 for the eleventh name. The
            // saved best of 48210 thus lies between the sixth (53500) and the seventh (46200). The
            // fixed day keeps the entries the same on each run.
            board.Submit("vanebow.leaderboard.bestscore", names[i], names[i], 90000 - i * 7300, day.AddDays(-i));
        }
        Application.systemLanguage = lang == "ko" ? SystemLanguage.Korean : SystemLanguage.English;
        EngineSystems.RegisterDefaults();
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
        // Registering only stores this body; it runs when the scene is loaded below. The
        // preferences are written before the build so that a profile read while building finds
        // them.
        SceneManager.Register("shot_home", () =>
        {
            // The saved profile a player would bring after some battles.
            SecurePrefs.SetInt("gold", 15300);
            SecurePrefs.SetInt("bestScore", 48210);
            SecurePrefs.SetInt("weaponCrLv", 6);
            SecurePrefs.SetInt("weaponExLv", 4);
            SecurePrefs.SetInt("weaponPrLv", 31);
            SecurePrefs.SetInt("maxWave", 12);
            SecurePrefs.SetString("b_tuto", "False");
            SecurePrefs.SetString("b_Skill2Open", "True");
            SecurePrefs.SetString("skill2", "True");
            SecurePrefs.SetString("skill1", "False");
            SecurePrefs.SetString("Custume3", "true");
            SecurePrefs.SetInt("selCustume", 3);
            HomeSceneBuilder.Build();
            UserData.I()!.b_start = false;
        });
        var log = new List<string>();
        void OnLog(LogLevel level, string text) => log.Add(level + " " + text);
        // Attached before the scene loads so that messages from building it reach the log too, and
        // detached at the end because the event is static and would keep adding to this list.
        Debug.MessageLogged += OnLog;
        SceneManager.LoadSceneImmediate("shot_home");
        const int frames = 60;
        for (int f = 0; f < frames; f++)
        {
            act?.Invoke(f);
            // Asked for before the last step, since that step draws the frame to be saved. A click
            // at frame 20 has then had 40 steps to play out its animation.
            if (f == frames - 1) host.RequestScreenshot(file);
            host.StepFrame();
        }
        host.NotifyQuit();
        Debug.MessageLogged -= OnLog;
        File.WriteAllLines(file + ".log", log);
        games.Close();
    }
}
