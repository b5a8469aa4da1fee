/*
 * Renders each named picture once per language by clicking through the real home scene. Write
 * passes the action of each picture the filter takes to Render, which resets the world, fills a
 * leaderboard and a profile, loads the scene and has ShotWorld.Run step it. The actions reach the
 * panel through Home(), so they work only once the scene is loaded.
 */
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Platform;
using Vanebow.Platform.Desktop;
using Vanebow.Profile;
using Vanebow.Progression;
using Vanebow.Scenes;

namespace Vanebow.Shots;

/// <summary>
/// The home panel, each menu tab, a costume preview, an ability's explanation and the leaderboard on a profile
/// a player brings after some battles ("progression/NAME-LANG.png").
/// </summary>
internal static class ProgressionShots
{
    /// <summary>
    /// Run calls the action before each of frames 0 to 59 and saves frame 59. A menu opened at 10
    /// has 49 frames to settle, and a second click at 20 finds it open. A null action leaves the
    /// home panel as it loaded.
    /// </summary>
    private static readonly (string name, Action<int>? act)[] Shots =
    [
        ("home", null),
        ("menu-weapon", f => { if (f == 10) Home().BtnUpgradeWeapon!.onClick.Invoke(); }),
        ("menu-skill", f => { if (f == 10) Home().BtnSkillChange!.onClick.Invoke(); }),
        ("menu-costume", f => { if (f == 10) Home().BtnUpgradeCostume!.onClick.Invoke(); }),
        ("costume-preview", f =>
        {
            if (f == 10) Home().BtnUpgradeCostume!.onClick.Invoke();
            if (f == 20) Home().mMenuPanel!.g_Tap[2]!.GetComponent<Costume>()!.itemList![3].BtnView!.onClick.Invoke();
        }),
        ("ability-info", f =>
        {
            if (f == 10) Home().BtnUpgradeWeapon!.onClick.Invoke();
            if (f == 20) Home().mMenuPanel!.g_Tap[0]!.GetComponent<Weapon>()!.Click_Explain(Home().mMenuPanel!.g_Tap[0]!.GetComponent<Weapon>()!.BtnExplain[1]!);
        }),
        ("leaderboard", f => { if (f == 10) Home().BtnRanking!.onClick.Invoke(); }),
    ];

    /// <summary>
    /// Looked up on each call, because every picture builds its own panel and a kept reference
    /// would point at an earlier one.
    /// </summary>
    private static HomePanel Home() => Vanebow.Screens.UIManager.I()!.mHomePanel!.GetComponent<HomePanel>()!;

    public static IEnumerable<string> Names => Shots.Select(s => s.name);

    public static void Write(string dir, ShotFilter filter)
    {
        string folder = Path.Combine(dir, "progression");
        Directory.CreateDirectory(folder);
        foreach (string lang in filter.Languages)
        {
            foreach (var shot in Shots)
            {
                if (!filter.Takes(shot.name)) continue;
                string file = Path.Combine(folder, $"{shot.name}-{lang}.png");
                Render(file, lang, shot.act);
                Console.WriteLine(file);
            }
        }
    }

    private static void Render(string file, string lang, Action<int>? act)
    {
        ShotWorld.Reset(lang);
        // The new GUID gives each picture an empty board, without scores from an earlier one.
        string boardDir = Path.Combine(Path.GetTempPath(), "vanebow-shots-" + Guid.NewGuid().ToString("N"));
        using var board = new LocalLeaderboard(boardDir);
        var games = new LocalGamesService(board);
        PlatformServices.GamesService = games;
        DateTime day = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        string[] names = { "Hwarang", "Mira", "Okto", "Seo-yeon", "Baldur", "Jun", "Ilsa", "Taeho", "Rowan", "Nari", "Ky" };
        for (int i = 0; i < names.Length; i++)
        {
            // Scores fall by 7300 a step, from 90000 to 17000 for the eleventh name. The profile's
            // best of 48210 lies between the sixth, 53500, and the seventh, 46200.
            board.Submit("vanebow.leaderboard.bestscore", names[i], names[i], 90000 - i * 7300, day.AddDays(-i));
        }
        using RaylibHost host = ShotWorld.OpenWindow();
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
            // The preferences above are written first, so they are in place for whatever Build
            // creates; b_start waits until there is a UserData to change.
            HomeSceneBuilder.Build();
            UserData.I()!.b_start = false;
        });
        try
        {
            SceneManager.LoadSceneImmediate("shot_home");
            ShotWorld.Run(host, file, 60, act, realTime: false);
        }
        finally
        {
            // Comes before the using variables are disposed, so the service closes while its board
            // is still open.
            games.Close();
        }
    }
}
