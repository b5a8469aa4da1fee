/*
 * Plays short scripted scenes of the home and battle screens and saves the last frame of each.
 * Write walks the languages and the table of shots, and Render prepares the profile and settings,
 * loads the home, battle or training scene and hands the shot's action to ShotWorld.Run. The
 * actions work through static accessors such as UIManager.I() and GameManager.I(), which belong to
 * the world Render has just built. Some behaviour hangs on a shot's name, so renaming one can
 * change its scene, profile or settings as well as its file.
 */
using Vanebow.Battle;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Shots;

/// <summary>
/// The home, battle and window screens ("screens/NAME_LANG.png"): the title, the home screen, each window on
/// it, the HUD, the tutorial, pause, game over and result. A picture with one language has no suffix.
/// </summary>
internal static class ScreenShots
{
    /// <summary>
    /// Battle chooses between a battle scene and the home scene. Act gets the frame number before
    /// that frame is stepped, and null means nothing is touched. With OnlyLang set, a run without
    /// that language skips the shot.
    /// </summary>
    private sealed record Shot(string Name, bool Battle, Action<int>? Act, string? OnlyLang = null);

    /// <summary>
    /// Each shot runs frames 0 to 89 and saves 89, with at least 16 ms a frame. A window opened at
    /// 20 therefore has 69 frames, about 1.1 seconds, to finish its pop-in. Calls through ?. do
    /// nothing when the target is missing, and the picture is still taken.
    /// </summary>
    private static readonly Shot[] Shots =
    [
        new("title", false, null),
        new("home", false, null),
        new("quit", false, f => { if (f == 20) UIManager.I()?.BackKey(); }),
        new("options", false, f => { if (f == 20) UIManager.I()?.BtnSetting?.onClick.Invoke(); }),
        new("jumpstart", false, f => { if (f == 20) UIManager.I()?.mAdStartWin?.Birth(); }),
        new("weapon", false, f =>
        {
            // One ability the gold covers and two it does not, one of them at a step that changes no figure.
            if (f == 1) { UserData u = UserData.I()!; u.gold = 100; u.weaponExLv = 5; u.weaponPrLv = 2; }
            if (f == 20) EngineObject.FindObjectOfType<Vanebow.Progression.HomePanel>()?.BtnUpgradeWeapon?.onClick.Invoke();
        }),
        new("skill", false, f =>
        {
            // Frame 1 comes after Render has set 15300 gold, so these figures replace it, and they
            // are in place well before the menu opens at 20.
            if (f == 1) { UserData u = UserData.I()!; u.gold = 1500; u.weaponCrLv = 6; u.weaponExLv = 5; u.weaponPrLv = 3; }
            if (f == 20) EngineObject.FindObjectOfType<Vanebow.Progression.HomePanel>()?.BtnSkillChange?.onClick.Invoke();
        }),
        new("focus-menu", false, FocusMenu, "en"),
        new("options-pc", false, f =>
        {
            if (f == 20) UIManager.I()?.BtnSetting?.onClick.Invoke();
            // The second window is opened from the first one, so it needs the options window up,
            // here ten frames earlier.
            if (f == 30) UIManager.I()?.mOptionWin?.btn_pcOptions?.onClick.Invoke();
        }),
        new("adgold", false, f => { if (f == 20) UIManager.I()?.mLackGoldWin?.Birth(true); }),
        new("shop", false, f => { if (f == 20) UIManager.I()?.mShopWin?.Birth(); }),
        new("hud", true, f =>
        {
            // The state changes first, so that SkillUse already runs in _PLAY. The picture shows
            // the battle 19 frames later.
            if (f == 70) { GameManager.I()!.mSTATE = GameManager.STATE._PLAY; GameManager.I()!.SkillUse(); }
        }),
        new("hud-skill-cooldown", true, f =>
        {
            if (f == 70) { GameManager.I()!.mSTATE = GameManager.STATE._PLAY; GameManager.I()!.SkillUse(); }
            // Partway through the recharge, so the wedge and the count show at once.
            if (f == 72) GameManager.I()!.skillCoolCount = DataManager.I().mDEnvironment["skillCoolTime"] * 0.4f;
        }, "ko"),
        new("hud-cooldown-hitpoints", true, f =>
        {
            if (f == 70) { GameManager.I()!.mSTATE = GameManager.STATE._PLAY; GameManager.I()!.SkillUse(); }
            // A bowman who has taken a few hits, and the skill partway through its recharge.
            if (f == 72) { GameManager.I()!.Hp = 7; GameManager.I()!.skillCoolCount = DataManager.I().mDEnvironment["skillCoolTime"] * 0.4f; }
        }),
        new("tutorial-hint", true, f => { if (f == 10) UIPlayUI.I()?.BtnGuidePanelClose?.onClick.Invoke(); }),
        new("tutorial-result", true, f =>
        {
            // The guide panel is closed first, so it does not cover the result that opens at 40.
            if (f == 10) UIPlayUI.I()?.BtnGuidePanelClose?.onClick.Invoke();
            if (f != 40) return;
            GameManager gm = GameManager.I()!;
            gm.score = 420;
            // Score and state are set before Init, so they are in place when the window opens.
            gm.mSTATE = GameManager.STATE._RESULT;
            BattleScreens.I()?.mResultWin?.Init();
        }),
        new("tutorial-pause", true, f =>
        {
            if (f == 10) UIPlayUI.I()?.BtnGuidePanelClose?.onClick.Invoke();
            if (f == 40) UIPlayUI.I()?.Pause();
        }),
        new("adcard", true, f =>
        {
            if (f != 20) return;
            Vanebow.Platform.Desktop.DesktopAdPresenter ads = Vanebow.Platform.Desktop.DesktopAdPresenter.I();
            ads.AutoWatch = false;
            ads.ShowCard(new Vanebow.Platform.AdCard { Kind = Vanebow.Platform.AdCardKind.RewardedVideo, Provider = "Belvin", Sponsor = "Belvin Arcade", Seconds = 5f });
        }),
        new("purchase", false, f =>
        {
            if (f != 20) return;
            // Made by hand, so no store has to answer. The title is looked up when the action
            // runs, after Reset has picked the language, and not when the table is built. The
            // dialog's answer is dropped.
            var product = new Vanebow.Platform.StoreProduct(new Vanebow.Platform.ProductDefinition("vanebow.gold.1000", Vanebow.Platform.ProductType.Consumable),
                "vanebow.gold.1000", true, new Vanebow.Platform.ProductMetadata { localizedTitle = Util.StringTable("STR_Shop_3_Name"), localizedPriceString = "$0.99" });
            Vanebow.Platform.Desktop.DesktopPurchaseDialog.I().Confirm(product, _ => { });
        }),
        new("pause", true, f => { if (f == 40) UIPlayUI.I()?.Pause(); }),
        new("battle-ui150", true, f =>
        {
            if (f == 50) GameManager.I()!.mSTATE = GameManager.STATE._PLAY;
            // Two monsters charge, so their warnings show with the shape plates.
            if (f == 75)
            {
                // Both monsters are placed relative to the arrow's start. With that at x 0 and z
                // 0, the first path leads from (-2.5, 0, 9) to (-1, 0, 2) and the second from
                // (2.5, 0, 12) to (1, 0, 2). They start at frame 75, 14 frames before the picture.
                Vector3 a = GameManager.I()!.ArrowStart;
                ShotMonster(1, new Vector3(a.X - 2.5f, 0f, a.Z + 9f), new Vector3(a.X - 1f, 0f, a.Z + 2f)).Dash();
                ShotMonster(2, new Vector3(a.X + 2.5f, 0f, a.Z + 12f), new Vector3(a.X + 1f, 0f, a.Z + 2f)).SameTeamAttack(a);
            }
        }),
        new("gameover", true, f => { if (f == 40) { GameManager.I()!.mSTATE = GameManager.STATE._RESULT; BattleScreens.I()?.mGameoverWin?.Init(); } }),
        new("result", true, f =>
        {
            if (f != 40) return;
            GameManager gm = GameManager.I()!;
            gm.score = 12840;
            gm.maxCombo = 37;
            gm.getGold = 1234;
            gm.mSTATE = GameManager.STATE._RESULT;
            BattleScreens.I()?.mResultWin?.Init();
        }),
    ];

    /// <summary>
    /// Puts one monster on a path of its own, without the wave logic, and returns it so the caller
    /// can start its attack. Ids count from 1: id 1 takes the template at index 0, and id 0 would
    /// be out of range.
    /// </summary>
    private static Enemy ShotMonster(int id, Vector3 from, Vector3 to)
    {
        var path = new GameObject("ShotPath" + id).AddComponent<BezierPath>();
        path.points.Add(new BezierPath.PathPoint(from, Vector3.Zero));
        path.points.Add(new BezierPath.PathPoint(to, Vector3.Zero));
        // Measured only once both points are in, and before birth receives the path.
        path.Measure();
        GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(id), BattleTemplates.Monsters()[id - 1].gameObject, -1f);
        Enemy e = g.GetComponent<Enemy>()!;
        e.birth(id, new DWaveInfo.data
        {
            playTime = 10f, level = 1, pathGroupName = PathGroups.A, monsterCount = new[] { 1 },
            monsterSpeed = 0.2f, monsterDashSpeed = 0.4f, monsterProjectileAttackSpeed = 2f,
        }, path);
        return e;
    }

    /// <summary>
    /// Static because FocusMenu is called anew for each frame and has to press keys on the source
    /// it installed at frame 0.
    /// </summary>
    private static ScriptedInput? s_keys;

    /// <summary>The weapon menu played with the keys: the arrows took the focus from the tabs to an upgrade.</summary>
    private static void FocusMenu(int f)
    {
        if (f == 0)
        {
            s_keys = new ScriptedInput();
            // By frame 0 the window is open and the scene loaded, so this replaces whatever input
            // source they set up.
            Engine.Input.Source = s_keys;
        }
        if (f == 1) { UserData u = UserData.I()!; u.gold = 100; u.weaponExLv = 5; u.weaponPrLv = 2; }
        if (f == 20) EngineObject.FindObjectOfType<Vanebow.Progression.HomePanel>()?.BtnUpgradeWeapon?.onClick.Invoke();
        // The menu has had 40 frames since it opened. The two presses are four frames apart, so
        // the focus has moved down before it moves right, and 25 frames remain until the picture.
        if (f == 60) s_keys!.PressKey(KeyCode.DownArrow);
        if (f == 64) s_keys!.PressKey(KeyCode.RightArrow);
        // The window's own input is not stepped here, so the keys' frames start by hand.
        s_keys!.BeginFrame();
    }

    public static IEnumerable<string> Names => Shots.Select(s => s.Name);

    public static void Write(string dir, ShotFilter filter)
    {
        string folder = Path.Combine(dir, "screens");
        Directory.CreateDirectory(folder);
        foreach (string lang in filter.Languages)
        {
            foreach (Shot shot in Shots)
            {
                // For example, focus-menu is skipped for ko and becomes focus-menu.png for en,
                // while home gives home_ko.png and home_en.png.
                if (!filter.Takes(shot.Name) || (shot.OnlyLang != null && shot.OnlyLang != lang)) continue;
                string file = Path.Combine(folder, shot.OnlyLang != null ? $"{shot.Name}.png" : $"{shot.Name}_{lang}.png");
                // Shots whose name starts with "tutorial" use the training scene; this matters
                // only when Battle is true, since the others load the home scene.
                Render(file, lang, shot.Name == "title", shot.Battle, shot.Act,
                    shot.Name.StartsWith("tutorial", StringComparison.Ordinal) ? GameScenes.Training : GameScenes.Battle);
                Console.WriteLine(file);
            }
        }
    }

    private static void Render(string file, string lang, bool title, bool battle, Action<int>? act, string battleScene)
    {
        ShotWorld.Reset(lang);
        using RaylibHost host = ShotWorld.OpenWindow();
        // The battle scene gets its profile before it loads. On the home path below, UserData is
        // expected to exist once the scene is loaded, so it is filled in afterwards.
        if (battle)
        {
            // A profile with three timed parts, so the HUD shows its skill slots.
            UserData u = new GameObject("UserData").AddComponent<UserData>();
            u.getSkill.Clear();
            u.getSkill.AddRange(new[] { 1, 3, 4, 5 });
        }
        if (file.Contains("ui150", StringComparison.Ordinal))
        {
            // Written after Reset has moved the preferences to memory, and before the scene loads,
            // so the screens are built at this scale.
            PlayerPrefs.SetInt(UiScaleSetting.Key, 150);
            TelegraphSetting.Shapes = true;
        }
        if (file.Contains("options-pc", StringComparison.Ordinal))
        {
            PlayerPrefs.SetInt(Vanebow.Audio.SoundManager.VolumeKey, 80);
        }
        SceneManager.LoadSceneImmediate(battle ? battleScene : GameScenes.Home);
        if (!battle)
        {
            // Before the first frame, so the screens start from this profile.
            UserData u = UserData.I()!;
            // True for the title picture alone; the other home pictures start past the title.
            u.b_start = title;
            u.b_tuto = false;
            u.maxWave = 12;
            u.bestScore = 48210;
            u.gold = 15300;
        }
        ShotWorld.Run(host, file, 90, act);
    }
}
